using System.Numerics;
using Game.Data.Cars;
using Game.Modelling;
using Platform;
using Ruvex;

namespace Game.Data.Bikes;

/// <summary>
/// A one-litre four-cylinder sports motorbike with its rider: 1.4 m between the axles, 265 kg with the
/// rider, a twin-spar frame, a full fairing, a fork and handlebar that turn with the steering and a swing
/// arm that follows the rear wheel.
/// </summary>
public static class SportsBike
{
    public const string Name = "SportsBike";

    public const float FrontAxleZ = 0.7f, RearAxleZ = -0.7f;
    public const float FrontRadius = 0.295f, RearRadius = 0.315f;
    private const float FrontTravel = 0.12f, RearTravel = 0.13f;
    private const float FrontWidth = 0.12f, RearWidth = 0.19f;
    public const float Mass = 265f;
    private const float Spring = 26000f, Damper = 1700f;
    private const float Gravity = 9.81f;

    /// <summary>Rake of the steering axis (degrees back from the vertical).</summary>
    private const float Rake = 24f;

    public static readonly Vector3 CenterOfMass = new(0f, 0.6f, 0f);
    private static readonly Vector3 SteeringHead = new(0f, 0.93f, 0.5f);
    private static readonly Vector3 SwingArmPivot = new(0f, 0.46f, -0.16f);
    private static readonly Vector3 SeatPoint = new(0f, 0.84f, -0.36f);
    private static readonly Vector3 LeftPeg = new(-0.17f, 0.36f, -0.3f);
    private static readonly Vector3 MufflerEnd = new(0.2f, 0.5f, -0.78f);
    private static readonly Vector3 EngineTop = new(0f, 0.62f, 0.2f);

    /// <summary>Cd x A of a sports bike with its rider tucked in behind the screen (m²).</summary>
    public const float DragArea = 0.32f;

    /// <summary>Rolling resistance of its two sports tyres.</summary>
    public const float RollingResistance = 0.015f;

    public static BikeController CreateTemplate()
    {
        var m = new BikeMaterials();
        var root = SceneObject.CreateDetached(Name);
        BikeBody.Build(root, m);

        var com = Marker(root, BikeParts.CenterOfMass, CenterOfMass);
        var eyes = Marker(root, BikeParts.Eyes, BikeRider.Eyes);

        var body = root.AddComponent<RigidBody>();
        body.Mass = Mass;
        body.ContinuousCollision = true;
        // The bike from the front tyre to the tail, over the engine and tank; and the rider above the seat.
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.77f, 0.07f);
        box.Size = new Vector3(0.42f, 0.7f, 1.86f);
        var riderBox = root.AddComponent<BoxCollider>();
        riderBox.Center = new Vector3(0f, 1.22f, -0.15f);
        riderBox.Size = new Vector3(0.44f, 0.3f, 0.55f);

        var bike = root.AddComponent<BikeController>();
        bike.VehicleName = Name;
        bike.DragArea = DragArea;
        bike.RollingResistance = RollingResistance;
        bike.COM = com;
        bike.FirstPersonCameraPos = eyes;
        bike.FrontComPosition = Marker(root, BikeParts.FrontCom, CenterOfMass + new Vector3(0f, -0.04f, 0.22f));
        bike.RearComPosition = Marker(root, BikeParts.RearCom, CenterOfMass + new Vector3(0f, 0.03f, -0.22f));

        var handlebar = Handlebar(root, m, out var fork);
        bike.Handlebar = handlebar.Transform;
        bike.FrontFork = fork.Transform;
        var arm = SwingArm(root, m, out var rearAxle);
        bike.RearFork = arm.Transform;

        var front = AddWheel(root, BikeParts.WheelFront, FrontAxleZ, FrontRadius, FrontWidth, FrontTravel, front: true, fork, Vector3.Zero, m);
        var rear = AddWheel(root, BikeParts.WheelRear, RearAxleZ, RearRadius, RearWidth, RearTravel, front: false, arm, rearAxle, m);
        bike.Wheels = new Wheel[] { front, rear };

        var grip = SteeringHead + Vector3.Transform(new Vector3(-0.3f, 0.02f, -0.04f), HandlebarRotation);
        BikeRider.Build(root, SeatPoint, grip, LeftPeg);
        BikeLamps.AddTo(root);

        bike.Engine = Engine();
        bike.Gearbox = Gearbox();
        bike.Steer = Steering();
        bike.Bike = Config();
        CarSounds.AddTo(bike, GameSounds.Bank.SportsBikeEngine, GameSounds.Bank);
        // Skid marks as wide as the rear tread, the exhaust out of the muffler's end, smoke over the engine.
        CarEffects.AddTo(bike, RearWidth * 0.82f, new[] { MufflerEnd }, EngineTop);
        return bike;
    }

    /// <summary>A one-litre inline four: 112 N m at 11 000 rev/min, about 140 kW near 13 000, cut off at 14 000.</summary>
    public static EngineConfig Engine() => new()
    {
        MaxMotorTorque = 112f,
        MotorTorqueFromRpmCurve = SmoothCurve.Through((0f, 0.35f), (2f, 0.5f), (4f, 0.62f), (6f, 0.74f), (8f, 0.87f), (10f, 0.97f), (11f, 1f), (12f, 0.98f), (13f, 0.92f), (14f, 0.82f), (15f, 0.6f)),
        MinRPM = 1300f,
        MaxRPM = 14200f,
        CutOffRPM = 14000f,
        TargetCutOffRPM = 13400f,
        RPMToNextGear = 13300f,
        RPMToPrevGearDiff = 1500f,
        // An engine this light revs up and down quickly.
        RPMEngineToRPMWheelsFast = 30f,
        RPMEngineToRPMWheelsSlow = 8f,
        ProbabilityBackfire = 0.15f,
    };

    /// <summary>Six speeds through a 4.8 final drive: first runs to about 130 km/h, sixth to the top speed.</summary>
    public static GearboxConfig Gearbox() => new()
    {
        ChangeUpGearTime = 0.08f,
        ChangeDownGearTime = 0.08f,
        AutomaticGearBox = true,
        GearsRatio = new[] { 2.6f, 1.95f, 1.6f, 1.38f, 1.23f, 1.13f },
        MainRatio = 4.8f,
        HasRGear = true,
        ReversGearRatio = 2.6f,
    };

    /// <summary>
    /// Full lock of 30 degrees up to walking pace; above it the stick's share falls as 1.5 m/s over the
    /// speed, so full stick asks for the same lean at every speed up to 15 m/s (0.86 g), and past that as
    /// 22.5 over the speed squared, which keeps full stick at 0.86 g.
    /// </summary>
    public static SteerConfig Steering() => new()
    {
        MaxSteerAngle = 30f,
        EnableSteerLimit = true,
        SteerLimitCurve = SmoothCurve.Through((0f, 1f), (1.5f, 1f), (3f, 0.5f), (5f, 0.3f), (8f, 0.1875f), (11f, 0.136f), (15f, 0.1f), (20f, 0.056f), (30f, 0.025f), (45f, 0.011f), (80f, 0.0035f)),
        SteerChangeSpeedToVelocity = SmoothCurve.Through((0f, 90f), (10f, 120f), (40f, 160f)),
        SteerChangeSpeedFromVelocity = SmoothCurve.Through((0f, 90f), (10f, 120f), (40f, 160f)),
        // No drift assists: a bike's body swings sideways over its tyres as it leans, which is no slide to catch.
        MaxVelocityAngleForHelp = 0f,
        HelpDriftIntensity = 0f,
        DriftFeedForward = false,
        HandBrakeAngularHelpCurve = SmoothCurve.Through((0f, 0f)),
        DriftResistanceCurve = SmoothCurve.Through((0f, 0f)),
        ABS = 1f,
        TCS = 1f,
    };

    /// <summary>
    /// The lean the steering asks for: with the steer limit above, speed (up to 15 m/s, past which the
    /// limit holds the stick's sideways acceleration) times the stick's share sets the sideways
    /// acceleration (0.057 g per m/s), so the lean is atan(0.057 x), the lean a real bike needs, up to
    /// 40.6 degrees at full stick. Right is negative.
    /// </summary>
    public static BikeConfig Config() => new()
    {
        SpeedRollAngle = LeanCurve(),
        // The steer limit's knee: past it the stick's turn holds its sideways acceleration.
        LeanSpeedLimit = 15f,
        // Enough to hold a nudge at 175 km/h straight, rolling or on part brakes.
        SlideAlign = 2f,
        // Half the error (degrees) as a roll rate (rad/s) for small errors, up to 4 rad/s for large ones.
        RollAngualrLimit = SmoothCurve.Through((0f, 0f), (2f, 1f), (6f, 2.5f), (20f, 3.5f), (90f, 4f)),
        MaxHeightDiffWheelsForChangeCom = 0.5f,
        MaxPitchAngularInAir = 0.04f,
        MaxYawAngularInAir = 0.02f,
        MaxReverseSpeedForCrash = 4f,
        MaxSqrGForceForCrash = 100f,
        TargetReverseSpeed = 1.5f,
    };

    /// <summary>Sideways acceleration (in g) per m/s of speed times the stick's share, from the steer limit and the wheelbase.</summary>
    public const float LeanSlope = 0.0572f;

    /// <summary>The lean a bike holds at this sideways acceleration: atan(a / g), in degrees.</summary>
    public static float PhysicalLean(float speed, float radius) => MathF.Atan(speed * speed / (Gravity * radius)) * 180f / MathF.PI;

    private static Curve LeanCurve()
    {
        var points = new List<(float, float)>();
        foreach (float x in new[] { -15f, -12f, -10f, -8f, -6f, -4f, -2f, 0f, 2f, 4f, 6f, 8f, 10f, 12f, 15f })
            points.Add((x, -MathF.Atan(LeanSlope * x) * 180f / MathF.PI));
        return SmoothCurve.Through(points.ToArray());
    }

    private static readonly Quaternion HandlebarRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -Rake * MathF.PI / 180f);

    /// <summary>
    /// The steering assembly at the steering head, its up along the raked steering axis: yokes, stanchions
    /// and clip-on bars; under it the fork's lower legs, which slide with the front suspension and carry the
    /// front wheel.
    /// </summary>
    private static SceneObject Handlebar(SceneObject root, BikeMaterials m, out SceneObject fork)
    {
        var bar = new SceneObject(BikeParts.Handlebar, root);
        bar.Transform.SetLocalPose(SteeringHead, HandlebarRotation);
        // The front axle at the top of its travel, in the steering's own axes.
        var axleTop = Vector3.Transform(new Vector3(0f, WheelTopY(front: true), FrontAxleZ) - SteeringHead, Quaternion.Inverse(HandlebarRotation));
        var upper = Primitives.One(BikeParts.Handlebar, Color.White, Shading.Smooth, b =>
        {
            foreach (float side in new[] { -1f, 1f })
            {
                // Stanchions from the top yoke down into the sliders.
                b.AddTube(new Vector3(0.085f * side, 0.08f, axleTop.Z), new Vector3(0.085f * side, axleTop.Y + 0.3f, axleTop.Z), 0.024f);
                // Clip-ons with their grips.
                b.AddTube(new Vector3(0.09f * side, 0.04f, axleTop.Z - 0.02f), new Vector3(0.3f * side, 0.02f, -0.04f), 0.014f);
            }
            using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.08f, axleTop.Z * 0.5f)))
                b.AddBox(new Vector3(0.24f, 0.025f, 0.12f), 0.01f, 2);
            using (b.PushTransform(Matrix4x4.CreateTranslation(0f, -0.1f, axleTop.Z * 0.5f)))
                b.AddBox(new Vector3(0.24f, 0.03f, 0.1f), 0.01f, 2);
        });
        BikeParts.Attach(bar, "Yokes", upper, m.Metal);
        var grips = Primitives.One("Grips", Color.White, Shading.Smooth, b =>
        {
            foreach (float side in new[] { -1f, 1f })
                b.AddTube(new Vector3(0.24f * side, 0.024f, -0.032f), new Vector3(0.33f * side, 0.018f, -0.042f), 0.018f);
        });
        BikeParts.Attach(bar, "Grips", grips, m.Rubber);

        fork = new SceneObject(BikeParts.FrontFork, bar);
        fork.Transform.LocalPosition = axleTop;
        var lower = Primitives.One("ForkLegs", Color.White, Shading.Smooth, b =>
        {
            foreach (float side in new[] { -1f, 1f })
            {
                b.AddTube(new Vector3(0.085f * side, 0f, 0f), new Vector3(0.085f * side, 0.32f, 0f), 0.032f);
                // Radial callipers on the fork legs' backs.
                using (b.PushTransform(Matrix4x4.CreateTranslation(0.085f * side, 0.12f, -0.09f)))
                    b.AddBox(new Vector3(0.035f, 0.14f, 0.06f), 0.012f, 2);
            }
            b.AddTube(new Vector3(-0.1f, 0f, 0f), new Vector3(0.1f, 0f, 0f), 0.014f);
        });
        BikeParts.Attach(fork, "ForkLegs", lower, m.Gold);
        var guard = Primitives.One("Mudguard", Color.White, Shading.Smooth, b =>
        {
            var arc = new List<Vector3>();
            for (int i = 0; i <= 8; i++)
            {
                float a = MathF.PI * (0.2f + 0.55f * i / 8f);
                arc.Add(new Vector3(0f, MathF.Sin(a) * (FrontRadius + 0.03f), MathF.Cos(a) * (FrontRadius + 0.03f)));
            }
            b.AddLoftAlongPath(new[] { BikeParts.Section(0.075f, 0.012f, 0f, 12, 2.5f) }, arc);
        });
        BikeParts.Attach(fork, "Mudguard", guard, m.Paint);
        return bar;
    }

    /// <summary>The swing arm from its pivot behind the engine back to the rear axle (at the top of its travel), with the chain.</summary>
    private static SceneObject SwingArm(SceneObject root, BikeMaterials m, out Vector3 axle)
    {
        var arm = new SceneObject(BikeParts.RearFork, root);
        arm.Transform.LocalPosition = SwingArmPivot;
        axle = new Vector3(0f, WheelTopY(front: false), RearAxleZ) - SwingArmPivot;
        var a = axle;
        var mesh = Primitives.One(BikeParts.RearFork, Color.White, Shading.Smooth, b =>
        {
            foreach (float side in new[] { -1f, 1f })
                b.AddBar(new Vector3(0.12f * side, 0f, 0f), new Vector3(0.12f * side, a.Y, a.Z), 0.04f, 0.08f, 0.015f);
            b.AddTube(new Vector3(-0.14f, 0f, 0f), new Vector3(0.14f, 0f, 0f), 0.03f);
            b.AddTube(new Vector3(-0.14f, a.Y, a.Z), new Vector3(0.14f, a.Y, a.Z), 0.015f);
        });
        BikeParts.Attach(arm, BikeParts.RearFork, mesh, m.Metal);
        var chain = Primitives.One("Chain", Color.White, Shading.Smooth, b =>
        {
            b.AddBar(new Vector3(-0.155f, 0.07f, 0.1f), new Vector3(-0.155f, a.Y + 0.1f, a.Z), 0.012f, 0.012f, 0.004f);
            b.AddBar(new Vector3(-0.155f, -0.05f, 0.1f), new Vector3(-0.155f, a.Y - 0.1f, a.Z), 0.012f, 0.012f, 0.004f);
        });
        BikeParts.Attach(arm, "Chain", chain, m.Dark);
        return arm;
    }

    /// <summary>Height of a wheel object (the top of its travel), so that the wheel rests at its radius under the static load.</summary>
    private static float WheelTopY(bool front)
    {
        float share = (CenterOfMass.Z - RearAxleZ) / (FrontAxleZ - RearAxleZ);
        float load = Mass * Gravity * (front ? share : 1f - share);
        float travel = front ? FrontTravel : RearTravel;
        float rest = MathF.Min(load / Spring, travel * 0.8f);
        return (front ? FrontRadius : RearRadius) + travel - rest;
    }

    private static BikeWheel AddWheel(SceneObject root, string name, float z, float radius, float width, float travel, bool front, SceneObject carrier, Vector3 viewAt, BikeMaterials m)
    {
        var so = new SceneObject(name, root);
        so.Transform.LocalPosition = new Vector3(0f, WheelTopY(front), z);
        var wc = so.AddComponent<WheelCollider>();
        wc.Radius = radius;
        // The rear wheel turns the gearbox and the engine with it.
        wc.Mass = front ? 10f : 45f;
        wc.SuspensionDistance = travel;
        wc.Spring = Spring;
        wc.Damper = Damper;
        // The front tyre's forces act part way up toward the centre of mass, as a rider keeps the bike
        // from standing on its nose under the brakes; the rear's at the road, so the drive loads it.
        wc.ForceAppPointDistance = front ? 0.2f : 0.05f;
        wc.ForwardFriction = new WheelFrictionCurve(0.2f, 1.2f, 0.8f, 0.85f);
        wc.SidewaysFriction = new WheelFrictionCurve(0.16f, 1.15f, 0.5f, 0.9f);

        var wheel = so.AddComponent<BikeWheel>();
        wheel.SteerPercent = front ? 1f : 0f;
        wheel.DriveWheel = !front;
        wheel.HandBrakeWheel = !front;
        wheel.MaxBrakeTorque = front ? 700f : 320f;
        wheel.BrakeSpeed = 20f;

        var view = new SceneObject(BikeParts.WheelView, carrier);
        view.Transform.LocalPosition = viewAt;
        float sidewall = front ? 0.07f : 0.09f;
        BikeParts.Attach(view, "Tyre", Wheels.Tyre(radius, width, sidewall, 60, Color.White), m.Tyre);
        BikeParts.Attach(view, "Rim", Wheels.Rim(radius - sidewall, width * 0.8f, 3, Color.White), m.Rim);
        var disc = Primitives.One("Disc", Color.White, Shading.Smooth, b =>
        {
            foreach (float side in front ? new[] { -1f, 1f } : new[] { 1f })
                using (b.PushTransform(Matrix4x4.CreateTranslation(0.07f * side, 0f, 0f)))
                    b.AddCylinder(front ? 0.16f : 0.11f, 0.006f, 32, axis: Axis.X);
        });
        BikeParts.Attach(view, "Disc", disc, m.Disc);
        var collider = view.AddComponent<SphereCollider>();
        collider.Radius = radius;
        collider.Enabled = false;
        wheel.WheelView = view.Transform;
        return wheel;
    }

    private static Transform Marker(SceneObject root, string name, Vector3 at)
    {
        var so = new SceneObject(name, root);
        so.Transform.LocalPosition = at;
        return so.Transform;
    }
}
