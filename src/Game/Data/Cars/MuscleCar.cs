using Platform;
using Ruvex;
using DriveType = Ruvex.DriveType;

namespace Game.Data.Cars;

/// <summary>
/// The rear-wheel-drive muscle coupé: 4.8 m long, 1.92 m wide, 1.37 m high, 1700 kg, a long flat
/// hood, a short deck and a tail that kicks up. A 6.2 litre V8 with its torque low down, nitrous
/// for the straights, a traction control that leaves the tyres a lot of spin, and a rear that steps out: built to drift.
/// </summary>
public static class MuscleCar
{
    public const string Name = "MuscleCar";

    private const float FrontAxle = 1.45f;
    private const float RearAxle = -1.27f;

    public static CarDesign Design() => new()
    {
        Name = Name,
        Paint = new Color(0.32f, 0.1f, 0.42f),
        Mass = 1700f,
        Drive = DriveType.RWD,
        // A muscle coupé's Cd of 0.37 on 2.2 m² of frontal area.
        DragArea = 0.81f,
        RollingResistance = 0.013f,
        // 53 % on the front axle under the big V8.
        CenterOfMass = new(0f, 0.46f, 0.17f),
        DriverEyes = new(-0.38f, 1.07f, -0.45f),
        Body = new BodyShape
        {
            FrontZ = 2.4f,
            RearZ = -2.4f,
            HalfWidth = SmoothCurve.Through((-2.4f, 0.92f), (-1.3f, 0.96f), (-0.4f, 0.94f), (0.6f, 0.94f), (1.45f, 0.955f), (2.4f, 0.93f)),
            Top = SmoothCurve.Through((-2.4f, 0.97f), (-2.2f, 0.96f), (-1.5f, 0.94f), (-0.6f, 0.92f), (0.5f, 0.9f), (1.4f, 0.87f), (2.1f, 0.83f), (2.4f, 0.8f)),
            Crown = SmoothCurve.Through((-2.4f, 0.0f), (-1.5f, 0.01f), (0.5f, 0.02f), (1.6f, 0.04f), (2.4f, 0.01f)),
            Bottom = SmoothCurve.Through((-2.4f, 0.3f), (-1.9f, 0.19f), (-1.3f, 0.15f), (1.45f, 0.15f), (2.0f, 0.18f), (2.4f, 0.24f)),
            FrontCornerRadius = 0.2f,
            RearCornerRadius = 0.16f,
            EndTopRadius = 0.08f,
            EndBottomRadius = 0.1f,
            ShoulderInset = 0.09f,
            AxleZ = new[] { FrontAxle, RearAxle },
            WheelCentreY = 0.35f,
            ArchRadius = 0.4f,
            WellHalfWidth = 0.64f,
        },
        Cabin = new CabinShape
        {
            FrontZ = 0.55f,
            RearZ = -1.72f,
            OpeningLength = 1.45f,
            RoofLine = SmoothCurve.Through((-1.72f, 0.93f), (-1.45f, 1.08f), (-1.05f, 1.28f), (-0.6f, 1.36f), (-0.2f, 1.37f), (0.05f, 1.34f), (0.3f, 1.16f), (0.55f, 0.9f)),
            SideInset = 0.14f,
            Lean = 0.12f,
            WindshieldBottomZ = 0.47f,
            WindshieldTopZ = -0.05f,
            RearWindowTopZ = -0.75f,
            RearWindowBottomZ = -1.62f,
            SideWindowFrontZ = 0.36f,
            SideWindowRearZ = -1.22f,
            BPillarFrontZ = -0.7f,
            BPillarRearZ = -0.78f,
        },
        Panels = new PanelLayout
        {
            BumperFrontZ = 2.15f,
            HoodRearZ = 0.55f,
            HoodFrontZ = 2.3f,
            DoorFrontZ = 0.7f,
            DoorRearZ = -0.72f,
            TrunkFrontZ = -1.72f,
            TrunkRearZ = -2.32f,
            BumperRearZ = -2.05f,
        },
        FrontTrackHalf = 0.8f,
        RearTrackHalf = 0.81f,
        WheelRadius = 0.35f,
        WheelWidth = 0.245f,
        RearWheelWidth = 0.275f,
        Sidewall = 0.09f,
        Spokes = 5,
        WheelMass = 22f,
        DrivenWheelMass = 80f,
        Spring = 42000f,
        Damper = 3900f,
        // Wide tyres that bite at the front; the rear lets go early and slides on long.
        ForwardFriction = new(0.28f, 1.25f, 1.0f, 0.85f),
        SidewaysFriction = new(0.15f, 1.0f, 0.45f, 0.8f),
        RearSidewaysFriction = new(0.14f, 0.92f, 0.5f, 0.8f),
        FrontBrakeTorque = 2300f,
        RearBrakeTorque = 1200f,
        FrontAntiRoll = 0.5f,
        RearAntiRoll = 0.6f,
        HeadlightCentre = new(0.66f, 0.68f, 2.33f),
        HeadlightSize = new(0.26f, 0.1f, 0.12f),
        HeadlightYaw = 10f,
        TaillightCentre = new(0.6f, 0.86f, -2.38f),
        TaillightSize = new(0.52f, 0.1f, 0.08f),
        GrilleCentre = new(0f, 0.62f, 2.39f),
        GrilleSize = new(1.05f, 0.2f, 0.06f),
        ExhaustCentre = new(0.55f, 0.27f, -2.36f),
        PlateFrontCentre = new(0f, 0.32f, 2.42f),
        PlateRearCentre = new(0f, 0.6f, -2.412f),
        MirrorCentre = new(0.93f, 0.96f, 0.38f),
        SteeringWheelCentre = new(-0.38f, 0.8f, 0.02f),
        InteriorColor = new Color(0.2f, 0.12f, 0.08f),
        RimColor = new Color(0.12f, 0.12f, 0.13f),
        CalliperColor = new Color(0.75f, 0.08f, 0.05f),
    };

    public static CarController CreateTemplate() =>
        CarAssembly.Build(Design(), Engine(), Gearbox(), Steering(), GameSounds.Bank.MuscleCarEngine, maxKmh: 300f, steerWheelDegrees: 240f);

    /// <summary>A 6.2 litre V8: 560 N m from 2500 to 4500 rev/min, about 300 kW near 5500, cut off at 5900; eight seconds of nitrous.</summary>
    public static EngineConfig Engine() => new()
    {
        MaxMotorTorque = 560f,
        MotorTorqueFromRpmCurve = SmoothCurve.Through((0f, 0.7f), (1f, 0.82f), (2f, 0.94f), (2.5f, 0.99f), (3.5f, 1f), (4.5f, 0.98f), (5.5f, 0.9f), (6f, 0.8f), (7f, 0.55f)),
        MinRPM = 700f,
        MaxRPM = 6000f,
        CutOffRPM = 5900f,
        TargetCutOffRPM = 5500f,
        RPMToNextGear = 5600f,
        RPMToPrevGearDiff = 700f,
        ProbabilityBackfire = 0.45f,
        EnableBoost = true,
        BoostAmount = 8f,
        BoostAdditionalPower = 0.45f,
    };

    /// <summary>Six speeds, long in the upper gears: the top speed comes in fifth.</summary>
    public static GearboxConfig Gearbox() =>
        CarTuning.Gearbox(new[] { 2.66f, 1.78f, 1.3f, 1.0f, 0.8f, 0.63f }, finalDrive: 3.42f, reverse: 2.9f, upSeconds: 0.25f, downSeconds: 0.15f);

    // It leaves more of a slide to the driver than the coupé does: drifts are what it is for. Only a
    // launch-grade traction control: it stops the rear tyres going up in smoke off the line but lets
    // them spin past their grip, so the throttle still swings the tail.
    public static SteerConfig Steering() => CarTuning.Steering(34f,
        limit: (0.85f, 0.58f, 0.38f, 0.1f, 0.06f),
        toDrift: (90f, 170f, 280f), fromDrift: (60f, 100f, 160f),
        helpUpTo: 130f, deadBand: 6f,
        handbrake: (0.025f, 0.08f, 0.4f), slideResistance: (-0.03f, -0.08f), tcs: 0.6f);
}
