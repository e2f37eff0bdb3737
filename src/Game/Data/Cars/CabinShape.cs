using System.Numerics;
using Platform;

namespace Game.Data.Cars;

/// <summary>
/// The greenhouse above the window line: a roof line over z (its centre height) and one
/// cross-section shape, narrowed toward the roof, swept along it. The cabin rises out of the body's
/// top surface, so its edges sit a little inside the body and no seam shows.
/// </summary>
public sealed class CabinShape
{
    /// <summary>Where the cabin meets the body: the windshield's foot and the rear window's foot (m).</summary>
    public float FrontZ;
    public float RearZ;

    /// <summary>
    /// Length of the cabin's floor opening back from <see cref="WindshieldBottomZ"/> (m): there the
    /// body's top is left out inside the cabin's foot, so the cabin is open down to the floor and the
    /// interior sits in it. It starts at the glass, not at the cabin's front, because ahead of the
    /// glass the cabin is too low to hide the opening's edge. Zero keeps the top closed.
    /// </summary>
    public float OpeningLength;

    /// <summary>Height of the roof's centre line over z (m); it should come down to the body's top at both ends.</summary>
    public required Curve RoofLine;

    /// <summary>How far in from the body's side the cabin's foot stands (m).</summary>
    public float SideInset = 0.13f;

    /// <summary>Share of the foot's width the roof loses: the side glass leans in by this.</summary>
    public float Lean = 0.14f;

    /// <summary>
    /// The right half of the cross-section from the foot to the roof's centre, in shares: x of the
    /// foot's half-width, y of the height from the foot to the roof line. Each point starts a
    /// segment (see <see cref="Segment"/>); the last point is the centre of the roof.
    /// </summary>
    public Vector2[] Section =
    {
        new(1.000f, 0.00f), // sill strip below the side glass
        new(0.995f, 0.07f), // side glass
        new(0.975f, 0.18f), // side glass, upper
        new(0.905f, 0.74f), // roof rail
        new(0.845f, 0.86f), // roof
        new(0.72f, 0.95f),
        new(0.45f, 0.995f),
        new(0.00f, 1.00f),
    };

    /// <summary>Subdivisions of each section segment.</summary>
    public int[] Subdivisions = { 1, 3, 5, 2, 3, 4, 4 };

    /// <summary>Which segment of <see cref="Section"/> each cabin part uses.</summary>
    public enum Segment { Sill = 0, GlassLower = 1, GlassUpper = 2, RoofRail = 3 }

    // Glass layout along z (m).
    public float WindshieldBottomZ;
    public float WindshieldTopZ;
    public float RearWindowTopZ;
    public float RearWindowBottomZ;
    public float SideWindowFrontZ;
    public float SideWindowRearZ;
    public float BPillarFrontZ;
    public float BPillarRearZ;
}
