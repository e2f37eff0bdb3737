using System.Numerics;
using Platform;

namespace Ruvex.Tests.Vehicle;

/// <summary>
/// The plain test bike: a 220 kg body on a front and a rear wheel 1.4 m apart (front at +Z), rear-wheel
/// drive, a swing arm and a fork with a handlebar, centre-of-mass markers 0.3 m ahead and behind.
/// Lean target -3 degrees per m/s of speed times steering (right is negative); the roll rate limit
/// is half the error in degrees, as rad/s, up to 2 degrees, and rises to 3.5 rad/s at 20 degrees.
/// </summary>
internal static class TestBike
{
    public const float MaxHeightDiff = 0.4f;

    public static BikeController Create(Vector3 position, Quaternion rotation, Action<BikeController>? configure = null)
    {
        var root = SceneObject.CreateDetached("TestBike");
        root.Transform.SetPositionAndRotation(position, rotation);
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.75f, 0f);
        box.Size = new Vector3(0.4f, 0.5f, 1.6f);
        root.AddComponent<RigidBody>().Mass = 220f;
        var bike = root.AddComponent<BikeController>();
        bike.COM = Marker(root, "COM", new Vector3(0f, 0.55f, 0f));
        bike.FrontComPosition = Marker(root, "FrontCOM", new Vector3(0f, 0.55f, 0.3f));
        bike.RearComPosition = Marker(root, "RearCOM", new Vector3(0f, 0.55f, -0.3f));
        var view = new SceneObject("BodyView", root);
        view.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        view.AddComponent<MeshRenderer>().Mesh = KitScene.BoxMesh(new Vector3(0.4f, 0.5f, 1.6f));

        var handlebar = new SceneObject("Handlebar", root);
        handlebar.Transform.LocalPosition = new Vector3(0f, 1f, 0.55f);
        bike.Handlebar = handlebar.Transform;
        var fork = new SceneObject("FrontFork", handlebar);
        fork.Transform.LocalPosition = new Vector3(0f, -0.55f, 0.15f);
        bike.FrontFork = fork.Transform;
        var arm = new SceneObject("RearFork", root);
        arm.Transform.LocalPosition = new Vector3(0f, 0.45f, -0.1f);
        bike.RearFork = arm.Transform;

        // The views hang where the wheels are at the top of their travel: the fork and the arm carry them down.
        var front = AddWheel(root, "Front", 0.7f, fork, Vector3.Zero);
        var rear = AddWheel(root, "Rear", -0.7f, arm, new Vector3(0f, 0f, -0.6f));
        bike.Wheels = new Wheel[] { front, rear };

        bike.Engine.MaxMotorTorque = 40f;
        bike.Engine.MotorTorqueFromRpmCurve = TestCar.TorqueCurve();
        bike.Engine.MaxRPM = 11000f;
        bike.Engine.CutOffRPM = 10500f;
        bike.Engine.TargetCutOffRPM = 10000f;
        bike.Engine.RPMToNextGear = 9500f;
        bike.Gearbox.GearsRatio = new[] { 2.6f, 1.9f, 1.5f, 1.25f, 1.1f, 1f };
        bike.Gearbox.MainRatio = 5f;
        bike.Gearbox.ReversGearRatio = 3f;
        bike.Steer.MaxSteerAngle = 30f;
        bike.Steer.SteerLimitCurve = Piecewise((0f, 1f), (2f, 1f), (8f, 0.17f), (30f, 0.05f));
        bike.Steer.SteerChangeSpeedToVelocity = Curve.Constant(150f);
        bike.Steer.SteerChangeSpeedFromVelocity = Curve.Constant(60f);
        bike.Steer.HandBrakeAngularHelpCurve = Curve.Constant(0f);
        bike.Steer.DriftResistanceCurve = Curve.Constant(0f);
        // No drift assists: a leaning bike's body moves sideways over its tyres, which is no drift.
        bike.Steer.MaxVelocityAngleForHelp = 0f;
        bike.Steer.HelpDriftIntensity = 0f;
        bike.Steer.DriftFeedForward = false;
        bike.Bike.SpeedRollAngle = Curve.Linear(-10f, 30f, 10f, -30f);
        bike.Bike.RollAngualrLimit = Piecewise((0f, 0f), (2f, 1f), (6f, 2.5f), (20f, 3.5f));
        bike.Bike.MaxHeightDiffWheelsForChangeCom = MaxHeightDiff;
        configure?.Invoke(bike);
        return EngineObject.Instantiate(bike);
    }

    /// <summary>A bike standing on flat ground, settled for a second, with a test driver.</summary>
    public static (BikeController Bike, TestDriver Driver) Parked(KitScene scene, Action<BikeController>? configure = null)
    {
        var bike = Create(new Vector3(0f, 0.3f, 0f), Quaternion.Identity, configure);
        var driver = new TestDriver();
        bike.CarControl = driver;
        scene.Steps(50);
        return (bike, driver);
    }

    public static float ForwardSpeed(BikeController bike) => Vector3.Dot(bike.RB.Velocity, bike.Transform.Forward);

    /// <summary>Straight lines between the points.</summary>
    public static Curve Piecewise(params (float X, float Y)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float slopeIn = i > 0 ? (points[i].Y - points[i - 1].Y) / (points[i].X - points[i - 1].X) : 0f;
            float slopeOut = i < points.Length - 1 ? (points[i + 1].Y - points[i].Y) / (points[i + 1].X - points[i].X) : 0f;
            keys[i] = new Keyframe(points[i].X, points[i].Y, slopeIn, slopeOut);
        }
        return new Curve(keys);
    }

    private static Transform Marker(SceneObject root, string name, Vector3 at)
    {
        var so = new SceneObject(name, root);
        so.Transform.LocalPosition = at;
        return so.Transform;
    }

    private static BikeWheel AddWheel(SceneObject root, string name, float z, SceneObject viewParent, Vector3 viewAt)
    {
        var so = new SceneObject("Wheel" + name, root);
        so.Transform.LocalPosition = new Vector3(0f, 0.45f, z);
        var wc = so.AddComponent<WheelCollider>();
        wc.Radius = 0.31f;
        wc.SuspensionDistance = 0.12f;
        wc.Spring = 22000f;
        wc.Damper = 1800f;
        wc.Mass = z > 0f ? 12f : 30f;
        var wheel = so.AddComponent<BikeWheel>();
        wheel.MaxBrakeTorque = 900f;
        wheel.SteerPercent = z > 0f ? 1f : 0f;
        wheel.DriveWheel = z < 0f;
        wheel.HandBrakeWheel = z < 0f;
        var view = new SceneObject("View" + name, viewParent);
        view.Transform.LocalPosition = viewAt;
        wheel.WheelView = view.Transform;
        return wheel;
    }
}
