using System.Numerics;
using Game.Data;
using Platform;
using Ruvex;
using Ruvex.GameBalance;

namespace Game.CarReport;

/// <summary>
/// A headless world for driving tests: a flat ground of one ground type, 12 km a side, the scene's
/// ground detection (asphalt by default), and one car from the game's templates with a
/// <see cref="ScriptedDriver"/>. The physics steps at 50 Hz, one step per <see cref="Step"/>.
/// </summary>
public sealed class TestTrack : IDisposable
{
    public const float StepSeconds = 0.02f;
    private const float GroundSize = 12000f;

    private readonly HeadlessHost _host;

    public TestTrack(GroundConfig ground)
    {
        Engine = new Engine();
        GameData.Register(Engine);
        _host = new HeadlessHost(Engine, StepSeconds);
        var detection = new SceneObject("GroundDetection").AddComponent<GroundDetection>();
        detection.DefaultGroundConfig = Grounds.Asphalt();

        var so = new SceneObject("Ground");
        so.Transform.Position = new Vector3(0f, -0.5f, 0f);
        so.AddComponent<BoxCollider>().Size = new Vector3(GroundSize, 1f, GroundSize);
        so.AddComponent<ObjectGroundEntity>().GroundConfig = ground;
    }

    public Engine Engine { get; }

    public ScriptedDriver Driver { get; } = new();

    public CarController Car { get; private set; } = null!;

    /// <summary>Game seconds since the car was placed.</summary>
    public float Time { get; private set; }

    /// <summary>The car templates the game ships (the vehicle list of the game settings).</summary>
    public static IReadOnlyList<string> CarNames()
    {
        using var track = new TestTrack(Grounds.Asphalt());
        return track.Templates().Select(c => c.VehicleName).ToList();
    }

    /// <summary>Whether the named car has boost, and a tow hitch.</summary>
    public static (bool Boost, bool Hitch) Features(string carName)
    {
        using var track = new TestTrack(Grounds.Asphalt());
        var template = track.Templates().First(c => c.VehicleName == carName);
        return (template.Engine.EnableBoost, template.TrailerConnectorPosition != null);
    }

    /// <summary>Puts the named car on the ground at <paramref name="position"/>, facing <paramref name="headingDegrees"/> (0 is +Z), and lets it settle for a second.</summary>
    public CarController Place(string carName, Vector3 position, float headingDegrees = 0f)
    {
        var template = Templates().FirstOrDefault(c => c.VehicleName == carName)
            ?? throw new ArgumentException($"no car template named '{carName}'; cars: {string.Join(", ", Templates().Select(c => c.VehicleName))}", nameof(carName));
        Car = EngineObject.Instantiate(template, position + new Vector3(0f, 0.05f, 0f), Euler.ToQuaternion(0f, headingDegrees, 0f));
        Car.CarControl = Driver;
        Driver.Release();
        Run(1f);
        Time = 0f;
        return Car;
    }

    /// <summary>
    /// Parks the trailer with its coupling on the placed car's tow ball, hitches it and lets the
    /// slack be taken up for two seconds; the clock starts again from 0.
    /// </summary>
    public TrailerController HitchTrailer()
    {
        var pose = Car.Transform;
        var trailer = EngineObject.Instantiate(Data.Cars.UtilityTrailer.CreateTemplate(),
            pose.TransformPoint(new Vector3(0f, 0.02f, Data.Cars.Pickup.TrailerOffsetZ)), pose.Rotation);
        Run(0.2f);
        if (Car.NearestTrailer != trailer) throw new InvalidOperationException($"{Car.VehicleName} has no tow hitch within reach of the trailer's coupling");
        Car.TryConnectDisconnectTrailer();
        Run(2f);
        Time = 0f;
        return trailer;
    }

    public void Step()
    {
        _host.RunFrames(1);
        Time += StepSeconds;
    }

    public void Run(float seconds)
    {
        int steps = (int)MathF.Round(seconds / StepSeconds);
        for (int i = 0; i < steps; i++) Step();
    }

    /// <summary>Speed in km/h.</summary>
    public float Kmh => Car.CurrentSpeed * 3.6f;

    /// <summary>Horizontal position of the body.</summary>
    public Vector2 Position2D
    {
        get
        {
            var p = Car.RB.Position;
            return new Vector2(p.X, p.Z);
        }
    }

    internal IEnumerable<CarController> Templates()
    {
        var settings = Engine.Assets.Load<Settings>(B.SettingsAssetName)
            ?? throw new InvalidOperationException("the game ships no Settings asset");
        return settings.GameSettings!.AvailableVehicles.OfType<CarController>();
    }

    public void Dispose() => Engine.Dispose();
}
