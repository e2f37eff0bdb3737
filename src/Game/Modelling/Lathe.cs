using System.Numerics;
using Platform;

namespace Game.Modelling;

/// <summary>
/// Surfaces of revolution: a 2D profile of (radius, height) points turned about the +Y axis (or
/// another axis). A profile that starts and ends on the axis (radius 0) makes a closed solid, and
/// so does a profile marked closed (a ring such as a tyre). The outside is on the right-hand side
/// as you walk the profile in the (radius right, height up) plane, that is counter-clockwise
/// around the solid's section; a closed or axis-to-axis profile wound the other way is reversed.
/// </summary>
public static class Lathe
{
    /// <summary>Revolves <paramref name="profile"/> by <paramref name="sweepDegrees"/> in <paramref name="segments"/> steps into the builder.</summary>
    public static void AddLathe(this MeshBuilder builder, IReadOnlyList<Vector2> profile, int segments, bool closedProfile = false, Axis axis = Axis.Y, float sweepDegrees = 360f)
    {
        if (profile.Count < 2) throw new ArgumentException("a lathe profile needs at least two points", nameof(profile));
        segments = Math.Max(3, segments);
        bool full = MathF.Abs(sweepDegrees) >= 360f - 1e-3f;
        var angles = new float[segments + 1];
        for (int i = 0; i <= segments; i++) angles[i] = sweepDegrees * MathF.PI / 180f * i / segments;
        using (builder.PushTransform(AxisRotation.FromY(axis)))
            Revolve(builder, Oriented(profile, closedProfile), closedProfile, angles, full, null);
    }

    /// <summary>A revolved profile as a mesh of its own.</summary>
    public static Mesh Build(IReadOnlyList<Vector2> profile, int segments, bool closedProfile = false, Axis axis = Axis.Y, string name = "Lathe")
    {
        var b = new MeshBuilder(name);
        b.AddLathe(profile, segments, closedProfile, axis);
        return b.ToMesh();
    }

    /// <summary>
    /// The grid shared by lathes and tyres: columns at the given angles (the last equal to the first
    /// when <paramref name="wrap"/>), rows along the profile, and an optional outward push of
    /// point (column, row) for tread. Angle 0 points along +Z; angles grow toward +X. The profile is
    /// taken as it is, so it must already wind counter-clockwise.
    /// </summary>
    internal static void Revolve(MeshBuilder builder, IReadOnlyList<Vector2> profile, bool closedProfile, IReadOnlyList<float> angles, bool wrap, Func<int, int, float>? push)
    {
        var points = profile as Vector2[] ?? profile.ToArray();
        int columns = angles.Count - 1;
        int rows = closedProfile ? points.Length : points.Length - 1;
        var sin = new float[angles.Count];
        var cos = new float[angles.Count];
        for (int i = 0; i < angles.Count; i++)
        {
            // The closing column copies the first exactly, so the seam welds.
            int src = wrap && i == columns ? 0 : i;
            sin[i] = MathF.Sin(angles[src]);
            cos[i] = MathF.Cos(angles[src]);
        }
        var along = new float[points.Length + 1];
        for (int j = 1; j <= points.Length; j++) along[j] = along[j - 1] + Vector2.Distance(points[j - 1], points[j % points.Length]);
        float total = along[rows] > 0f ? along[rows] : 1f;
        builder.AddGrid(columns, rows,
            (i, j) =>
            {
                int row = j % points.Length;
                int col = wrap && i == columns ? 0 : i;
                float r = points[row].X + (push?.Invoke(col, row) ?? 0f);
                return new Vector3(r * sin[i], points[row].Y, r * cos[i]);
            },
            (i, j) => new Vector2((float)i / columns, along[j] / total));
    }

    /// <summary>The profile as given, or reversed when it winds clockwise around the section it bounds.</summary>
    private static Vector2[] Oriented(IReadOnlyList<Vector2> profile, bool closedProfile)
    {
        var points = profile.ToArray();
        bool bounded = closedProfile || (MathF.Abs(points[0].X) < 1e-6f && MathF.Abs(points[^1].X) < 1e-6f);
        if (bounded && SignedArea(points) < 0f) Array.Reverse(points);
        return points;
    }

    internal static float SignedArea(IReadOnlyList<Vector2> loop)
    {
        float area = 0f;
        for (int i = 0; i < loop.Count; i++)
        {
            var a = loop[i];
            var b = loop[(i + 1) % loop.Count];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area * 0.5f;
    }
}
