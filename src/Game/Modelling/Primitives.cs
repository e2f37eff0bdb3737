using System.Numerics;
using Platform;

namespace Game.Modelling;

/// <summary>
/// Basic closed solids, centred on the origin of the builder's current transform. The Add… forms
/// add to a builder (in its current part, colour, shading and transform); the others return a mesh.
/// Solids along an axis are built along <see cref="Axis.Y"/> unless told otherwise.
/// </summary>
public static class Primitives
{
    /// <summary>
    /// A box of <paramref name="size"/> whose edges and corners are rounded with
    /// <paramref name="radius"/> in <paramref name="segments"/> steps (rounded up to an even count,
    /// at least 2). Radius 0 gives a plain box; the radius is held to half the smallest side.
    /// </summary>
    public static void AddBox(this MeshBuilder builder, Vector3 size, float radius = 0f, int segments = 4)
    {
        var h = Vector3.Abs(size) * 0.5f;
        float r = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        int k = r > 0f ? Math.Max(1, (segments + 1) / 2) : 0;
        var inner = h - new Vector3(r);
        float[] xs = BevelStops(h.X, r, k), ys = BevelStops(h.Y, r, k), zs = BevelStops(h.Z, r, k);

        // Each face is a sheet over two axes; cross(u, v) is the face's outward direction.
        AddBoxFace(builder, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, ys, zs, h.X, inner, r);
        AddBoxFace(builder, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, zs, ys, h.X, inner, r);
        AddBoxFace(builder, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, zs, xs, h.Y, inner, r);
        AddBoxFace(builder, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, xs, zs, h.Y, inner, r);
        AddBoxFace(builder, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, xs, ys, h.Z, inner, r);
        AddBoxFace(builder, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, ys, xs, h.Z, inner, r);
    }

    /// <summary>Coordinates along one side: evenly spaced bevel angles near each end, so the rounding is even.</summary>
    private static float[] BevelStops(float half, float r, int k)
    {
        float e = half - r;
        var stops = new List<float>(2 * k + 2);
        for (int j = k; j >= 1; j--) stops.Add(-(e + r * MathF.Tan(MathF.PI / 4f * j / k)));
        stops.Add(-e);
        if (e > 0f) stops.Add(e);
        for (int j = 1; j <= k; j++) stops.Add(e + r * MathF.Tan(MathF.PI / 4f * j / k));
        // The ends land exactly on the box so faces meet on identical points.
        stops[0] = -half;
        stops[^1] = half;
        if (stops.Count == 1) stops.Add(half);
        return stops.ToArray();
    }

    private static void AddBoxFace(MeshBuilder builder, Vector3 normal, Vector3 u, Vector3 v, float[] us, float[] vs, float half, Vector3 inner, float r)
    {
        Vector3 Flat(int i, int j) => normal * half + Along(u, us[i]) + Along(v, vs[j]);
        // Pull the flat sheet onto the rounded box (the inner box grown by r); the pull's direction
        // is the exact normal, which keeps the flat middle of each face evenly lit when smooth.
        Vector3 Out(int i, int j)
        {
            var p = Flat(i, j);
            return Vector3.Normalize(p - Vector3.Clamp(p, -inner, inner));
        }
        Vector3 Position(int i, int j)
        {
            if (r <= 0f) return Flat(i, j);
            var p = Flat(i, j);
            var core = Vector3.Clamp(p, -inner, inner);
            return core + Vector3.Normalize(p - core) * r;
        }
        bool exact = r > 0f && builder.Shading == Shading.Smooth;
        builder.AddGrid(us.Length - 1, vs.Length - 1, Position,
            (i, j) => new Vector2((float)i / (us.Length - 1), (float)j / (vs.Length - 1)),
            exact ? Out : null);
    }

    // A signed unit axis times a coordinate, keeping the component exact (no -0 * x rounding games).
    private static Vector3 Along(Vector3 axis, float value) => new(Math.Abs(axis.X) * value, Math.Abs(axis.Y) * value, Math.Abs(axis.Z) * value);

    /// <summary>A cylinder of <paramref name="radius"/> and <paramref name="height"/> centred on the origin, along <paramref name="axis"/>; without caps it is an open tube.</summary>
    public static void AddCylinder(this MeshBuilder builder, float radius, float height, int segments = 24, bool caps = true, Axis axis = Axis.Y) =>
        builder.AddFrustum(radius, radius, height, segments, caps, axis);

    /// <summary>A cone with its base of <paramref name="radius"/> at -height/2 and its tip at +height/2 along <paramref name="axis"/>.</summary>
    public static void AddCone(this MeshBuilder builder, float radius, float height, int segments = 24, bool cap = true, Axis axis = Axis.Y) =>
        builder.AddFrustum(radius, 0f, height, segments, cap, axis);

    /// <summary>A cut cone: <paramref name="bottomRadius"/> at -height/2, <paramref name="topRadius"/> at +height/2.</summary>
    public static void AddFrustum(this MeshBuilder builder, float bottomRadius, float topRadius, float height, int segments = 24, bool caps = true, Axis axis = Axis.Y)
    {
        float y = height * 0.5f;
        var profile = new List<Vector2>(4);
        if (caps) profile.Add(new Vector2(0f, -y));
        profile.Add(new Vector2(bottomRadius, -y));
        profile.Add(new Vector2(topRadius, y));
        if (caps && topRadius > 0f) profile.Add(new Vector2(0f, y));
        builder.AddLathe(profile, segments, false, axis);
    }

    /// <summary>A UV sphere: <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole (poles on the axis).</summary>
    public static void AddSphere(this MeshBuilder builder, float radius, int segments = 24, int rings = 12, Axis axis = Axis.Y)
    {
        rings = Math.Max(2, rings);
        var profile = new Vector2[rings + 1];
        for (int j = 0; j <= rings; j++)
        {
            float a = -MathF.PI / 2f + MathF.PI * j / rings;
            profile[j] = new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a));
        }
        profile[0] = new Vector2(0f, -radius);
        profile[rings] = new Vector2(0f, radius);
        builder.AddLathe(profile, segments, false, axis);
    }

    /// <summary>A capsule of total length <paramref name="height"/> (at least 2 * radius) along <paramref name="axis"/>; <paramref name="rings"/> per rounded end.</summary>
    public static void AddCapsule(this MeshBuilder builder, float radius, float height, int segments = 24, int rings = 6, Axis axis = Axis.Y)
    {
        rings = Math.Max(1, rings);
        float half = MathF.Max(height * 0.5f - radius, 0f);
        var profile = new List<Vector2>(2 * rings + 2) { new(0f, -half - radius) };
        for (int j = 1; j <= rings; j++)
        {
            float a = -MathF.PI / 2f + MathF.PI / 2f * j / rings;
            profile.Add(new Vector2(radius * MathF.Cos(a), -half + radius * MathF.Sin(a)));
        }
        for (int j = 0; j < rings; j++)
        {
            float a = MathF.PI / 2f * j / rings;
            profile.Add(new Vector2(radius * MathF.Cos(a), half + radius * MathF.Sin(a)));
        }
        profile.Add(new Vector2(0f, half + radius));
        builder.AddLathe(profile, segments, false, axis);
    }

    // ----- as meshes -----

    public static Mesh Box(Vector3 size, float radius, int segments, Color color, string name = "Box", Shading shading = Shading.Smooth) =>
        One(name, color, shading, b => b.AddBox(size, radius, segments));

    public static Mesh Cylinder(float radius, float height, int segments, Color color, bool caps = true, Axis axis = Axis.Y, string name = "Cylinder") =>
        One(name, color, Shading.Smooth, b => b.AddCylinder(radius, height, segments, caps, axis));

    public static Mesh Cone(float radius, float height, int segments, Color color, bool cap = true, Axis axis = Axis.Y, string name = "Cone") =>
        One(name, color, Shading.Smooth, b => b.AddCone(radius, height, segments, cap, axis));

    public static Mesh Sphere(float radius, int segments, int rings, Color color, string name = "Sphere") =>
        One(name, color, Shading.Smooth, b => b.AddSphere(radius, segments, rings));

    public static Mesh Capsule(float radius, float height, int segments, int rings, Color color, Axis axis = Axis.Y, string name = "Capsule") =>
        One(name, color, Shading.Smooth, b => b.AddCapsule(radius, height, segments, rings, axis));

    internal static Mesh One(string name, Color color, Shading shading, Action<MeshBuilder> build)
    {
        var b = new MeshBuilder(name) { Color = color, Shading = shading };
        build(b);
        return b.ToMesh();
    }
}
