using System.Numerics;
using Platform;

namespace Game.Data.Cars;

/// <summary>
/// Everything that makes one car model: its shapes, the places of its details, and its chassis
/// (mass, wheels, suspension, tyres, brakes). Lengths in metres with the ground at y = 0, the
/// front toward +Z and the right toward +X; <see cref="CarModel"/> turns it into a template.
/// </summary>
public sealed class CarDesign
{
    public required string Name;
    public required BodyShape Body;
    public required CabinShape Cabin;
    public required PanelLayout Panels;

    /// <summary>Paint colour of the shared paint material at start (the colour choice changes it).</summary>
    public Color Paint = new(0.75f, 0.06f, 0.05f);

    public float Mass = 1250f;

    /// <summary>Which axles the engine drives.</summary>
    public Ruvex.DriveType Drive = Ruvex.DriveType.RWD;

    /// <summary>Drag coefficient times frontal area (m²), and the tyres' rolling resistance coefficient.</summary>
    public float DragArea = 0.65f;
    public float RollingResistance = 0.012f;

    /// <summary>Centre of mass in the car's space (m).</summary>
    public Vector3 CenterOfMass = new(0f, 0.42f, 0f);

    /// <summary>The driver's eyes, for the first-person camera (m).</summary>
    public Vector3 DriverEyes = new(-0.36f, 1.02f, -0.35f);

    // Wheels.
    public float FrontAxleZ = 1.28f;
    public float RearAxleZ = -1.22f;
    public float FrontTrackHalf = 0.77f;
    public float RearTrackHalf = 0.78f;
    public float WheelRadius = 0.32f;
    public float WheelWidth = 0.225f;
    public float RearWheelWidth = 0.245f;
    public float Sidewall = 0.09f;
    public int Spokes = 5;
    public float WheelMass = 18f;

    /// <summary>
    /// Mass (kg) that sets a driven wheel's spin inertia: the wheel plus the engine and gearbox it
    /// turns, which is what keeps a real drive wheel from flaring up the moment it loses grip.
    /// </summary>
    public float DrivenWheelMass = 60f;

    // Suspension (per wheel).
    public float SuspensionDistance = 0.15f;
    public float Spring = 38000f;
    public float Damper = 3800f;

    /// <summary>Height above the contact where tyre forces act (m): lower rolls the body less.</summary>
    public float ForceAppPointDistance = 0.1f;

    // Tyres.
    public WheelFrictionCurve ForwardFriction = new(0.12f, 1.1f, 0.5f, 0.8f);
    public WheelFrictionCurve SidewaysFriction = new(0.14f, 1.05f, 0.45f, 0.78f);

    /// <summary>The rear tyres' sideways curve when they differ from the front's (a looser or a grippier tail).</summary>
    public WheelFrictionCurve? RearSidewaysFriction;

    // Brakes (N m per wheel at full brake).
    public float FrontBrakeTorque = 1550f;
    public float RearBrakeTorque = 880f;

    /// <summary>How fast the applied brake torque rises toward the request (per second; release is immediate).</summary>
    public float BrakeSpeed = 20f;

    public float FrontAntiRoll = 0.6f;
    public float RearAntiRoll = 0.4f;

    // Colours of the cabin's trim, the rims and the brake callipers.
    public Color InteriorColor = new(0.3f, 0.3f, 0.31f);
    public Color RimColor = new(0.62f, 0.63f, 0.66f);
    public Color CalliperColor = new(0.8f, 0.62f, 0.08f);

    // Details.
    public Vector3 HeadlightCentre = new(0.6f, 0.6f, 1.93f);
    public Vector3 HeadlightSize = new(0.34f, 0.09f, 0.22f);
    public float HeadlightYaw = 22f;
    public Vector3 TaillightCentre = new(0.5f, 0.8f, -2.08f);
    public Vector3 TaillightSize = new(0.4f, 0.07f, 0.08f);
    public Vector3 GrilleCentre = new(0f, 0.4f, 2.09f);
    public Vector3 GrilleSize = new(0.9f, 0.16f, 0.06f);
    public Vector3 MirrorCentre = new(0.88f, 0.95f, 0.5f);
    public Vector3 ExhaustCentre = new(0.42f, 0.3f, -2.05f);

    /// <summary>Centres of the number plates (m); they sit on the bumpers.</summary>
    public Vector3 PlateFrontCentre = new(0f, 0.3f, 2.07f);
    public Vector3 PlateRearCentre = new(0f, 0.58f, -2.07f);
    public Vector3 SteeringWheelCentre = new(-0.36f, 0.8f, 0.14f);
    public float SteeringWheelRadius = 0.18f;
    public float SteeringWheelTilt = 22f;

    // Damage (see CarDamage): every car gets it from these defaults.
    /// <summary>Overall strength of dents and part damage: at 2 a 70 km/h wall hit dents the nose by some 13 cm.</summary>
    public float DamageFactor = 2f;

    /// <summary>The furthest any point of the body may be dented in (m).</summary>
    public float MaxDentDepth = 0.3f;

    /// <summary>Where the engine sits (m): hits near it hurt it.</summary>
    public Vector3 EngineCentre = new(0f, 0.55f, 1.45f);
    public float EngineHealth = 100f;
    public float LampHealth = 8f;

    /// <summary>Damage force the hood, trunk lid, doors and bumpers take, over all hits, before they come loose.</summary>
    public float PanelLooseForce = 55f;

    /// <summary>Force (N) at which a loose panel's hinge breaks.</summary>
    public float PanelBreakForce = 6000f;
    public float HoodMass = 12f;
    public float TrunkMass = 9f;
    public float DoorMass = 18f;
    public float BumperMass = 6f;

    /// <summary>How far a loose hood or trunk lid can open (degrees), and its hinge spring (N m per radian).</summary>
    public float LidOpenAngle = 65f;
    public float LidSpring = 40f;

    /// <summary>A loose lid tears off after this long (s) above this speed (m/s).</summary>
    public float LidTearOffSpeed = 30f;
    public float LidTearOffTime = 4f;
    public float DoorOpenAngle = 70f;
    public float BumperDroopAngle = 35f;
}
