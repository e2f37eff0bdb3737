using System.Numerics;

namespace Game.Modelling;

/// <summary>
/// A Catmull-Rom curve through control points, centripetal by default (alpha 0.5: no cusps or
/// self-loops on uneven spacing). Open curves run from the first point to the last; closed ones
/// loop back. Positions and tangents can be asked for by distance along the curve, through an
/// arc-length table built once.
/// </summary>
public sealed class CatmullRomSpline
{
    private readonly Vector3[] _points;
    private readonly float[] _table; // distance at parameter k / samplesPerSegment
    private readonly int _samples;

    /// <param name="points">Control points; repeated neighbours are dropped (and a closed curve's last point when it repeats the first).</param>
    /// <param name="closed">Loop from the last point back to the first.</param>
    /// <param name="alpha">0 uniform, 0.5 centripetal, 1 chordal.</param>
    /// <param name="samplesPerSegment">Steps per segment in the arc-length table.</param>
    public CatmullRomSpline(IReadOnlyList<Vector3> points, bool closed, float alpha = 0.5f, int samplesPerSegment = 64)
    {
        var list = new List<Vector3>(points.Count);
        foreach (var p in points)
            if (list.Count == 0 || Vector3.DistanceSquared(list[^1], p) > 1e-12f) list.Add(p);
        if (closed && list.Count > 1 && Vector3.DistanceSquared(list[0], list[^1]) <= 1e-12f) list.RemoveAt(list.Count - 1);
        if (list.Count < (closed ? 3 : 2))
            throw new ArgumentException($"a {(closed ? "closed" : "open")} spline needs at least {(closed ? 3 : 2)} distinct points", nameof(points));
        _points = list.ToArray();
        Closed = closed;
        Alpha = alpha;
        _samples = Math.Max(4, samplesPerSegment);

        _table = new float[SegmentCount * _samples + 1];
        var previous = Evaluate(0f);
        for (int k = 1; k < _table.Length; k++)
        {
            var p = Evaluate((float)k / _samples);
            _table[k] = _table[k - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
    }

    public IReadOnlyList<Vector3> Points => _points;

    public bool Closed { get; }

    public float Alpha { get; }

    /// <summary>Curve pieces between control points: one per point when closed, one fewer when open.</summary>
    public int SegmentCount => Closed ? _points.Length : _points.Length - 1;

    /// <summary>Length of the curve in metres.</summary>
    public float Length => _table[^1];

    /// <summary>The point at parameter <paramref name="t"/> in [0, SegmentCount]: segment floor(t), fraction t - floor(t).</summary>
    public Vector3 Evaluate(float t)
    {
        Locate(t, out int segment, out float u);
        Knots(segment, out var p0, out var p1, out var p2, out var p3, out float t0, out float t1, out float t2, out float t3);
        return Point(p0, p1, p2, p3, t0, t1, t2, t3, t1 + u * (t2 - t1), out _);
    }

    /// <summary>The rate of change along the parameter at <paramref name="t"/> (metres per segment).</summary>
    public Vector3 Derivative(float t)
    {
        Locate(t, out int segment, out float u);
        Knots(segment, out var p0, out var p1, out var p2, out var p3, out float t0, out float t1, out float t2, out float t3);
        Point(p0, p1, p2, p3, t0, t1, t2, t3, t1 + u * (t2 - t1), out var d);
        return d * (t2 - t1);
    }

    /// <summary>The parameter at <paramref name="distance"/> metres along the curve (wrapped when closed, clamped when open).</summary>
    public float ParameterAt(float distance)
    {
        float d = Wrap(distance);
        int lo = 0, hi = _table.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_table[mid] <= d) lo = mid;
            else hi = mid;
        }
        float span = _table[hi] - _table[lo];
        float f = span > 0f ? Math.Clamp((d - _table[lo]) / span, 0f, 1f) : 0f;
        return (lo + f) / _samples;
    }

    /// <summary>Distance along the curve at parameter <paramref name="t"/>.</summary>
    public float DistanceAt(float t)
    {
        float k = Math.Clamp(t, 0f, SegmentCount) * _samples;
        int i = Math.Min((int)k, _table.Length - 2);
        return _table[i] + (_table[i + 1] - _table[i]) * (k - i);
    }

    public Vector3 PositionAt(float distance) => Evaluate(ParameterAt(distance));

    /// <summary>Unit direction of travel at <paramref name="distance"/>.</summary>
    public Vector3 TangentAt(float distance)
    {
        float t = ParameterAt(distance);
        var d = Derivative(t);
        if (d.LengthSquared() > 1e-16f) return Vector3.Normalize(d);
        Locate(t, out int segment, out _);
        var chord = _points[(segment + 1) % _points.Length] - _points[segment];
        return chord.LengthSquared() > 0f ? Vector3.Normalize(chord) : Vector3.UnitZ;
    }

    /// <summary>Distance along the curve of the point nearest to <paramref name="point"/> (searched over the table, then refined).</summary>
    public float NearestDistance(Vector3 point)
    {
        int best = 0;
        float bestD2 = float.MaxValue;
        for (int k = 0; k < _table.Length; k++)
        {
            float d2 = Vector3.DistanceSquared(Evaluate((float)k / _samples), point);
            if (d2 < bestD2)
            {
                bestD2 = d2;
                best = k;
            }
        }
        float lo = _table[Math.Max(best - 1, 0)], hi = _table[Math.Min(best + 1, _table.Length - 1)];
        for (int i = 0; i < 40; i++)
        {
            float a = lo + (hi - lo) / 3f, b = hi - (hi - lo) / 3f;
            if (Vector3.DistanceSquared(PositionAt(a), point) < Vector3.DistanceSquared(PositionAt(b), point)) hi = b;
            else lo = a;
        }
        return 0.5f * (lo + hi);
    }

    private float Wrap(float distance)
    {
        float length = Length;
        if (!Closed) return Math.Clamp(distance, 0f, length);
        if (length <= 0f) return 0f;
        float d = distance % length;
        return d < 0f ? d + length : d;
    }

    private void Locate(float t, out int segment, out float u)
    {
        int count = SegmentCount;
        if (Closed)
        {
            t %= count;
            if (t < 0f) t += count;
        }
        else t = Math.Clamp(t, 0f, count);
        segment = Math.Min((int)MathF.Floor(t), count - 1);
        u = t - segment;
    }

    private void Knots(int segment, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3,
        out float t0, out float t1, out float t2, out float t3)
    {
        int n = _points.Length;
        p1 = _points[segment];
        p2 = _points[(segment + 1) % n];
        if (Closed)
        {
            p0 = _points[(segment + n - 1) % n];
            p3 = _points[(segment + 2) % n];
        }
        else
        {
            // Open ends continue the end chord straight on.
            p0 = segment > 0 ? _points[segment - 1] : 2f * p1 - p2;
            p3 = segment + 2 < n ? _points[segment + 2] : 2f * p2 - p1;
        }
        t0 = 0f;
        t1 = t0 + Interval(p0, p1);
        t2 = t1 + Interval(p1, p2);
        t3 = t2 + Interval(p2, p3);
    }

    private float Interval(Vector3 a, Vector3 b) => MathF.Max(MathF.Pow(Vector3.Distance(a, b), Alpha), 1e-4f);

    /// <summary>Barry and Goldman's pyramid, with its rate of change along the knot parameter.</summary>
    private static Vector3 Point(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t0, float t1, float t2, float t3, float t, out Vector3 derivative)
    {
        var a1 = ((t1 - t) * p0 + (t - t0) * p1) / (t1 - t0);
        var a2 = ((t2 - t) * p1 + (t - t1) * p2) / (t2 - t1);
        var a3 = ((t3 - t) * p2 + (t - t2) * p3) / (t3 - t2);
        var da1 = (p1 - p0) / (t1 - t0);
        var da2 = (p2 - p1) / (t2 - t1);
        var da3 = (p3 - p2) / (t3 - t2);
        var b1 = ((t2 - t) * a1 + (t - t0) * a2) / (t2 - t0);
        var b2 = ((t3 - t) * a2 + (t - t1) * a3) / (t3 - t1);
        var db1 = (a2 - a1 + (t2 - t) * da1 + (t - t0) * da2) / (t2 - t0);
        var db2 = (a3 - a2 + (t3 - t) * da2 + (t - t1) * da3) / (t3 - t1);
        derivative = (b2 - b1 + (t2 - t) * db1 + (t - t1) * db2) / (t2 - t1);
        return ((t2 - t) * b1 + (t - t1) * b2) / (t2 - t1);
    }
}
