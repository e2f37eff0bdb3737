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

    /// <summary>
    /// The inner shape's own ray test, in its frame. Jitter2's transformed shape falls back to the
    /// iterative test for any convex shape, about seven times slower than a box's or sphere's exact
    /// one; every wheel probe pays it against the ground. The placement is a rotation (scale is baked
    /// into the inner shape), so distances along the ray are unchanged.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var transformation = Transformation;
        var localOrigin = JVector.TransposedTransform(origin - Translation, transformation);
        var localDirection = JVector.TransposedTransform(direction, transformation);
        if (!OriginalShape.LocalRayCast(localOrigin, localDirection, out var localNormal, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }
        normal = JVector.Transform(localNormal, transformation);
        return true;
    }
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
