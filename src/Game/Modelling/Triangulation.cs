using System.Numerics;

namespace Game.Modelling;

/// <summary>Fills simple polygons with triangles.</summary>
public static class Triangulation
{
    /// <summary>
    /// Ear clipping of a simple counter-clockwise polygon: index triples, each counter-clockwise.
    /// Points lying on a straight run still get a (zero-area) triangle so the fill shares every
    /// edge of the outline, which keeps a capped solid closed.
    /// </summary>
    public static List<(int A, int B, int C)> EarClip(IReadOnlyList<Vector2> polygon)
    {
        var result = new List<(int, int, int)>(Math.Max(0, polygon.Count - 2));
        var remaining = Enumerable.Range(0, polygon.Count).ToList();
        float scale = 0f;
        foreach (var p in polygon) scale = MathF.Max(scale, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)));
        float eps = 1e-7f * MathF.Max(scale * scale, 1e-12f);

        while (remaining.Count > 3)
        {
            int ear = FindEar(polygon, remaining, eps);
            if (ear < 0) ear = FindStraight(polygon, remaining, eps);
            if (ear < 0) ear = 0; // not a simple polygon: clip anyway rather than loop forever
            int m = remaining.Count;
            result.Add((remaining[(ear + m - 1) % m], remaining[ear], remaining[(ear + 1) % m]));
            remaining.RemoveAt(ear);
        }
        if (remaining.Count == 3) result.Add((remaining[0], remaining[1], remaining[2]));
        return result;
    }

    private static int FindEar(IReadOnlyList<Vector2> p, List<int> r, float eps)
    {
        int m = r.Count;
        for (int k = 0; k < m; k++)
        {
            var a = p[r[(k + m - 1) % m]];
            var b = p[r[k]];
            var c = p[r[(k + 1) % m]];
            if (Cross(a, b, c) <= eps) continue;
            bool empty = true;
            for (int q = 0; q < m && empty; q++)
            {
                if (q == k || q == (k + m - 1) % m || q == (k + 1) % m) continue;
                var x = p[r[q]];
                if (x == a || x == b || x == c) continue;
                if (Cross(a, b, x) >= 0f && Cross(b, c, x) >= 0f && Cross(c, a, x) >= 0f) empty = false;
            }
            if (empty) return k;
        }
        return -1;
    }

    private static int FindStraight(IReadOnlyList<Vector2> p, List<int> r, float eps)
    {
        int m = r.Count;
        for (int k = 0; k < m; k++)
            if (MathF.Abs(Cross(p[r[(k + m - 1) % m]], p[r[k]], p[r[(k + 1) % m]])) <= eps) return k;
        return -1;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
}
