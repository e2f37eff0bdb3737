using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>Skips pairs whose layers are set to ignore each other, and pairs of bodies joined by a joint.</summary>
internal sealed class LayerPairFilter : IBroadPhaseFilter
{
    private readonly PhysicsWorld _world;

    public LayerPairFilter(PhysicsWorld world) => _world = world;

    /// <summary>
    /// The dynamic tree's own filter, which decides what enters its pair table: shapes of one body
    /// never pair (Jitter2's rule), nor do two static shapes (height fields included), which can never collide.
    /// </summary>
    public static bool KeepsPotentialPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // A height field is static ground too: it pairs with what moves, never with other static shapes under it.
        if (proxyA is HeightField) return proxyB is not RigidBodyShape { RigidBody.MotionType: MotionType.Static } and not HeightField;
        if (proxyB is HeightField) return proxyA is not RigidBodyShape { RigidBody.MotionType: MotionType.Static };
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        if (ReferenceEquals(bodyA, bodyB)) return false;
        return bodyA is null || bodyB is null || bodyA.MotionType != MotionType.Static || bodyB.MotionType != MotionType.Static;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // A height field makes its own contacts; Jitter2 has nothing more to do with the pair.
        if (proxyA is HeightField fieldA)
        {
            Collide(fieldA, proxyB);
            return false;
        }
        if (proxyB is HeightField fieldB)
        {
            Collide(fieldB, proxyA);
            return false;
        }
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        if (_world.LayersIgnore(a.Owner.SceneObject.Layer, b.Owner.SceneObject.Layer)) return false;
        if (_world.HasJoinedPairs && proxyA is RigidBodyShape sa && proxyB is RigidBodyShape sb
            && sa.RigidBody is { } ba && sb.RigidBody is { } bb && _world.AreJoined(ba, bb)) return false;
        if (proxyA is ColliderTriangle triangleA && proxyB is RigidBodyShape otherB) return Reachable(triangleA, otherB);
        if (proxyB is ColliderTriangle triangleB && proxyA is RigidBodyShape otherA) return Reachable(triangleB, otherA);
        if (_world.Profile.Enabled) _world.Profile.ConvexPairs++;
        return true;
    }

    private void Collide(HeightField field, IDynamicTreeProxy other)
    {
        if (!_world.Profile.Enabled)
        {
            _world.CollideHeightField(field, other);
            return;
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        _world.CollideHeightField(field, other);
        _world.Profile.AddHeightField(start);
    }

    /// <summary>A static triangle pair goes on to the narrow phase only when the shape can reach the triangle in the step.</summary>
    private bool Reachable(ColliderTriangle triangle, RigidBodyShape other)
    {
        if (!TriangleReach.Applies(triangle, other)) return true;
        var profile = _world.Profile;
        bool counting = profile.Enabled;
        if (counting) profile.TrianglePairs++;
        long start = counting ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        bool outOfReach = TriangleReach.OutOfReach(triangle, other, _world.StepDelta);
        if (counting) profile.AddReach(start);
        if (!outOfReach)
        {
            // A pair is asked again when the step's first contacts change the velocities (continuous collision).
            if (profile.CheckSkips) profile.NoteReachable(triangle.ShapeId, other.ShapeId);
            return true;
        }
        if (!counting) return false;
        profile.TrianglePairsRejected++;
        if (!profile.CheckSkips) return false;
        profile.NoteRejected(triangle.ShapeId, other.ShapeId);
        return true;
    }
}

/// <summary>
/// Records trigger overlaps (and drops them, so triggers never push), then smooths contacts on
/// triangle meshes: Jitter2's edge filter turns a contact against a shared edge into one along the
/// face normal, but keeps the old contact point, which on a rolling body lies off the line of the
/// normal and kicks it upward at every seam. The point is moved to where the body meets the face.
/// </summary>
internal sealed class ContactFilter : INarrowPhaseFilter
{
    private readonly PhysicsWorld _world;
    private readonly TriangleEdgeCollisionFilter _edges = new();

    public ContactFilter(PhysicsWorld world) => _world = world;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (_world.Profile.CheckSkips) _world.Profile.NoteContact(shapeA.ShapeId, shapeB.ShapeId);
        if (shapeA is IColliderShape a && shapeB is IColliderShape b && (a.Owner.IsTrigger || b.Owner.IsTrigger))
        {
            _world.RecordTriggerOverlap(a.Owner, b.Owner);
            return false;
        }

        var before = normal;
        var triangleA = shapeA as TriangleShape;
        var triangleB = shapeB as TriangleShape;
        if (triangleA is null && triangleB is null) return true;
        var onTriangle = triangleA is not null ? pointA : pointB;
        if (!_edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        if ((triangleA is null) == (triangleB is null) || (normal.X == before.X && normal.Y == before.Y && normal.Z == before.Z)) return true;

        // The normal pushes B along +normal and A against it.
        bool triangleIsA = triangleA is not null;
        var convex = triangleIsA ? shapeB : shapeA;
        var body = convex.RigidBody;
        if (body is null) return true;
        var intoTriangle = triangleIsA ? -normal : normal;
        var orientation = body.Orientation;
        var localDirection = JVector.ConjugatedTransform(intoTriangle, orientation);
        convex.SupportMap(localDirection, out var localSupport);
        var deepest = body.Position + JVector.Transform(localSupport, orientation);
        var outward = -intoTriangle;
        float depth = -JVector.Dot(deepest - onTriangle, outward);
        var onFace = deepest + outward * depth;
        if (triangleIsA)
        {
            pointA = onFace;
            pointB = deepest;
        }
        else
        {
            pointA = deepest;
            pointB = onFace;
        }
        penetration = depth;
        return true;
    }
}
