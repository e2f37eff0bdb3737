using System.Numerics;
using Game.CarReport;
using Game.Data.Cars;
using Platform;
using Ruvex;

namespace Game.Tests.Sounds;

/// <summary>
/// The game's cars on the report's flat test ground, heard from the first car, with a camera looking
/// on (impacts sound only for a car on screen) and the mix recorded to a file. Each frame is one 0.02 s
/// physics step; <see cref="MixedAt"/> tells where in the recording each frame's sound begins.
/// </summary>
internal sealed class CarSoundRun : IDisposable
{
    private readonly string _wav = Path.Combine(Path.GetTempPath(), $"ruvex-sound-{Guid.NewGuid():N}.wav");
    private readonly WavWriter _recorder;
    private readonly Camera _camera;

    public CarSoundRun(GroundConfig ground)
    {
        Log.ConsoleEnabled = false;
        Track = new TestTrack(ground);
        _recorder = new WavWriter(_wav);
        Track.Engine.Audio.Recorder = _recorder;
        var eye = new SceneObject("Onlooker") { Tag = Camera.MainCameraTag };
        _camera = eye.AddComponent<Camera>();
        _camera.FarClip = 2000f;
    }

    public TestTrack Track { get; }
    public CarController Car => Track.Car;
    public ScriptedDriver Driver => Track.Driver;
    public AudioMixer Mixer => Track.Engine.Audio;
    public CarSFX Sfx => Car.GetComponentInChildren<CarSFX>()!;

    /// <summary>Stereo frames mixed before each recorded frame.</summary>
    public List<long> MixedAt { get; } = new();

    /// <summary>Places the car and, for the first one, puts the listener on it.</summary>
    public CarController Place(Vector3 position, float heading = 0f)
    {
        var car = Track.Place(SportsCar.Name, position, heading);
        if (AudioListener.Current == null) car.SceneObject.AddComponent<AudioListener>();
        return car;
    }

    /// <summary>One step, the camera kept 12 m behind and above the first car's path.</summary>
    public void Step(Action? after = null)
    {
        var target = Car.Transform.Position;
        _camera.Transform.Position = target + new Vector3(8f, 6f, -12f);
        _camera.Transform.LookAt(target);
        MixedAt.Add(Mixer.FramesMixed);
        Track.Step();
        after?.Invoke();
    }

    /// <summary>Ends the recording and returns it as mono samples.</summary>
    public float[] Recording()
    {
        Track.Engine.Audio.Recorder = null;
        _recorder.Dispose();
        var clip = AudioFile.Load(_wav);
        var mono = new float[clip.FrameCount];
        for (int i = 0; i < mono.Length; i++) mono[i] = 0.5f * (clip.Samples[2 * i] + clip.Samples[2 * i + 1]);
        return mono;
    }

    /// <summary>
    /// The note in the 8192 samples centred on <paramref name="centre"/>: the frequency between the bounds
    /// whose first four harmonics hold the most sound together. Unlike the single strongest bin it does not
    /// jump an octave where two layers' fundamentals partly cancel in a cross-fade.
    /// </summary>
    public static double DominantHz(float[] mono, long centre, double fromHz, double toHz)
    {
        const int size = 8192;
        long start = Math.Clamp(centre - size / 2, 0, mono.Length - size);
        var window = new float[size];
        Array.Copy(mono, start, window, 0, size);
        var spectrum = new Spectrum(window, AudioMixer.SampleRate, size);
        double best = fromHz, bestScore = -1;
        for (double f = fromHz; f <= toHz; f += 0.5)
        {
            double score = 0;
            for (int k = 1; k <= 4; k++) score += Math.Sqrt(spectrum.EnergyNear(k * f, spectrum.BinHz));
            if (score > bestScore)
            {
                bestScore = score;
                best = f;
            }
        }
        return best;
    }

    public void Dispose()
    {
        Track.Engine.Audio.Recorder = null;
        _recorder.Dispose();
        Track.Dispose();
        if (File.Exists(_wav)) File.Delete(_wav);
    }
}
