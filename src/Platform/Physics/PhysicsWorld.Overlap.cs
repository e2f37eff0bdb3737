using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using BoxSupport = Jitter2.Collision.SupportPrimitives.Box;

namespace Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Colliders overlapping a box of <paramref name="halfExtents"/> centred on <paramref name="center"/>
    /// and turned by <paramref name="rotation"/> (each once), as many as fit in <paramref name="results"/>;
    /// returns the count.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Span<Collider> results, int layerMask = -1, bool hitTriggers = false)
    {
        if (results.Length == 0 || !(halfExtents.X > 0f && halfExtents.Y > 0f && halfExtents.Z > 0f)) return 0;
        if (!BeginQuery(center, Vector3.UnitY, 0f, layerMask, hitTriggers, null)) return 0;
        // The turned box's bounds: each world axis gathers the half-extents along it.
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var reach = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        var bounds = new JBoundingBox((center - reach).ToJ(), (center + reach).ToJ());
        int count = GatherOverlaps(new BoxSupport(halfExtents.ToJ()), rotation.ToJ(), center, bounds, results);
        EndQuery();
        return count;
    }
}
