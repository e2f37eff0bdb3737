using System.Numerics;
using Game.Modelling;
using Platform;
using Ruvex;
using DriveType = Ruvex.DriveType;

namespace Game.Data.Cars;

/// <summary>
/// The four-wheel-drive double-cab pickup: 5.3 m long, 1.86 m wide, 1.8 m high, 2100 kg on tall
/// tyres, a high square nose, a covered bed and a tow hitch under the tail for the
/// <see cref="UtilityTrailer"/>. A 4.0 litre V6 and a five-speed box.
/// </summary>
public static class Pickup
{
    public const string Name = "Pickup";

    private const float FrontAxle = 1.72f;
    private const float RearAxle = -1.38f;

    /// <summary>The tow ball, in the pickup's frame (m).</summary>
    public static readonly Vector3 HitchPoint = new(0f, 0.52f, -2.92f);

    /// <summary>Where a trailer parked ready to hitch stands behind the pickup (its origin's z, m).</summary>
    public const float TrailerOffsetZ = -2.92f - UtilityTrailer.HitchZ;

    public static CarDesign Design() => new()
    {
        Name = Name,
        Paint = new Color(0.2f, 0.27f, 0.24f),
        Mass = 2100f,
        Drive = DriveType.AWD,
        // A pickup's Cd of 0.5 (the open wheel wells, the cab's back and the bed) on 3.0 m² of frontal area.
        DragArea = 1.5f,
        RollingResistance = 0.014f,
        // 55 % on the front axle with the bed empty; high, as on a body-on-frame truck.
        CenterOfMass = new(0f, 0.66f, 0.01f),
        DriverEyes = new(-0.4f, 1.52f, -0.1f),
        Body = new BodyShape
        {
            FrontZ = 2.65f,
            RearZ = -2.65f,
            HalfWidth = SmoothCurve.Through((-2.65f, 0.9f), (-1.4f, 0.93f), (0f, 0.925f), (1.7f, 0.93f), (2.65f, 0.91f)),
            Top = SmoothCurve.Through((-2.65f, 1.13f), (-1.0f, 1.14f), (-0.9f, 1.12f), (0.6f, 1.12f), (1.2f, 1.1f), (2.2f, 1.07f), (2.65f, 1.03f)),
            Crown = SmoothCurve.Through((-2.65f, 0.0f), (-1.0f, 0.0f), (0.6f, 0.02f), (2.65f, 0.01f)),
            Bottom = SmoothCurve.Through((-2.65f, 0.5f), (-2.2f, 0.42f), (-1.4f, 0.38f), (1.7f, 0.38f), (2.3f, 0.42f), (2.65f, 0.48f)),
            FrontCornerRadius = 0.2f,
            RearCornerRadius = 0.08f,
            EndTopRadius = 0.08f,
            EndBottomRadius = 0.1f,
            ShoulderInset = 0.07f,
            AxleZ = new[] { FrontAxle, RearAxle },
            WheelCentreY = 0.4f,
            ArchRadius = 0.47f,
            WellHalfWidth = 0.64f,
        },
        Cabin = new CabinShape
        {
            FrontZ = 1.08f,
            RearZ = -0.98f,
            OpeningLength = 1.9f,
            RoofLine = SmoothCurve.Through((-0.98f, 1.14f), (-0.96f, 1.5f), (-0.9f, 1.76f), (-0.6f, 1.8f), (0.2f, 1.81f), (0.45f, 1.78f), (0.75f, 1.52f), (1.08f, 1.13f)),
            SideInset = 0.1f,
            Lean = 0.08f,
            WindshieldBottomZ = 0.98f,
            WindshieldTopZ = 0.47f,
            RearWindowTopZ = -0.86f,
            RearWindowBottomZ = -0.95f,
            SideWindowFrontZ = 0.82f,
            SideWindowRearZ = -0.82f,
            BPillarFrontZ = -0.02f,
            BPillarRearZ = -0.12f,
        },
        Panels = new PanelLayout
        {
            BumperFrontZ = 2.42f,
            HoodRearZ = 1.08f,
            HoodFrontZ = 2.56f,
            DoorFrontZ = 1.0f,
            DoorRearZ = -0.06f,
            TrunkFrontZ = -1.0f,
            TrunkRearZ = -2.58f,
            BumperRearZ = -2.5f,
        },
        FrontTrackHalf = 0.8f,
        RearTrackHalf = 0.8f,
        WheelRadius = 0.39f,
        WheelWidth = 0.265f,
        RearWheelWidth = 0.265f,
        Sidewall = 0.13f,
        Spokes = 6,
        WheelMass = 28f,
        DrivenWheelMass = 55f,
        SuspensionDistance = 0.22f,
        Spring = 52000f,
        Damper = 5200f,
        ForceAppPointDistance = 0.15f,
        // All-terrain tyres: less grip on asphalt than road tyres.
        ForwardFriction = new(0.22f, 1.0f, 0.9f, 0.72f),
        SidewaysFriction = new(0.16f, 0.92f, 0.45f, 0.75f),
        FrontBrakeTorque = 2600f,
        RearBrakeTorque = 1500f,
        FrontAntiRoll = 0.8f,
        RearAntiRoll = 0.5f,
        HeadlightCentre = new(0.66f, 0.98f, 2.56f),
        HeadlightSize = new(0.32f, 0.17f, 0.14f),
        HeadlightYaw = 8f,
        TaillightCentre = new(0.82f, 0.92f, -2.63f),
        TaillightSize = new(0.14f, 0.36f, 0.08f),
        GrilleCentre = new(0f, 0.84f, 2.62f),
        GrilleSize = new(0.92f, 0.3f, 0.06f),
        ExhaustCentre = new(0.62f, 0.44f, -2.5f),
        PlateFrontCentre = new(0f, 0.56f, 2.67f),
        PlateRearCentre = new(0f, 0.66f, -2.662f),
        MirrorCentre = new(0.98f, 1.3f, 0.82f),
        SteeringWheelCentre = new(-0.4f, 1.16f, 0.44f),
        SteeringWheelRadius = 0.2f,
        SteeringWheelTilt = 30f,
        InteriorColor = new Color(0.36f, 0.32f, 0.27f),
        RimColor = new Color(0.2f, 0.2f, 0.21f),
        CalliperColor = new Color(0.25f, 0.25f, 0.26f),
    };

    /// <summary>The layer of a trailer's hitch ball, which the pickup's hitch trigger looks for.</summary>
    public const int HitchLayer = 9;

    public static CarController CreateTemplate()
    {
        var design = Design();
        var car = CarAssembly.Build(design, Engine(), Gearbox(), Steering(), GameSounds.Bank.PickupEngine, maxKmh: 200f, steerWheelDegrees: 300f);
        AddBedAndHitch(car, design);
        return car;
    }

    /// <summary>Rails round the covered bed, a step bumper, and the receiver with its ball and the trigger that finds a trailer's coupling.</summary>
    private static void AddBedAndHitch(CarController car, CarDesign d)
    {
        var root = car.SceneObject;
        var s = d.Body;
        var b = new MeshBuilder("Bed rails");
        float railY = s.TopAt(-1.8f) + 0.04f;
        foreach (float side in new[] { -1f, 1f })
            using (b.PushTransform(Matrix4x4.CreateTranslation(side * (s.HalfWidthAt(-1.8f) - 0.06f), railY, -1.78f)))
                b.AddBox(new Vector3(0.07f, 0.07f, 1.56f), 0.02f, 2);
        // The tailgate's handle and the step bumper under it.
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.98f, s.RearZ - 0.005f)))
            b.AddBox(new Vector3(0.3f, 0.06f, 0.03f), 0.01f, 2);
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, 0.52f, s.RearZ - 0.06f)))
            b.AddBox(new Vector3(1.7f, 0.14f, 0.16f), 0.03f, 2);
        // The receiver: a square tube back from under the bumper.
        using (b.PushTransform(Matrix4x4.CreateTranslation(0f, HitchPoint.Y - 0.06f, 0.5f * (s.RearZ + HitchPoint.Z) - 0.02f)))
            b.AddBox(new Vector3(0.07f, 0.07f, s.RearZ - HitchPoint.Z + 0.1f), 0.01f, 2);
        var rails = new SceneObject("Bed rails", root).AddComponent<MeshRenderer>();
        rails.Mesh = b.ToMesh();
        rails.Material = new Material("Rails", new Color(0.05f, 0.05f, 0.055f));

        var ball = new SceneObject("Tow ball", root).AddComponent<MeshRenderer>();
        ball.Mesh = Primitives.Sphere(0.025f, 12, 8, Color.White, "Tow ball");
        ball.Material = new Material("TowBall", new Color(0.75f, 0.76f, 0.78f));
        ball.Transform.LocalPosition = HitchPoint + new Vector3(0f, 0.02f, 0f);

        var point = new SceneObject("Hitch point", root);
        point.Transform.LocalPosition = HitchPoint;
        car.TrailerConnectorPosition = point.Transform;
        car.TrailerConnectorMask = LayerMask.Of(HitchLayer);
        var trigger = new SceneObject("Hitch trigger", root);
        trigger.Transform.LocalPosition = HitchPoint + new Vector3(0f, 0.1f, -0.3f);
        var box = trigger.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.2f, 1f, 1.2f);
        box.IsTrigger = true;
    }

    /// <summary>A 4.0 litre V6: 380 N m peaking at 4000 rev/min, about 175 kW near 5600, cut off at 5800.</summary>
    public static EngineConfig Engine() => new()
    {
        MaxMotorTorque = 380f,
        MotorTorqueFromRpmCurve = SmoothCurve.Through((0f, 0.55f), (1f, 0.7f), (2f, 0.85f), (3f, 0.95f), (4f, 1f), (4.8f, 0.97f), (5.6f, 0.88f), (6.2f, 0.72f), (7f, 0.5f)),
        MinRPM = 750f,
        MaxRPM = 6000f,
        CutOffRPM = 5800f,
        TargetCutOffRPM = 5400f,
        RPMToNextGear = 5400f,
        RPMToPrevGearDiff = 600f,
        ProbabilityBackfire = 0.03f,
    };

    /// <summary>Five speeds with a low first for towing; the top speed comes in fifth.</summary>
    public static GearboxConfig Gearbox() =>
        CarTuning.Gearbox(new[] { 3.8f, 2.2f, 1.45f, 1.0f, 0.76f }, finalDrive: 3.73f, reverse: 3.4f, upSeconds: 0.35f, downSeconds: 0.2f);

    public static SteerConfig Steering() => CarTuning.Steering(33f,
        limit: (0.8f, 0.5f, 0.32f, 0.09f, 0.05f),
        toDrift: (70f, 120f, 190f), fromDrift: (50f, 90f, 130f),
        helpUpTo: 120f, deadBand: 4f,
        handbrake: (0.01f, 0.04f, 0.22f), slideResistance: (-0.04f, -0.1f));
}
