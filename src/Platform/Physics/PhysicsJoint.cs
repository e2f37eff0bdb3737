using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform;

/// <summary>
/// A joint between the <see cref="RigidBody"/> on this object and <see cref="ConnectedBody"/> (or the
/// world when that is null). <see cref="Anchor"/> is a point in this object's frame;
/// <see cref="ConnectedAnchor"/> the matching point in the connected body's frame (or in the world),
/// found from the anchor when the joint is first made unless set. A joint loaded beyond
/// <see cref="BreakForce"/> or <see cref="BreakTorque"/> breaks: it stops acting, the behaviours on its
/// object get <see cref="Behaviour.OnJointBreak"/>, and the component is destroyed.
/// </summary>
public abstract class PhysicsJoint : Behaviour
{
    [Serialized] private RigidBody? _connectedBody;
    [Serialized] private Vector3 _anchor;
    [Serialized] private Vector3 _connectedAnchor;
    [Serialized] private bool _autoConfigureConnectedAnchor = true;
    [Serialized] private float _breakForce = float.PositiveInfinity;
    [Serialized] private float _breakTorque = float.PositiveInfinity;
    [Serialized] private bool _enableCollision;

    // ----- runtime state (kept by the physics world) -----
    internal PhysicsWorld? World;
    internal bool QueuedRebuild, Built, Broken, WarnedNoBody;
    internal RigidBody? OwnBody, OtherBody;
    internal (JBody Body1, JBody Body2)? JoinedPair;
    private bool _connectedAnchorResolved;

    /// <summary>The other body (null joins this body to the world).</summary>
    public RigidBody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            _connectedAnchorResolved = false;
            Changed();
        }
    }

    /// <summary>The joint's point in this object's frame.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            _connectedAnchorResolved = false;
            Changed();
        }
    }

    /// <summary>The joint's point in the connected body's frame, or in the world without one. Setting it turns <see cref="AutoConfigureConnectedAnchor"/> off.</summary>
    public Vector3 ConnectedAnchor
    {
        get => _connectedAnchor;
        set
        {
            _connectedAnchor = value;
            _autoConfigureConnectedAnchor = false;
            Changed();
        }
    }

    /// <summary>Find <see cref="ConnectedAnchor"/> from <see cref="Anchor"/> where the bodies are when the joint is made (default).</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => _autoConfigureConnectedAnchor;
        set
        {
            _autoConfigureConnectedAnchor = value;
            _connectedAnchorResolved = false;
            Changed();
        }
    }

    /// <summary>Force in newtons above which the joint breaks (default: never).</summary>
    public float BreakForce
    {
        get => _breakForce;
        set => _breakForce = value;
    }

    /// <summary>Torque in newton-metres above which the joint breaks (default: never).</summary>
    public float BreakTorque
    {
        get => _breakTorque;
        set => _breakTorque = value;
    }

    /// <summary>Let the two joined bodies collide with each other (off by default).</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            _enableCollision = value;
            Changed();
        }
    }

    /// <summary>True once the joint has broken (the component goes at the end of the frame).</summary>
    public bool IsBroken => Broken;

    /// <summary>Settings changed: rebuild before the next step.</summary>
    protected void Changed()
    {
        if (World is not null) World.MarkJointDirty(this);
    }

    internal void Create(World world, JBody body1, JBody body2, RigidBody? other)
    {
        var anchorWorld = Transform.TransformPoint(_anchor);
        if (_autoConfigureConnectedAnchor && !_connectedAnchorResolved)
        {
            _connectedAnchor = other is not null ? other.Transform.InverseTransformPoint(anchorWorld) : anchorWorld;
            _connectedAnchorResolved = true;
        }
        var connectedWorld = other is not null ? other.Transform.TransformPoint(_connectedAnchor) : _connectedAnchor;
        CreateConstraints(world, body1, body2, anchorWorld, connectedWorld);
    }

    /// <summary>Makes the Jitter2 constraints; body 1 is the connected body (or the world's), body 2 this object's.</summary>
    internal abstract void CreateConstraints(World world, JBody body1, JBody body2, Vector3 anchor, Vector3 connectedAnchor);

    /// <summary>Removes the constraints that are still in the world.</summary>
    internal abstract void RemoveConstraints(World world);

    /// <summary>A body went away and took the constraints with it: only drop the references.</summary>
    internal abstract void ForgetConstraints();

    /// <summary>Before the forces of a step are applied (springs add theirs here).</summary>
    internal virtual void BeforeStep(float dt)
    {
    }

    /// <summary>The linear and angular impulse the constraints applied in the substep just solved.</summary>
    internal abstract void SubstepLoad(out float linearImpulse, out float angularImpulse);

    private float _linearImpulse, _angularImpulse;

    internal void AddSubstepLoad()
    {
        SubstepLoad(out float linear, out float angular);
        _linearImpulse += linear;
        _angularImpulse += angular;
    }

    /// <summary>After a step of <paramref name="dt"/>: the mean force and torque the joint carried over it.</summary>
    internal void TakeLoad(float dt, out float force, out float torque)
    {
        force = _linearImpulse / dt;
        torque = _angularImpulse / dt;
        _linearImpulse = _angularImpulse = 0f;
    }

    /// <summary>After the step (the hinge's bouncy limits act here).</summary>
    internal virtual void AfterStep()
    {
    }

    /// <summary>
    /// Jitter2's default softness is a fixed compliance, right for bodies of about a kilogram and
    /// far too soft for a car or a trailer (a limit then gives way under its own weight). Scaling it by
    /// the joined bodies' inverse mass and inertia keeps the same relative give at any mass.
    /// </summary>
    internal static void ScaleSoftness(Constraint constraint)
    {
        float linear = InverseMass(constraint.Body1) + InverseMass(constraint.Body2);
        float angular = InverseInertia(constraint.Body1) + InverseInertia(constraint.Body2);
        switch (constraint)
        {
            case BallSocket c: c.Softness = Constraint.DefaultLinearSoftness * linear; break;
            case PointOnPlane c: c.Softness = Constraint.DefaultLinearSoftness * linear; break;
            case HingeAngle c:
                c.Softness = Constraint.DefaultAngularSoftness * angular;
                c.LimitSoftness = Constraint.DefaultAngularLimitSoftness * angular;
                break;
            case FixedAngle c: c.Softness = Constraint.DefaultAngularSoftness * angular; break;
            case TwistAngle c: c.Softness = Constraint.DefaultAngularSoftness * angular; break;
            case EllipticalConeLimit c: c.Softness = Constraint.DefaultAngularSoftness * angular; break;
            case ConeLimit c: c.Softness = Constraint.DefaultAngularSoftness * angular; break;
        }
    }

    private static float InverseMass(JBody body) =>
        body.MotionType == Jitter2.Dynamics.MotionType.Dynamic ? 1f / body.Mass : 0f;

    private static float InverseInertia(JBody body)
    {
        if (body.MotionType != Jitter2.Dynamics.MotionType.Dynamic) return 0f;
        var inverse = body.InverseInertia;
        return (inverse.M11 + inverse.M22 + inverse.M33) / 3f;
    }

    internal static void RemoveIfValid(World world, Constraint? constraint)
    {
        if (constraint is not null && constraint.IsValid) world.Remove(constraint);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        var engine = SceneObject.Engine;
        if (engine is not null && !Broken) PhysicsWorld.Of(engine).AddJoint(this);
    }

    protected internal override void OnDisable()
    {
        World?.RemoveJoint(this);
        base.OnDisable();
    }

    protected internal override void OnDestroyed()
    {
        World?.RemoveJoint(this);
        base.OnDestroyed();
    }
}
