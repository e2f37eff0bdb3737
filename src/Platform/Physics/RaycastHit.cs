using System.Numerics;

namespace Platform;

/// <summary>What a ray or sphere cast hit.</summary>
public struct RaycastHit
{
    /// <summary>The hit point in world space (for sphere casts, the touching point on the collider).</summary>
    public Vector3 Point;

    /// <summary>The surface normal at the hit, pointing back toward the caster.</summary>
    public Vector3 Normal;

    /// <summary>Distance from the origin along the direction (for sphere casts, how far the centre travelled).</summary>
    public float Distance;

    public Collider Collider;

    /// <summary>The body the collider belongs to, or null for static geometry.</summary>
    public RigidBody? Body;

    /// <summary>The source triangle of a mesh or terrain collider; -1 for other shapes.</summary>
    public int TriangleIndex;
}
