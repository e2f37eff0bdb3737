using System.Numerics;

namespace Platform;

/// <summary>The six clip planes of a GL view-projection (row-vector form), for box culling.</summary>
public readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public Frustum(in Matrix4x4 m)
    {
        // clip = v * M, so clip.x is v dotted with M's first column; -w <= x, y, z <= w inside.
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = c3 + c0;
        _right = c3 - c0;
        _bottom = c3 + c1;
        _top = c3 - c1;
        _near = c3 + c2;
        _far = c3 - c2;
    }

    /// <summary>False only when the box lies wholly outside one plane (conservative).</summary>
    public bool Intersects(Vector3 center, Vector3 extents) =>
        Inside(_left, center, extents) && Inside(_right, center, extents) && Inside(_bottom, center, extents) &&
        Inside(_top, center, extents) && Inside(_near, center, extents) && Inside(_far, center, extents);

    private static bool Inside(Vector4 p, Vector3 c, Vector3 e)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        return Vector3.Dot(n, c) + p.W + Vector3.Dot(Vector3.Abs(n), e) >= 0f;
    }

    /// <summary>The world box around a local box carried by a row-vector matrix.</summary>
    public static void TransformBox(Vector3 center, Vector3 extents, in Matrix4x4 m, out Vector3 worldCenter, out Vector3 worldExtents)
    {
        worldCenter = Vector3.Transform(center, m);
        worldExtents = new Vector3(
            MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z,
            MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z,
            MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z);
    }
}
