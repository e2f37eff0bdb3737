using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform;

/// <summary>
/// The rigid-body world of an engine: one single-threaded, deterministic Jitter2 world stepped at the
/// engine's fixed step, in the stages <see cref="Engine.RunFrame"/> lists: <see cref="BeginStep"/> (pending
/// shape changes, transforms moved by code), the wheel colliders, <see cref="Step"/> (joint springs,
/// accumulated forces, the Jitter2 step, transforms written back, contacts gathered), then
/// <see cref="DeliverContacts"/> (the contact, trigger and joint-break hooks and <see cref="AfterStep"/>).
/// The engine owns it (<see cref="Engine.Physics"/>); the Jitter2 world itself lives while the scene has
/// physics objects.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Longest substep: Jitter2 is stable at or below this.</summary>
    private const float MaxSubstep = 0.01f;

    private readonly Engine _engine;
    private World? _world;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<PhysicsJoint> _joints = new();
    private readonly List<Collider> _dirtyColliders = new();
    private readonly List<RigidBody> _dirtyBodies = new();
    private readonly List<PhysicsJoint> _dirtyJoints = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly List<Collider> _colliderScratch = new();
    private readonly uint[] _layerIgnore = new uint[32];
    private readonly World.WorldStep _onPostSubStep;
    private bool _dirty;
    private bool _flushing;
    private int _nextBodyIndex;
    private int _nextColliderId;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private float _stepDelta = 0.02f;

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _onPostSubStep = OnPostSubStep;
        _rayPre = RayPre;
        _rayPost = RayPost;
        _allPre = AllPre;
        _sweepPre = SweepPre;
        _sweepPost = SweepPost;
        _contact = new Contact();
    }

    /// <summary>The engine's physics world: the same as <see cref="Engine.Physics"/>.</summary>
    public static PhysicsWorld Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Physics;
    }

    /// <summary>Raised at the end of each physics step, after the contact and trigger hooks.</summary>
    public event Action<float>? AfterStep;

    /// <summary>Gravity in m/s² (default (0, -9.81, 0)).</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set => _gravity = value;
    }

    /// <summary>Substeps Jitter2 takes per physics step (the step split into pieces of at most 0.01 s).</summary>
    public int SubstepCount { get; private set; } = 2;

    /// <summary>Bodies with continuous collision are swept only above this speed (m/s).</summary>
    internal const float SweptSpeed = 20f;

    /// <summary>Bodies in the world (for tests and the debug overlay).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>The Jitter2 world, while the scene has physics objects (tests look at its islands and pair table).</summary>
    internal World? JitterWorld => _world;

    /// <summary>How far the clock is into the next physics step, 0..1: the blend between the last two poses.</summary>
    internal float InterpolationFactor
    {
        get
        {
            var clock = _engine.Clock;
            if (clock.InFixedStep || !(clock.FixedDeltaTime > 0f)) return 1f;
            return Math.Clamp((float)(clock.Accumulator / clock.FixedDeltaTime), 0f, 1f);
        }
    }

    /// <summary>
    /// The pose to draw <paramref name="transform"/> at: when it belongs to an interpolating body (on its
    /// object or an ancestor), the body's interpolated pose carried to the transform; otherwise its own pose.
    /// </summary>
    public static void GetRenderPose(Transform transform, out Vector3 position, out Quaternion rotation)
    {
        position = transform.Position;
        rotation = transform.Rotation;
        for (var t = transform; t is not null; t = t.Parent)
        {
            var body = t.SceneObject.GetComponent<RigidBody>();
            if (body is null || !body.IsRegistered) continue;
            if (!body.Interpolate) return;
            var bodyPosition = body.Transform.Position;
            var bodyRotation = body.Transform.Rotation;
            var drawPosition = body.InterpolatedPosition;
            var drawRotation = body.InterpolatedRotation;
            // Carry the offset from the body's object rigidly with the body's drawn pose.
            var change = Quaternion.Normalize(drawRotation * Quaternion.Conjugate(bodyRotation));
            position = drawPosition + Vector3.Transform(position - bodyPosition, change);
            rotation = Quaternion.Normalize(change * rotation);
            return;
        }
    }

    /// <summary>
    /// The local-to-world matrix to draw <paramref name="transform"/> with: its own, or, under an
    /// interpolating body, moved rigidly with the body's interpolated pose (scale kept).
    /// </summary>
    public static void GetRenderMatrix(Transform transform, out Matrix4x4 matrix)
    {
        matrix = transform.LocalToWorld;
        for (var t = transform; t is not null; t = t.Parent)
        {
            var body = t.SceneObject.GetComponent<RigidBody>();
            if (body is null || !body.IsRegistered) continue;
            CarryWithBody(body, ref matrix);
            return;
        }
    }

    private static void CarryWithBody(RigidBody body, ref Matrix4x4 matrix)
    {
        if (GetCarryMatrix(body, out var carry)) matrix *= carry;
    }

    /// <summary>
    /// The move from <paramref name="body"/>'s pose to its drawn (interpolated) pose, to apply after a
    /// carried transform's own matrix; false, and identity, when the body is drawn where it is.
    /// </summary>
    internal static bool GetCarryMatrix(RigidBody body, out Matrix4x4 carry)
    {
        carry = Matrix4x4.Identity;
        if (!body.Interpolate) return false;
        var bodyPosition = body.Transform.Position;
        var drawPosition = body.InterpolatedPosition;
        var change = Quaternion.Normalize(body.InterpolatedRotation * Quaternion.Conjugate(body.Transform.Rotation));
        if (drawPosition == bodyPosition && change.IsIdentity) return false;
        carry = Matrix4x4.CreateTranslation(-bodyPosition) * Matrix4x4.CreateFromQuaternion(change) * Matrix4x4.CreateTranslation(drawPosition);
        return true;
    }

    // ----- layers -----

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            _layerIgnore[a] |= 1u << b;
            _layerIgnore[b] |= 1u << a;
        }
        else
        {
            _layerIgnore[a] &= ~(1u << b);
            _layerIgnore[b] &= ~(1u << a);
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return LayersIgnore(a, b);
    }

    internal bool LayersIgnore(int a, int b) => (_layerIgnore[a & 31] & (1u << (b & 31))) != 0;

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31");
    }

    // ----- the step -----

    /// <summary>
    /// Opens a physics step: picks up shape changes and what code did to transforms. False when there is
    /// nothing to step (no physics object has made the Jitter2 world yet); the step's other stages are skipped then.
    /// </summary>
    internal bool BeginStep(float deltaTime)
    {
        if (_world is null || !(deltaTime > 0f)) return false;
        Flush();
        SyncFromTransforms();
        Flush();
        return true;
    }

    /// <summary>Joint springs and forces, the Jitter2 step, poses written back and this step's contacts gathered.</summary>
    internal void Step(float deltaTime)
    {
        // Forces added since BeginStep (the wheels') act in this step; shape changes they made are built first.
        Flush();
        var world = _world!;
        for (int i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (joint.Built) joint.BeforeStep(deltaTime);
        }
        PrepareBodies(deltaTime);

        SubstepCount = Math.Max(1, (int)MathF.Ceiling(deltaTime / MaxSubstep - 1e-3f));
        _stepDelta = deltaTime;
        world.SubstepCount = SubstepCount;
        _stamp++;
        _arbiterImpulses.Clear();
        world.Step(deltaTime, multiThread: false);

        FinishBodies();
        GatherContacts();
        CheckJoints();
    }

    /// <summary>Closes the step: the contact, trigger and joint-break hooks, then <see cref="AfterStep"/>.</summary>
    internal void DeliverContacts(float deltaTime)
    {
        DispatchEvents();
        RaiseStepHandler(AfterStep, deltaTime, "after");
    }

    // A failing handler is logged and the step goes on: one broken component must not stop the world.
    private static void RaiseStepHandler(Action<float>? handler, float deltaTime, string when)
    {
        try
        {
            handler?.Invoke(deltaTime);
        }
        catch (Exception ex)
        {
            Log.Error($"Physics {when}-step handler failed: {ex}");
        }
    }

    /// <summary>The scene's objects are gone: drops what belonged to them, and the Jitter2 world when nothing survived.</summary>
    internal void SceneUnloaded()
    {
        _bodies.RemoveAll(static b => b.IsDestroyed || !b.IsRegistered);
        _colliders.RemoveAll(static c => c.IsDestroyed || !c.IsRegistered);
        _joints.RemoveAll(static j => j.IsDestroyed || j.World is null);
        ForgetPairs(all: false);
        if (_bodies.Count != 0 || _colliders.Count != 0 || _joints.Count != 0 || _world is null) return;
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
        var world = new World
        {
            Gravity = JVector.Zero,
            AllowDeactivation = true,
            NarrowPhaseFilter = new ContactFilter(this),
            BroadPhaseFilter = new LayerPairFilter(this),
            // Below this a step moves a body at most 0.4 m (0.2 m a substep), which overlap contacts catch;
            // sweeping slower bodies only softens ordinary hits (a predicted contact eases them in).
            CcdVelocityThreshold = SweptSpeed,
            // Jitter2's pair table hashes with System.HashCode, seeded afresh in every process, so contacts
            // are found and stored in an order that differs from run to run; the default solver works
            // through them in that order. This one sorts them by shape ids (and joints by creation) first.
            SolveMode = SolveMode.Deterministic,
        };
        world.DynamicTree.Filter = LayerPairFilter.KeepsPotentialPair;
        world.PostSubStep += _onPostSubStep;
        _world = world;
        return world;
    }

    /// <summary>Picks up what code did to transforms since the last step: teleports, moved static colliders, changed scales and child poses.</summary>
    private void SyncFromTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var t = rb.Transform;
            // A sleeping body whose transforms nobody touched needs no comparing.
            bool asleep = !rb.JBody!.IsActive;
            if (asleep && SleepingPosesUnchanged(rb)) continue;
            rb.SeenPoseVersion = -1;
            if (t.Position != rb.WrittenPosition || t.Rotation != rb.WrittenRotation) SyncPoseFromTransform(rb, teleport: true);
            if (t.LossyScale != rb.BuiltScale)
            {
                MarkBodyDirty(rb);
                continue;
            }
            var colliders = rb.Colliders;
            bool changed = false;
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                if (c.SourceChanged)
                {
                    changed = true;
                    break;
                }
                if (c.SceneObject == rb.SceneObject) continue;
                ChainPose(c.Transform, t, out var p, out var q, out var s);
                if (p != c.ChainPosition || q != c.ChainRotation || s != c.ChainScale)
                {
                    changed = true;
                    break;
                }
            }
            if (changed) MarkBodyDirty(rb);
            else if (asleep) NoteSleepingPoses(rb);
        }

        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Owner is not null) continue;
            if (c.SourceChanged)
            {
                MarkColliderDirty(c);
                continue;
            }
            var t = c.Transform;
            if (t.WorldVersion == c.SeenPoseVersion) continue;
            if (t.LossyScale != c.StaticScale)
            {
                MarkColliderDirty(c);
                continue;
            }
            var position = t.Position;
            var rotation = t.Rotation;
            c.SeenPoseVersion = t.WorldVersion;
            if (position == c.StaticPosition && rotation == c.StaticRotation) continue;
            if (c is TerrainCollider { Field: not null })
            {
                // The grid's corners are placed in the world when it is built.
                MarkColliderDirty(c);
                continue;
            }
            c.StaticPosition = position;
            c.StaticRotation = rotation;
            if (c.StaticBody is null) continue;
            c.StaticBody.Position = position.ToJ();
            c.StaticBody.Orientation = rotation.ToJ();
        }
    }

    /// <summary>True when neither the sleeping body's transform nor those of its colliders changed since <see cref="NoteSleepingPoses"/>.</summary>
    private static bool SleepingPosesUnchanged(RigidBody rb)
    {
        if (rb.SeenPoseVersion < 0 || rb.Transform.WorldVersion != rb.SeenPoseVersion) return false;
        var colliders = rb.Colliders;
        for (int k = 0; k < colliders.Count; k++)
        {
            var c = colliders[k];
            if (c.SourceChanged || c.Transform.WorldVersion != c.SeenPoseVersion) return false;
        }
        return true;
    }

    /// <summary>Notes the pose versions of a sleeping body that matched; each pose is read first, so a later change counts.</summary>
    private static void NoteSleepingPoses(RigidBody rb)
    {
        var t = rb.Transform;
        _ = t.Position;
        rb.SeenPoseVersion = t.WorldVersion;
        var colliders = rb.Colliders;
        for (int k = 0; k < colliders.Count; k++)
        {
            var ct = colliders[k].Transform;
            _ = ct.Position;
            colliders[k].SeenPoseVersion = ct.WorldVersion;
        }
    }

    /// <summary>Puts the body where its transform is (a teleport: no interpolation across it).</summary>
    internal void SyncPoseFromTransform(RigidBody rb, bool teleport)
    {
        var jb = rb.JBody;
        if (jb is null) return;
        var t = rb.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        jb.Position = (position + Vector3.Transform(rb.BuiltCenterOfMass, rotation)).ToJ();
        jb.Orientation = rotation.ToJ();
        rb.WrittenPosition = position;
        rb.WrittenRotation = rotation;
        rb.WakePending = !rb.IsKinematic;
        if (!teleport) return;
        rb.PreviousPosition = rb.CurrentPosition = position;
        rb.PreviousRotation = rb.CurrentRotation = rotation;
    }

    private void PrepareBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var jb = rb.JBody!;
            PrepareBody(rb, jb, dt);
            // Contacts report velocities from before the solver acted on them: the speed of an impact.
            rb.StepVelocity = jb.Velocity.ToNumerics();
            rb.StepAngularVelocity = jb.AngularVelocity.ToNumerics();
            rb.StepCentre = jb.Position.ToNumerics();
        }
    }

    private void PrepareBody(RigidBody rb, JBody jb, float dt)
    {
        if (rb.IsKinematic)
        {
            if (rb.HasMovePosition || rb.HasMoveRotation) StartKinematicMove(rb, jb, dt);
            rb.ClearAccumulated();
            return;
        }

        if (rb.Drag != rb.AppliedDrag || rb.AngularDrag != rb.AppliedAngularDrag || dt != rb.AppliedDampingStep)
        {
            // Jitter2 multiplies by (1 - factor) once per step; this makes it 1 / (1 + drag · dt).
            float linear = rb.Drag * dt / (1f + rb.Drag * dt);
            float angular = rb.AngularDrag * dt / (1f + rb.AngularDrag * dt);
            jb.Damping = (linear, angular);
            rb.AppliedDrag = rb.Drag;
            rb.AppliedAngularDrag = rb.AngularDrag;
            rb.AppliedDampingStep = dt;
        }

        var dv = Vector3.Zero;
        var dw = Vector3.Zero;
        if (rb.HasAccumulated)
        {
            float inverseMass = 1f / rb.Mass;
            dv = rb.AccVelocityChange + rb.AccAcceleration * dt + (rb.AccForce * dt + rb.AccImpulse) * inverseMass;
            var angularImpulse = (rb.AccTorque * dt + rb.AccAngularImpulse).ToJ();
            ref var data = ref jb.Data;
            dw = rb.AccAngularVelocityChange + rb.AccAngularAcceleration * dt
                + JVector.Transform(angularImpulse, data.InverseInertiaWorld).ToNumerics();
            rb.ClearAccumulated();
        }
        bool pushed = dv != Vector3.Zero || dw != Vector3.Zero;
        // Gravity is applied here with the other forces (not by Jitter2, which would start it a step late).
        bool awake = pushed || jb.IsActive || rb.WakePending;
        rb.WakePending = false;
        if (rb.UseGravity && awake) dv += _gravity * dt;
        if (dv == Vector3.Zero && dw == Vector3.Zero) return;
        if (pushed && !jb.IsActive) jb.SetActivationState(true);
        // Written straight into the body's data: the property setters would also restart its sleep timer.
        ref var state = ref jb.Data;
        state.Velocity += dv.ToJ();
        state.AngularVelocity += dw.ToJ();
    }

    private static void StartKinematicMove(RigidBody rb, JBody jb, float dt)
    {
        var rotation = jb.Orientation.ToNumerics();
        var targetRotation = rb.HasMoveRotation ? rb.MoveTargetRotation : rotation;
        var centre = jb.Position.ToNumerics();
        var targetCentre = rb.HasMovePosition
            ? rb.MoveTargetPosition + Vector3.Transform(rb.BuiltCenterOfMass, targetRotation)
            : centre - Vector3.Transform(rb.BuiltCenterOfMass, rotation) + Vector3.Transform(rb.BuiltCenterOfMass, targetRotation);
        jb.Velocity = ((targetCentre - centre) / dt).ToJ();
        var delta = Quaternion.Normalize(targetRotation * Quaternion.Conjugate(rotation));
        if (delta.W < 0f) delta = -delta;
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        var omega = sinHalf > 1e-9f ? axis / sinHalf * (2f * MathF.Atan2(sinHalf, delta.W) / dt) : Vector3.Zero;
        jb.AngularVelocity = omega.ToJ();
        if (!jb.IsActive) jb.SetActivationState(true);
        rb.HasMovePosition = rb.HasMoveRotation = false;
        rb.MovedByVelocity = true;
    }

    /// <summary>Writes each moved body's pose into its transform and keeps the last two poses for drawing.</summary>
    private void FinishBodies()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var jb = rb.JBody!;
            if (rb.MovedByVelocity)
            {
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                rb.MovedByVelocity = false;
            }
            else if (!rb.IsKinematic && !jb.IsActive)
            {
                // Jitter2 may put the body to sleep at the start of a step, after gravity was added for it.
                ref var state = ref jb.Data;
                state.Velocity = JVector.Zero;
                state.AngularVelocity = JVector.Zero;
            }
            else if (!rb.IsKinematic)
            {
                var w = jb.AngularVelocity.ToNumerics();
                float max = rb.MaxAngularVelocity;
                if (w.LengthSquared() > max * max) jb.AngularVelocity = (w * (max / w.Length())).ToJ();
            }

            var rotation = Quaternion.Normalize(jb.Orientation.ToNumerics());
            var position = jb.Position.ToNumerics() - Vector3.Transform(rb.BuiltCenterOfMass, rotation);
            rb.PreviousPosition = rb.CurrentPosition;
            rb.PreviousRotation = rb.CurrentRotation;
            if (position != rb.CurrentPosition || rotation != rb.CurrentRotation)
            {
                var t = rb.Transform;
                t.SetPositionAndRotation(position, rotation);
                rb.WrittenPosition = t.Position;
                rb.WrittenRotation = t.Rotation;
            }
            rb.CurrentPosition = position;
            rb.CurrentRotation = rotation;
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
        rb.Index = _nextBodyIndex++;
        rb.AppliedDrag = rb.AppliedAngularDrag = rb.AppliedDampingStep = -1f;
        rb.BuiltCenterOfMass = Vector3.Zero;
        rb.BuiltScale = rb.Transform.LossyScale;
        SyncPoseFromTransform(rb, teleport: true);
        var velocity = rb.TakePendingVelocity(out var angular);
        if (velocity != Vector3.Zero) jb.Velocity = velocity.ToJ();
        if (angular != Vector3.Zero) jb.AngularVelocity = angular.ToJ();
        _bodies.Add(rb);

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
        rb.JBody = null;
        rb.World = null;
        _bodies.Remove(rb);
    }

    internal void AddCollider(Collider c)
    {
        if (c.IsRegistered) return;
        EnsureWorld();
        c.World = this;
        c.Id = ++_nextColliderId;
        _colliders.Add(c);
        MarkColliderDirty(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.IsRegistered) return;
        Detach(c);
        _colliders.Remove(c);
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
            for (int i = 0; i < _dirtyBodies.Count; i++)
            {
                var rb = _dirtyBodies[i];
                rb.QueuedRebuild = false;
                if (rb.IsRegistered) RebuildBody(rb);
            }
            _dirtyBodies.Clear();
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
        var owner = Collider.FindBody(c.Transform, registeredOnly: true);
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
            c.Owner = owner;
            if (!owner.Colliders.Contains(c)) owner.Colliders.Add(c);
            MarkBodyDirty(owner);
        }
        else
        {
            BuildStatic(c);
        }
    }

    private void BuildStatic(Collider c)
    {
        var t = c.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        var scale = t.LossyScale;
        c.StaticPosition = position;
        c.StaticRotation = rotation;
        c.StaticScale = scale;
        if (c is TerrainCollider terrain)
        {
            BuildHeightField(terrain, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));
            c.SeenPoseVersion = t.WorldVersion;
            return;
        }
        _shapeScratch.Clear();
        CreateShapes(c, Vector3.Zero, Quaternion.Identity, scale, Vector3.Zero, _shapeScratch);
        if (_shapeScratch.Count == 0) return;
        var jb = _world!.CreateRigidBody();
        jb.Tag = c;
        jb.MotionType = MotionType.Static;
        jb.Position = position.ToJ();
        jb.Orientation = rotation.ToJ();
        var material = c.EffectiveMaterial;
        jb.Friction = MathF.Max(0f, material.Friction);
        jb.Restitution = Math.Clamp(material.Bounciness, 0f, 1f);
        foreach (var shape in _shapeScratch) AttachShape(c, jb, shape);
        // Static geometry sleeps from the first step instead of after Jitter2's second of stillness:
        // awake, every static shape is tested against every other one near it.
        jb.DeactivationTime = TimeSpan.Zero;
        jb.SetActivationState(false);
        c.StaticBody = jb;
        c.SeenPoseVersion = t.WorldVersion;
        _shapeScratch.Clear();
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
            c.ChainPosition = p;
            c.ChainRotation = q;
            c.ChainScale = s;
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
            CreateShapes(c, c.ChainPosition * bodyScale, c.ChainRotation, c.ChainScale * bodyScale, com, _shapeScratch);
        }

        // Shape ids come from a counter, so each collider's shapes (made together) form one range.
        foreach (var shape in _shapeScratch) AttachShape(((IColliderShape)shape).Owner, jb, shape);
        _shapeScratch.Clear();

        bool comChanged = com != rb.BuiltCenterOfMass;
        rb.BuiltCenterOfMass = com;
        rb.BuiltScale = bodyScale;
        if (comChanged || t.Position != rb.WrittenPosition || t.Rotation != rb.WrittenRotation) SyncPoseFromTransform(rb, teleport: true);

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

    private static Vector3 SolidCentroid(List<RigidBodyShape> shapes)
    {
        float total = 0f;
        var sum = Vector3.Zero;
        foreach (var shape in shapes)
        {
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
        rb.MovedByVelocity = false;
        MarkBodyDirty(rb);
    }
}
