using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>The scene's objects are gone: drops what belonged to them, and the Jitter2 world when nothing survived.</summary>
    internal void SceneUnloaded()
    {
        DropLeftovers();
        _joints.RemoveAll(static j => j.IsDestroyed || j.World is null);
        ForgetPairs(all: false);
        if (BodyStates.Count != 0 || ColliderStates.Count != 0 || _joints.Count != 0 || _world is null) return;
        // Nothing survived the load: the next scene starts with a fresh Jitter2 world.
        ForgetPairs(all: true);
        _joinedPairs.Clear();
        _fields.Clear();
        _dirtyBodies.Clear();
        _dirtyColliders.Clear();
        _dirtyJoints.Clear();
        _dirty = false;
        _world.PostSubStep -= _onPostSubStep;
        _world.Dispose();
        _world = null;
    }

    private World EnsureWorld()
    {
        if (_world is not null) return _world;
        _world = CreateWorld();
        return _world;
    }

    private World CreateWorld()
    {
        var world = new World
        {
            Gravity = JVector.Zero,
            AllowDeactivation = true,
            // Below this a step moves a body at most 0.4 m (0.2 m a substep), which overlap contacts catch;
            // sweeping slower bodies only softens ordinary hits (a predicted contact eases them in).
            CcdVelocityThreshold = SweptSpeed,
            // Jitter2's pair table hashes with System.HashCode, seeded afresh in every process, so contacts
            // are found and stored in an order that differs from run to run; the default solver works
            // through them in that order. This one sorts them by shape ids (and joints by creation) first.
            SolveMode = SolveMode.Deterministic,
        };
        PrepareSweepBuffers(world);
        world.NarrowPhaseFilter = new ContactFilter(this);
        world.BroadPhaseFilter = new LayerPairFilter(this);
        world.DynamicTree.Filter = LayerPairFilter.KeepsPotentialPair;
        world.PostSubStep += _onPostSubStep;
        PrepareContactTable(world);
        return world;
    }

    /// <summary>
    /// Jitter2 grows its buffers for swept pairs the first time it meets that many. Bodies are swept only
    /// in the steps they can reach something, so the first crowd of them would allocate long after the
    /// level loaded: throw-away swept boxes hitting a wall and each other in two steps grow them now,
    /// before our filters and hooks are on the world.
    /// </summary>
    private static void PrepareSweepBuffers(World world)
    {
        var wall = world.CreateRigidBody();
        wall.AddShape(new BoxShape(100f, 100f, 1f));
        wall.MotionType = MotionType.Static;
        wall.Position = new JVector(0f, 0f, 5f);
        var bodies = new Jitter2.Dynamics.RigidBody[SweepBufferBodies];
        for (int i = 0; i < bodies.Length; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(1f));
            body.Position = new JVector(i % 8 * 1.5f - 6f, i / 8 * 1.5f, 0f);
            body.EnableCcd = true;
            body.Velocity = new JVector(0f, 0f, 200f);
            bodies[i] = body;
        }
        world.Step(0.02f, multiThread: false);
        world.Step(0.02f, multiThread: false);
        for (int i = 0; i < bodies.Length; i++) world.Remove(bodies[i]);
        world.Remove(wall);
    }

    /// <summary>
    /// Jitter2 files its contact pairs in a table split into shards, each made when a pair first lands in
    /// it: a car reaching ground it has not touched yet would allocate in the step, long after the level
    /// loaded. A throw-away pair in every shard makes them all now.
    /// </summary>
    private static void PrepareContactTable(World world)
    {
        var a = world.CreateRigidBody();
        var b = world.CreateRigidBody();
        ulong key = 0x9E3779B97F4A7C15UL;
        for (int i = 0; i < ContactTablePairs; i++)
        {
            key = key * 6364136223846793005UL + 1442695040888963407UL;
            ulong first = key >> 20, second = first + 1 + (key & 0xFFFFF);
            world.GetOrCreateArbiter(first, second, a, b, out var arbiter);
            world.Remove(arbiter);
        }
        world.Remove(a);
        world.Remove(b);
    }

    private const int ContactTablePairs = 4096;
    private const int SweepBufferBodies = 32;

    /// <summary>Frees the slots of bodies and colliders destroyed without leaving the world.</summary>
    private void DropLeftovers()
    {
        for (int i = BodyStates.Count - 1; i >= 0; i--)
        {
            int handle = BodyStates.HandleAt(i);
            var rb = BodyStates[handle].Body;
            if (!rb.IsDestroyed && rb.IsRegistered) continue;
            BodyStates.Remove(handle);
            rb.Handle = -1;
            rb.JBody = null;
            rb.World = null;
        }
        for (int i = ColliderStates.Count - 1; i >= 0; i--)
        {
            int handle = ColliderStates.HandleAt(i);
            var c = ColliderStates[handle].Collider;
            if (!c.IsDestroyed && c.IsRegistered) continue;
            ColliderStates.Remove(handle);
            c.Handle = -1;
            c.World = null;
        }
    }

    // ----- registration -----

    internal void AddBody(RigidBody rb)
    {
        if (rb.IsRegistered) return;
        var world = EnsureWorld();
        var jb = world.CreateRigidBody();
        jb.Tag = rb;
        jb.Damping = (0f, 0f);
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = false;
        jb.EnableCcd = rb.ContinuousCollision;
        rb.World = this;
        rb.JBody = jb;
        rb.Handle = BodyStates.Add();
        ref var state = ref rb.State;
        state.Body = rb;
        state.JBody = jb;
        state.Order = _nextBodyOrder++;
        state.SeenPoseVersion = -1;
        state.MoveTargetRotation = Quaternion.Identity;
        state.AppliedDrag = state.AppliedAngularDrag = state.AppliedDampingStep = -1f;
        state.BuiltCenterOfMass = Vector3.Zero;
        state.BuiltScale = rb.Transform.LossyScale;
        state.Forces = rb.TakeDetachedForces();
        SyncPoseFromTransform(rb, teleport: true);
        var velocity = rb.TakePendingVelocity(out var angular);
        if (velocity != Vector3.Zero) jb.Velocity = velocity.ToJ();
        if (angular != Vector3.Zero) jb.AngularVelocity = angular.ToJ();

        // Colliders below now belong to this body, unless a nearer body claims them.
        _colliderScratch.Clear();
        rb.SceneObject.GetComponentsInChildren(_colliderScratch);
        foreach (var c in _colliderScratch)
            if (c.IsRegistered) MarkColliderDirty(c);
        _colliderScratch.Clear();
        MarkBodyDirty(rb);
        foreach (var joint in _joints)
            if (!joint.Built || ReferenceEquals(joint.ConnectedBody, rb) || ReferenceEquals(joint.SceneObject, rb.SceneObject)) MarkJointDirty(joint);
    }

    internal void RemoveBody(RigidBody rb)
    {
        var jb = rb.JBody;
        if (jb is null) return;
        foreach (var c in rb.Colliders)
        {
            c.Shapes.Clear();
            MarkColliderDirty(c);
        }
        foreach (var joint in rb.Joints)
        {
            joint.ForgetConstraints();
            MarkJointDirty(joint);
        }
        rb.Joints.Clear();
        ForgetJoinedPairs(jb);
        _world!.Remove(jb);
        rb.KeepDetachedForces(rb.State.Forces);
        BodyStates.Remove(rb.Handle);
        rb.Handle = -1;
        rb.JBody = null;
        rb.World = null;
    }

    internal void AddCollider(Collider c)
    {
        if (c.IsRegistered) return;
        EnsureWorld();
        c.World = this;
        c.Id = ++_nextColliderId;
        c.Handle = ColliderStates.Add();
        ref var seen = ref c.State;
        seen.Collider = c;
        seen.HasSource = c is MeshCollider or TerrainCollider;
        seen.SeenPoseVersion = -1;
        seen.StaticRotation = seen.ChainRotation = Quaternion.Identity;
        seen.ChainScale = Vector3.One;
        MarkColliderDirty(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.IsRegistered) return;
        Detach(c);
        ColliderStates.Remove(c.Handle);
        c.Handle = -1;
        c.World = null;
    }

    /// <summary>Takes the collider's shapes out of the world (its body rebuilds without it).</summary>
    private void Detach(Collider c)
    {
        if (c.Owner is not null)
        {
            c.Owner.Colliders.Remove(c);
            if (c.Owner.IsRegistered) MarkBodyDirty(c.Owner);
            c.Owner = null;
        }
        RemoveStaticBody(c);
        c.Shapes.Clear();
        c.FirstShapeId = ulong.MaxValue;
        c.LastShapeId = 0;
    }

    private void RemoveStaticBody(Collider c)
    {
        if (c is TerrainCollider { Field: { } field } terrain)
        {
            _world!.DynamicTree.RemoveProxy(field);
            _fields.Remove(field);
            terrain.Field = null;
        }
        if (c.StaticBody is null) return;
        _world!.Remove(c.StaticBody);
        c.StaticBody = null;
    }

    internal void MarkColliderDirty(Collider c)
    {
        _dirty = true;
        if (c.QueuedDirty) return;
        c.QueuedDirty = true;
        _dirtyColliders.Add(c);
    }

    internal void MarkBodyDirty(RigidBody rb)
    {
        _dirty = true;
        if (rb.QueuedRebuild) return;
        rb.QueuedRebuild = true;
        _dirtyBodies.Add(rb);
    }

    internal void MarkJointDirty(PhysicsJoint joint)
    {
        _dirty = true;
        if (joint.QueuedRebuild) return;
        joint.QueuedRebuild = true;
        _dirtyJoints.Add(joint);
    }

    /// <summary>Applies pending changes: colliders find their bodies, bodies rebuild their shapes and mass, joints reconnect.</summary>
    internal void Flush()
    {
        if (!_dirty || _flushing || _world is null) return;
        _flushing = true;
        try
        {
            _dirty = false;
            for (int i = 0; i < _dirtyColliders.Count; i++)
            {
                var c = _dirtyColliders[i];
                c.QueuedDirty = false;
                Rehome(c);
            }
            _dirtyColliders.Clear();
            if (_prepared.Count != 0 && _preparedFor is null) DropUnclaimed();
            for (int i = 0; i < _dirtyBodies.Count; i++)
            {
                var rb = _dirtyBodies[i];
                rb.QueuedRebuild = false;
                rb.QueuedMassRefresh = false;
                if (rb.IsRegistered) RebuildBody(rb);
            }
            _dirtyBodies.Clear();
            for (int i = 0; i < _refilledBodies.Count; i++)
            {
                var rb = _refilledBodies[i];
                if (!rb.QueuedMassRefresh) continue; // rebuilt in full above
                rb.QueuedMassRefresh = false;
                if (rb.IsRegistered) RefreshMass(rb);
            }
            _refilledBodies.Clear();
            for (int i = 0; i < _dirtyJoints.Count; i++)
            {
                var joint = _dirtyJoints[i];
                joint.QueuedRebuild = false;
                RebuildJoint(joint);
            }
            _dirtyJoints.Clear();
        }
        finally
        {
            _flushing = false;
        }
    }

    private void Rehome(Collider c)
    {
        if (!c.IsRegistered) return;
        bool settings = c.SettingsChanged;
        c.SettingsChanged = false;
        var owner = Collider.FindBody(c.Transform, registeredOnly: true);
        // Only a hull's points moved (a dent): refilled in place, the body's mass follows.
        if (!settings && owner is not null && ReferenceEquals(c.Owner, owner) && TryRefillHull(c, owner)) return;
        if (c.Owner is not null && !ReferenceEquals(c.Owner, owner))
        {
            c.Owner.Colliders.Remove(c);
            if (c.Owner.IsRegistered) MarkBodyDirty(c.Owner);
            c.Owner = null;
        }
        if (c.StaticBody is not null)
        {
            RemoveStaticBody(c);
            c.Shapes.Clear();
        }
        if (owner is not null)
        {
            // All colliders of a transform move with the same body: none of them is static any more.
            if (ReferenceEquals(c.Transform.StaticWatcher, this)) c.Transform.StaticWatcher = null;
            c.Owner = owner;
            if (!owner.Colliders.Contains(c)) owner.Colliders.Add(c);
            MarkBodyDirty(owner);
        }
        else
        {
            BuildStatic(c);
        }
    }

}
