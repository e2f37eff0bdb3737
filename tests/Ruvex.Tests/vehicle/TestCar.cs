using System.Numerics;
using Platform;

namespace Ruvex.Tests.Vehicle;

/// <summary>A driver whose pedals, steering and buttons the test sets.</summary>
internal sealed class TestDriver : ICarControl
{
    public float Acceleration { get; set; }
    public float BrakeReverse { get; set; }
    public float Horizontal { get; set; }
    public float Pitch { get; set; }
    public bool HandBrake { get; set; }
    public bool Boost { get; set; }
}

/// <summary>The same driver as a component, so it can be destroyed.</summary>
internal sealed class TestDriverComponent : Behaviour, ICarControl
{
    public float Acceleration { get; set; }
    public float BrakeReverse { get; set; }
    public float Horizontal { get; set; }
    public float Pitch { get; set; }
    public bool HandBrake { get; set; }
    public bool Boost { get; set; }
}

/// <summary>
/// The plain test car: a 1200 kg body on four wheels (front at +Z, left at -X), rear-wheel drive,
/// front-wheel steering, rear handbrake; a four-speed gearbox and a simple torque curve rising to a
/// plateau from 3000 to 5500 rev/min. Figures in the tests are for this car only.
/// </summary>
internal static class TestCar
{
    public static readonly float[] Gears = { 3.5f, 2.1f, 1.4f, 1.0f };
    public const float MainRatio = 3.9f;
    public const float ReverseRatio = 3.2f;

    public static Curve TorqueCurve() => new(
        new Keyframe(0f, 0.5f),
        new Keyframe(3f, 1f),
        new Keyframe(5.5f, 1f),
        new Keyframe(8f, 0.6f));

    public static CarController Create(Vector3 position, Quaternion rotation, Action<CarController>? configure = null, Action<SceneObject>? beforeCreation = null)
    {
        var root = SceneObject.CreateDetached("TestCar");
        root.Transform.SetPositionAndRotation(position, rotation);
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.65f, 0f);
        box.Size = new Vector3(1.8f, 0.5f, 4.2f);
        root.AddComponent<RigidBody>().Mass = 1200f;
        var car = root.AddComponent<CarController>();
        var com = new SceneObject("COM", root);
        com.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        car.COM = com.Transform;
        var bodyView = new SceneObject("BodyView", root);
        bodyView.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        bodyView.AddComponent<MeshRenderer>().Mesh = KitScene.BoxMesh(new Vector3(1.8f, 0.6f, 4.2f));

        var wheels = new List<Wheel>();
        foreach (var (name, x, z) in new[] { ("FL", -0.8f, 1.35f), ("FR", 0.8f, 1.35f), ("RL", -0.8f, -1.35f), ("RR", 0.8f, -1.35f) })
        {
            wheels.Add(KitScene.AddWheel(root, name, x, z));
        }
        car.Wheels = wheels.ToArray();

        car.Engine.MaxMotorTorque = 600f;
        car.Engine.MotorTorqueFromRpmCurve = TorqueCurve();
        car.Gearbox.GearsRatio = (float[])Gears.Clone();
        car.Gearbox.MainRatio = MainRatio;
        car.Gearbox.ReversGearRatio = ReverseRatio;
        car.Steer.SteerLimitCurve = Curve.Linear(0f, 1f, 40f, 0.3f);
        car.Steer.SteerChangeSpeedToVelocity = Curve.Constant(150f);
        car.Steer.SteerChangeSpeedFromVelocity = Curve.Constant(60f);
        car.Steer.HandBrakeAngularHelpCurve = Curve.Constant(0.02f);
        car.Steer.DriftResistanceCurve = Curve.Constant(0f);
        configure?.Invoke(car);
        beforeCreation?.Invoke(root);
        return EngineObject.Instantiate(car);
    }

    /// <summary>A car standing on flat ground, settled for one second, with a test driver.</summary>
    public static (CarController Car, TestDriver Driver) Parked(KitScene scene, Action<CarController>? configure = null)
    {
        var car = Create(new Vector3(0f, 0.5f, 0f), Quaternion.Identity, configure);
        var driver = new TestDriver();
        car.CarControl = driver;
        scene.Steps(50);
        return (car, driver);
    }

    public static float ForwardSpeed(CarController car) => Vector3.Dot(car.RB.Velocity, car.Transform.Forward);
}
