namespace Game.Data.Cars;

/// <summary>
/// Names of the child objects every car template has. Damage, lights, the camera and the colour
/// choice find parts by these names, so they stay stable.
/// </summary>
public static class CarParts
{
    // Painted body panels: each its own object and renderer, so each can dent and come off alone.
    public const string Body = "Body";
    public const string Hood = "Hood";
    public const string Trunk = "Trunk";
    public const string DoorLeft = "DoorL";
    public const string DoorRight = "DoorR";
    public const string BumperFront = "BumperFront";
    public const string BumperRear = "BumperRear";

    // Glass, each pane its own object (glass breaks pane by pane).
    public const string Windshield = "Windshield";
    public const string RearWindow = "RearWindow";
    public const string WindowLeft = "WindowL";
    public const string WindowRight = "WindowR";

    // Lamps: emissive parts, one object per lamp.
    public const string HeadlightLeft = "HeadlightL";
    public const string HeadlightRight = "HeadlightR";
    public const string TaillightLeft = "TaillightL";
    public const string TaillightRight = "TaillightR";

    /// <summary>Black and chrome details fixed to the body: grille, intakes, sills, diffuser.</summary>
    public const string Trim = "Trim";
    public const string MirrorLeft = "MirrorL";
    public const string MirrorRight = "MirrorR";
    public const string Exhaust = "Exhaust";

    /// <summary>The dark plug set back inside the tailpipes (a child of <see cref="Exhaust"/>).</summary>
    public const string ExhaustInside = "ExhaustInside";
    public const string PlateFront = "PlateFront";
    public const string PlateRear = "PlateRear";
    public const string Interior = "Interior";

    /// <summary>The speedometer and tachometer faces in the binnacle.</summary>
    public const string Gauges = "Gauges";

    /// <summary>The dashboard part that turns the needles over the gauges.</summary>
    public const string Dashboard = "Dashboard";
    public const string SteeringWheel = "SteeringWheel";

    /// <summary>The collision hull of the lower body (dents with the panels).</summary>
    public const string BodyHull = "BodyHull";

    /// <summary>Marker whose local position is the body's centre of mass.</summary>
    public const string CenterOfMass = "COM";

    /// <summary>Where a first-person camera sits: the driver's eyes.</summary>
    public const string FirstPersonCameraAnchor = "FirstPersonCameraAnchor";

    // Wheels: the object carrying the physics wheel, and below it the visual wheel (spins and
    // steers: tyre, rim, disc) and the hub (steers only: the brake calliper).
    public const string WheelFrontLeft = "WheelFL";
    public const string WheelFrontRight = "WheelFR";
    public const string WheelRearLeft = "WheelRL";
    public const string WheelRearRight = "WheelRR";
    public const string WheelView = "View";
    public const string WheelHub = "Hub";
    public const string Tyre = "Tyre";
    public const string Rim = "Rim";
    public const string BrakeDisc = "Disc";
    public const string Calliper = "Calliper";

    /// <summary>The painted panels: they share the one paint material that the colour choice repaints.</summary>
    public static readonly string[] PaintedPanels = { Body, Hood, Trunk, DoorLeft, DoorRight, BumperFront, BumperRear };

    public static readonly string[] Glass = { Windshield, RearWindow, WindowLeft, WindowRight };

    public static readonly string[] Wheels = { WheelFrontLeft, WheelFrontRight, WheelRearLeft, WheelRearRight };
}
