using System.Numerics;
using Platform;

namespace Game.Scenes.Levels;

/// <summary>
/// The City's plan, flat at y = 0: a grid of streets every 100 m from -400 to 400 on both axes, two
/// avenues (the north-south one at x = 0 and the east-west one at z = -200) wider than the rest, an
/// old quarter in the north-east (x and z from 100 to 300) cut into 50 m blocks by narrow lanes, two
/// roundabouts, and the race loop through it all. All numbers in metres.
/// </summary>
public static class CityLayout
{
    public const float StreetWidth = 12f, AvenueWidth = 16f, LaneWidth = 10f;

    /// <summary>Pavements stand this high; a car mounts them over the kerb.</summary>
    public const float KerbHeight = 0.12f;

    public const float PavementWidth = 3f, OldPavementWidth = 2f;

    /// <summary>Half the narrowest street the loop takes: the drivable outline either side of its line.</summary>
    public const float HalfWidth = LaneWidth * 0.5f;

    /// <summary>The grid's street lines, x and z alike.</summary>
    public static readonly float[] Lines = { -400f, -300f, -200f, -100f, 0f, 100f, 200f, 300f, 400f };

    public const float AvenueX = 0f, AvenueZ = -200f;

    /// <summary>The old quarter's square (x and z from Min to Max), with a lane down the middle of each of its 100 m blocks.</summary>
    public const float OldMin = 100f, OldMax = 300f;

    /// <summary>Where the streets end and the grass begins.</summary>
    public const float CityEdge = 430f;

    /// <summary>The roundabouts: the loop circles each island at <see cref="RingRadius"/>, inside a round plaza of <see cref="PlazaRadius"/>.</summary>
    public static readonly Vector2[] Roundabouts = { new(0f, 0f), new(200f, -100f) };

    public const float RingRadius = 16f, PlazaRadius = 27f, IslandRadius = 9f;

    /// <summary>Radius of the loop through a plain junction.</summary>
    public const float CornerRadius = 12f;

    /// <summary>The open car park (no pavement, no buildings), with a deck on pillars reached by ramps.</summary>
    public static readonly Vector2 CarParkMin = new(-200f, -100f), CarParkMax = new(-100f, 0f);

    /// <summary>The park: grass behind a kerb, trees and benches.</summary>
    public static readonly Vector2 ParkMin = new(-100f, 100f), ParkMax = new(0f, 200f);

    /// <summary>Distance of the start-finish line from the start of the loop.</summary>
    public const float StartLine = 60f;

    // Forward reach of a pass round a roundabout from its entry to the junction's centre: 60 degrees right, 120 left, 60 right.
    private const float PassAngle = 60f;
    private static readonly float PassReach = 2f * RingRadius * MathF.Sin(PassAngle * MathF.PI / 180f);

    /// <summary>
    /// The race loop, clockwise seen from above: north up the avenue through the first roundabout,
    /// east along z = 200 into the old quarter's lanes, south down x = 300, west through the second
    /// roundabout, south and west along the long avenue, and north again onto the start.
    /// </summary>
    public static readonly TrackPath Path = BuildPath();

    private static TrackPath BuildPath()
    {
        float r = CornerRadius;
        var p = new TrackPath(new Vector2(0f, -150f), 0f)
            .Straight(150f - PassReach, "Avenue north");
        Pass(p, "Central roundabout");
        return p.Straight(200f - r - PassReach, "Avenue to the quarter")
            .Turn(r, 90f, "Into the quarter")
            .Straight(150f - 2f * r)
            .Turn(r, -90f, "Lane north")
            .Straight(50f - 2f * r)
            .Turn(r, 90f, "Lane east")
            .Straight(100f - 2f * r)
            .Turn(r, 90f, "Lane south")
            .Straight(100f - 2f * r)
            .Turn(r, -90f, "Lane out")
            .Straight(50f - 2f * r)
            .Turn(r, 90f, "East street")
            .Straight(250f - 2f * r, "East street south")
            .Turn(r, 90f, "Turn west")
            .Straight(100f - r - PassReach)
            .Apply(Pass, "East roundabout")
            .Straight(100f - r - PassReach)
            .Turn(r, -90f, "Turn south")
            .Straight(100f - 2f * r)
            .Turn(r, 90f, "Onto the avenue")
            .Straight(100f - 2f * r, "Long avenue")
            .Turn(r, 90f, "Last corner")
            .Straight(50f - r, "Start straight");
    }

    private static TrackPath Apply(this TrackPath path, Action<TrackPath, string> piece, string name)
    {
        piece(path, name);
        return path;
    }

    /// <summary>Straight through a roundabout, keeping its island on the left: out to the right, round, and back onto the line.</summary>
    private static void Pass(TrackPath path, string name) =>
        path.Turn(RingRadius, PassAngle, name + " entry").Turn(RingRadius, -2f * PassAngle, name).Turn(RingRadius, PassAngle, name + " exit");

    public static float RoadHeight(float x, float z) => 0f;

    /// <summary>Width of the street along grid line <paramref name="line"/> (x = line or z = line).</summary>
    public static float WidthOf(float line, bool alongZ) =>
        (alongZ ? line == AvenueX : line == AvenueZ) ? AvenueWidth : StreetWidth;

    /// <summary>True in the old quarter's square (its edge streets included).</summary>
    public static bool InOldQuarter(float x, float z) => x > OldMin - 1f && x < OldMax + 1f && z > OldMin - 1f && z < OldMax + 1f;

    /// <summary>A city block: its pavement's outline corners (x, z) and what it holds.</summary>
    public enum BlockKind { Buildings, OldQuarter, Towers, Park, CarPark }

    public readonly record struct Block(Vector2 Min, Vector2 Max, BlockKind Kind)
    {
        public Vector2 Centre => (Min + Max) * 0.5f;
        public Vector2 Size => Max - Min;
    }

    /// <summary>Every block between the streets, from the south-west corner row by row.</summary>
    public static List<Block> Blocks()
    {
        var blocks = new List<Block>();
        for (int j = 0; j + 1 < Lines.Length; j++)
            for (int i = 0; i + 1 < Lines.Length; i++)
            {
                float x0 = Lines[i], x1 = Lines[i + 1], z0 = Lines[j], z1 = Lines[j + 1];
                var cell = (new Vector2(x0, z0), new Vector2(x1, z1));
                if (InOldQuarter((x0 + x1) * 0.5f, (z0 + z1) * 0.5f))
                {
                    float mx = (x0 + x1) * 0.5f, mz = (z0 + z1) * 0.5f;
                    Add(blocks, x0, mx, z0, mz, BlockKind.OldQuarter);
                    Add(blocks, mx, x1, z0, mz, BlockKind.OldQuarter);
                    Add(blocks, x0, mx, mz, z1, BlockKind.OldQuarter);
                    Add(blocks, mx, x1, mz, z1, BlockKind.OldQuarter);
                    continue;
                }
                var kind = BlockKind.Buildings;
                if (cell.Item1 == CarParkMin) kind = BlockKind.CarPark;
                else if (cell.Item1 == ParkMin) kind = BlockKind.Park;
                else if (MathF.Abs((x0 + x1) * 0.5f) < 200f && MathF.Abs((z0 + z1) * 0.5f) < 200f) kind = BlockKind.Towers;
                Add(blocks, x0, x1, z0, z1, kind);
            }
        return blocks;
    }

    private static void Add(List<Block> blocks, float x0, float x1, float z0, float z1, BlockKind kind)
    {
        // Each side stands back by half the street (or lane) beside it.
        float w0 = HalfStreet(x0, true), w1 = HalfStreet(x1, true);
        float s0 = HalfStreet(z0, false), s1 = HalfStreet(z1, false);
        blocks.Add(new Block(new Vector2(x0 + w0, z0 + s0), new Vector2(x1 - w1, z1 - s1), kind));
    }

    /// <summary>Half the width of the street along a grid line, or of a lane (any other line).</summary>
    private static float HalfStreet(float line, bool alongZ)
    {
        bool gridLine = Array.IndexOf(Lines, line) >= 0;
        if (!gridLine) return LaneWidth * 0.5f;
        return WidthOf(line, alongZ) * 0.5f;
    }

    /// <summary>
    /// A block's pavement outline, anticlockwise seen from above: its rectangle, with a corner cut
    /// off square to the plaza wherever a roundabout's plaza reaches it.
    /// </summary>
    public static List<Vector2> Outline(in Block block)
    {
        var corners = new[] { block.Min, new Vector2(block.Max.X, block.Min.Y), block.Max, new Vector2(block.Min.X, block.Max.Y) };
        var outline = new List<Vector2>();
        foreach (var c in corners)
        {
            Vector2? plaza = null;
            float k = PlazaRadius + 2f;
            foreach (var r in Roundabouts)
                if (Vector2.Distance(c, r) < k) plaza = r;
            if (plaza is not Vector2 centre)
            {
                outline.Add(c);
                continue;
            }
            // Cut along the line square to the centre-to-corner direction, PlazaRadius + 2 from the centre.
            var toward = Vector2.Normalize(c - centre);
            // Points of the two block edges through this corner that lie on the cut line.
            var along1 = new Vector2(MathF.Sign(block.Centre.X - c.X), 0f);
            var along2 = new Vector2(0f, MathF.Sign(block.Centre.Y - c.Y));
            float d = Vector2.Dot(c - centre, toward);
            float t1 = (k - d) / Vector2.Dot(along1, toward), t2 = (k - d) / Vector2.Dot(along2, toward);
            var a = c + along1 * t1;
            var b = c + along2 * t2;
            // Anticlockwise order: the point on the edge arriving at this corner first.
            if (Cross(a - c, b - c) < 0f) { outline.Add(a); outline.Add(b); }
            else { outline.Add(b); outline.Add(a); }
        }
        return outline;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Start slots, pole first: distance along the loop and metres right of the centre line (on the avenue).</summary>
    private static readonly (float Distance, float Lateral)[] Grid =
    {
        // Eight slots 6 m apart on alternate sides (12 m on one side): a car and a trailer fit between.
        (StartLine - 12f, -2.6f),
        (StartLine - 18f, 2.6f),
        (StartLine - 24f, -2.6f),
        (StartLine - 30f, 2.6f),
        (StartLine - 36f, -2.6f),
        (StartLine - 42f, 2.6f),
        (StartLine - 48f, -2.6f),
        (StartLine - 54f, 2.6f),
    };

    public static int StartCount => Grid.Length;

    public const float StartHeight = 0.5f;

    public static Vector3 SurfacePoint(float distance, float lateral, out float heading)
    {
        Path.PoseAt(distance, out var centre, out heading);
        var p = centre + TrackPath.Right(heading) * lateral;
        return new Vector3(p.X, 0f, p.Y);
    }

    public static (Vector3 Position, Quaternion Rotation) StartPose(int index)
    {
        int i = ((index % Grid.Length) + Grid.Length) % Grid.Length;
        var (distance, lateral) = Grid[i];
        var p = SurfacePoint(distance, lateral, out float heading);
        return (p + Vector3.UnitY * StartHeight, Euler.ToQuaternion(0f, heading, 0f));
    }

    /// <summary>Side streets off the loop where a car can stand out of the way, facing the loop: (position, heading).</summary>
    public static readonly (Vector2 Position, float Heading)[] WaitingSpots =
    {
        (new Vector2(-60f, -100f), 90f),    // z = -100 west of the avenue, facing it
        (new Vector2(60f, 0f), 270f),       // z = 0 east of the central roundabout, facing it
        (new Vector2(200f, -40f), 180f),    // x = 200 north of the east roundabout, facing it
        (new Vector2(-50f, 200f), 90f),     // z = 200 west of the corner into the quarter
        (new Vector2(160f, -200f), 270f),   // the long avenue east of the loop's turn onto it
    };
}
