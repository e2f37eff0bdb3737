using System.Numerics;
using Game.Data;
using Game.Scenes.Levels;
using Platform;
using Ruvex;

namespace Game.Tests.Play;

/// <summary>
/// The Circuit (or another level) started the way the game starts it (the game's data, its player templates, 50 physics
/// steps a second, 60 frames), with scripted input. One per test: the tests drive and reset the car.
/// </summary>
public sealed class CircuitDrive : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public CircuitDrive(bool mobile = false, int? storedView = null, int screenWidth = 1280, int screenHeight = 720, string scene = CircuitLevel.Name)
    {
        Log.ConsoleEnabled = false;
        Engine = new Engine();
        if (mobile) Engine.Device.Platform = RuntimePlatformKind.Android;
        Engine.Device.ScreenWidth = screenWidth;
        Engine.Device.ScreenHeight = screenHeight;
        Engine.Store = new PersistentStore(Path.Combine(Path.GetTempPath(), $"ruvex-test-{Guid.NewGuid():N}.json"));
        if (storedView is int view) Engine.Store.SetInt(StoreKey, view);
        GameData.Register(Engine);
        using (var capture = Log.Capture())
        {
            Loaded = Engine.Scenes.Load(scene);
            Host = new HeadlessHost(Engine, FrameSeconds);
            Host.RunFrames(1);
            StartLog = capture.Entries.ToList();
        }
        Controller = GameController.Instance!;
    }

    public const string StoreKey = CameraController.CameraIndexKey + "0";

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public bool Loaded { get; }
    public GameController Controller { get; }
    public IReadOnlyList<LogEntry> StartLog { get; }

    public CarController Car => Controller.PlayerCar1!;
    public InitializePlayer Player => Controller.Player1!;
    public CameraController Rig => Player.SceneObject.GetComponentInChildren<CameraController>()!;
    public CarStateUI Panel => Player.SceneObject.GetComponentInChildren<CarStateUI>()!;

    public float Kmh => Car.RB.Velocity.Length() * 3.6f;

    /// <summary>Compass heading of the car in degrees, clockwise from +Z seen from above.</summary>
    public float Heading
    {
        get
        {
            var f = Car.Transform.Forward;
            return MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
        }
    }

    public void RunSeconds(float seconds) => Host.RunFrames((int)MathF.Round(seconds / FrameSeconds));

    /// <summary>Presses <paramref name="key"/> for one frame and lets go for one, so the next tap is a new press.</summary>
    public void Tap(Key key)
    {
        Host.Input.Tap(key);
        Host.RunFrames(2);
    }

    public void Dispose()
    {
        string path = Engine.Store!.FilePath;
        Engine.Dispose();
        if (File.Exists(path)) File.Delete(path);
    }
}
