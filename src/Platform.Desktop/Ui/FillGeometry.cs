using System.Numerics;

namespace Platform.Desktop.Ui;

/// <summary>
/// The shown part of an image as a fan of triangles (vertex 0 with each following pair), in the
/// content rectangle's frame: bottom-left origin, +Y up, the same units as the rectangle. Pure math,
/// so the shapes are tested without a window.
/// </summary>
public static class FillGeometry
{
    /// <summary>Room a fan needs: the centre, the start, four corners and the end of a radial fill.</summary>
    public const int MaxPoints = 7;

    /// <summary>
    /// Writes the fan of an image of <paramref name="size"/> with its corner at <paramref name="min"/>
    /// into <paramref name="points"/> (at least <see cref="MaxPoints"/> long); returns how many points,
    /// 0 when nothing shows.
    /// </summary>
    public static int Build(Vector2 min, Vector2 size, FillMethod method, float amount, int origin, bool clockwise, Span<Vector2> points)
    {
        if (points.Length < MaxPoints) throw new ArgumentException($"room for {MaxPoints} points", nameof(points));
        if (!(size.X > 0f && size.Y > 0f)) return 0;
        if (method == FillMethod.None || amount >= 1f && method != FillMethod.Radial360) return Box(min, min + size, points);
        if (!(amount > 0f)) return 0;
        return method switch
        {
            FillMethod.Horizontal => origin == 1
                ? Box(new Vector2(min.X + size.X * (1f - amount), min.Y), min + size, points)
                : Box(min, new Vector2(min.X + size.X * amount, min.Y + size.Y), points),
            FillMethod.Vertical => origin == 1
                ? Box(new Vector2(min.X, min.Y + size.Y * (1f - amount)), min + size, points)
                : Box(min, new Vector2(min.X + size.X, min.Y + size.Y * amount), points),
            _ => Radial(min, size, amount, origin, clockwise, points),
        };
    }

    private static int Box(Vector2 lo, Vector2 hi, Span<Vector2> points)
    {
        points[0] = lo;
        points[1] = new Vector2(hi.X, lo.Y);
        points[2] = hi;
        points[3] = new Vector2(lo.X, hi.Y);
        return 4;
    }

    // The slice sweeps about the centre out to the rectangle's edge. Angles are measured in the square the
    // rectangle is stretched from, so a quarter of the amount always reaches the next edge midpoint.
    private static int Radial(Vector2 min, Vector2 size, float amount, int origin, bool clockwise, Span<Vector2> points)
    {
        float start = (origin & 3) switch { 1 => 0f, 2 => MathF.PI * 0.5f, 3 => MathF.PI, _ => MathF.PI * 1.5f };
        float sign = clockwise ? -1f : 1f; // +Y up: clockwise turns the angle down
        float sweep = amount * MathF.Tau;

        Span<float> corners = stackalloc float[4];
        int cornerCount = 0;
        for (int k = 0; k < 4; k++)
        {
            float offset = Wrap(sign * (MathF.PI * 0.25f + k * MathF.PI * 0.5f - start));
            if (offset <= 1e-5f || offset >= sweep - 1e-5f) continue;
            int j = cornerCount++;
            while (j > 0 && corners[j - 1] > offset)
            {
                corners[j] = corners[j - 1];
                j--;
            }
            corners[j] = offset;
        }

        int n = 0;
        points[n++] = min + size * 0.5f;
        points[n++] = Edge(min, size, start);
        for (int i = 0; i < cornerCount; i++) points[n++] = Edge(min, size, start + sign * corners[i]);
        points[n++] = Edge(min, size, start + sign * sweep);
        return n;
    }

    private static float Wrap(float angle)
    {
        angle %= MathF.Tau;
        return angle < 0f ? angle + MathF.Tau : angle;
    }

    /// <summary>Where the ray from the centre at <paramref name="angle"/> (in the square) leaves the rectangle.</summary>
    private static Vector2 Edge(Vector2 min, Vector2 size, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        d /= MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return min + size * (Vector2.One + d) * 0.5f;
    }
}
