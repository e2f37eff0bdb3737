using Platform;

namespace Game.Data.Cars;

/// <summary>
/// Curves through points with monotone cubic tangents (Fritsch-Carlson): smooth, and never
/// overshooting between points, which keeps body profiles and torque curves free of bumps.
/// </summary>
public static class SmoothCurve
{
    /// <summary>A curve through the points, given in increasing x; flat beyond both ends.</summary>
    public static Curve Through(params (float X, float Y)[] points)
    {
        int n = points.Length;
        if (n == 0) throw new ArgumentException("a curve needs at least one point", nameof(points));
        for (int i = 1; i < n; i++)
            if (!(points[i].X > points[i - 1].X)) throw new ArgumentException($"curve points must have increasing x (point {i}: {points[i].X} after {points[i - 1].X})", nameof(points));

        var slopes = new float[Math.Max(n - 1, 0)];
        for (int i = 0; i < n - 1; i++) slopes[i] = (points[i + 1].Y - points[i].Y) / (points[i + 1].X - points[i].X);
        var tangents = new float[n];
        for (int i = 0; i < n; i++)
        {
            if (i == 0) tangents[i] = n > 1 ? slopes[0] : 0f;
            else if (i == n - 1) tangents[i] = slopes[n - 2];
            else if (slopes[i - 1] * slopes[i] <= 0f) tangents[i] = 0f;
            else tangents[i] = 0.5f * (slopes[i - 1] + slopes[i]);
        }
        // Limit the tangents so each piece stays monotone between its points.
        for (int i = 0; i < n - 1; i++)
        {
            if (slopes[i] == 0f)
            {
                tangents[i] = 0f;
                tangents[i + 1] = 0f;
                continue;
            }
            float a = tangents[i] / slopes[i], b = tangents[i + 1] / slopes[i];
            float h = a * a + b * b;
            if (h > 9f)
            {
                float k = 3f / MathF.Sqrt(h);
                tangents[i] = k * a * slopes[i];
                tangents[i + 1] = k * b * slopes[i];
            }
        }

        var curve = new Curve();
        for (int i = 0; i < n; i++) curve.AddKey(new Keyframe(points[i].X, points[i].Y, tangents[i], tangents[i]));
        return curve;
    }
}
