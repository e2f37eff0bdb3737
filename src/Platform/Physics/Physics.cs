using System.Numerics;

namespace Platform;

/// <summary>
/// The current engine's physics world (see <see cref="PhysicsWorld"/>): gravity, the layer collision
/// matrix and scene queries. Layer masks have one bit per layer; -1 means every layer but
/// <see cref="PhysicsWorld.IgnoreRaycastLayer"/>. Triggers are skipped unless asked for. Static triangle
/// meshes and terrain are hit from their front (upper) side only.
/// </summary>
public static class Physics
{
    private static PhysicsWorld World => PhysicsWorld.Of(Engine.Require());

    /// <summary>Gravity in m/s² (default (0, -9.81, 0)).</summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/> metres.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = false) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers, null);

    /// <summary>The nearest collider along the ray that does not belong to <paramref name="ignoreBody"/> (a vehicle probing past its own colliders).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers, RigidBody? ignoreBody) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers, ignoreBody);

    /// <summary>Every collider along the ray, nearest first, one hit each, as many as fit; returns the count.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance, int layerMask = -1, bool hitTriggers = false) =>
        World.RaycastAll(origin, direction, results, maxDistance, layerMask, hitTriggers);

    /// <summary>The first collider a sphere moved along the ray would touch (not those it overlaps at the start).</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask = -1, bool hitTriggers = false) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, hitTriggers, null);

    /// <summary>A sphere cast that passes through the colliders of <paramref name="ignoreBody"/>.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers, RigidBody? ignoreBody) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, hitTriggers, ignoreBody);

    /// <summary>The colliders overlapping a sphere, each once, as many as fit; returns the count.</summary>
    public static int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = -1, bool hitTriggers = false) =>
        World.OverlapSphere(center, radius, results, layerMask, hitTriggers);

    /// <summary>The colliders overlapping a turned box, each once, as many as fit; returns the count.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Span<Collider> results, int layerMask = -1, bool hitTriggers = false) =>
        World.OverlapBox(center, halfExtents, rotation, results, layerMask, hitTriggers);

    /// <summary>Makes layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.IgnoreLayerCollision(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => World.GetIgnoreLayerCollision(a, b);
}
