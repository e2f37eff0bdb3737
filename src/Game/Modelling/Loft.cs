using System.Numerics;
using Platform;

namespace Game.Modelling;

/// <summary>
/// Skins a run of 2D cross-sections, given in the (x right, y up) plane, placed one after another
/// along a path. Every section has the same number of points; point i of one section joins point
/// i of the next. Closed sections wind counter-clockwise (the outside on the right as you walk
/// them; a clockwise run is reversed) and can have their ends capped into a closed solid. An open
/// section faces the right-hand side of its walking direction.
/// </summary>
public static class Loft
{
    /// <summary>
    /// Sections at the given stations along +Z (one section repeated when only one is given),
    /// each optionally scaled in x and y by <paramref name="scales"/>.
    /// </summary>
    public static void AddLoft(this MeshBuilder builder, IReadOnlyList<Vector2[]> sections, IReadOnlyList<float> stations,
        bool closed = true, bool capEnds = true, IReadOnlyList<Vector2>? scales = null)
    {
        var frames = new Matrix4x4[stations.Count];
        for (int i = 0; i < frames.Length; i++) frames[i] = Matrix4x4.CreateTranslation(0f, 0f, stations[i]);
        builder.AddLoft(sections, frames, closed, capEnds, scales);
    }

    /// <summary>Sections along a polyline path, each upright (its y toward world up) and square to the path.</summary>
    public static void AddLoftAlongPath(this MeshBuilder builder, IReadOnlyList<Vector2[]> sections, IReadOnlyList<Vector3> path,
        bool closed = true, bool capEnds = true, IReadOnlyList<Vector2>? scales = null)
    {
        if (path.Count < 2) throw new ArgumentException("a loft path needs at least two points", nameof(path));
        var frames = new Matrix4x4[path.Count];
        for (int i = 0; i < path.Count; i++)
        {
            var forward = path[Math.Min(i + 1, path.Count - 1)] - path[Math.Max(i - 1, 0)];
            frames[i] = Frame(path[i], forward);
        }
        builder.AddLoft(sections, frames, closed, capEnds, scales);
    }

    /// <summary>Sections placed by frames: section point (x, y) lands at (x, y, 0) moved by its frame (z is the path's forward).</summary>
    public static void AddLoft(this MeshBuilder builder, IReadOnlyList<Vector2[]> sections, IReadOnlyList<Matrix4x4> frames,
        bool closed = true, bool capEnds = true, IReadOnlyList<Vector2>? scales = null)
    {
        int count = frames.Count;
        if (count < 2) throw new ArgumentException("a loft needs at least two stations", nameof(frames));
        if (sections.Count != 1 && sections.Count != count) throw new ArgumentException($"a loft needs one section or one per station ({count}), not {sections.Count}", nameof(sections));
        if (scales is not null && scales.Count != count) throw new ArgumentException($"a loft needs one scale per station ({count}), not {scales.Count}", nameof(scales));
        int n = sections[0].Length;
        if (n < (closed ? 3 : 2)) throw new ArgumentException("a loft section needs at least three points (two when open)", nameof(sections));
        foreach (var s in sections)
            if (s.Length != n) throw new ArgumentException("every loft section needs the same number of points", nameof(sections));

        bool reverse = closed && Lathe.SignedArea(sections[0]) < 0f;
        var flat = new Vector2[count][];
        var rings = new Vector3[count][];
        for (int j = 0; j < count; j++)
        {
            var src = sections[sections.Count == 1 ? 0 : j];
            var scale = scales?[j] ?? Vector2.One;
            flat[j] = new Vector2[n];
            rings[j] = new Vector3[n];
            for (int i = 0; i < n; i++)
            {
                var p = src[reverse ? n - 1 - i : i] * scale;
                flat[j][i] = p;
                rings[j][i] = Vector3.Transform(new Vector3(p, 0f), frames[j]);
            }
        }

        // v runs along the path in metres; u around each section from 0 to 1.
        var along = new float[count];
        for (int j = 1; j < count; j++) along[j] = along[j - 1] + Vector3.Distance(frames[j - 1].Translation, frames[j].Translation);
        int columns = closed ? n : n - 1;
        var around = new float[count][];
        for (int j = 0; j < count; j++)
        {
            around[j] = new float[columns + 1];
            for (int i = 1; i <= columns; i++) around[j][i] = around[j][i - 1] + Vector2.Distance(flat[j][i - 1], flat[j][i % n]);
        }
        builder.AddGrid(columns, count - 1,
            (i, j) => rings[j][i % n],
            (i, j) => new Vector2(around[j][columns] > 0f ? around[j][i] / around[j][columns] : 0f, along[j]));

        if (!closed || !capEnds) return;
        AddCap(builder, flat[0], rings[0], frames[0], facingForward: false);
        AddCap(builder, flat[count - 1], rings[count - 1], frames[count - 1], facingForward: true);
    }

    private static void AddCap(MeshBuilder builder, Vector2[] flat, Vector3[] ring, Matrix4x4 frame, bool facingForward)
    {
        var forward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, frame));
        var normal = facingForward ? forward : -forward;
        var min = flat[0];
        var max = flat[0];
        foreach (var p in flat)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var extent = Vector2.Max(max - min, new Vector2(1e-6f));
        // The cap's corners are the ring's own points, so the builder welds them to the side.
        int first = -1;
        for (int i = 0; i < ring.Length; i++)
        {
            int index = builder.AddVertex(ring[i], normal, (flat[i] - min) / extent);
            if (i == 0) first = index;
        }
        foreach (var (a, b, c) in Triangulation.EarClip(flat))
        {
            if (facingForward) builder.AddTriangle(first + a, first + b, first + c);
            else builder.AddTriangle(first + a, first + c, first + b);
        }
    }

    /// <summary>Rows right, up, forward, origin: section x goes right, y up (toward world up), z along the path.</summary>
    internal static Matrix4x4 Frame(Vector3 origin, Vector3 forward)
    {
        var f = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = Vector3.Cross(Vector3.UnitY, f);
        right = right.LengthSquared() > 1e-10f ? Vector3.Normalize(right) : Vector3.UnitX;
        var up = Vector3.Cross(f, right);
        return new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            origin.X, origin.Y, origin.Z, 1f);
    }

    /// <summary>A loft along +Z as a mesh of its own.</summary>
    public static Mesh Build(IReadOnlyList<Vector2[]> sections, IReadOnlyList<float> stations, bool closed = true, bool capEnds = true,
        IReadOnlyList<Vector2>? scales = null, Color? color = null, string name = "Loft")
    {
        var b = new MeshBuilder(name) { Color = color ?? Color.White };
        b.AddLoft(sections, stations, closed, capEnds, scales);
        return b.ToMesh();
    }
}
