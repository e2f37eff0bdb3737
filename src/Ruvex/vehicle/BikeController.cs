using System.Numerics;
using Platform;

namespace Ruvex;

/// <summary>
/// The two-wheeler: the car's engine, gearbox, brakes and steering on a front and a rear
/// <see cref="BikeWheel"/>, plus what a bike needs on its own. Each physics step it holds itself
/// upright and leans into turns by setting its roll rate, moves its centre of mass forward or back on
/// the pitch input, lets the rider turn it in the air, reverses at walking pace, and crashes on a hard
/// impact or when rolling back too fast; a crashed bike ignores its rider until it is reset. After
/// each frame the handlebar follows the steering, the fork the front suspension and the swing arm the
/// rear wheel.
/// </summary>
public partial class BikeController : CarController
{
    /// <summary>Largest rate (m/s per second) at which reverse moves the forward speed toward its target.</summary>
    public const float ReverseAcceleration = 5f;

    [Foldout("Bike Settings", true)]
    public BikeConfig Bike = new();

    public Transform? Handlebar;

    /// <summary>The visual front fork: slides with the front suspension.</summary>
    public Transform? FrontFork;

    /// <summary>Pivot of the swing arm; made at creation when left unset.</summary>
    public Transform? RearForkParent;

    /// <summary>The visual swing arm.</summary>
    public Transform? RearFork;

    /// <summary>Centre-of-mass marker while the rider leans forward.</summary>
    public Transform? FrontComPosition;

    /// <summary>Centre-of-mass marker while the rider leans back.</summary>
    public Transform? RearComPosition;

    /// <summary>Raised when the bike crashes.</summary>
    public event Action? OnCrashAction;

    public Quaternion HandlebarAwakeRotation = Quaternion.Identity;
    public Vector3 FrontForkAwakePosition;

    /// <summary>Rest orientation correction of the swing arm, so it starts where it was placed.</summary>
    public Quaternion RearForkAwakeLockRotation = Quaternion.Identity;

    /// <summary>Velocity in the bike's own axes, as of the previous physics step.</summary>
    public Vector3 PrevVelocity;

    /// <summary>Pitch rate added in this step (rad/s).</summary>
    public float AdditionalPitchAngular;

    /// <summary>Yaw rate added in this step (rad/s).</summary>
    public float AdditionalYawAngular;

    private bool _InCrash;

    // The centre of mass last handed to the body: it is set again only when it changes.
    private Vector3 _appliedCom;

    /// <summary>The bike has crashed and waits for a reset.</summary>
    public bool InCrash => _InCrash;

    /// <summary>Lean angle of the latest step (degrees): positive leans left, negative right.</summary>
    public float LeanAngle { get; private set; }

    /// <summary>Lean angle the roll control aimed at in the latest step (degrees).</summary>
    public float TargetLeanAngle { get; private set; }

    public Wheel FrontWheel => Wheels[0];

    public Wheel RearWheel => Wheels[1];

    private Vector3 ComLocal => COM != null ? COM.LocalPosition : Vector3.Zero;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (RB == null) return;
        if (Wheels.Length < 2 || Wheels[0] == null || Wheels[1] == null)
        {
            Log.Error($"[{Name}] BikeController needs a front and a rear wheel: the bike is switched off");
            Enabled = false;
            return;
        }
        if (Bike.SpeedRollAngle is null || Bike.RollAngualrLimit is null)
            Log.Error($"[{Name}] BikeController without SpeedRollAngle or RollAngualrLimit: it does not hold itself upright");

        if (RearForkParent == null && RearFork != null)
        {
            var pivot = new SceneObject(RearFork.Name + "_Parent", RearFork.Parent != null ? RearFork.Parent.SceneObject : null);
            pivot.Transform.SetLocalPose(RearFork.LocalPosition, Quaternion.Identity);
            RearFork.SetParent(pivot.Transform, keepWorldPose: true);
            RearForkParent = pivot.Transform;
        }
        if (Handlebar != null) HandlebarAwakeRotation = Handlebar.LocalRotation;
        if (FrontFork != null) FrontForkAwakePosition = FrontFork.LocalPosition;
        if (RearFork != null)
        {
            var p = RearFork.InverseTransformPoint(RearWheel.Transform.Position);
            var euler = Euler.FromQuaternion(Transform.LookRotation(-p, Vector3.UnitY));
            RearForkAwakeLockRotation = Euler.ToQuaternion(-euler.X, euler.Y, euler.Z);
        }
        _appliedCom = ComLocal;
    }

    protected override void OnFixedStep()
    {
        base.OnFixedStep();
        if (RB == null || Wheels.Length < 2) return;

        var velocity = Transform.InverseTransformDirection(RB.Velocity);
        var previous = PrevVelocity;
        PrevVelocity = velocity;
        if (_InCrash || FrontWheel.IsDead || RearWheel.IsDead) return;

        if (IsCrash(previous, velocity, VehicleIsGrounded, Bike))
        {
            Crash(MathF.Max(previous.Length(), velocity.Length()), (previous - velocity).Length(), velocity.Z);
            return;
        }

        LeanAngle = MeasureLean(Transform.Forward, Transform.Up, Transform.Right);
        float leanSpeed = Bike.LeanSpeedLimit > 0f ? MathF.Min(CurrentSpeed, Bike.LeanSpeedLimit) : CurrentSpeed;
        TargetLeanAngle = Evaluate(Bike.SpeedRollAngle, leanSpeed * NormalisedSteering());

        var driver = Driver;
        if (driver is not null)
        {
            AdditionalYawAngular = FrontWheel.IsGrounded ? 0f : Bike.MaxYawAngularInAir * Clamped(driver.Horizontal);
            if (VehicleIsGrounded)
            {
                // Without a height for the full cancel the shift is never cancelled.
                float t = Bike.MaxHeightDiffWheelsForChangeCom > 0f
                    ? (FrontWheel.Position.Y - RearWheel.Position.Y) / Bike.MaxHeightDiffWheelsForChangeCom
                    : 0f;
                ApplyCom(ShiftedCom(Clamped(driver.Pitch), t));
                AdditionalPitchAngular = 0f;
            }
            else
            {
                AdditionalPitchAngular = Bike.MaxPitchAngularInAir * Clamped(driver.Pitch);
            }
        }
        else
        {
            // Without a rider nothing turns the bike in the air and the weight stays in the middle.
            AdditionalYawAngular = 0f;
            AdditionalPitchAngular = 0f;
            ApplyCom(ComLocal);
        }

        if (CurrentGear == -1) Reverse(velocity, driver is not null ? Clamped(driver.BrakeReverse) : 0f);
        RollControl();
    }

    /// <summary>
    /// A hard impact (the local velocity changed by more than the threshold within one step) or rolling
    /// back faster than allowed with a wheel on the ground.
    /// </summary>
    public static bool IsCrash(Vector3 previousLocalVelocity, Vector3 localVelocity, bool grounded, BikeConfig config) =>
        (previousLocalVelocity - localVelocity).LengthSquared() > config.MaxSqrGForceForCrash
        || (localVelocity.Z < -config.MaxReverseSpeedForCrash && grounded);

    /// <summary>
    /// The lean angle (degrees) of a body with these axes: the angle between its right axis and the
    /// horizontal right of its heading, negative when the right axis points down (leaning right).
    /// Upside down the heading is taken mirrored.
    /// </summary>
    public static float MeasureLean(Vector3 forward, Vector3 up, Vector3 right)
    {
        if (up.Y < 0f) forward = -forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        var horizontalRight = Vector3.Cross(Vector3.UnitY, flat);
        float length = horizontalRight.Length();
        horizontalRight = length < 1e-5f ? Vector3.Zero : horizontalRight / length;
        float angle = MathF.Abs(SignedAngle(horizontalRight, right, Vector3.UnitY));
        return right.Y < 0f ? -angle : angle;
    }

    /// <summary>
    /// The steering angle as a share of what the stick may ask at this speed, -1 to 1. Kept within
    /// that: while the speed rises the limit can fall faster than the steering follows it, and the
    /// share would overshoot the full stick.
    /// </summary>
    private float NormalisedSteering()
    {
        var steer = Steer;
        float limit = steer.EnableSteerLimit ? Evaluate(steer.SteerLimitCurve, CurrentSpeed, 1f) : 1f;
        float full = limit * steer.MaxSteerAngle;
        return full != 0f ? (CurrentSteerAngle / full).Clamp(-1f, 1f) : 0f;
    }

    /// <summary>
    /// Where the centre of mass goes for a pitch input: toward the front marker when leaning forward,
    /// the rear one when leaning back, less the more the bike already points that way (the height
    /// difference of the wheels over <see cref="BikeConfig.MaxHeightDiffWheelsForChangeCom"/> is
    /// <paramref name="heightShare"/>), and in the middle without input.
    /// </summary>
    public Vector3 ShiftedCom(float pitch, float heightShare)
    {
        var com = ComLocal;
        if (pitch > 0f && FrontComPosition != null)
            return Vector3.Lerp(FrontComPosition.LocalPosition, com, Math.Clamp(-heightShare, 0f, 1f));
        if (pitch < 0f && RearComPosition != null)
            return Vector3.Lerp(RearComPosition.LocalPosition, com, Math.Clamp(heightShare, 0f, 1f));
        return com;
    }

    private void ApplyCom(Vector3 com)
    {
        if (com == _appliedCom) return;
        _appliedCom = com;
        RB.CenterOfMass = com;
    }

    /// <summary>Walking pace backwards: the forward speed eases toward the reverse target, the rear wheel kept turning freely.</summary>
    private void Reverse(Vector3 localVelocity, float reverseInput)
    {
        RearWheel.SetMotorTorque(RearWheel.RPM == 0f ? -0.001f : 0f, false);
        float z = Approx.StepToward(localVelocity.Z, -Bike.TargetReverseSpeed * reverseInput, ReverseAcceleration * Time.DeltaTime);
        RB.Velocity = Transform.TransformDirection(new Vector3(localVelocity.X, localVelocity.Y, z));
    }

    // Below this speed (m/s) the motion's direction says little about a slide.
    private const float MinSpeedForSlideAlign = 3f;

    /// <summary>Sets the roll rate toward the target lean, within the limit for the error, and adds the airborne pitch and yaw.</summary>
    private void RollControl()
    {
        float error = TargetLeanAngle - LeanAngle;
        float limit = Evaluate(Bike.RollAngualrLimit, MathF.Abs(error), 0f);
        var local = Transform.InverseTransformDirection(RB.AngularVelocity);
        var angular = Transform.TransformDirection(new Vector3(local.X + AdditionalPitchAngular, local.Y, Math.Clamp(error, -limit, limit)));
        angular.Y += AdditionalYawAngular;
        if (Bike.SlideAlign > 0f && FrontWheel.IsGrounded && RearWheel.IsGrounded && CurrentSpeed > MinSpeedForSlideAlign)
            angular.Y += Bike.SlideAlign * VelocityAngle * (MathF.PI / 180f);
        RB.AngularVelocity = angular;
    }

    /// <summary>Into the crashed state; the log gives the speed going into it (the faster of the two steps), the change and the forward speed.</summary>
    private void Crash(float speed, float change, float forwardSpeed)
    {
        _InCrash = true;
        OnCrashAction.SafeInvoke();
        BlockControl = true;
        ApplyCom(ComLocal);
        Log.Info($"[{Name}] crashed at {speed * 3.6f:0} km/h (velocity changed by {change:0.0} m/s in a step, forward speed {forwardSpeed:0.0} m/s)");
    }

    private static float Clamped(float value) => float.IsNaN(value) ? 0f : value.Clamp(-1f, 1f);

    private static float Evaluate(Curve? curve, float x, float fallback = 0f) =>
        curve is not null && curve.Count > 0 ? curve.Evaluate(x) : fallback;

    /// <summary>The car's reset, then the bike rides again: no crash, the rider's inputs count, no remembered velocity.</summary>
    public override void ResetVehicle()
    {
        base.ResetVehicle();
        _InCrash = false;
        BlockControl = false;
        PrevVelocity = Vector3.Zero;
        AdditionalPitchAngular = 0f;
        AdditionalYawAngular = 0f;
    }

    protected override void OnAfterFrame()
    {
        base.OnAfterFrame();
        if (Wheels.Length < 2 || !VehicleIsVisible) return;
        if (Handlebar != null)
            Handlebar.LocalRotation = HandlebarAwakeRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, CurrentSteerAngle * (MathF.PI / 180f));
        if (FrontFork != null && !FrontWheel.IsDead)
        {
            var p = FrontWheel.Transform.InverseTransformPoint(FrontWheel.Position);
            FrontFork.LocalPosition = Approx.MoveToward(FrontFork.LocalPosition, p + FrontForkAwakePosition, 0.5f);
        }
        if (RearFork != null && RearForkParent != null && !RearWheel.IsDead)
        {
            var p = RearForkParent.InverseTransformPoint(RearWheel.Position);
            RearFork.LocalRotation = Approx.MoveToward(RearFork.LocalRotation, RearForkAwakeLockRotation * Transform.LookRotation(-p, Vector3.UnitY), 0.5f);
        }
    }
}
