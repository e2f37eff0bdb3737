using System.Numerics;
using Game.Modelling;
using Platform;

namespace Game.Scenes.Levels;

/// <summary>
/// The Hills' plan: a 2 x 2 km terrain centred on the origin and a winding road from its south-west
/// to its north-east, over crests and a jump. The first part is asphalt; after it the road is an
/// unmade track on the terrain itself: gravel, a sandy ford across a dry river bed, then dirt to the
/// finish. Distances along the road in metres.
/// </summary>
public static class HillsLayout
{
    public const float RoadWidth = 8f;

    /// <summary>Half the drivable outline: the asphalt and its shoulders, or the track's width.</summary>
    public const float HalfWidth = RoadWidth * 0.5f + 0.5f;

    /// <summary>Where the asphalt ends and the gravel track begins.</summary>
    public const float AsphaltEnd = 1273f;

    /// <summary>The sandy ford: a band of the dry river bed the track crosses.</summary>
    public const float FordFrom = 1774f, FordTo = 1814f;

    /// <summary>The start line, a little way up the first straight.</summary>
    public const float StartLine = 60f;

    /// <summary>The jump's kick ramp: its foot along the road, its length and angle.</summary>
    public const float JumpAt = 760f, JumpLength = 10f, JumpAngle = 8f;

    public static readonly TrackPath Path = new TrackPath(new Vector2(-800f, -850f), 30f)
        .Straight(250f, "Start straight")
        .Turn(120f, 60f, "First bend")
        .Straight(200f)
        .Turn(80f, -90f, "Farm corner")
        .Straight(200f, "Jump straight")
        .Turn(100f, 70f, "Ridge bend")
        .Straight(250f, "Ridge")
        .Turn(60f, -100f, "Gravel hairpin")
        .Straight(200f, "Gravel straight")
        .Turn(90f, 80f, "River bend")
        .Straight(180f, "Ford")
        .Turn(70f, -60f, "Dirt bend")
        .Straight(250f, "Dirt straight")
        .Turn(110f, 90f, "Last bend")
        .Straight(200f, "Finish straight");

    /// <summary>Where the road finishes.</summary>
    public static float Finish => Path.Length - 20f;

    /// <summary>Height of the road over a ground point: long, gentle swells (at most about 8 % grade) that make the crests.</summary>
    public static float RoadHeight(float x, float z) =>
        8f * MathF.Sin(x / 160f + 0.5f) * MathF.Cos(z / 190f) + 5f * MathF.Sin((x + z) / 260f);

    public static Vector3 SurfacePoint(float distance, float lateral, out float heading)
    {
        Path.PoseAt(distance, out var centre, out heading);
        var p = centre + TrackPath.Right(heading) * lateral;
        return new Vector3(p.X, RoadHeight(centre.X, centre.Y), p.Y);
    }

    private static readonly (float Distance, float Lateral)[] Grid =
    {
        (StartLine - 12f, -2f), (StartLine - 20f, 2f), (StartLine - 28f, -2f), (StartLine - 36f, 2f), (StartLine - 44f, -2f), (StartLine - 52f, 2f),
    };

    public static int StartCount => Grid.Length;

    public const float StartHeight = 0.5f;

    public static (Vector3 Position, Quaternion Rotation) StartPose(int index)
    {
        int i = ((index % Grid.Length) + Grid.Length) % Grid.Length;
        var (distance, lateral) = Grid[i];
        var p = SurfacePoint(distance, lateral, out float heading);
        return (p + Vector3.UnitY * StartHeight, Euler.ToQuaternion(0f, heading, 0f));
    }

    private static CatmullRomSpline? _asphalt;

    /// <summary>The asphalt's centre line as an open curve at road height, from the start to <see cref="AsphaltEnd"/>.</summary>
    public static CatmullRomSpline AsphaltSpline => _asphalt ??= BuildSpline(0f, AsphaltEnd);

    private static CatmullRomSpline BuildSpline(float from, float to)
    {
        var points = new List<Vector3>();
        for (float s = from; s < to; s += 4f)
        {
            Path.PoseAt(s, out var p, out _);
            points.Add(new Vector3(p.X, RoadHeight(p.X, p.Y), p.Y));
        }
        Path.PoseAt(to, out var end, out _);
        points.Add(new Vector3(end.X, RoadHeight(end.X, end.Y), end.Y));
        return new CatmullRomSpline(points, closed: false);
    }
}
