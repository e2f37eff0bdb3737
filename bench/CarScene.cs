/*
 * Sets up a complete driving test from nothing: settings if none are registered, ground detection,
 * a flat slab, a four-wheeled car and a bike. Build configures the car on a detached root and
 * instantiates it last, then leaves the bike to BenchBike.Build. LoopDriver feeds the car through
 * ICarControl, and since it reads the same game clock as the bike's rider, both go through their
 * phases together.
 */
using System.Numerics;
using Platform;
using Ruvex;
using Ruvex.GameBalance;

namespace Bench;

/// <summary>
/// A bench scene of one plain test car on flat ground, driven by a scripted driver that launches,
/// weaves, brakes with anti-lock and reverses in a loop, so every stage of the car's step runs.
/// </summary>
public static class CarScene
{
    public static void Build()
    {
        var engine = Platform.Engine.Require();
        // Settings already registered are kept; the bare set is added only when the lookup finds
        // none.
        if (engine.Assets.Load<Settings>("Settings") == null)
            engine.Assets.Add("Settings", new Settings { GameSettings = new GameSettings(), ResourcesSettings = new ResourcesSettings() });
        var detection = new SceneObject("GroundDetection").AddComponent<GroundDetection>();
        detection.DefaultGroundConfig.WheelStiffness = 1f;

        var ground = new SceneObject("Ground");
        // Half the slab's thickness of 1 below zero, which puts its top face at y = 0, the level
        // that the start heights of car and bike count from.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20000f, 1f, 20000f);

        var root = SceneObject.CreateDetached("BenchCar");
        // The wheels sit at the root's own height with a radius of 0.34, so this start leaves 0.16
        // under them and the car drops a little before it settles.
        root.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.65f, 0f);
        box.Size = new Vector3(1.8f, 0.5f, 4.2f);
        root.AddComponent<RigidBody>().Mass = 1200f;
        var car = root.AddComponent<CarController>();
        var com = new SceneObject("COM", root);
        // Far below the middle of the body box at 0.65, which lessens the car's tendency to roll
        // over while it weaves.
        com.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        car.COM = com.Transform;
        var wheels = new List<Wheel>();
        // Front pair first, then the rear. The sign of z decides each wheel's role below, so an
        // axle placed at z = 0 would neither steer nor drive.
        foreach (var (x, z) in new[] { (-0.8f, 1.35f), (0.8f, 1.35f), (-0.8f, -1.35f), (0.8f, -1.35f) })
        {
            var w = new SceneObject("Wheel", root);
            w.Transform.LocalPosition = new Vector3(x, 0f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.34f;
            wc.Spring = 35000f;
            wc.Damper = 4000f;
            var wheel = w.AddComponent<Wheel>();
            wheel.MaxBrakeTorque = 3000f;
            wheel.SteerPercent = z > 0 ? 1f : 0f;
            wheel.DriveWheel = z < 0;
            wheel.HandBrakeWheel = z < 0;
            wheels.Add(wheel);
        }
        car.Wheels = wheels.ToArray();
        car.Engine.MaxMotorTorque = 600f;
        car.Engine.EnableTurbo = true;
        car.Engine.MotorTorqueFromRpmCurve = new Curve(new Keyframe(0f, 0.5f), new Keyframe(3f, 1f), new Keyframe(5.5f, 1f), new Keyframe(8f, 0.6f));
        car.Gearbox.GearsRatio = new[] { 3.5f, 2.1f, 1.4f, 1.0f };
        car.Gearbox.MainRatio = 3.9f;
        car.Gearbox.ReversGearRatio = 3.2f;
        car.Steer.SteerLimitCurve = Curve.Linear(0f, 1f, 40f, 0.3f);
        car.Steer.SteerChangeSpeedToVelocity = Curve.Constant(150f);
        car.Steer.SteerChangeSpeedFromVelocity = Curve.Constant(60f);
        car.Steer.HandBrakeAngularHelpCurve = Curve.Constant(0.02f);
        car.Steer.DriftResistanceCurve = Curve.Constant(0f);
        car.Steer.ABS = 0.5f;
        car.Steer.TCS = 0.5f;
        // Added before Instantiate so that the car placed in the scene has its driver too.
        root.AddComponent<LoopDriver>();
        EngineObject.Instantiate(car);
        // A two-wheeler beside it, on its own loop.
        BenchBike.Build(new Vector3(40f, 0.3f, 0f));
    }

    /// <summary>A 20 s loop: 8 s of throttle with weaving, 4 s of braking, 4 s reversing, 4 s coasting.</summary>
    private sealed class LoopDriver : Behaviour, ICarControl
    {
        public float Acceleration { get; private set; }
        public float BrakeReverse { get; private set; }
        public float Horizontal { get; private set; }
        public float Pitch => 0f;
        public bool HandBrake => false;
        public bool Boost => false;

        protected override void OnFrame()
        {
            // Wraps the clock into 0 to 20, so the phases below need no counter or reset.
            float t = Time.GameTime % 20f;
            Acceleration = t < 8f ? 1f : 0f;
            BrakeReverse = t >= 8f && t < 16f ? 1f : 0f;
            // The sine is not at zero when the weave ends: at t = 8 it is near 0.99, so steering
            // drops from about 0.3 to 0 in one frame, just as the brake comes on.
            Horizontal = t < 8f ? 0.3f * MathF.Sin(t) : 0f;
        }
    }
}
