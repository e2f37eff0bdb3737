namespace Ruvex;

/// <summary>
/// Speed limits (m/s) of one car along a path, at evenly spaced points over the path's length: a
/// driver given one reads its limit here instead of from the path's waypoints, so a car with less
/// grip or weaker brakes than the path was set for takes its bends at its own speeds.
/// </summary>
public sealed class AISpeedProfile
{
    private readonly float[] _limits;

    /// <param name="limits">The limits at evenly spaced points from the path's start: on a loop the last leads back into the first; on an open path the first lies at the start and the last at the end.</param>
    public AISpeedProfile(float[] limits, bool looped)
    {
        if (limits.Length == 0) throw new ArgumentException("a speed profile needs at least one limit", nameof(limits));
        _limits = limits;
        Looped = looped;
    }

    public bool Looped { get; }

    public int Count => _limits.Length;

    /// <summary>Time to run the path at its limits, per metre of its length: the lower, the quicker the car.</summary>
    public float LapShare()
    {
        int n = _limits.Length;
        int segments = Looped ? n : n - 1;
        if (segments <= 0) return 1f / MathF.Max(_limits[0], 0.1f);
        double t = 0;
        for (int i = 0; i < segments; i++) t += 1.0 / Math.Max(0.5f * (_limits[i] + _limits[(i + 1) % n]), 0.1f);
        return (float)(t / segments);
    }

    /// <summary>The limit <paramref name="distance"/> metres along a path <paramref name="length"/> metres long, interpolated between the two nearest points; wrapped round a loop.</summary>
    public float At(float distance, float length)
    {
        int n = _limits.Length;
        if (n == 1 || !(length > 0f)) return _limits[0];
        if (Looped)
        {
            float x = distance / length * n;
            if (!float.IsFinite(x)) return _limits[0];
            x -= n * MathF.Floor(x / n);
            int i = Math.Min((int)x, n - 1);
            return _limits[i] + (_limits[(i + 1) % n] - _limits[i]) * (x - i);
        }
        float y = distance / length * (n - 1);
        if (!(y > 0f)) return _limits[0];
        if (y >= n - 1) return _limits[n - 1];
        int k = (int)y;
        return _limits[k] + (_limits[k + 1] - _limits[k]) * (y - k);
    }
}
