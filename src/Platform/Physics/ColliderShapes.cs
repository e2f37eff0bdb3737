using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>A Jitter2 shape that knows which collider made it (filters, contacts and queries map back through it).</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

/// <summary>
/// A convex shape placed in its body's frame. <see cref="BaseTranslation"/> is the offset from the
/// body object's origin; the body shifts it by the centre of mass, since Jitter2 rotates bodies
/// about their origin.
/// </summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation)
    {
        Owner = owner;
        BaseTranslation = translation;
    }

    public Collider Owner { get; }

    public JVector BaseTranslation { get; }

    /// <summary>Counts toward mass and inertia (triggers do not).</summary>
    public bool IsSolid => !Owner.IsTrigger;
}

/// <summary>One triangle of a mesh or terrain collider, with the index of its source triangle.</summary>
internal sealed class ColliderTriangle : TriangleShape, IColliderShape
{
    public ColliderTriangle(Collider owner, TriangleMesh mesh, int index, int sourceTriangle) : base(mesh, index)
    {
        Owner = owner;
        SourceTriangle = sourceTriangle;
    }

    public Collider Owner { get; }

    public int SourceTriangle { get; }
}
