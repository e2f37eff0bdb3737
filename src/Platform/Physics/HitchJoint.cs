using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform;

/// <summary>
/// A configurable joint (a tow hitch): per axis of this object's frame, the anchor may be locked,
/// limited or free along X, Y and Z, and the body locked, limited or free about them. Angular limits
/// are in degrees: X from <see cref="LowAngularXLimit"/> to <see cref="HighAngularXLimit"/>, Y and Z
/// symmetric (±<see cref="AngularYLimit"/>, ±<see cref="AngularZLimit"/>). Limited axes let the anchor
/// move up to <see cref="LinearLimit"/> metres; beyond that a stiff spring (<see cref="LinearLimitSpring"/>,
/// <see cref="LinearLimitDamper"/>) pulls it back, or with no spring a hard stop holds it.
/// </summary>
public sealed class HitchJoint : PhysicsJoint
{
    [Serialized] private JointMotion _xMotion;
    [Serialized] private JointMotion _yMotion;
    [Serialized] private JointMotion _zMotion;
    [Serialized] private JointMotion _angularXMotion = JointMotion.Free;
    [Serialized] private JointMotion _angularYMotion = JointMotion.Free;
    [Serialized] private JointMotion _angularZMotion = JointMotion.Free;
    [Serialized] private float _lowAngularXLimit = -45f;
    [Serialized] private float _highAngularXLimit = 45f;
    [Serialized] private float _angularYLimit = 45f;
    [Serialized] private float _angularZLimit = 45f;
    [Serialized] private float _linearLimit;
    [Serialized] private float _linearLimitSpring;
    [Serialized] private float _linearLimitDamper;

    private readonly List<Constraint> _linear = new();
    private readonly List<Constraint> _angular = new();
    private JBody? _body1, _body2;
    private Vector3 _anchorOnBody1, _anchorOnBody2; // relative to each body's centre, in its own frame
    private Quaternion _frameOnBody1; // the joint axes in body 1's frame
    private bool _softLimit;

    public JointMotion XMotion { get => _xMotion; set { _xMotion = value; Changed(); } }
    public JointMotion YMotion { get => _yMotion; set { _yMotion = value; Changed(); } }
    public JointMotion ZMotion { get => _zMotion; set { _zMotion = value; Changed(); } }
    public JointMotion AngularXMotion { get => _angularXMotion; set { _angularXMotion = value; Changed(); } }
    public JointMotion AngularYMotion { get => _angularYMotion; set { _angularYMotion = value; Changed(); } }
    public JointMotion AngularZMotion { get => _angularZMotion; set { _angularZMotion = value; Changed(); } }

    /// <summary>Lowest turn about X in degrees when <see cref="AngularXMotion"/> is limited.</summary>
    public float LowAngularXLimit { get => _lowAngularXLimit; set { _lowAngularXLimit = value; Changed(); } }

    /// <summary>Highest turn about X in degrees when <see cref="AngularXMotion"/> is limited.</summary>
    public float HighAngularXLimit { get => _highAngularXLimit; set { _highAngularXLimit = value; Changed(); } }

    /// <summary>Largest turn either way about Y in degrees when limited.</summary>
    public float AngularYLimit { get => _angularYLimit; set { _angularYLimit = value; Changed(); } }

    /// <summary>Largest turn either way about Z in degrees when limited.</summary>
    public float AngularZLimit { get => _angularZLimit; set { _angularZLimit = value; Changed(); } }

    /// <summary>How far in metres the anchor may move along the limited axes.</summary>
    public float LinearLimit { get => _linearLimit; set { _linearLimit = MathF.Max(0f, value); Changed(); } }

    /// <summary>Spring stiffness beyond the linear limit (N/m); 0 makes the limit a hard stop.</summary>
    public float LinearLimitSpring { get => _linearLimitSpring; set { _linearLimitSpring = MathF.Max(0f, value); Changed(); } }

    /// <summary>Damping of the linear limit spring (N·s/m).</summary>
    public float LinearLimitDamper { get => _linearLimitDamper; set { _linearLimitDamper = MathF.Max(0f, value); Changed(); } }

    internal override void CreateConstraints(World world, JBody body1, JBody body2, Vector3 anchor, Vector3 connectedAnchor)
    {
        _body1 = body1;
        _body2 = body2;
        var rotation = Transform.Rotation;
        var x = Vector3.Transform(Vector3.UnitX, rotation);
        var y = Vector3.Transform(Vector3.UnitY, rotation);
        var z = Vector3.Transform(Vector3.UnitZ, rotation);
        var q1 = body1.Orientation.ToNumerics();
        var q2 = body2.Orientation.ToNumerics();
        _frameOnBody1 = Quaternion.Normalize(Quaternion.Conjugate(q1) * rotation);
        _anchorOnBody1 = Vector3.Transform(connectedAnchor - body1.Position.ToNumerics(), Quaternion.Conjugate(q1));
        _anchorOnBody2 = Vector3.Transform(anchor - body2.Position.ToNumerics(), Quaternion.Conjugate(q2));

        // Linear: all locked is a ball socket; otherwise one plane constraint per locked or hard-limited axis.
        _softLimit = _linearLimitSpring > 0f;
        if (_xMotion == JointMotion.Locked && _yMotion == JointMotion.Locked && _zMotion == JointMotion.Locked)
        {
            var socket = world.CreateConstraint<BallSocket>(body1, body2);
            socket.Initialize(anchor.ToJ());
            socket.Anchor1 = connectedAnchor.ToJ();
            socket.Anchor2 = anchor.ToJ();
            _linear.Add(socket);
        }
        else
        {
            AddLinearAxis(world, x, _xMotion, anchor, connectedAnchor);
            AddLinearAxis(world, y, _yMotion, anchor, connectedAnchor);
            AddLinearAxis(world, z, _zMotion, anchor, connectedAnchor);
        }

        // Angular.
        if (_angularXMotion == JointMotion.Locked && _angularYMotion == JointMotion.Locked && _angularZMotion == JointMotion.Locked)
        {
            var fixedAngle = world.CreateConstraint<FixedAngle>(body1, body2);
            fixedAngle.Initialize();
            _angular.Add(fixedAngle);
        }
        else if (_angularYMotion == JointMotion.Locked && _angularZMotion == JointMotion.Locked)
        {
            var hinge = world.CreateConstraint<HingeAngle>(body1, body2);
            hinge.Initialize(x.ToJ(), _angularXMotion == JointMotion.Limited ? TwistLimit() : AngularLimit.Full);
            _angular.Add(hinge);
        }
        else
        {
            if (_angularXMotion != JointMotion.Free)
            {
                var twist = world.CreateConstraint<TwistAngle>(body1, body2);
                twist.Initialize(x.ToJ(), x.ToJ(), _angularXMotion == JointMotion.Limited ? TwistLimit() : AngularLimit.Fixed);
                _angular.Add(twist);
            }
            if (_angularYMotion != JointMotion.Free || _angularZMotion != JointMotion.Free)
            {
                // Turning about Y tips the X axis toward Z, about Z toward Y: one elliptical cone bounds both.
                var cone = world.CreateConstraint<EllipticalConeLimit>(body1, body2);
                cone.Initialize(x.ToJ(), x.ToJ(), z.ToJ(), SwingLimit(_angularYMotion, _angularYLimit), SwingLimit(_angularZMotion, _angularZLimit));
                _angular.Add(cone);
            }
        }
        foreach (var c in _linear) ScaleSoftness(c);
        foreach (var c in _angular) ScaleSoftness(c);
    }

    private AngularLimit TwistLimit() =>
        AngularLimit.FromDegree(Math.Clamp(Math.Min(_lowAngularXLimit, _highAngularXLimit), -179f, 179f), Math.Clamp(Math.Max(_lowAngularXLimit, _highAngularXLimit), -179f, 179f));

    private static AngularLimit SwingLimit(JointMotion motion, float degrees)
    {
        // The cone needs a positive opening below 180 degrees: "locked" is a very narrow cone, "free" a very wide one.
        float limit = motion switch
        {
            JointMotion.Locked => 0.25f,
            JointMotion.Free => 175f,
            _ => Math.Clamp(MathF.Abs(degrees), 0.25f, 175f),
        };
        return AngularLimit.FromDegree(0f, limit);
    }

    private void AddLinearAxis(World world, Vector3 axis, JointMotion motion, Vector3 anchor, Vector3 connectedAnchor)
    {
        if (motion == JointMotion.Free || (motion == JointMotion.Limited && _softLimit)) return;
        var plane = world.CreateConstraint<PointOnPlane>(_body1!, _body2!);
        var limit = motion == JointMotion.Locked ? Jitter2.Dynamics.Constraints.LinearLimit.Fixed : new Jitter2.Dynamics.Constraints.LinearLimit(-_linearLimit, _linearLimit);
        plane.Initialize(axis.ToJ(), connectedAnchor.ToJ(), anchor.ToJ(), limit);
        _linear.Add(plane);
    }

    internal override void RemoveConstraints(World world)
    {
        foreach (var c in _linear) RemoveIfValid(world, c);
        foreach (var c in _angular) RemoveIfValid(world, c);
        ForgetConstraints();
    }

    internal override void ForgetConstraints()
    {
        _linear.Clear();
        _angular.Clear();
        _body1 = _body2 = null;
    }

    /// <summary>The soft linear limit: a spring on the limited axes once the anchors are further apart than the limit.</summary>
    internal override void BeforeStep(float dt)
    {
        if (!_softLimit || _body1 is null || _body2 is null || OwnBody is null) return;
        var q1 = _body1.Orientation.ToNumerics();
        var q2 = _body2.Orientation.ToNumerics();
        var p1 = _body1.Position.ToNumerics() + Vector3.Transform(_anchorOnBody1, q1);
        var p2 = _body2.Position.ToNumerics() + Vector3.Transform(_anchorOnBody2, q2);
        var frame = q1 * _frameOnBody1;
        var gap = p2 - p1;
        var limited = Vector3.Zero;
        if (_xMotion == JointMotion.Limited) limited += Project(gap, Vector3.Transform(Vector3.UnitX, frame));
        if (_yMotion == JointMotion.Limited) limited += Project(gap, Vector3.Transform(Vector3.UnitY, frame));
        if (_zMotion == JointMotion.Limited) limited += Project(gap, Vector3.Transform(Vector3.UnitZ, frame));
        float distance = limited.Length();
        if (distance <= _linearLimit || distance < 1e-9f) return;
        var direction = limited / distance;
        var v1 = PointVelocity(_body1, p1);
        var v2 = PointVelocity(_body2, p2);
        float speed = Vector3.Dot(v2 - v1, direction);
        float pull = _linearLimitSpring * (distance - _linearLimit) + _linearLimitDamper * speed;
        if (pull <= 0f) return;
        var force = -direction * pull;
        OwnBody.AddForceAtPosition(force, p2);
        if (OtherBody is not null) OtherBody.AddForceAtPosition(-force, p1);
    }

    private static Vector3 Project(Vector3 v, Vector3 axis) => axis * Vector3.Dot(v, axis);

    private static Vector3 PointVelocity(JBody body, Vector3 point) =>
        body.Velocity.ToNumerics() + Vector3.Cross(body.AngularVelocity.ToNumerics(), point - body.Position.ToNumerics());

    internal override void SubstepLoad(out float linearImpulse, out float angularImpulse)
    {
        linearImpulse = Load(_linear);
        angularImpulse = Load(_angular);
    }

    private static float Load(List<Constraint> constraints)
    {
        float sum = 0f;
        foreach (var c in constraints)
        {
            if (!c.IsValid) continue;
            float magnitude = c switch
            {
                BallSocket s => s.Impulse.Length(),
                PointOnPlane p => MathF.Abs(p.Impulse),
                FixedAngle f => f.Impulse.Length(),
                HingeAngle h => h.Impulse.Length(),
                TwistAngle t => MathF.Abs(t.Impulse),
                EllipticalConeLimit e => MathF.Abs(e.Impulse),
                _ => 0f,
            };
            sum += magnitude * magnitude;
        }
        return MathF.Sqrt(sum);
    }
}
