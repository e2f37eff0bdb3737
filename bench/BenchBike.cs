/*
 * Builds a two-wheeled test vehicle wholly in code and gives it a rider that plays fixed inputs
 * from the game clock. Build hangs mass markers, a handlebar with its fork, a swing arm and two
 * wheels on a detached root, fills in the controller's settings, and has EngineObject.Instantiate
 * make the bike it returns from that root. From then on the engine drives it: each frame LoopRider
 * rewrites its ICarControl properties, which hold the scripted input.
 */
using System.Numerics;
using Platform;
using Ruvex;

namespace Bench;

/// <summary>
/// The bench car scene's two-wheeler: a 260 kg body on a front and a rear wheel, balancing and leaning
/// through a loop of throttle with weaving, braking and reversing, so every stage of the bike's step runs.
/// </summary>
public static class BenchBike
{
    public static BikeController Build(Vector3 position)
    {
        var root = SceneObject.CreateDetached("BenchBike");
        root.Transform.Position = position;
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.77f, 0f);
        box.Size = new Vector3(0.42f, 0.6f, 1.8f);
        root.AddComponent<RigidBody>().Mass = 260f;
        var bike = root.AddComponent<BikeController>();
        bike.COM = Marker(root, "COM", new Vector3(0f, 0.58f, 0.05f));
        bike.FrontComPosition = Marker(root, "FrontCOM", new Vector3(0f, 0.55f, 0.27f));
        bike.RearComPosition = Marker(root, "RearCOM", new Vector3(0f, 0.6f, -0.17f));
        var bar = new SceneObject("Handlebar", root);
        bar.Transform.LocalPosition = new Vector3(0f, 0.93f, 0.5f);
        bike.Handlebar = bar.Transform;
        // The fork is a child of the handlebar, so their offsets add up: 0.93 - 0.5 = 0.43 high
        // and 0.5 + 0.2 = 0.7 forward, the same 0.7 as the front wheel's z below.
        var fork = new SceneObject("FrontFork", bar);
        fork.Transform.LocalPosition = new Vector3(0f, -0.5f, 0.2f);
        bike.FrontFork = fork.Transform;
        var arm = new SceneObject("SwingArm", root);
        arm.Transform.LocalPosition = new Vector3(0f, 0.46f, -0.16f);
        bike.RearFork = arm.Transform;

        var wheels = new Wheel[2];
        // Index 0 is the front wheel and 1 the rear, and the tests on i below rest on that order:
        // the front steers and has the stronger brake, the rear drives and takes the handbrake.
        foreach (var (i, z, carrier) in new[] { (0, 0.7f, fork), (1, -0.7f, arm) })
        {
            var w = new SceneObject(i == 0 ? "WheelFront" : "WheelRear", root);
            w.Transform.LocalPosition = new Vector3(0f, 0.37f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.3f;
            wc.SuspensionDistance = 0.12f;
            wc.Spring = 26000f;
            wc.Damper = 1700f;
            wc.Mass = i == 0 ? 10f : 35f;
            var wheel = w.AddComponent<BikeWheel>();
            wheel.MaxBrakeTorque = i == 0 ? 800f : 320f;
            wheel.SteerPercent = i == 0 ? 1f : 0f;
            wheel.DriveWheel = i == 1;
            wheel.HandBrakeWheel = i == 1;
            // The view hangs from the fork or the swing arm, not from the wheel's own object, so
            // it moves with that carrier.
            wheel.WheelView = new SceneObject("WheelView", carrier).Transform;
            wheels[i] = wheel;
        }
        bike.Wheels = wheels;
        bike.Engine.MaxMotorTorque = 110f;
        bike.Engine.MotorTorqueFromRpmCurve = new Curve(new Keyframe(0f, 0.4f, 0.06f, 0.06f), new Keyframe(11f, 1f), new Keyframe(15f, 0.6f, -0.1f, -0.1f));
        bike.Engine.MinRPM = 1300f;
        bike.Engine.MaxRPM = 14200f;
        bike.Engine.CutOffRPM = 14000f;
        bike.Engine.TargetCutOffRPM = 13400f;
        // Kept below both cut-off figures (13300 against 13400 and 14000), so rising revs reach
        // the shift point first.
        bike.Engine.RPMToNextGear = 13300f;
        bike.Gearbox.GearsRatio = new[] { 2.6f, 1.95f, 1.6f, 1.38f, 1.23f, 1.13f };
        bike.Gearbox.MainRatio = 4.8f;
        bike.Gearbox.ReversGearRatio = 2.6f;
        bike.Steer.MaxSteerAngle = 30f;
        bike.Steer.SteerLimitCurve = new Curve(new Keyframe(0f, 1f), new Keyframe(1.5f, 1f, 0f, -0.2f), new Keyframe(15f, 0.1f, -0.01f, -0.01f), new Keyframe(80f, 0.0035f));
        bike.Steer.SteerChangeSpeedToVelocity = Curve.Constant(120f);
        bike.Steer.SteerChangeSpeedFromVelocity = Curve.Constant(120f);
        bike.Steer.MaxVelocityAngleForHelp = 0f;
        bike.Steer.HelpDriftIntensity = 0f;
        bike.Steer.DriftFeedForward = false;
        bike.Steer.ABS = 1f;
        bike.Steer.TCS = 1f;
        // Crosses zero at zero with a falling slope, so the result has the opposite sign to the
        // input: 7.5 gives -20.
        bike.Bike.SpeedRollAngle = Curve.Linear(-15f, 40f, 15f, -40f);
        bike.Bike.RollAngualrLimit = new Curve(new Keyframe(0f, 0f, 0.5f, 0.5f), new Keyframe(2f, 1f, 0.4f, 0.4f), new Keyframe(20f, 3.5f, 0.02f, 0.02f));
        // The rider must be on the root before Instantiate, like the settings above, or the
        // returned bike would lack it.
        root.AddComponent<LoopRider>();
        return EngineObject.Instantiate(bike);
    }

    private static Transform Marker(SceneObject root, string name, Vector3 at)
    {
        var so = new SceneObject(name, root);
        so.Transform.LocalPosition = at;
        return so.Transform;
    }

    /// <summary>A 20 s loop: 8 s of throttle weaving left and right, 4 s braking, 4 s reversing, 4 s coasting; the pitch rocks meanwhile.</summary>
    private sealed class LoopRider : Behaviour, ICarControl
    {
        public float Acceleration { get; private set; }
        public float BrakeReverse { get; private set; }
        public float Horizontal { get; private set; }
        public float Pitch { get; private set; }
        public bool HandBrake => false;
        public bool Boost => false;

        protected override void OnFrame()
        {
            // The remainder restarts the script every 20 s without any stored state: a game time
            // of 29 s gives t = 9, in the braking part.
            float t = Time.GameTime % 20f;
            Acceleration = t < 8f ? 0.6f : 0f;
            // One input covers both braking and reversing, held at 1 for the full 8 s; no separate
            // signal marks the change between them.
            BrakeReverse = t >= 8f && t < 16f ? 1f : 0f;
            Horizontal = t < 8f ? 0.3f * MathF.Sin(t) : 0f;
            // Only the sign of the sine is used, so the value jumps between 1 and -1 about every
            // 1.57 s: t = 1 gives 1, t = 2 gives -1.
            Pitch = t < 8f ? MathF.Sign(MathF.Sin(2f * t)) : 0f;
        }
    }
}
