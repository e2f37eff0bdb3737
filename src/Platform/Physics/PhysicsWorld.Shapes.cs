using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform;

public sealed partial class PhysicsWorld
{
    private void BuildStatic(Collider c)
    {
        var t = c.Transform;
        // Its transform tells the world when it moves; the next step looks at the static colliders again.
        t.StaticWatcher = this;
        _staticMoved = true;
        var position = t.Position;
        var rotation = t.Rotation;
        var scale = t.LossyScale;
        ref var seen = ref c.State;
        seen.StaticPosition = position;
        seen.StaticRotation = rotation;
        seen.StaticScale = scale;
        if (c is TerrainCollider terrain)
        {
            BuildHeightField(terrain, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));
            seen.SeenPoseVersion = t.WorldVersion;
            return;
        }
        if (TryClaimPrepared(c, position, rotation, scale))
        {
            c.State.SeenPoseVersion = t.WorldVersion;
            return;
        }
        _shapeScratch.Clear();
        CreateShapes(c, Vector3.Zero, Quaternion.Identity, scale, Vector3.Zero, _shapeScratch);
        if (_shapeScratch.Count == 0) return;
        var jb = NewStaticBody(_world!, c, position, rotation);
        foreach (var shape in _shapeScratch) AttachShape(c, jb, shape);
        SleepStatic(jb);
        c.StaticBody = jb;
        c.State.SeenPoseVersion = t.WorldVersion;
        _shapeScratch.Clear();
    }

    private static JBody NewStaticBody(World world, Collider c, Vector3 position, Quaternion rotation)
    {
        var jb = world.CreateRigidBody();
        jb.Tag = c;
        jb.MotionType = MotionType.Static;
        jb.Position = position.ToJ();
        jb.Orientation = rotation.ToJ();
        ApplyMaterial(jb, c);
        return jb;
    }

    private static void ApplyMaterial(JBody jb, Collider c)
    {
        var material = c.EffectiveMaterial;
        jb.Friction = MathF.Max(0f, material.Friction);
        jb.Restitution = Math.Clamp(material.Bounciness, 0f, 1f);
    }

    // Static geometry sleeps from the first step instead of after Jitter2's second of stillness:
    // awake, every static shape is tested against every other one near it.
    private static void SleepStatic(JBody jb)
    {
        jb.DeactivationTime = TimeSpan.Zero;
        jb.SetActivationState(false);
    }

    /// <summary>
    /// Static ground from a height grid: one tree entry and a shapeless static body for its contacts,
    /// with a contact id per triangle, instead of a shape per triangle.
    /// </summary>
    private void BuildHeightField(TerrainCollider c, in Matrix4x4 placement)
    {
        var data = c.Data;
        if (data == null) return;
        c.BuiltVersion = data.Version;
        int triangles = HeightField.TriangleCount(data.Resolution);
        if (triangles == 0) return;
        var world = _world!;
        var jb = world.CreateRigidBody();
        jb.Tag = c;
        jb.MotionType = MotionType.Static;
        jb.Position = placement.Translation.ToJ();
        var material = c.EffectiveMaterial;
        jb.Friction = MathF.Max(0f, material.Friction);
        jb.Restitution = Math.Clamp(material.Bounciness, 0f, 1f);
        jb.DeactivationTime = TimeSpan.Zero;
        jb.SetActivationState(false);
        var (first, _) = World.RequestId(triangles);
        var field = new HeightField(c, data, placement, jb, first);
        world.DynamicTree.AddProxy(field, false);
        _fields.Add(field);
        c.StaticBody = jb;
        c.Field = field;
        c.FirstShapeId = first;
        c.LastShapeId = first + (ulong)triangles - 1;
    }

    /// <summary>
    /// Called by the broad phase for a shape over a height field: contacts with the triangles under it
    /// (or a trigger overlap). Sleeping and static shapes are left alone, as Jitter2 leaves their pairs.
    /// </summary>
    internal void CollideHeightField(HeightField field, IDynamicTreeProxy other)
    {
        if (other is not RigidBodyShape shape || other is not IColliderShape owned) return;
        var c = owned.Owner;
        var body = shape.RigidBody;
        if (!c.IsRegistered || body is null || !body.IsActive || body.MotionType == MotionType.Static) return;
        var ground = field.Owner;
        if (LayersIgnore(c.SceneObject.Layer, ground.SceneObject.Layer)) return;
        if (c.IsTrigger || ground.IsTrigger)
        {
            if (field.Collide(_world!, shape, contacts: false)) RecordTriggerOverlap(ground, c);
            return;
        }
        field.Collide(_world!, shape, contacts: true, _stepDelta);
    }

    private static void AttachShape(Collider c, JBody jb, RigidBodyShape shape)
    {
        jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shapes.Add(shape);
        if (shape.ShapeId < c.FirstShapeId) c.FirstShapeId = shape.ShapeId;
        if (shape.ShapeId > c.LastShapeId) c.LastShapeId = shape.ShapeId;
    }

    /// <summary>
    /// Rebuilds the body's compound: every collider's shape placed relative to the body's object, the
    /// centre of mass found (or taken as set), the shapes shifted so Jitter2's body origin sits on it,
    /// then mass and inertia.
    /// </summary>
    private void RebuildBody(RigidBody rb)
    {
        var jb = rb.JBody!;
        var t = rb.Transform;
        var bodyScale = t.LossyScale;
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        _shapeScratch.Clear();
        var colliders = rb.Colliders;

        foreach (var c in colliders)
        {
            c.Shapes.Clear();
            c.FirstShapeId = ulong.MaxValue;
            c.LastShapeId = 0;
            ChainPose(c.Transform, t, out var p, out var q, out var s);
            ref var seen = ref c.State;
            seen.ChainPosition = p;
            seen.ChainRotation = q;
            seen.ChainScale = s;
            if (!c.MakesTriangles) CreateShapes(c, p * bodyScale, q, s * bodyScale, Vector3.Zero, _shapeScratch);
        }

        var com = rb.AutoCenterOfMass ? SolidCentroid(_shapeScratch) : rb.RequestedCenterOfMass;
        var shift = com.ToJ();
        foreach (var shape in _shapeScratch)
            if (shape is ColliderShape placed) placed.Translation = placed.BaseTranslation - shift;

        foreach (var c in colliders)
        {
            if (!c.MakesTriangles) continue;
            if (!rb.IsKinematic)
            {
                if (!c.WarnedUnsupported)
                {
                    Log.Warning($"[{c.Name}] a mesh or terrain collider on a moving body needs Convex (or a kinematic body); it is left out");
                    c.WarnedUnsupported = true;
                }
                continue;
            }
            ref var seen = ref c.State;
            CreateShapes(c, seen.ChainPosition * bodyScale, seen.ChainRotation, seen.ChainScale * bodyScale, com, _shapeScratch);
        }

        // Shape ids come from a counter, so each collider's shapes (made together) form one range.
        foreach (var shape in _shapeScratch) AttachShape(((IColliderShape)shape).Owner, jb, shape);
        _shapeScratch.Clear();

        ref var state = ref rb.State;
        bool comChanged = com != state.BuiltCenterOfMass;
        state.BuiltCenterOfMass = com;
        state.BuiltScale = bodyScale;
        if (comChanged || t.Position != state.WrittenPosition || t.Rotation != state.WrittenRotation) SyncPoseFromTransform(rb, teleport: true);

        PhysicsMaterial? material = null;
        foreach (var c in colliders)
        {
            if (c.IsTrigger) continue;
            material = c.EffectiveMaterial;
            break;
        }
        material ??= PhysicsMaterial.Default;
        jb.Friction = MathF.Max(0f, material.Friction);
        jb.Restitution = Math.Clamp(material.Bounciness, 0f, 1f);
        ApplyMass(rb);
        if (comChanged)
            foreach (var joint in rb.Joints) MarkJointDirty(joint);
    }

    /// <summary>
    /// A convex mesh collider whose vertices moved gets its hull refilled in place (same shape, same
    /// contacts, nothing allocated) when its body is built and has no triangle shapes; the body's centre of
    /// mass and mass then follow in <see cref="RefreshMass"/>. False when it needs the full rebuild.
    /// </summary>
    private bool TryRefillHull(Collider c, RigidBody owner)
    {
        if (c is not MeshCollider mesh || owner.JBody is null || owner.QueuedRebuild) return false;
        if (c.Shapes.Count != 1 || !ReferenceEquals(c.Shapes[0].RigidBody, owner.JBody)) return false;
        foreach (var other in owner.Colliders)
            if (other.MakesTriangles) return false;
        if (!mesh.RefillHull()) return false;
        if (!owner.QueuedMassRefresh)
        {
            owner.QueuedMassRefresh = true;
            _refilledBodies.Add(owner);
        }
        return true;
    }

    /// <summary>
    /// After hulls were refilled: the centre of mass found again (as <see cref="RebuildBody"/> finds it, from
    /// the shapes about the body's origin), the shapes shifted about it, then pose and mass.
    /// </summary>
    private void RefreshMass(RigidBody rb)
    {
        var jb = rb.JBody!;
        var shapes = jb.Shapes;
        var com = rb.RequestedCenterOfMass;
        if (rb.AutoCenterOfMass)
        {
            for (int i = 0; i < shapes.Count; i++)
                if (shapes[i] is ColliderShape placed) placed.Translation = placed.BaseTranslation;
            com = SolidCentroid(shapes);
        }
        var shift = com.ToJ();
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i] is ColliderShape placed) placed.Translation = placed.BaseTranslation - shift;
        ref var state = ref rb.State;
        bool comChanged = com != state.BuiltCenterOfMass;
        state.BuiltCenterOfMass = com;
        var t = rb.Transform;
        if (comChanged || t.Position != state.WrittenPosition || t.Rotation != state.WrittenRotation) SyncPoseFromTransform(rb, teleport: true);
        ApplyMass(rb);
        if (comChanged)
            foreach (var joint in rb.Joints) MarkJointDirty(joint);
    }

    /// <summary>
    /// Moves a built body's centre of mass to the one it was given, without rebuilding: its shapes shift
    /// about the new centre, its pose and mass follow, as <see cref="RebuildBody"/> would leave them. Nothing
    /// is allocated, so a vehicle may move its weight every step. False when the body needs the full
    /// rebuild instead (not built yet, a rebuild already queued, or triangle shapes made about the centre).
    /// </summary>
    internal bool MoveCenterOfMass(RigidBody rb)
    {
        var jb = rb.JBody;
        if (jb is null || rb.QueuedRebuild) return false;
        foreach (var c in rb.Colliders)
            if (c.MakesTriangles) return false;
        ref var state = ref rb.State;
        var com = rb.RequestedCenterOfMass;
        if (com == state.BuiltCenterOfMass) return true;
        var shift = com.ToJ();
        var shapes = jb.Shapes;
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i] is ColliderShape placed) placed.Translation = placed.BaseTranslation - shift;
        state.BuiltCenterOfMass = com;
        SyncPoseFromTransform(rb, teleport: true);
        ApplyMass(rb);
        foreach (var joint in rb.Joints) MarkJointDirty(joint);
        return true;
    }

    /// <summary>The collider's shapes: its object at <paramref name="position"/>/<paramref name="rotation"/> in the body frame, scaled by <paramref name="scale"/>.</summary>
    private static void CreateShapes(Collider c, Vector3 position, Quaternion rotation, Vector3 scale, Vector3 centerOfMass, List<RigidBodyShape> into)
    {
        if (c.MakesTriangles)
        {
            var placement = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position - centerOfMass);
            c.CreateTriangles(placement, into);
            return;
        }
        var shape = c.CreateConvexShape(scale, out var center, out var localRotation);
        if (shape is null) return;
        var translation = position + Vector3.Transform(center, rotation) - centerOfMass;
        into.Add(new ColliderShape(c, shape, translation.ToJ(), Quaternion.Normalize(rotation * localRotation).ToJMatrix()));
    }

    /// <summary>Pose of <paramref name="from"/> in the frame of its ancestor <paramref name="to"/>, from local values only (so it is exact and unaffected by the body's motion).</summary>
    private static void ChainPose(Transform from, Transform to, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        scale = Vector3.One;
        for (var t = from; t is not null && !ReferenceEquals(t, to); t = t.Parent)
        {
            position = t.LocalPosition + Vector3.Transform(t.LocalScale * position, t.LocalRotation);
            rotation = t.LocalRotation * rotation;
            scale = t.LocalScale * scale;
        }
    }

    private static Vector3 SolidCentroid<TList>(TList shapes) where TList : IReadOnlyList<RigidBodyShape>
    {
        float total = 0f;
        var sum = Vector3.Zero;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (shape is not ColliderShape { IsSolid: true }) continue;
            shape.CalculateMassInertia(out _, out var centre, out float volume);
            sum += centre.ToNumerics() * volume;
            total += volume;
        }
        return total > 0f ? sum / total : Vector3.Zero;
    }

    /// <summary>Sets mass and inertia from the solid shapes (scaled to the body's mass), or the inertia the body was given.</summary>
    internal void ApplyMass(RigidBody rb)
    {
        var jb = rb.JBody;
        if (jb is null) return;
        var inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        foreach (var shape in jb.Shapes)
        {
            if (shape is not ColliderShape { IsSolid: true }) continue;
            shape.CalculateMassInertia(out var shapeInertia, out _, out float shapeVolume);
            inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
            volume += shapeVolume;
        }
        inertia = volume > 0f ? JSymmetricMatrix.Multiply(inertia, rb.Mass / volume) : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, rb.Mass);
        rb.ComputedInertia = new Vector3(inertia.M11, inertia.M22, inertia.M33);
        if (!rb.AutoInertia)
        {
            var moments = rb.InertiaTensor;
            inertia = JSymmetricMatrix.CreateScale(moments.X, moments.Y, moments.Z);
        }
        jb.SetMassInertia(inertia, rb.Mass, false);
    }

    internal void ApplyMotionType(RigidBody rb)
    {
        var jb = rb.JBody;
        if (jb is null) return;
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        ref var state = ref rb.State;
        state.MovedByVelocity = false;
        state.Settled = false;
        MarkBodyDirty(rb);
    }
}
