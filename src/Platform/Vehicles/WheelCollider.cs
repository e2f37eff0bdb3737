using System.Numerics;

namespace Platform;

/// <summary>
/// A ray-cast wheel with suspension and tyre friction, attached to the nearest rigid body above it.
/// Each physics step (before the bodies integrate) it casts from the top of its suspension down the
/// body's -Y axis, pushes the body up with spring and damper, and grips the ground with forces from
/// its forward and sideways friction curves, while its spin is integrated over sub-steps from motor,
/// brake and tyre torques. Units: metres, kilograms, newtons, newton-metres, degrees for steering.
/// This file holds what a designer sets and what the car asks each step; the run-time state the
/// step carries over is in WheelCollider.State.cs.
/// </summary>
public sealed partial class WheelCollider : Behaviour
{
    /// <summary>Tyre radius (m).</summary>
    public float Radius = 0.35f;

    /// <summary>Mass of the wheel (kg); sets its spin inertia 0.5 m r².</summary>
    public float Mass = 20f;

    /// <summary>Suspension travel (m) below <see cref="Center"/>; 0 is a rigid axle.</summary>
    public float SuspensionDistance = 0.2f;

    /// <summary>The wheel centre at full compression, in the wheel object's local space.</summary>
    public Vector3 Center;

    /// <summary>Spring rate (N/m) and damper (N s/m) of the suspension.</summary>
    public float Spring = 35000f;
    public float Damper = 4500f;

    /// <summary>Height above the contact point (m) where tyre and suspension forces act; higher means less body roll.</summary>
    public float ForceAppPointDistance;

    public WheelFrictionCurve ForwardFriction = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve SidewaysFriction = WheelFrictionCurve.DefaultSideways;

    /// <summary>Spin damping (N m s): a free wheel slowly stops turning.</summary>
    public float WheelDampingRate = 0.25f;

    /// <summary>Layers the suspension ray can hit.</summary>
    public LayerMask GroundMask = LayerMask.Everything;

    [Serialized] private float _substepSpeedThreshold = 5f;
    [Serialized] private int _stepsBelowThreshold = 5;
    [Serialized] private int _stepsAboveThreshold = 5;

    // ----- what the car asks of the wheel each step -----

    /// <summary>Drive torque on the axle (N m); positive drives forward.</summary>
    public float MotorTorque;

    /// <summary>Brake torque (N m, not negative); it slows the spin toward 0, never past it.</summary>
    public float BrakeTorque;

    /// <summary>Steering angle in degrees about the wheel object's up axis; positive turns right.</summary>
    public float SteerAngle;

    /// <summary>Rotation speed of the wheel in revolutions per minute (signed).</summary>
    public float Rpm => Omega * 60f / (2f * MathF.PI);

    public bool IsGrounded => Grounded;

    /// <summary>Suspension compression (m) in the last step: 0 fully extended.</summary>
    public float SuspensionCompression => Compression;

    /// <summary>Sub-steps used in the last physics step.</summary>
    public int SubstepsInUse => Substeps;

    public float SubstepSpeedThreshold => _substepSpeedThreshold;
    public int StepsBelowThreshold => _stepsBelowThreshold;
    public int StepsAboveThreshold => _stepsAboveThreshold;

    /// <summary>The body this wheel holds up: on its object or the nearest ancestor.</summary>
    public RigidBody? AttachedBody => Body != null ? Body : GetComponentInParent<RigidBody>();

    /// <summary>How many integration sub-steps the wheel spin takes per physics step, below and above a body speed (m/s).</summary>
    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelowThreshold, int stepsAboveThreshold)
    {
        _substepSpeedThreshold = MathF.Max(0f, speedThreshold);
        _stepsBelowThreshold = Math.Clamp(stepsBelowThreshold, 1, 100);
        _stepsAboveThreshold = Math.Clamp(stepsAboveThreshold, 1, 100);
    }

    /// <summary>The ground contact of the last step; false (and a zeroed hit) in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = IsGrounded ? Hit : default;
        return IsGrounded;
    }

    /// <summary>
    /// Where the wheel is: on the ground or fully extended, steered and spun. The suspension's last
    /// extension is carried on the wheel object's present pose, so the wheel moves with its body.
    /// </summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        position = t.TransformPoint(Center) - t.Up * WorldExtension;
        rotation = Quaternion.Normalize(t.Rotation * LocalRotation());
    }

    /// <summary>
    /// The same pose in the wheel object's own frame. Under a moving body this is what to place a
    /// visual wheel with: drawn under the body, it moves with the body's drawn (interpolated) pose.
    /// </summary>
    public void GetLocalPose(out Vector3 position, out Quaternion rotation)
    {
        GetLocalPosition(out position);
        rotation = LocalRotation();
    }

    /// <summary>The position of <see cref="GetLocalPose"/> alone, for callers that need no rotation.</summary>
    public void GetLocalPosition(out Vector3 position)
    {
        var t = Transform;
        position = t.InverseTransformPoint(t.TransformPoint(Center) - t.Up * WorldExtension);
    }

    private float WorldExtension => Enabled && Created ? Extension : SuspensionDistance;

    private Quaternion LocalRotation()
    {
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f));
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle);
        return Quaternion.Normalize(steer * spin);
    }

    protected internal override void OnEnable()
    {
        Body = GetComponentInParent<RigidBody>();
        if (Body == null) Log.Warning($"[{Name}] WheelCollider without a RigidBody on it or above it: it holds nothing up");
        Extension = MathF.Max(0f, SuspensionDistance);
        SceneObject.Engine!.Wheels.Add(this);
    }

    protected internal override void OnDisable()
    {
        SceneObject.Engine!.Wheels.Remove(this);
        Grounded = false;
        Hit = default;
        Omega = 0f;
        StillSeconds = 0f;
    }
}
