using System.Numerics;
using Platform;

namespace Bench;

/// <summary>
/// Ten cars' worth of sound: each car circles the listener with eight looping 3D sources (engine
/// layers, turbo, boost, tyres, wind) whose pitch and volume change every frame, and fires an impact
/// one-shot now and then. 80 voices against the limit of 32: what the mixer costs in a busy race.
/// </summary>
public static class AudioScene
{
    public const int Cars = 10;
    public const int LoopsPerCar = 8;

    public static void Build()
    {
        new SceneObject("Listener").AddComponent<AudioListener>();
        var loops = new AudioClip[LoopsPerCar];
        for (int i = 0; i < loops.Length; i++) loops[i] = Tone($"loop {i}", 55f * (i + 1), 1f);
        var impact = Tone("impact", 180f, 0.4f, decay: 8f);
        for (int c = 0; c < Cars; c++)
        {
            var car = new SceneObject($"Car {c}");
            var driver = car.AddComponent<NoisyCar>();
            driver.Phase = c * (2f * MathF.PI / Cars);
            driver.Impact = impact;
            for (int i = 0; i < LoopsPerCar; i++)
            {
                var s = new SceneObject($"Sound {i}", car).AddComponent<AudioSource>();
                s.Clip = loops[i];
                s.Loop = true;
                s.SpatialBlend = 1f;
                s.MinDistance = 5f;
                s.Play();
                driver.Sources[i] = s;
            }
        }
    }

    /// <summary>A tone with a few harmonics, fading at <paramref name="decay"/> per second when given.</summary>
    private static AudioClip Tone(string name, float hz, float seconds, float decay = 0f)
    {
        var s = new float[(int)(seconds * 44100)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / 44100f, w = 2f * MathF.PI * hz * t;
            s[i] = (0.5f * MathF.Sin(w) + 0.25f * MathF.Sin(2 * w) + 0.12f * MathF.Sin(3 * w)) * MathF.Exp(-decay * t);
        }
        return new AudioClip(name, s);
    }

    private sealed class NoisyCar : Behaviour
    {
        public readonly AudioSource[] Sources = new AudioSource[LoopsPerCar];
        public AudioClip? Impact;
        public float Phase;
        private int _frame;

        protected override void OnFrame()
        {
            _frame++;
            float a = Phase + _frame * 0.01f;
            Transform.Position = new Vector3(MathF.Cos(a) * 40f, 0f, MathF.Sin(a) * 40f);
            float rpm = 0.5f + 0.5f * MathF.Abs(MathF.Sin(_frame * 0.013f + Phase));
            for (int i = 0; i < Sources.Length; i++)
            {
                Sources[i].Pitch = 0.5f + rpm + 0.01f * i;
                Sources[i].Volume = 0.2f + 0.6f * MathF.Abs(MathF.Cos(_frame * 0.02f + i + Phase));
            }
            if ((_frame + (int)(Phase * 10)) % 40 == 0) Sources[0].PlayOneShot(Impact!, 0.8f);
        }
    }
}
