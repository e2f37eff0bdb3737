namespace Game.Play;

/// <summary>
/// The quasi-steady-state lap of a point mass: each point of a line gets the most speed its
/// curvature allows with the given grip (v = √(a_lat / κ)), then a forward pass caps it by what
/// the car can gain from the point before (v² ≤ v₀² + 2 a(v₀) ds) and a backward pass by what it
/// can lose before the next (v² ≤ v₁² + 2 b(v₁) ds). On a closed line the passes run round twice,
/// so the start of the lap knows what the end of it left.
/// </summary>
public static class PointMassLap
{
    /// <summary>Speed (m/s) at each of the evenly spaced points of a line.</summary>
    /// <param name="curvature">1 / radius at each point (sign ignored), <paramref name="spacing"/> metres apart.</param>
    /// <param name="lateral">Cornering grip (m/s²).</param>
    /// <param name="top">Highest speed anywhere (m/s).</param>
    /// <param name="acceleration">Forward acceleration at a speed (m/s²); null leaves out the forward pass.</param>
    /// <param name="braking">Deceleration at a speed (m/s²).</param>
    public static float[] Speeds(IReadOnlyList<float> curvature, float spacing, float lateral, float top,
        Func<float, float>? acceleration, Func<float, float> braking, bool closed)
    {
        int n = curvature.Count;
        var v = new float[n];
        for (int i = 0; i < n; i++)
        {
            float k = MathF.Abs(curvature[i]);
            v[i] = k > 1e-6f ? MathF.Min(top, MathF.Sqrt(lateral / k)) : top;
        }
        int rounds = closed ? 2 * n : n;
        if (acceleration is not null)
        {
            for (int j = 1; j < rounds; j++)
            {
                int i = j % n, before = (j - 1) % n;
                float from = v[before];
                v[i] = MathF.Min(v[i], MathF.Sqrt(MathF.Max(from * from + 2f * MathF.Max(acceleration(from), 0f) * spacing, 0f)));
            }
        }
        for (int j = rounds - 2; j >= 0; j--)
        {
            int i = j % n, after = (j + 1) % n;
            float to = v[after];
            v[i] = MathF.Min(v[i], MathF.Sqrt(to * to + 2f * MathF.Max(braking(to), 0f) * spacing));
        }
        return v;
    }

    /// <summary>Seconds to cover the line at these speeds, each segment at the mean of its two ends.</summary>
    public static float Time(IReadOnlyList<float> speeds, float spacing, bool closed)
    {
        int n = speeds.Count;
        double t = 0;
        int segments = closed ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            float mean = 0.5f * (speeds[i] + speeds[(i + 1) % n]);
            t += spacing / Math.Max(mean, 0.1f);
        }
        return (float)t;
    }
}
