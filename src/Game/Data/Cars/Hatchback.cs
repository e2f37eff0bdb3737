using Platform;
using Ruvex;
using DriveType = Ruvex.DriveType;

namespace Game.Data.Cars;

/// <summary>
/// The small front-wheel-drive hatchback: 4.05 m long, 1.74 m wide, 1.47 m high, 1150 kg with 61 %
/// on the front wheels, a short nose, a tall cabin and a near-upright tailgate. A 1.6 litre four of
/// modest power; ABS and traction control on; it pushes wide at the limit.
/// </summary>
public static class Hatchback
{
    public const string Name = "Hatchback";

    private const float FrontAxle = 1.3f;
    private const float RearAxle = -1.25f;

    public static CarDesign Design() => new()
    {
        Name = Name,
        Paint = new Color(0.93f, 0.72f, 0.08f),
        Mass = 1150f,
        Drive = DriveType.FWD,
        // A hatchback's Cd of 0.29 on 2.14 m² of frontal area.
        DragArea = 0.62f,
        RollingResistance = 0.012f,
        // 61 % of the weight on the front axle, as over a transverse engine.
        CenterOfMass = new(0f, 0.48f, 0.31f),
        DriverEyes = new(-0.36f, 1.17f, -0.35f),
        Body = new BodyShape
        {
            FrontZ = 2.0f,
            RearZ = -2.05f,
            HalfWidth = SmoothCurve.Through((-2.05f, 0.84f), (-1.5f, 0.87f), (-0.5f, 0.865f), (0.8f, 0.865f), (1.4f, 0.86f), (2.0f, 0.83f)),
            Top = SmoothCurve.Through((-2.05f, 0.97f), (-1.8f, 0.98f), (-1.0f, 0.95f), (0f, 0.91f), (0.6f, 0.87f), (1.2f, 0.8f), (1.7f, 0.74f), (2.0f, 0.68f)),
            Crown = SmoothCurve.Through((-2.05f, 0.01f), (0f, 0.02f), (1.2f, 0.02f), (2.0f, 0.0f)),
            Bottom = SmoothCurve.Through((-2.05f, 0.3f), (-1.7f, 0.2f), (-1.2f, 0.17f), (1.3f, 0.17f), (1.75f, 0.2f), (2.0f, 0.26f)),
            FrontCornerRadius = 0.36f,
            RearCornerRadius = 0.22f,
            EndTopRadius = 0.14f,
            EndBottomRadius = 0.12f,
            AxleZ = new[] { FrontAxle, RearAxle },
            WheelCentreY = 0.31f,
            ArchRadius = 0.36f,
            WellHalfWidth = 0.6f,
        },
        Cabin = new CabinShape
        {
            FrontZ = 0.64f,
            RearZ = -1.95f,
            OpeningLength = 1.5f,
            RoofLine = SmoothCurve.Through((-1.95f, 0.97f), (-1.9f, 1.2f), (-1.78f, 1.4f), (-1.5f, 1.46f), (-0.8f, 1.475f), (-0.2f, 1.47f), (0.1f, 1.42f), (0.4f, 1.2f), (0.64f, 0.88f)),
            SideInset = 0.12f,
            Lean = 0.11f,
            WindshieldBottomZ = 0.55f,
            WindshieldTopZ = -0.02f,
            RearWindowTopZ = -1.62f,
            RearWindowBottomZ = -1.91f,
            SideWindowFrontZ = 0.42f,
            SideWindowRearZ = -1.62f,
            BPillarFrontZ = -0.6f,
            BPillarRearZ = -0.7f,
        },
        Panels = new PanelLayout
        {
            BumperFrontZ = 1.72f,
            HoodRearZ = 0.64f,
            HoodFrontZ = 1.92f,
            DoorFrontZ = 0.78f,
            DoorRearZ = -0.62f,
            TrunkFrontZ = -1.95f,
            TrunkRearZ = -2.02f,
            BumperRearZ = -1.78f,
        },
        FrontTrackHalf = 0.75f,
        RearTrackHalf = 0.74f,
        WheelRadius = 0.31f,
        WheelWidth = 0.195f,
        RearWheelWidth = 0.195f,
        Sidewall = 0.1f,
        Spokes = 4,
        WheelMass = 15f,
        DrivenWheelMass = 55f,
        Spring = 30000f,
        Damper = 3000f,
        SuspensionDistance = 0.17f,
        // Economy tyres: less grip than the coupé's, and the rear holds on while the front gives.
        ForwardFriction = new(0.22f, 1.05f, 0.9f, 0.7f),
        SidewaysFriction = new(0.15f, 0.92f, 0.45f, 0.72f),
        RearSidewaysFriction = new(0.15f, 1.02f, 0.45f, 0.8f),
        FrontBrakeTorque = 1350f,
        RearBrakeTorque = 600f,
        FrontAntiRoll = 0.7f,
        RearAntiRoll = 0.3f,
        HeadlightCentre = new(0.6f, 0.66f, 1.86f),
        HeadlightSize = new(0.36f, 0.13f, 0.22f),
        HeadlightYaw = 26f,
        TaillightCentre = new(0.66f, 0.86f, -2.0f),
        TaillightSize = new(0.18f, 0.24f, 0.08f),
        GrilleCentre = new(0f, 0.5f, 1.97f),
        GrilleSize = new(0.72f, 0.11f, 0.06f),
        ExhaustCentre = new(0.45f, 0.24f, -1.99f),
        PlateFrontCentre = new(0f, 0.33f, 2.02f),
        PlateRearCentre = new(0f, 0.58f, -2.062f),
        MirrorCentre = new(0.85f, 1.0f, 0.45f),
        SteeringWheelCentre = new(-0.36f, 0.86f, 0.12f),
        SteeringWheelTilt = 26f,
        InteriorColor = new Color(0.26f, 0.27f, 0.3f),
        RimColor = new Color(0.7f, 0.71f, 0.73f),
        CalliperColor = new Color(0.3f, 0.3f, 0.32f),
    };

    public static CarController CreateTemplate() =>
        CarAssembly.Build(Design(), Engine(), Gearbox(), Steering(), GameSounds.Bank.HatchbackEngine, maxKmh: 220f, steerWheelDegrees: 260f);

    /// <summary>A 1.6 litre four: 160 N m from 3500 to 4500 rev/min, about 90 kW near 6000, cut off at 6300.</summary>
    public static EngineConfig Engine() => new()
    {
        MaxMotorTorque = 160f,
        MotorTorqueFromRpmCurve = SmoothCurve.Through((0f, 0.5f), (1f, 0.62f), (2f, 0.78f), (3f, 0.92f), (3.5f, 0.99f), (4f, 1f), (4.5f, 0.99f), (5.5f, 0.97f), (6.2f, 0.9f), (7f, 0.72f)),
        MinRPM = 800f,
        MaxRPM = 6500f,
        CutOffRPM = 6300f,
        TargetCutOffRPM = 5900f,
        RPMToNextGear = 6000f,
        RPMToPrevGearDiff = 600f,
        ProbabilityBackfire = 0.02f,
    };

    /// <summary>Five speeds; the top speed comes in fifth near the power peak.</summary>
    public static GearboxConfig Gearbox() =>
        CarTuning.Gearbox(new[] { 3.42f, 1.95f, 1.36f, 1.03f, 0.82f }, finalDrive: 4.06f, reverse: 3.3f, upSeconds: 0.3f, downSeconds: 0.2f);

    // The handbrake swings a light tail, but less than a rear-drive car's.
    public static SteerConfig Steering() => CarTuning.Steering(34f,
        limit: (0.85f, 0.55f, 0.35f, 0.1f, 0.06f),
        toDrift: (80f, 140f, 220f), fromDrift: (60f, 100f, 150f),
        helpUpTo: 120f, deadBand: 4f,
        handbrake: (0.01f, 0.04f, 0.2f), slideResistance: (-0.05f, -0.12f));
}
