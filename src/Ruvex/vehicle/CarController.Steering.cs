using System.Numerics;
using Platform;

namespace Ruvex;

// Steering with speed limit and counter-steer assist, the yaw-rate aids and the visual steering wheel.
public partial class CarController
{
    /// <summary>The driver's steering, or 0 without a driver or while control is blocked.</summary>
    public float HorizontalControl
    {
        get
        {
            var driver = Driver;
            if (driver is null || BlockControl) return 0f;
            float horizontal = driver.Horizontal;
            return float.IsNaN(horizontal) ? 0f : horizontal.Clamp(-1f, 1f);
        }
    }

    private void SetupSteering()
    {
        int count = 0;
        foreach (var w in Wheels)
            if (w != null && w.IsSteeringWheel) count++;
        SteeringWheels = new Wheel[count];
        count = 0;
        foreach (var w in Wheels)
            if (w != null && w.IsSteeringWheel) SteeringWheels[count++] = w;
        if (SteerWheel != null) SteerWheelStartXAngle = SteerWheel.LocalEulerAngles.X;
    }

    private void SteeringStep()
    {
        var steer = Steer;
        float maxAngle = steer.MaxSteerAngle;
        float velocityAngle = VelocityAngle;
        float absVelocityAngle = MathF.Abs(velocityAngle);
        float horizontal = HorizontalControl;
        bool assist = absVelocityAngle > 0.001f && absVelocityAngle < steer.MaxVelocityAngleForHelp
            && CurrentSpeed > steer.MinSpeedForHelp && CurrentGear > 0;
        var angular = RB.AngularVelocity;

        float counterSteer = 0f;
        if (assist)
        {
            if (AnySteeringWheelGrounded()) AngularHelp(angular, horizontal);
            counterSteer = steer.CounterSteerAngle(velocityAngle);
        }
        else if (CurrentSpeed < steer.MinSpeedForHelp && CurrentAcceleration > 0f && CurrentBrake > 0f)
        {
            // Both pedals at a standstill: the car spins on the spot with the steering.
            float yaw = Evaluate(steer.HandBrakeAngularHelpCurve, MathF.Abs(angular.Y), 0f) * horizontal * 5f;
            RB.AngularVelocity = new Vector3(angular.X, yaw, angular.Z);
        }

        float feedForward = steer.DriftFeedForward && VehicleDirection == 1 ? (velocityAngle - PrevVelocityAngle) * maxAngle / 90f : 0f;
        float limit = steer.EnableSteerLimit && VehicleDirection >= 1 ? Evaluate(steer.SteerLimitCurve, CurrentSpeed, 1f) : 1f;
        float target = (counterSteer + limit * horizontal * maxAngle).Clamp(-maxAngle, maxAngle);

        bool towardVelocity = (PrevSteerAngle > CurrentSteerAngle && CurrentSteerAngle > velocityAngle)
            || (PrevSteerAngle < CurrentSteerAngle && CurrentSteerAngle < velocityAngle);
        var rateCurve = assist && !towardVelocity ? steer.SteerChangeSpeedFromVelocity : steer.SteerChangeSpeedToVelocity;
        // Without a rate curve the steering follows its target at once; a rate below 0 holds it.
        float rate = MathF.Max(0f, Evaluate(rateCurve, MathF.Abs(velocityAngle - CurrentSteerAngle), float.PositiveInfinity));
        float maxStep = MathF.Abs(limit) * Time.DeltaTime;
        maxStep = maxStep > 0f && rate > 0f ? maxStep * rate : 0f;

        PrevSteerAngle = CurrentSteerAngle;
        CurrentSteerAngle = Approx.StepToward(CurrentSteerAngle, target, maxStep);
        CurrentSteerAngle = (CurrentSteerAngle + feedForward).Clamp(-maxAngle, maxAngle);

        foreach (var w in SteeringWheels)
            if (w != null) w.SetSteerAngle(CurrentSteerAngle);
    }

    /// <summary>Drift resistance while the driver steers into the slide (or not at all), and the handbrake turn.</summary>
    private void AngularHelp(Vector3 angular, float horizontal)
    {
        var steer = Steer;
        float velocityAngle = VelocityAngle;
        float fullHelpSpeed = steer.MaxSpeedForMaxAngularHelp;
        float strength = horizontal * (fullHelpSpeed > 0f ? (CurrentSpeed / fullHelpSpeed).Clamp(0f, 1f) : 1f);
        float extra = 0f;
        if (horizontal * velocityAngle >= 0f && MathF.Abs(velocityAngle) < 150f)
        {
            // Yaw rate signed so that positive widens the slide.
            float widening = velocityAngle < 0f ? angular.Y : -angular.Y;
            float resistance = Evaluate(steer.DriftResistanceCurve, widening, 0f);
            extra = strength * resistance * (MathF.Abs(velocityAngle) / 60f).Clamp(0f, 1f);
        }
        if (InHandBrake) extra += strength * Evaluate(steer.HandBrakeAngularHelpCurve, -MathF.Abs(angular.Y), 0f);
        RB.AngularVelocity = new Vector3(angular.X, angular.Y + extra, angular.Z);
    }

    private bool AnySteeringWheelGrounded()
    {
        foreach (var w in SteeringWheels)
            if (w != null && w.IsGrounded) return true;
        return false;
    }

    /// <summary>The curve at <paramref name="x"/>, or <paramref name="fallback"/> when the car has no such curve.</summary>
    private static float Evaluate(Curve? curve, float x, float fallback) =>
        curve is not null && curve.Count > 0 ? curve.Evaluate(x) : fallback;

    /// <summary>Turns the visual steering wheel with the steering angle, keeping its tilt.</summary>
    private void UpdateSteerWheel()
    {
        if (SteerWheel == null) return;
        float maxAngle = Steer.MaxSteerAngle;
        float turn = maxAngle != 0f ? CurrentSteerAngle / maxAngle * SteerWheelMaxAngle : 0f;
        SteerWheel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, SteerWheelStartXAngle * Deg2Rad)
            * Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, turn * Deg2Rad);
    }

    private const float Deg2Rad = MathF.PI / 180f;
}
