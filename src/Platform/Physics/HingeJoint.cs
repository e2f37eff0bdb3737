using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Platform;

/// <summary>
/// Lets this object's body turn about <see cref="Axis"/> (in this object's frame) through
/// <see cref="PhysicsJoint.Anchor"/>, relative to the connected body or the world. <see cref="Angle"/>
/// is 0 where the joint was made and grows with right-handed rotation about the axis. Optional limits
/// (with a bounce) and a spring toward <see cref="TargetAngle"/>.
/// </summary>
public sealed class HingeJoint : PhysicsJoint
{
    [Serialized] private Vector3 _axis = Vector3.UnitX;
    [Serialized] private bool _useLimits;
    [Serialized] private float _minAngle = -90f;
    [Serialized] private float _maxAngle = 90f;
    [Serialized] private float _limitBounciness;
    [Serialized] private bool _useSpring;
    [Serialized] private float _spring;
    [Serialized] private float _damper;
    [Serialized] private float _targetAngle;

    private JHinge? _hinge;
    private Quaternion _reference;
    private bool _hasReference;
    private float _offset; // radians already turned when the constraints were last made
    private Vector3 _axisOnBody2;
    private float _speedBefore;

    /// <summary>The hinge axis in this object's frame (default +X).</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            Changed();
        }
    }

    public bool UseLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            Changed();
        }
    }

    /// <summary>Lowest angle in degrees (-180..180).</summary>
    public float MinAngle
    {
        get => _minAngle;
        set
        {
            _minAngle = value;
            Changed();
        }
    }

    /// <summary>Highest angle in degrees (-180..180).</summary>
    public float MaxAngle
    {
        get => _maxAngle;
        set
        {
            _maxAngle = value;
            Changed();
        }
    }

    /// <summary>0: the hinge stops dead at a limit; 1: it swings back as fast as it came.</summary>
    public float LimitBounciness
    {
        get => _limitBounciness;
        set => _limitBounciness = Math.Clamp(value, 0f, 1f);
    }

    public bool UseSpring
    {
        get => _useSpring;
        set => _useSpring = value;
    }

    /// <summary>Spring torque per radian away from <see cref="TargetAngle"/> (N·m/rad).</summary>
    public float Spring
    {
        get => _spring;
        set => _spring = MathF.Max(0f, value);
    }

    /// <summary>Damping torque per radian per second of hinge speed (N·m·s/rad).</summary>
    public float Damper
    {
        get => _damper;
        set => _damper = MathF.Max(0f, value);
    }

    /// <summary>The angle in degrees the spring pulls toward.</summary>
    public float TargetAngle
    {
        get => _targetAngle;
        set => _targetAngle = value;
    }

    /// <summary>The current angle in degrees (0 before the joint is made).</summary>
    public float Angle => _hinge is null || !_hinge.HingeAngle.IsValid ? 0f : (_hinge.HingeAngle.Angle.Radian + _offset) * (180f / MathF.PI);

    internal override void CreateConstraints(World world, JBody body1, JBody body2, Vector3 anchor, Vector3 connectedAnchor)
    {
        var axis = Transform.TransformDirection(_axis.LengthSquared() > 1e-12f ? Vector3.Normalize(_axis) : Vector3.UnitX);
        var q1 = body1.Orientation.ToNumerics();
        var q2 = body2.Orientation.ToNumerics();
        var relative = Quaternion.Conjugate(q1) * q2;
        if (!_hasReference)
        {
            _reference = relative;
            _hasReference = true;
        }
        // Jitter2 counts from the pose it is made in; keep counting from where this joint was first made.
        var turned = Quaternion.Normalize(relative * Quaternion.Conjugate(_reference));
        var axisOnBody1 = Vector3.Transform(axis, Quaternion.Conjugate(q1));
        _offset = 2f * MathF.Atan2(Vector3.Dot(new Vector3(turned.X, turned.Y, turned.Z), axisOnBody1), turned.W);
        if (_offset > MathF.PI) _offset -= 2f * MathF.PI;
        if (_offset < -MathF.PI) _offset += 2f * MathF.PI;
        float offsetDegrees = _offset * (180f / MathF.PI);
        var limit = _useLimits
            ? AngularLimit.FromDegree(Math.Clamp(Math.Min(_minAngle, _maxAngle) - offsetDegrees, -180f, 180f), Math.Clamp(Math.Max(_minAngle, _maxAngle) - offsetDegrees, -180f, 180f))
            : AngularLimit.Full;
        _axisOnBody2 = Vector3.Transform(axis, Quaternion.Conjugate(q2));
        _hinge = new JHinge(world, body1, body2, anchor.ToJ(), axis.ToJ(), limit, JointDrive.None);
        if (connectedAnchor != anchor)
        {
            _hinge.BallSocket.Anchor1 = connectedAnchor.ToJ();
            _hinge.BallSocket.Anchor2 = anchor.ToJ();
        }
        foreach (var constraint in _hinge.Constraints) ScaleSoftness(constraint);
    }

    internal override void RemoveConstraints(World world)
    {
        if (_hinge is not null)
            foreach (var constraint in _hinge.Constraints) RemoveIfValid(world, constraint);
        _hinge = null;
    }

    internal override void ForgetConstraints() => _hinge = null;

    private Vector3 WorldAxis(out Jitter2.Dynamics.RigidBody body1, out Jitter2.Dynamics.RigidBody body2)
    {
        body1 = _hinge!.Body1;
        body2 = _hinge.Body2;
        return Vector3.Transform(_axisOnBody2, body2.Orientation.ToNumerics());
    }

    private static float HingeSpeed(Vector3 axis, JBody body1, JBody body2) =>
        Vector3.Dot(body2.AngularVelocity.ToNumerics() - body1.AngularVelocity.ToNumerics(), axis);

    internal override void BeforeStep(float dt)
    {
        if (_hinge is null || OwnBody is null) return;
        var axis = WorldAxis(out var body1, out var body2);
        _speedBefore = HingeSpeed(axis, body1, body2);
        if (!_useSpring || (_spring <= 0f && _damper <= 0f)) return;
        float error = (Angle - _targetAngle) * (MathF.PI / 180f);
        float torque = -(_spring * error + _damper * _speedBefore);
        OwnBody.AddTorque(axis * torque);
        if (OtherBody is not null) OtherBody.AddTorque(-axis * torque);
    }

    internal override void SubstepLoad(out float linearImpulse, out float angularImpulse)
    {
        linearImpulse = angularImpulse = 0f;
        if (_hinge is null) return;
        linearImpulse = _hinge.BallSocket.Impulse.Length();
        angularImpulse = _hinge.HingeAngle.Impulse.Length();
    }

    internal override void AfterStep()
    {
        if (_hinge is not null && _useLimits && _limitBounciness > 0f && OwnBody is not null && !OwnBody.IsKinematic) Bounce();
    }

    /// <summary>Jitter2's limits stop the hinge dead; a bouncy limit sends it back with part of the speed it arrived with.</summary>
    private void Bounce()
    {
        const float Near = 0.5f; // degrees
        const float MinSpeed = 0.05f; // rad/s
        float angle = Angle;
        bool atMax = angle >= Math.Max(_minAngle, _maxAngle) - Near && _speedBefore > MinSpeed;
        bool atMin = angle <= Math.Min(_minAngle, _maxAngle) + Near && _speedBefore < -MinSpeed;
        if (!atMax && !atMin) return;
        var axis = WorldAxis(out var body1, out var body2);
        float now = HingeSpeed(axis, body1, body2);
        if (MathF.Abs(now) > 0.5f * MathF.Abs(_speedBefore)) return; // it did not stop at the limit
        float wanted = -_limitBounciness * _speedBefore;
        body2.AngularVelocity = (body2.AngularVelocity.ToNumerics() + axis * (wanted - now)).ToJ();
    }
}
