using System.Numerics;

namespace Platform;

/// <summary>
/// Ray against one front-facing triangle with a small tolerance at its edges. Jitter2's own test
/// misses both triangles when a ray runs exactly through their shared edge (rounding puts the point
/// just outside each), so static meshes are tested here instead.
/// </summary>
internal static class TriangleRay
{
    /// <summary>Barycentric slack: about 0.01 mm on a 1 m triangle, far below anything visible, far above rounding.</summary>
    private const float EdgeTolerance = 1e-5f;

    /// <summary>
    /// True when the ray from <paramref name="origin"/> along <paramref name="direction"/> (unit) meets the
    /// front face of (a, b, c) within <paramref name="maxDistance"/>; the front face is the one whose
    /// outward normal is cross(b - a, c - a).
    /// </summary>
    public static bool Intersect(Vector3 a, Vector3 b, Vector3 c, Vector3 origin, Vector3 direction, float maxDistance,
        out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var n = Vector3.Cross(b - a, c - a);
        float facing = Vector3.Dot(direction, n);
        if (!(facing < 0f)) return false; // from behind, or along the plane
        float t = Vector3.Dot(a - origin, n) / facing;
        if (t < 0f || t > maxDistance) return false;
        var p = origin + direction * t;
        float slack = -EdgeTolerance * n.LengthSquared();
        if (Vector3.Dot(Vector3.Cross(b - a, p - a), n) < slack) return false;
        if (Vector3.Dot(Vector3.Cross(c - b, p - b), n) < slack) return false;
        if (Vector3.Dot(Vector3.Cross(a - c, p - c), n) < slack) return false;
        distance = t;
        normal = Vector3.Normalize(n);
        return true;
    }
}
