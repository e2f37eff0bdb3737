using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform;

/// <summary>
/// Makes its object move under forces, gravity and contacts. The colliders on the object and on
/// descendants without a body of their own form its shape. After each physics step the world writes
/// the body's pose into the object's transform; code that moves the transform between steps teleports
/// the body. Settings can be changed at any time; velocities and forces act from the next step.
/// </summary>
public sealed class RigidBody : Behaviour
{
    [Serialized] private float _mass = 1f;
    [Serialized] private float _drag;
    [Serialized] private float _angularDrag = 0.05f;
    [Serialized] private bool _useGravity = true;
    [Serialized] private bool _isKinematic;
    [Serialized] private bool _autoCenterOfMass = true;
    [Serialized] private Vector3 _centerOfMass;
    [Serialized] private bool _autoInertia = true;
    [Serialized] private Vector3 _inertiaOverride = Vector3.One;
    [Serialized] private float _maxAngularVelocity = 50f;
    [Serialized] private bool _interpolate = true;
    [Serialized] private bool _continuousCollision;

    // ----- runtime state (kept by the physics world, which holds the per-step state in its slot) -----
    internal PhysicsWorld? World;
    internal JBody? JBody;
    /// <summary>The body's slot in the world's state table, or -1 when not registered.</summary>
    internal int Handle = -1;
    internal readonly List<Collider> Colliders = new();
    internal readonly List<PhysicsJoint> Joints = new();
    internal Vector3 ComputedInertia = Vector3.One;
    internal bool QueuedRebuild;
    internal bool QueuedMassRefresh;

    // Forces added while the body is out of the world; the world takes them over when it registers the body.
    private BodyForces _detachedForces;
    private Vector3 _pendingVelocity, _pendingAngularVelocity;

    /// <summary>The body's per-step state; only while registered.</summary>
    internal ref BodyState State => ref World!.BodyStates[Handle];

    /// <summary>The forces waiting for the next step, in the world's slot while registered.</summary>
    internal ref BodyForces Forces => ref Handle >= 0 ? ref World!.BodyStates[Handle].Forces : ref _detachedForces;

    internal bool IsRegistered => JBody is not null;

    /// <summary>Registered, and its last two step poses are the same: it is drawn exactly where it is.</summary>
    internal bool KeptStill
    {
        get
        {
            if (Handle < 0 || World is null) return false;
            ref var state = ref State;
            return state.PreviousPosition == state.CurrentPosition && state.PreviousRotation == state.CurrentRotation;
        }
    }

    // ----- settings -----

    /// <summary>Mass in kilograms (default 1).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a mass is a positive finite number of kilograms");
            if (_mass == value) return;
            _mass = value;
            World?.ApplyMass(this);
        }
    }

    /// <summary>Linear damping per second: each step the velocity is multiplied by 1 / (1 + drag · step).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = MathF.Max(0f, value);
    }

    /// <summary>Angular damping per second, applied like <see cref="Drag"/> (default 0.05).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(0f, value);
    }

    /// <summary>Whether the world's gravity pulls the body (default true).</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>A kinematic body is moved by code (<see cref="MovePosition"/>) and pushes others; forces and contacts do not move it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            World?.ApplyMotionType(this);
        }
    }

    /// <summary>
    /// Sweeps the body when fast so it does not pass through thin geometry: in the steps where it can reach
    /// something, where it costs more (see <see cref="PhysicsWorld.SweepOnlyInReach"/>).
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            if (JBody is not null) JBody.EnableCcd = value;
        }
    }

    /// <summary>Whether this step Jitter2 sweeps the body: it asks for <see cref="ContinuousCollision"/> and can reach something.</summary>
    internal bool SweepNeeded;

    /// <summary>
    /// The centre of mass as a point in the object's frame (rotated with it, not scaled). Until set it
    /// is computed from the solid colliders; setting it fixes it; <see cref="ResetCenterOfMass"/> goes back.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (JBody is null) return _autoCenterOfMass ? Vector3.Zero : _centerOfMass;
            World!.Flush();
            return State.BuiltCenterOfMass;
        }
        set
        {
            bool wasSet = !_autoCenterOfMass;
            _centerOfMass = value;
            _autoCenterOfMass = false;
            // A set centre moved on a built body only shifts its shapes; anything else rebuilds them.
            if (wasSet && World != null && World.MoveCenterOfMass(this)) return;
            World?.MarkBodyDirty(this);
        }
    }

    /// <summary>Whether <see cref="CenterOfMass"/> follows the colliders.</summary>
    public bool AutoCenterOfMass => _autoCenterOfMass;

    public void ResetCenterOfMass()
    {
        _autoCenterOfMass = true;
        World?.MarkBodyDirty(this);
    }

    internal Vector3 RequestedCenterOfMass => _centerOfMass;

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Position + Vector3.Transform(CenterOfMass, Rotation);

    /// <summary>
    /// Moments of inertia about the object's axes through the centre of mass (kg·m²). Computed from the
    /// solid colliders and the mass until set; <see cref="ResetInertiaTensor"/> goes back.
    /// </summary>
    public Vector3 InertiaTensor
    {
        get
        {
            if (!_autoInertia) return _inertiaOverride;
            World?.Flush();
            return ComputedInertia;
        }
        set
        {
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "moments of inertia are positive");
            _inertiaOverride = value;
            _autoInertia = false;
            World?.ApplyMass(this);
        }
    }

    internal bool AutoInertia => _autoInertia;

    public void ResetInertiaTensor()
    {
        _autoInertia = true;
        World?.ApplyMass(this);
    }

    /// <summary>Angular speed cap in radians per second (default 50).</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = MathF.Max(0f, value);
    }

    /// <summary>Draw the body between its last two physics poses (see <see cref="InterpolatedPosition"/>).</summary>
    public bool Interpolate
    {
        get => _interpolate;
        set => _interpolate = value;
    }

    // ----- state -----

    /// <summary>Linear velocity of the centre of mass in world space (m/s).</summary>
    public Vector3 Velocity
    {
        get => JBody is null ? _pendingVelocity : JBody.Velocity.ToNumerics();
        set
        {
            if (JBody is null) _pendingVelocity = value;
            else SetVelocities(value, JBody.AngularVelocity.ToNumerics());
        }
    }

    /// <summary>Angular velocity in world space (rad/s).</summary>
    public Vector3 AngularVelocity
    {
        get => JBody is null ? _pendingAngularVelocity : JBody.AngularVelocity.ToNumerics();
        set
        {
            if (JBody is null) _pendingAngularVelocity = value;
            else SetVelocities(JBody.Velocity.ToNumerics(), value);
        }
    }

    private void SetVelocities(Vector3 linear, Vector3 angular)
    {
        var jb = JBody!;
        if (jb.MotionType == Jitter2.Dynamics.MotionType.Static) return;
        jb.Velocity = linear.ToJ();
        jb.AngularVelocity = angular.ToJ();
        if (linear != Vector3.Zero || angular != Vector3.Zero) WakeUp();
    }

    internal Vector3 TakePendingVelocity(out Vector3 angular)
    {
        angular = _pendingAngularVelocity;
        var v = _pendingVelocity;
        _pendingVelocity = _pendingAngularVelocity = Vector3.Zero;
        return v;
    }

    /// <summary>World position of the object's origin as the physics sees it. Setting it teleports the body.</summary>
    public Vector3 Position
    {
        get
        {
            if (JBody is null) return Transform.Position;
            ref var state = ref State;
            if (Transform.Position != state.WrittenPosition) return Transform.Position;
            var q = JBody.Orientation.ToNumerics();
            return JBody.Position.ToNumerics() - Vector3.Transform(state.BuiltCenterOfMass, q);
        }
        set => Teleport(value, Rotation);
    }

    /// <summary>World rotation of the object as the physics sees it. Setting it teleports the body.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (JBody is null || Transform.Rotation != State.WrittenRotation) return Transform.Rotation;
            return JBody.Orientation.ToNumerics();
        }
        set => Teleport(Position, value);
    }

    private void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        World?.SyncPoseFromTransform(this, teleport: true);
    }

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> over the next step, with the velocity that
    /// takes it there, so what it pushes is pushed properly. A dynamic body is teleported.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!_isKinematic || JBody is null)
        {
            Position = position;
            return;
        }
        ref var state = ref State;
        state.HasMovePosition = true;
        state.MoveTargetPosition = position;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> over the next step (see <see cref="MovePosition"/>).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!_isKinematic || JBody is null)
        {
            Rotation = rotation;
            return;
        }
        ref var state = ref State;
        state.HasMoveRotation = true;
        state.MoveTargetRotation = Quaternion.Normalize(rotation);
    }

    /// <summary>True while the body rests and is not simulated (a push, a force or a teleport wakes it).</summary>
    public bool IsSleeping => JBody is not null && !JBody.IsActive;

    /// <summary>Wakes the body for the next step.</summary>
    public void WakeUp()
    {
        if (JBody is null) return;
        JBody.SetActivationState(true);
        State.WakePending = true;
    }

    /// <summary>Puts the body, and the bodies touching it, to sleep now: velocities and pending forces are dropped.</summary>
    public void Sleep()
    {
        if (JBody is null || _isKinematic) return;
        ref var state = ref State;
        state.Forces.Clear();
        state.WakePending = false;
        JBody.World.ForceSleepIsland(JBody.Island);
    }

    /// <summary>
    /// Every body awake with this one (joined to it or touching it; <see cref="Sleep"/> puts them all to
    /// sleep together) moves slower than <paramref name="speed"/> (m/s) and turns slower than <paramref name="spin"/> (rad/s).
    /// </summary>
    internal bool IslandSlowerThan(float speed, float spin)
    {
        if (JBody is null) return false;
        foreach (var other in JBody.Island.Bodies)
        {
            if (other.MotionType != Jitter2.Dynamics.MotionType.Dynamic) continue;
            if (other.Velocity.ToNumerics().LengthSquared() >= speed * speed) return false;
            if (other.AngularVelocity.ToNumerics().LengthSquared() >= spin * spin) return false;
        }
        return true;
    }

    // ----- forces -----

    /// <summary>Adds a force at the centre of mass; forces add up and act in the next physics step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) return;
        Forces.AddForce(force, mode);
    }

    /// <summary>Adds a force at a world point: the force, plus the torque it makes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - WorldCenterOfMass, force), mode);
    }

    /// <summary>Adds a torque in world space (N·m for <see cref="ForceMode.Force"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque)) return;
        Forces.AddTorque(torque, mode);
    }

    /// <summary>Adds a force given in the object's own axes.</summary>
    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(localForce, Rotation), mode);

    /// <summary>Adds a torque given in the object's own axes.</summary>
    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(localTorque, Rotation), mode);

    /// <summary>Velocity of the body's material at a world point (linear plus angular part).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (JBody is null) return _pendingVelocity + Vector3.Cross(_pendingAngularVelocity, worldPoint - WorldCenterOfMass);
        var centre = JBody.Position.ToNumerics();
        // A kinematic body sent on by MovePosition gets its velocity only inside the step; what reads
        // it before then (wheels standing on a moving platform) needs the velocity of the move itself.
        if (_isKinematic && State.HasMovePosition && Time.FixedDeltaTime > 0f)
            return (State.MoveTargetPosition - Position) / Time.FixedDeltaTime + Vector3.Cross(JBody.AngularVelocity.ToNumerics(), worldPoint - centre);
        return JBody.Velocity.ToNumerics() + Vector3.Cross(JBody.AngularVelocity.ToNumerics(), worldPoint - centre);
    }

    /// <summary>The forces added while the body was out of the world, handed to its new slot.</summary>
    internal BodyForces TakeDetachedForces()
    {
        var forces = _detachedForces;
        _detachedForces = default;
        return forces;
    }

    /// <summary>Forces not yet applied when the body leaves the world wait here for its return.</summary>
    internal void KeepDetachedForces(in BodyForces forces) => _detachedForces = forces;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ----- drawing -----

    /// <summary>The position to draw: between the last two physics steps by how far the clock is into the next one.</summary>
    public Vector3 InterpolatedPosition => CanInterpolate ? World!.DrawPosition(Handle) : Transform.Position;

    /// <summary>The rotation to draw (see <see cref="InterpolatedPosition"/>).</summary>
    public Quaternion InterpolatedRotation => CanInterpolate ? World!.DrawRotation(Handle) : Transform.Rotation;

    // Code that moved the transform since the last step wins: draw where it was put.
    private bool CanInterpolate
    {
        get
        {
            if (!_interpolate || JBody is null) return false;
            ref var state = ref State;
            return Transform.Position == state.WrittenPosition && Transform.Rotation == state.WrittenRotation;
        }
    }

    // ----- lifecycle -----

    protected internal override void OnEnable()
    {
        base.OnEnable();
        var engine = SceneObject.Engine;
        if (engine is not null) PhysicsWorld.Of(engine).AddBody(this);
    }

    protected internal override void OnDisable()
    {
        World?.RemoveBody(this);
        base.OnDisable();
    }

    protected internal override void OnDestroyed()
    {
        World?.RemoveBody(this);
        base.OnDestroyed();
    }
}
