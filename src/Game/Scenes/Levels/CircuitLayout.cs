using System.Numerics;
using Game.Modelling;
using Platform;

namespace Game.Scenes.Levels;

/// <summary>
/// Where the Circuit's road runs, clockwise seen from above: a 1150 m start-finish straight north
/// along x = 0, a medium right-hander, a wide 240 m sweeper, the back straight, a switchback with an
/// 18 m hairpin, the long south straight and two corners back onto the start. The west half lies at
/// y = 0, the east half about 6 m higher on a gentle grade. All numbers in metres.
/// </summary>
public static class CircuitLayout
{
    /// <summary>Asphalt between the kerbs.</summary>
    public const float RoadWidth = 12f;
    public const float KerbWidth = 1.2f;
    public const float KerbHeight = 0.06f;

    /// <summary>Half-width from the centre line to the outer edge of a kerb.</summary>
    public const float HalfWidth = RoadWidth * 0.5f + KerbWidth;

    /// <summary>Length of the start-finish straight, which starts the loop at distance 0.</summary>
    public const float MainStraight = 1150f;

    /// <summary>Distance of the start-finish line from the start of the loop.</summary>
    public const float StartLine = 80f;

    public const float SweeperRadius = 240f;
    public const float HairpinRadius = 18f;

    /// <summary>Rise of the east half above the start-finish straight.</summary>
    public const float EastRise = 6f;

    /// <summary>The race line, starting at the beginning of the start-finish straight.</summary>
    public static readonly TrackPath Path = new TrackPath(new Vector2(0f, -500f), 0f)
        .Straight(MainStraight, "Start-finish straight")
        .Turn(90f, 90f, "Turn 1")
        .Straight(170f)
        .Turn(SweeperRadius, 90f, "Sweeper")
        .Straight(350f, "Back straight")
        .Turn(60f, 90f, "Turn 3")
        .Straight(180f)
        .Turn(HairpinRadius, -180f, "Hairpin")
        .Straight(140f)
        .Turn(50f, 90f, "Turn 5")
        .Straight(524f, "South straight")
        .Turn(100f, 90f, "Turn 6")
        .Straight(230f)
        .Turn(120f, 90f, "Last corner");

    private static CatmullRomSpline? _spline;

    /// <summary>The centre line as a closed curve at road height, through points a few metres apart.</summary>
    public static CatmullRomSpline Spline => _spline ??= BuildSpline();

    /// <summary>Height of the road surface over a ground point: the east half lifted on a long, gentle grade (at most 3 %).</summary>
    public static float RoadHeight(float x, float z)
    {
        float t = Math.Clamp((x - 120f) / 300f, 0f, 1f);
        return EastRise * t * t * (3f - 2f * t);
    }

    /// <summary>The road surface point and heading at a distance along the loop, <paramref name="lateral"/> metres to the right of the centre line.</summary>
    public static Vector3 SurfacePoint(float distance, float lateral, out float heading)
    {
        Path.PoseAt(distance, out var centre, out heading);
        var p = centre + TrackPath.Right(heading) * lateral;
        // The road is level across: every point of a section takes the centre's height.
        return new Vector3(p.X, RoadHeight(centre.X, centre.Y), p.Y);
    }

    /// <summary>Start slots, pole first: distance along the loop and metres right of the centre line.</summary>
    private static readonly (float Distance, float Lateral)[] Grid =
    {
        (StartLine - 12f, -3f),
        (StartLine - 20f, 3f),
        (StartLine - 28f, -3f),
        (StartLine - 36f, 3f),
        (StartLine - 44f, -3f),
        (StartLine - 52f, 3f),
        // Two more behind, the last clear of the trailer that waits behind the sixth.
        (StartLine - 60f, -3f),
        (StartLine - 70f, 3f),
    };

    public static int StartCount => Grid.Length;

    /// <summary>Height of a start position over the road: a car's origin sits about there before its suspension settles.</summary>
    public const float StartHeight = 0.5f;

    /// <summary>Start slot <paramref name="index"/> (any integer; it wraps round the grid), facing along the road.</summary>
    public static (Vector3 Position, Quaternion Rotation) StartPose(int index)
    {
        int i = ((index % Grid.Length) + Grid.Length) % Grid.Length;
        var (distance, lateral) = Grid[i];
        var p = SurfacePoint(distance, lateral, out float heading);
        return (p + Vector3.UnitY * StartHeight, Euler.ToQuaternion(0f, heading, 0f));
    }

    private static CatmullRomSpline BuildSpline()
    {
        var points = new List<Vector3>();
        foreach (var piece in Path.Pieces)
        {
            // Evenly spaced points keep the curve from wobbling where a bend meets a straight; tight arcs get more.
            float step = piece.IsStraight ? 5f : MathF.Min(5f, MathF.Abs(piece.Radius) * 0.1f);
            int n = Math.Max(1, (int)MathF.Ceiling(piece.Length / step));
            for (int k = 0; k < n; k++)
            {
                Path.PoseAt(piece.Start + piece.Length * k / n, out var p, out _);
                points.Add(new Vector3(p.X, RoadHeight(p.X, p.Y), p.Y));
            }
        }
        return new CatmullRomSpline(points, closed: true);
    }
}
