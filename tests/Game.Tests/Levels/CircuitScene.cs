using System.Numerics;
using Game.Data;
using Game.Scenes.Levels;
using Platform;
using Ruvex;

namespace Game.Tests.Levels;

/// <summary>
/// The Circuit loaded headless once for a test class, with the log of its loading kept, and the
/// probes the tests share: what the ground is under a point and a placeholder car.
/// </summary>
public sealed class CircuitScene : IDisposable
{
    public CircuitScene()
    {
        Log.ConsoleEnabled = false;
        Engine = new Engine();
        GameData.Register(Engine);
        using (var capture = Log.Capture())
        {
            // The level on its own: the game puts its cars and controller on it, and these tests place their own.
            Engine.Scenes.Register(BareLevel, CircuitLevel.Build);
            Loaded = Engine.Scenes.Load(BareLevel);
            Host = new HeadlessHost(Engine, 0.02f);
            foreach (var body in All<RigidBody>()) PlacedAt[body] = body.Position;
            // Let the loose props settle before anyone looks.
            Host.RunSeconds(1f);
            LoadLog = capture.Entries.ToList();
        }
    }

    public const string BareLevel = "Circuit (bare)";

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public bool Loaded { get; }
    public IReadOnlyList<LogEntry> LoadLog { get; }

    /// <summary>Where each rigid body of the scene stood as built, before a step ran.</summary>
    public Dictionary<RigidBody, Vector3> PlacedAt { get; } = new(ReferenceEqualityComparer.Instance);

    public List<T> All<T>() where T : class
    {
        var list = new List<T>();
        Engine.FindAll(list);
        return list;
    }

    /// <summary>The first surface straight below (x, z), from high above.</summary>
    public static bool Down(float x, float z, out RaycastHit hit, float from = 200f) =>
        Physics.Raycast(new Vector3(x, from, z), -Vector3.UnitY, out hit, from + 100f);

    /// <summary>The ground type a wheel would find at a hit: its object's ground entity, else the scene default.</summary>
    public static string GroundAt(in RaycastHit hit)
    {
        var entity = GroundDetection.GetGroundEntity(hit.Collider.SceneObject);
        return entity != null ? entity.GetGroundConfig(hit.Point).Caption : GroundDetection.GetDefaultGroundConfig.Caption;
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>A placeholder car for level checks: a 1200 kg box body on four wheel colliders (front at +Z).</summary>
internal sealed class PlaceholderCar
{
    public PlaceholderCar(Vector3 position, Quaternion rotation)
    {
        var so = new SceneObject("Placeholder car");
        so.Transform.SetPositionAndRotation(position, rotation);
        var box = so.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.35f, 0f);
        box.Size = new Vector3(1.8f, 0.5f, 4.2f);
        Body = so.AddComponent<RigidBody>();
        Body.Mass = 1200f;
        Body.CenterOfMass = new Vector3(0f, 0.1f, 0f);
        int i = 0;
        foreach (var (x, z) in new[] { (-0.8f, 1.35f), (0.8f, 1.35f), (-0.8f, -1.35f), (0.8f, -1.35f) })
        {
            var w = new SceneObject("Wheel", so);
            w.Transform.LocalPosition = new Vector3(x, 0f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.34f;
            wc.SuspensionDistance = 0.2f;
            wc.Spring = 35000f;
            wc.Damper = 4000f;
            Wheels[i++] = wc;
        }
    }

    public RigidBody Body { get; }
    public WheelCollider[] Wheels { get; } = new WheelCollider[4];

    /// <summary>Moving at <paramref name="speed"/> along its forward (the wheels spin up within a few steps).</summary>
    public void Launch(float speed) => Body.Velocity = Body.Transform.Forward * speed;
}
