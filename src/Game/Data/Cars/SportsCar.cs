using Platform;
using Ruvex;

namespace Game.Data.Cars;

/// <summary>
/// The light rear-wheel-drive sports coupé: 4.2 m long, 1.8 m wide, 1.25 m high, 1250 kg, with a
/// long hood, a fastback roof and a short tail with a ducktail lip.
/// </summary>
public static class SportsCar
{
    public const string Name = "SportsCar";

    // Axles (m along the car): the arches are cut round the wheels placed here.
    private const float FrontAxle = 1.28f;
    private const float RearAxle = -1.22f;

    public static CarDesign Design() => new()
    {
        Name = Name,
        Paint = new Color(0.72f, 0.05f, 0.04f),
        Mass = 1250f,
        // A coupé's Cd of 0.33 on 2.06 m² of frontal area.
        DragArea = 0.68f,
        Body = new BodyShape
        {
            FrontZ = 2.08f,
            RearZ = -2.08f,
            HalfWidth = SmoothCurve.Through((-2.1f, 0.86f), (-1.5f, 0.9f), (-1.2f, 0.9f), (-0.3f, 0.885f), (0.9f, 0.89f), (1.3f, 0.895f), (2.1f, 0.87f)),
            Top = SmoothCurve.Through((-2.1f, 0.93f), (-1.95f, 0.95f), (-1.5f, 0.91f), (-0.9f, 0.88f), (0.2f, 0.86f), (0.7f, 0.83f), (1.3f, 0.78f), (1.8f, 0.71f), (2.1f, 0.66f)),
            Crown = SmoothCurve.Through((-2.1f, 0.01f), (-1.6f, 0.02f), (0.7f, 0.02f), (1.3f, -0.01f), (2.1f, 0.0f)),
            Bottom = SmoothCurve.Through((-2.1f, 0.3f), (-1.7f, 0.2f), (-1.2f, 0.16f), (1.3f, 0.16f), (1.8f, 0.19f), (2.1f, 0.24f)),
            FrontCornerRadius = 0.34f,
            RearCornerRadius = 0.26f,
            EndTopRadius = 0.12f,
            EndBottomRadius = 0.1f,
            AxleZ = new[] { FrontAxle, RearAxle },
            WheelCentreY = 0.32f,
            ArchRadius = 0.37f,
            WellHalfWidth = 0.62f,
        },
        Cabin = new CabinShape
        {
            FrontZ = 0.72f,
            RearZ = -1.68f,
            // Open from the windshield's foot back to just ahead of the rear arches.
            OpeningLength = 1.42f,
            RoofLine = SmoothCurve.Through((-1.68f, 0.9f), (-1.3f, 1.03f), (-0.9f, 1.17f), (-0.5f, 1.235f), (-0.2f, 1.245f), (0.05f, 1.22f), (0.4f, 1.06f), (0.72f, 0.84f)),
            SideInset = 0.13f,
            Lean = 0.13f,
            WindshieldBottomZ = 0.62f,
            WindshieldTopZ = -0.08f,
            RearWindowTopZ = -0.62f,
            RearWindowBottomZ = -1.55f,
            SideWindowFrontZ = 0.52f,
            SideWindowRearZ = -1.25f,
            BPillarFrontZ = -0.5f,
            BPillarRearZ = -0.58f,
        },
        Panels = new PanelLayout
        {
            BumperFrontZ = 1.72f,
            HoodRearZ = 0.72f,
            HoodFrontZ = 2.0f,
            DoorFrontZ = 0.82f,
            DoorRearZ = -0.5f,
            TrunkFrontZ = -1.68f,
            TrunkRearZ = -2.0f,
            BumperRearZ = -1.66f,
        },
        WheelMass = 18f,
        DrivenWheelMass = 70f,
        ForwardFriction = new(0.25f, 1.15f, 1.0f, 0.7f),
        SidewaysFriction = new(0.15f, 1.05f, 0.45f, 0.8f),
        // Wider rear tyres hold the tail a little better: without the body's old linear drag damping
        // every slide, a fast bend would otherwise take the tail past the counter-steer's dead band.
        RearSidewaysFriction = new(0.15f, 1.065f, 0.45f, 0.8f),
        FrontAxleZ = FrontAxle,
        RearAxleZ = RearAxle,
        HeadlightCentre = new(0.57f, 0.615f, 1.95f),
        HeadlightSize = new(0.36f, 0.1f, 0.26f),
        HeadlightYaw = 18f,
        TaillightCentre = new(0.52f, 0.79f, -2.05f),
        GrilleCentre = new(0f, 0.4f, 2.06f),
        ExhaustCentre = new(0.42f, 0.3f, -2.02f),
        PlateFrontCentre = new(0f, 0.3f, 2.1f),
        PlateRearCentre = new(0f, 0.56f, -2.092f),
        RearTrackHalf = 0.77f,
        TaillightSize = new(0.5f, 0.11f, 0.09f),
    };

    /// <summary>The car as a template: instantiate it to put one in a scene.</summary>
    public static CarController CreateTemplate()
    {
        var design = Design();
        var car = CarModel.Build<CarController>(design);
        car.SteerWheel = CarModel.SteeringWheelOf(car);
        car.SteerWheelMaxAngle = 220f;
        car.Engine = Engine();
        CarModel.AddGauges(car, design, 240f, car.Engine.MaxRPM, car.Engine.CutOffRPM - CarStateUI.HighRpmMargin);
        car.Gearbox = Gearbox();
        car.Steer = Steering();
        CarSounds.AddTo(car, GameSounds.Bank.SportsCarEngine, GameSounds.Bank);
        CarEffects.AddTo(car, design);
        return car;
    }

    /// <summary>A 3.0 litre six: 320 N m peaking at 4800 rev/min, about 190 kW near 6000, cut off at 7000.</summary>
    public static EngineConfig Engine() => new()
    {
        MaxMotorTorque = 320f,
        MotorTorqueFromRpmCurve = SmoothCurve.Through((0f, 0.45f), (1f, 0.58f), (2f, 0.72f), (3f, 0.86f), (4f, 0.96f), (4.8f, 1f), (5.5f, 0.98f), (6.5f, 0.88f), (7f, 0.8f), (8f, 0.6f)),
        MinRPM = 900f,
        MaxRPM = 7200f,
        CutOffRPM = 7000f,
        TargetCutOffRPM = 6600f,
        RPMToNextGear = 6600f,
        RPMToPrevGearDiff = 600f,
        ProbabilityBackfire = 0.25f,
    };

    /// <summary>Six speeds: first runs to about 68 km/h, second to 107; against the air's drag the top speed, near 240 km/h, comes in sixth.</summary>
    public static GearboxConfig Gearbox() =>
        CarTuning.Gearbox(new[] { 3.15f, 2.0f, 1.45f, 1.14f, 0.94f, 0.79f }, finalDrive: 3.7f, reverse: 3.2f, upSeconds: 0.25f, downSeconds: 0.15f);

    // Above 90 km/h the lock falls to what the tyres can use: at 132 km/h full stick gives about 4
    // degrees, past the grip limit, so part stick turns the car in by its share instead of sliding it.
    // The tyres take about 4 degrees of drift in a fast bend near their grip (0.8 g at 132 km/h): the
    // counter-steer leaves those to the driver and takes the whole of the drift beyond them, which
    // still meets a 30 degree slide with 26 degrees of opposite lock.
    public static SteerConfig Steering() => CarTuning.Steering(32f,
        limit: (0.85f, 0.55f, 0.35f, 0.09f, 0.055f),
        toDrift: (90f, 160f, 260f), fromDrift: (60f, 100f, 160f),
        helpUpTo: 120f, deadBand: 4f,
        handbrake: (0.015f, 0.05f, 0.3f), slideResistance: (-0.03f, -0.08f));
}
