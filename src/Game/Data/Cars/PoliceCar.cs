/*
 * Describes the police saloon and builds it as a template. CreateTemplate is the way in: it takes
 * one CarDesign from Design, hands it to CarAssembly.Build with the engine, gearbox and steering
 * set-ups, then hangs the light bar and the door bands on the finished car. Those extras have to
 * come last, since they attach to scene objects that only exist once the car is built. The class
 * keeps no changing state, so each call works from fresh configuration objects.
 */
using System.Numerics;
using Game.Modelling;
using Platform;
using Ruvex;
using DriveType = Ruvex.DriveType;

namespace Game.Data.Cars;

/// <summary>
/// The police saloon: 5.0 m long, 1.9 m wide, 1.5 m high to the roof, 1950 kg, a three-box body
/// with a light bar on the roof that flashes red and blue, four-wheel drive and a twin-turbo V6.
/// </summary>
public static class PoliceCar
{
    public const string Name = "PoliceCar";

    /// <summary>
    /// Both axle positions go into Body.AxleZ, front first, and give a wheelbase of 1.5 + 1.45 =
    /// 2.95 m. The HalfWidth and Bottom curves repeat 1.5 and -1.45 as plain numbers, so the widest
    /// points over the wheels stay behind if only these constants move.
    /// </summary>
    private const float FrontAxle = 1.5f;
    private const float RearAxle = -1.45f;

    /// <summary>Centre of the light bar on the roof (m).</summary>
    public static readonly Vector3 LightBarCentre = new(0f, 1.52f, -0.35f);

    /// <summary>
    /// Several numbers here must agree. The body curves run from RearZ to FrontZ with x rising, or
    /// SmoothCurve.Through throws. The roof line spans the cabin's -1.62 to 0.78, which are also
    /// TrunkFrontZ and HoodRearZ, so lid, cabin and hood meet. WheelCentreY equals WheelRadius at
    /// 0.35, and the 0.4 arch leaves 5 cm round the tyre.
    /// </summary>
    public static CarDesign Design() => new()
    {
        Name = Name,
        Paint = new Color(0.9f, 0.9f, 0.92f),
        Mass = 1950f,
        Drive = DriveType.AWD,
        // A high saloon's Cd of 0.33 on 2.5 m² of frontal area, and the light bar's 0.08 m².
        DragArea = 0.9f,
        RollingResistance = 0.012f,
        CenterOfMass = new(0f, 0.5f, 0.1f),
        DriverEyes = new(-0.38f, 1.17f, -0.3f),
        Body = new BodyShape
        {
            FrontZ = 2.5f,
            RearZ = -2.5f,
            HalfWidth = SmoothCurve.Through((-2.5f, 0.9f), (-1.45f, 0.945f), (0f, 0.94f), (1.5f, 0.945f), (2.5f, 0.9f)),
            Top = SmoothCurve.Through((-2.5f, 0.98f), (-2.2f, 1.0f), (-1.5f, 0.99f), (-0.5f, 0.96f), (0.5f, 0.92f), (1.3f, 0.87f), (2.1f, 0.81f), (2.5f, 0.74f)),
            Crown = SmoothCurve.Through((-2.5f, 0.0f), (-1.5f, 0.02f), (0.5f, 0.02f), (1.5f, 0.03f), (2.5f, 0.0f)),
            Bottom = SmoothCurve.Through((-2.5f, 0.32f), (-2.0f, 0.2f), (-1.45f, 0.17f), (1.5f, 0.17f), (2.05f, 0.2f), (2.5f, 0.26f)),
            FrontCornerRadius = 0.3f,
            RearCornerRadius = 0.22f,
            EndTopRadius = 0.1f,
            EndBottomRadius = 0.12f,
            AxleZ = new[] { FrontAxle, RearAxle },
            WheelCentreY = 0.35f,
            ArchRadius = 0.4f,
            WellHalfWidth = 0.64f,
        },
        Cabin = new CabinShape
        {
            FrontZ = 0.78f,
            RearZ = -1.62f,
            OpeningLength = 1.9f,
            RoofLine = SmoothCurve.Through((-1.62f, 0.98f), (-1.35f, 1.2f), (-1.0f, 1.42f), (-0.6f, 1.48f), (0.0f, 1.49f), (0.25f, 1.45f), (0.5f, 1.26f), (0.78f, 0.93f)),
            SideInset = 0.13f,
            Lean = 0.12f,
            WindshieldBottomZ = 0.7f,
            WindshieldTopZ = 0.15f,
            RearWindowTopZ = -0.95f,
            RearWindowBottomZ = -1.55f,
            SideWindowFrontZ = 0.58f,
            SideWindowRearZ = -1.2f,
            BPillarFrontZ = -0.3f,
            BPillarRearZ = -0.4f,
        },
        Panels = new PanelLayout
        {
            BumperFrontZ = 2.22f,
            HoodRearZ = 0.78f,
            HoodFrontZ = 2.4f,
            DoorFrontZ = 0.9f,
            DoorRearZ = -0.32f,
            TrunkFrontZ = -1.62f,
            TrunkRearZ = -2.4f,
            BumperRearZ = -2.2f,
        },
        FrontTrackHalf = 0.8f,
        RearTrackHalf = 0.8f,
        WheelRadius = 0.35f,
        WheelWidth = 0.245f,
        RearWheelWidth = 0.245f,
        Sidewall = 0.11f,
        Spokes = 6,
        WheelMass = 20f,
        DrivenWheelMass = 50f,
        Spring = 46000f,
        Damper = 4400f,
        // Pursuit-rated tyres, sure-footed on both axles.
        ForwardFriction = new(0.25f, 1.12f, 1.0f, 0.72f),
        SidewaysFriction = new(0.15f, 1.02f, 0.45f, 0.8f),
        FrontBrakeTorque = 2500f,
        RearBrakeTorque = 1400f,
        FrontAntiRoll = 0.65f,
        RearAntiRoll = 0.45f,
        HeadlightCentre = new(0.64f, 0.72f, 2.38f),
        HeadlightSize = new(0.4f, 0.11f, 0.2f),
        HeadlightYaw = 20f,
        TaillightCentre = new(0.63f, 0.9f, -2.47f),
        TaillightSize = new(0.4f, 0.12f, 0.08f),
        GrilleCentre = new(0f, 0.52f, 2.48f),
        GrilleSize = new(0.85f, 0.16f, 0.06f),
        ExhaustCentre = new(0.5f, 0.28f, -2.45f),
        PlateFrontCentre = new(0f, 0.34f, 2.52f),
        PlateRearCentre = new(0f, 0.66f, -2.512f),
        MirrorCentre = new(0.92f, 1.02f, 0.6f),
        SteeringWheelCentre = new(-0.38f, 0.86f, 0.2f),
        InteriorColor = new Color(0.16f, 0.16f, 0.18f),
        RimColor = new Color(0.55f, 0.56f, 0.58f),
        CalliperColor = new Color(0.3f, 0.3f, 0.32f),
    };

    public static CarController CreateTemplate()
    {
        var design = Design();
        var car = CarAssembly.Build(design, Engine(), Gearbox(), Steering(), GameSounds.Bank.PoliceCarEngine, maxKmh: 280f, steerWheelDegrees: 240f);
        // The roof line is between 1.48 and 1.49 m high at the bar's z of -0.35, so a centre at
        // 1.52 sits 3 to 4 cm above it. Reshaping the roof means moving LightBarCentre by hand.
        LightBar.AddTo(car.SceneObject, LightBarCentre);
        AddDoorBands(car.SceneObject, design);
        return car;
    }

    /// <summary>A dark band along each door, the livery's one stripe.</summary>
    private static void AddDoorBands(SceneObject root, CarDesign d)
    {
        // The box is symmetric, so one mesh serves both sides unmirrored. Its 1.1 m length is
        // fixed: on the 1.22 m door it leaves 6 cm free at each end.
        var band = Primitives.Box(new Vector3(0.012f, 0.12f, 1.1f), 0.004f, 1, Color.White, "Door band");
        // PaintVariant recolours only materials named CarPaint, so under this name the stripe
        // keeps its blue on a repainted car.
        var material = new Material("Livery", new Color(0.05f, 0.1f, 0.35f));
        // Middle of the door: 0.5 * (0.9 - 0.32) = 0.29.
        float z = 0.5f * (d.Panels.DoorFrontZ + d.Panels.DoorRearZ);
        foreach (var (door, side) in new[] { (CarParts.DoorLeft, -1f), (CarParts.DoorRight, 1f) })
        {
            // The door must already exist under this name, as the ! does no check at run time. As
            // its child, the band moves with the door.
            var parent = root.Transform.Find(door)!.SceneObject;
            var so = new SceneObject("Door band", parent);
            var r = so.AddComponent<MeshRenderer>();
            r.Mesh = band;
            r.Material = material;
            r.CastShadows = false;
            // Car-frame coordinates used as a local position, which fits a door whose own origin
            // is the car's. The half width at z = 0.29 is about 0.94 m; with 2 mm added and a 12
            // mm thick box, the band stands 8 mm proud and is sunk 4 mm into the panel.
            so.Transform.LocalPosition = new Vector3(side * (d.Body.HalfWidthAt(z) + 0.002f), 0.62f, z);
        }
    }

    /// <summary>A 3.5 litre twin-turbo V6: 380 N m at 3500 rev/min before boost (a quarter more on full boost), about 250 kW near 5800, cut off at 6500.</summary>
    public static EngineConfig Engine() => new()
    {
        MaxMotorTorque = 380f,
        MotorTorqueFromRpmCurve = SmoothCurve.Through((0f, 0.55f), (1f, 0.65f), (2f, 0.85f), (3f, 0.98f), (3.5f, 1f), (4.5f, 0.99f), (5.5f, 0.93f), (6.3f, 0.84f), (7f, 0.7f)),
        MinRPM = 750f,
        MaxRPM = 6800f,
        CutOffRPM = 6500f,
        TargetCutOffRPM = 6100f,
        RPMToNextGear = 6200f,
        RPMToPrevGearDiff = 600f,
        ProbabilityBackfire = 0.1f,
        EnableTurbo = true,
        TurboAdditionalTorque = 0.25f,
    };

    /// <summary>Six speeds; the top speed comes in fifth.</summary>
    public static GearboxConfig Gearbox() =>
        CarTuning.Gearbox(new[] { 3.6f, 2.2f, 1.52f, 1.14f, 0.87f, 0.69f }, finalDrive: 3.3f, reverse: 3.3f, upSeconds: 0.2f, downSeconds: 0.15f);

    /// <summary>
    /// Shares the sports car's limit, drift and dead-band figures, but as separate copies, so
    /// tuning one leaves the other alone. It differs in the 33 degree lock, the last handbrake
    /// value and the slide resistance.
    /// </summary>
    public static SteerConfig Steering() => CarTuning.Steering(33f,
        limit: (0.85f, 0.55f, 0.35f, 0.09f, 0.055f),
        toDrift: (90f, 160f, 260f), fromDrift: (60f, 100f, 160f),
        helpUpTo: 120f, deadBand: 4f,
        handbrake: (0.015f, 0.05f, 0.28f), slideResistance: (-0.04f, -0.1f));
}
