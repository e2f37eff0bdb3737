using System.Numerics;
using Platform;
using Ruvex.GameBalance;

namespace Ruvex;

/// <summary>
/// A waypoint path for the computer drivers. At creation it samples its waypoints' world positions
/// once and measures the polyline through them; from then on it answers, for any distance along the
/// path, the point on a uniform Catmull-Rom curve through the waypoints, the direction of travel
/// there and the overtaking widths and speed limit interpolated between waypoints. Every live path
/// is listed in <see cref="AIPaths"/>; the first one listed is <see cref="FirstPath"/>.
/// </summary>
public partial class AIPath : Behaviour
{
    /// <summary>One waypoint: its node, the room either side a race driver may pass in, and the speed limit (m/s).</summary>
    [Serializable]
    public struct WaypointData
    {
        public Transform? Point;
        public float OvertakeZoneLeft;
        public float OvertakeZoneRight;
        public float SpeedLimit;

        public WaypointData(Transform? point, float overtakeZoneLeft, float overtakeZoneRight, float speedLimit)
        {
            Point = point;
            OvertakeZoneLeft = overtakeZoneLeft;
            OvertakeZoneRight = overtakeZoneRight;
            SpeedLimit = speedLimit;
        }

        /// <summary>The node's world position; the origin without a node.</summary>
        public readonly Vector3 position => Point != null ? Point.Position : Vector3.Zero;

        public readonly Vector3 localPosition => Point != null ? Point.LocalPosition : Vector3.Zero;
    }

    /// <summary>The answer of a query: a point on the curve, the unit direction of travel (zero where there is none) and the interpolated values.</summary>
    public readonly struct RoutePoint
    {
        public readonly Vector3 Position;
        public readonly Vector3 Direction;
        public readonly float OvertakeZoneLeft;
        public readonly float OvertakeZoneRight;
        public readonly float SpeedLimit;

        public RoutePoint(Vector3 position, Vector3 direction, float overtakeZoneLeft, float overtakeZoneRight, float speedLimit)
        {
            Position = position;
            Direction = direction;
            OvertakeZoneLeft = overtakeZoneLeft;
            OvertakeZoneRight = overtakeZoneRight;
            SpeedLimit = speedLimit;
        }
    }

    /// <summary>Every live path, in the order they were created.</summary>
    public static readonly List<AIPath> AIPaths = new();

    private static AIPath? _firstPath;

    /// <summary>The path registered first into an empty list: the one drivers without a path of their own take.</summary>
    public static AIPath? FirstPath => _firstPath != null ? _firstPath : null;

    /// <summary>The path closes from the last waypoint back to the first.</summary>
    public bool LoopedPath = true;

    /// <summary>Upper bound of every waypoint's speed limit.</summary>
    public float MaxSpeedLimit = 150f;

    /// <summary>Tuning for drivers on this path that bring none of their own.</summary>
    public BaseAIConfigAsset? AIConfigAsset;

    [Foldout("Waypoints settings", true)]
    public List<WaypointData> Waypoints = new();

    public int PointsCount;

    /// <summary>Waypoint positions sampled at creation; a looped path repeats the first at the end.</summary>
    public List<Vector3> Points = new();

    /// <summary>Polyline distance of each entry of <see cref="Points"/> from the first waypoint.</summary>
    public List<float> Distances = new();

    public float Length { get; private set; }

    // Scratch of the last query: one caller at a time, all on the main thread.
    public int P0n, P1n, P2n, P3n;
    public float I;
    public Vector3 P0, P1, P2, P3;

    /// <summary>The node of the last waypoint.</summary>
    public Transform? GetLastPoint => Waypoints.Count > 0 ? Waypoints[^1].Point : null;

    protected override void OnCreate()
    {
        base.OnCreate();
        AIPaths.RemoveAll(static p => p == null);
        if (AIPaths.Count == 0) _firstPath = this;
        AIPaths.Add(this);
        if (Waypoints.Count > 1) CachePositionsAndDistances();
        PointsCount = Waypoints.Count;
        for (int i = 0; i < Waypoints.Count; i++)
        {
            var w = Waypoints[i];
            w.SpeedLimit = Math.Clamp(w.SpeedLimit, 0f, MathF.Max(MaxSpeedLimit, 0f));
            Waypoints[i] = w;
        }
    }

    protected override void OnDestroyed()
    {
        AIPaths.Remove(this);
        base.OnDestroyed();
    }

    private void CachePositionsAndDistances()
    {
        Points.Clear();
        Distances.Clear();
        int n = Waypoints.Count;
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = Waypoints[i].position;
            Points.Add(p);
            Distances.Add(sum);
            sum += Vector3.Distance(p, Waypoints[(i + 1) % n].position);
        }
        if (LoopedPath)
        {
            Distances.Add(sum);
            Points.Add(Points[0]);
        }
        Length = Distances[^1];
    }

    /// <summary>The point of the curve at <paramref name="dist"/> metres from the first waypoint, with its direction and interpolated values.</summary>
    public RoutePoint GetRoutePoint(float dist)
    {
        var position = GetRoutePosition(dist, out float left, out float right, out float limit);
        var ahead = GetRoutePosition(dist + 0.1f, out _, out _, out _);
        var delta = ahead - position;
        float length = delta.Length();
        var direction = length > 1e-5f ? delta / length : Vector3.Zero;
        return new RoutePoint(position, direction, left, right, limit);
    }

    /// <summary>The point of the curve at <paramref name="dist"/>, with the overtaking widths and speed limit there.</summary>
    public Vector3 GetRoutePosition(float dist, out float overtakeZoneLeft, out float overtakeZoneRight, out float speedLimit)
    {
        int n = PointsCount;
        int entries = Distances.Count;
        float d;
        if (LoopedPath)
        {
            d = Length > 0f ? dist - Length * MathF.Floor(dist / Length) : 0f;
            d = Math.Clamp(d, 0f, Length);
        }
        else d = MathF.Min(dist, Length);

        // The first entry beyond d (the distances only grow, so a binary search finds it).
        int lo = 0, hi = entries;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (Distances[mid] > d) hi = mid;
            else lo = mid + 1;
        }
        int k = lo;
        P1n = (n + k - 1) % n;
        P2n = k % n;
        float a = Distances[P1n];
        float b = Distances[k % entries];
        I = a == b ? 0f : Math.Clamp((d - a) / (b - a), 0f, 1f);

        var w1 = Waypoints[P1n];
        var w2 = Waypoints[P2n];
        overtakeZoneLeft = w1.OvertakeZoneLeft + (w2.OvertakeZoneLeft - w1.OvertakeZoneLeft) * I;
        overtakeZoneRight = w1.OvertakeZoneRight + (w2.OvertakeZoneRight - w1.OvertakeZoneRight) * I;
        speedLimit = w1.SpeedLimit + (w2.SpeedLimit - w1.SpeedLimit) * I;

        if (LoopedPath)
        {
            P0n = (n + k - 2) % n;
            P3n = (k + 1) % n;
        }
        else
        {
            P0n = Math.Max(k - 2, 0);
            P3n = Math.Min(k + 1, Points.Count - 1);
        }
        P0 = Points[P0n];
        P1 = Points[P1n];
        P2 = Points[P2n];
        P3 = Points[P3n];
        return CatmullRom(P0, P1, P2, P3, I);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }
}
