using System.Numerics;
using Platform;

namespace Ruvex;

/// <summary>
/// The kit's layer over one physics wheel: each physics step it reads the ground contact, smooths
/// and normalises the slip, takes the grip of the ground under it, lowers sideways grip while the
/// tyre spins or locks, ramps the brake, heats the tyre and works as an anti-roll bar with the
/// opposite wheel. After each frame it places the visual wheel. It can be damaged: it wobbles, and
/// once dead it falls off as a free body.
/// </summary>
public partial class Wheel : MoveableDO
{
    public const float TemperatureChangeSpeed = 0.1f;

    /// <summary>Share of the car's steering angle this wheel takes, -1 to 1 (negative steers the other way).</summary>
    public float SteerPercent;

    public bool DriveWheel;

    /// <summary>Brake torque at full brake and with the handbrake (N m).</summary>
    public float MaxBrakeTorque;

    public bool HandBrakeWheel;

    /// <summary>The visual wheel: spins, steers and leans.</summary>
    public Transform? WheelView;

    /// <summary>Optional visual hub: follows position, steering and lean without spinning.</summary>
    public Transform? WheelHub;

    /// <summary>Wobble reached when damage equal to the starting health has been dealt (degrees).</summary>
    public float MaxVisualDamageAngle = 5f;

    /// <summary>Anti-roll stiffness toward <see cref="AntiRollWheel"/>, 0 to 1.</summary>
    public float AntiRollBar;

    public Wheel? AntiRollWheel;

    /// <summary>The angle at which the wheel leans at the extreme points of the suspension (Only visual effect).</summary>
    public float MaxSuspensionWheelAngle;

    /// <summary>If the suspension is dependent, then the angle of the wheel depends on the opposite wheel (Only visual effect).</summary>
    public bool DependentSuspension;

    public float CurrentForwardSlip;
    public float CurrentSidewaysSlip;
    public float SlipNormalized;
    public float ForwardSlipNormalized;
    public float SidewaysSlipNormalized;

    /// <summary>Suspension travel: 0 fully extended, 1 fully compressed.</summary>
    public float SuspensionPos;
    public float PrevSuspensionPos;
    public float SuspensionPosDiff;

    /// <summary>Tyre temperature 0 to 1: rises while slipping, falls otherwise.</summary>
    public float WheelTemperature;

    public Vector3 HitPoint;

    /// <summary>Tells the effects to stop this wheel's skid trail.</summary>
    public bool StopEmitFX;

    public Vector3 LocalPositionOnAwake;

    public Transform[] ViewChilds = Array.Empty<Transform>();

    public WheelCollider WheelCollider = null!;

    /// <summary>Where the wheel is in the world (on the ground or hanging), worked out when asked.</summary>
    public Vector3 Position
    {
        get
        {
            if (WheelCollider == null) return Transform.Position;
            WheelCollider.GetWorldPose(out var position, out _);
            return position;
        }
    }

    /// <summary>The wheel's world rotation, steered and spun, worked out when asked.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (WheelCollider == null) return Transform.Rotation;
            WheelCollider.GetWorldPose(out _, out var rotation);
            return rotation;
        }
    }

    /// <summary>The wheel centre in the wheel object's frame, as of the last physics step.</summary>
    public Vector3 LocalPosition;
    public VehicleController Vehicle = null!;
    public WheelHit Hit;
    public float CurrentRotateAngle;
    public float GroundStiffness;

    /// <summary>How fast the applied brake torque rises toward the request (per second).</summary>
    public float BrakeSpeed = 2f;

    /// <summary>The requested brake torque (N m).</summary>
    public float CurrentBrakeTorque;

    private GroundConfig? _CurrentGroundConfig;
    private float _temperatureTarget;

    public float RPM => WheelCollider != null ? WheelCollider.Rpm : 0f;

    public float Radius => WheelCollider != null ? WheelCollider.Radius : 0f;

    public bool IsGrounded => !IsDead && WheelCollider != null && WheelCollider.IsGrounded;

    public bool IsSteeringWheel => !Approx.Equal(SteerPercent, 0f);

    public bool HasForwardSlip => CurrentForwardSlip > WheelCollider.ForwardFriction.AsymptoteSlip;

    public bool HasSideSlip => CurrentSidewaysSlip > WheelCollider.SidewaysFriction.AsymptoteSlip;

    public float CurrentMaxSlip => MathF.Max(CurrentForwardSlip, CurrentSidewaysSlip);

    public WheelHit GetHit => Hit;

    public GroundConfig DefaultGroundConfig => GroundDetection.GetDefaultGroundConfig;

    /// <summary>The ground under the tyre; a new one brings its grip stiffness with it.</summary>
    public GroundConfig? CurrentGroundConfig
    {
        get => _CurrentGroundConfig;
        set
        {
            if (ReferenceEquals(_CurrentGroundConfig, value)) return;
            _CurrentGroundConfig = value;
            if (value is not null) GroundStiffness = value.WheelStiffness;
        }
    }

    protected override void OnCreate()
    {
        // This replaces the damageable creation: the damage state is set up in step 4 below.
        var vehicle = GetComponentInParent<VehicleController>();
        if (vehicle == null)
        {
            Log.Error("[Wheel] Parents without CarController");
            Destroy(this);
        }
        else
        {
            Vehicle = vehicle;
        }

        var collider = GetComponent<WheelCollider>();
        if (collider == null)
        {
            Log.Error($"[{Name}] Wheel without WheelCollider on its object: the wheel is switched off");
            Enabled = false;
            return;
        }
        WheelCollider = collider;
        WheelCollider.ConfigureVehicleSubsteps(40f, 13, 8);

        LocalPositionOnAwake = Transform.LocalPosition;
        InitDamageObject();

        if (WheelView != null)
        {
            ViewChilds = new Transform[WheelView.ChildCount];
            for (int i = 0; i < ViewChilds.Length; i++) ViewChilds[i] = WheelView.GetChild(i);
        }

        CurrentGroundConfig = DefaultGroundConfig;
        if (Vehicle != null) Vehicle.ResetVehicleAction += OnVehicleReset;

        // In the wheel object's frame, as each physics step takes it: the view eases toward it from the first frame.
        WheelCollider.GetLocalPosition(out LocalPosition);
        SuspensionPos = SuspensionFrom(LocalPosition.Y);
        PrevSuspensionPos = SuspensionPos;
    }

    protected override void OnDestroyed()
    {
        if (Vehicle != null) Vehicle.ResetVehicleAction -= OnVehicleReset;
        base.OnDestroyed();
    }

    // ----- driven by the car -----

    public void SetMotorTorque(float motorTorque, bool forceSetTroque = false)
    {
        if (DriveWheel || forceSetTroque) WheelCollider.MotorTorque = motorTorque;
    }

    /// <summary>Brake as a fraction 0 to 1 of <see cref="MaxBrakeTorque"/>.</summary>
    public void SetBrakeTorque(float brakeTorque) => CurrentBrakeTorque = MaxBrakeTorque * brakeTorque;

    /// <summary>Overrides the brake request: full brake on a handbrake wheel, none otherwise.</summary>
    public void SetHandBrake(bool handBrake) => CurrentBrakeTorque = handBrake && HandBrakeWheel ? MaxBrakeTorque : 0f;

    public void SetSteerAngle(float steerAngle)
    {
        if (IsSteeringWheel) WheelCollider.SteerAngle = SteerPercent * steerAngle;
    }

    // ----- physics step -----

    protected override void OnFixedStep()
    {
        float dt = Time.DeltaTime;
        // The view is placed in the wheel object's frame, so it is drawn with the body's interpolated pose.
        WheelCollider.GetLocalPosition(out LocalPosition);

        if (!WheelCollider.GetGroundHit(out Hit))
        {
            CurrentForwardSlip = 0f;
            CurrentSidewaysSlip = 0f;
            SlipNormalized = 0f;
            ForwardSlipNormalized = 0f;
            SidewaysSlipNormalized = 0f;
            CurrentGroundConfig = DefaultGroundConfig;
            SuspensionPos = 0f;
            PrevSuspensionPos = 0f;
            SuspensionPosDiff = 0f;
            _temperatureTarget = 0f;
        }
        else
        {
            CurrentForwardSlip = (CurrentForwardSlip + MathF.Abs(Hit.ForwardSlip)) * 0.5f;
            CurrentSidewaysSlip = (CurrentSidewaysSlip + MathF.Abs(Hit.SidewaysSlip)) * 0.5f;
            HitPoint = Hit.Point;
            ForwardSlipNormalized = CurrentForwardSlip / WheelCollider.ForwardFriction.ExtremumSlip;
            SidewaysSlipNormalized = CurrentSidewaysSlip / WheelCollider.SidewaysFriction.ExtremumSlip;
            SlipNormalized = MathF.Max(ForwardSlipNormalized, SidewaysSlipNormalized);

            var config = DefaultGroundConfig;
            if (Hit.Collider != null)
            {
                var entity = GroundDetection.GetGroundEntity(Hit.Collider.SceneObject);
                if (entity != null) config = entity.GetGroundConfig(Hit.Point);
            }
            _temperatureTarget = HasForwardSlip || HasSideSlip ? 1f : 0f;
            CurrentGroundConfig = config;

            PrevSuspensionPos = SuspensionPos;
            SuspensionPos = SuspensionFrom(LocalPosition.Y);
            SuspensionPosDiff = SuspensionPos - PrevSuspensionPos;
        }

        WheelTemperature = Approx.StepToward(WheelTemperature, _temperatureTarget, TemperatureChangeSpeed * dt);

        var forward = WheelCollider.ForwardFriction;
        forward.Stiffness = GroundStiffness;
        WheelCollider.ForwardFriction = forward;
        var sideways = WheelCollider.SidewaysFriction;
        sideways.Stiffness = GroundStiffness * SidewaysGripFactor(ForwardSlipNormalized);
        WheelCollider.SidewaysFriction = sideways;

        float applied = WheelCollider.BrakeTorque;
        WheelCollider.BrakeTorque = CurrentBrakeTorque > applied
            ? applied + (CurrentBrakeTorque - applied) * (BrakeSpeed * dt).Clamp(0f, 1f)
            : CurrentBrakeTorque;

        if (IsGrounded && AntiRollWheel != null)
        {
            var body = WheelCollider.AttachedBody;
            // A sleeping body's wheels push nothing; neither does the bar between them (a force would wake it).
            if (body != null && !body.IsSleeping)
            {
                var force = Transform.Up * body.Mass * (SuspensionPos - AntiRollWheel.SuspensionPos) * AntiRollBar * 3f;
                body.AddForceAtPosition(force, Transform.Position);
            }
        }
    }

    /// <summary>
    /// Share of sideways grip left while the tyre spins or locks: full below the forward extremum slip,
    /// falling linearly to 30 % at twice it, and 30 % beyond.
    /// </summary>
    public static float SidewaysGripFactor(float forwardSlipNormalized) => 0.3f + 0.7f * (2f - forwardSlipNormalized).Clamp(0f, 1f);

    /// <summary>0 fully extended to 1 fully compressed, from the pose height in the wheel's local space.</summary>
    private float SuspensionFrom(float localY)
    {
        float high = WheelCollider.Center.Y;
        float low = high - WheelCollider.SuspensionDistance;
        if (low == high) return 0f;
        return ((localY - low) / (high - low)).Clamp(0f, 1f);
    }

    private void OnVehicleReset()
    {
        CurrentForwardSlip = 0f;
        CurrentSidewaysSlip = 0f;
        SlipNormalized = 0f;
        CurrentGroundConfig = DefaultGroundConfig;
    }

    // ----- visual -----

    protected override void OnAfterFrame() => UpdateVisual();

    /// <summary>Places the visual wheel after each frame; skipped while the vehicle is off screen.</summary>
    protected virtual void UpdateVisual()
    {
        if (Vehicle == null || !Vehicle.VehicleIsVisible || WheelView == null) return;

        var viewPosition = WheelView.LocalPosition + (LocalPosition - WheelView.LocalPosition) * 0.3f;
        WheelView.LocalPosition = viewPosition;
        CurrentRotateAngle += RPM * Time.DeltaTime * 6.28f;

        float lean;
        if (!DependentSuspension || AntiRollWheel == null)
        {
            lean = (SuspensionPos - 0.5f) * MaxSuspensionWheelAngle;
            if (Transform.LocalPosition.X < 0f) lean = -lean;
        }
        else if (Transform.LocalPosition.X < AntiRollWheel.Transform.LocalPosition.X)
        {
            lean = (AntiRollWheel.SuspensionPos - SuspensionPos) * 0.5f * MaxSuspensionWheelAngle;
        }
        else
        {
            lean = (SuspensionPos - AntiRollWheel.SuspensionPos) * 0.5f * MaxSuspensionWheelAngle;
        }

        var baseRotation = AxisDegrees(Vector3.UnitZ, lean) * AxisDegrees(Vector3.UnitY, WheelCollider.SteerAngle);
        WheelView.LocalRotation = baseRotation * AxisDegrees(Vector3.UnitX, CurrentRotateAngle);
        if (WheelHub != null)
        {
            WheelHub.LocalPosition = viewPosition;
            WheelHub.LocalRotation = baseRotation;
        }
    }

    protected static Quaternion AxisDegrees(Vector3 axis, float degrees) =>
        Quaternion.CreateFromAxisAngle(axis, degrees * (MathF.PI / 180f));

    // ----- damage -----

    public override void SetDamage(float damage)
    {
        float clamped = GetClampedDamage(damage);
        base.SetDamage(clamped);
        float angle = InitHealth > 0f ? MaxVisualDamageAngle * clamped / InitHealth : 0f;
        var wobble = AxisDegrees(Vector3.UnitY, angle);
        foreach (var child in ViewChilds)
            if (child != null) child.LocalRotation *= wobble;
    }

    /// <summary>The wheel comes off: it stops carrying the car and its view falls away as a free body.</summary>
    public override void DoDeath()
    {
        base.DoDeath();
        CurrentForwardSlip = 0f;
        CurrentSidewaysSlip = 0f;
        SlipNormalized = 0f;
        Hit = default;
        Enabled = false;
        if (WheelCollider != null) WheelCollider.Enabled = false;
        if (WheelView == null) return;
        WheelView.SetParent(null, keepWorldPose: true);
        var collider = WheelView.SceneObject.GetComponentInChildren<Collider>(includeInactive: true);
        if (collider != null) collider.Enabled = true;
        var body = WheelView.SceneObject.AddComponent<RigidBody>();
        body.Mass = WheelCollider != null ? WheelCollider.Mass : 20f;
    }
}
