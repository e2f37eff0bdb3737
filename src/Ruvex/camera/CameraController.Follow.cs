/*
 * Smooths the car's speed change on each physics step, then poses the camera rig once per frame
 * after the car has moved. A frame first settles the yaw and pitch targets from manual input, the
 * hold timer or the car's own motion. It then turns and places the nodes from the root inwards,
 * sets the field of view, and tests for obstacles last because that ray starts from the finished
 * rig. CarSpeedDelta carries the physics-step result to the G-force offset, which is left out on
 * frames where an obstacle moved the view.
 */
using System.Numerics;
using Platform;

namespace Ruvex;

// The per-step speed change and the per-frame follow step: rotation, position, field of view,
// obstacles, G-force offset, wind and shake.
public partial class CameraController
{
    /// <summary>
    /// Square of about 0.00001 m: the shake node counts as having reached its target within that
    /// distance.
    /// </summary>
    private const float ArrivedSquared = 9.99999944e-11f;

    protected override void OnFixedStep()
    {
        base.OnFixedStep();
        var car = Car;
        var p = ActivePreset;
        if (car == null || p == null) return;
        float s = car.CurrentSpeed;
        // A running average of the speed gained per physics step. With GForceLerp 0.1 and a steady
        // gain of 0.2 it goes 0.02, 0.038 and on toward 0.2, so one jolt does not throw the view
        // about.
        CarSpeedDelta += ((s - PrevCarSpeed) - CarSpeedDelta) * p.GForceLerp.Clamp();
        PrevCarSpeed = s;
    }

    protected override void OnAfterFrame()
    {
        base.OnAfterFrame();
        var car = Car;
        var p = ActivePreset;
        if (car == null || p == null || car.RB == null) return;
        float dt = Time.DeltaTime;
        float rotationStep = (dt * p.SetRotationSpeed).Clamp();

        // The drawn pose, as in TargetPoint: heading and position must come from the same pose or
        // the view judders against the car.
        PhysicsWorld.GetRenderPose(car.Transform, out _, out var carRotation);
        var carForward = Vector3.Transform(Vector3.UnitZ, carRotation);

        // 1. Rotation targets.
        Quaternion targetRotation;
        if (!p.EnableRotation)
        {
            TargetHorizontalRotation = 0f;
            TargetVerticalRotation = 0f;
            targetRotation = Quaternion.Identity;
        }
        else
        {
            var delta = Vector2.Zero;
            ReadManualInput(ref delta);
            var velocity = car.RB.Velocity;
            float flatSpeedSquared = velocity.ZeroHeight().LengthSquared();
            if (ManualRotation)
            {
                // Input adds to the angles only while they are held; after that it starts from
                // zero, so an automatic yaw such as the 180 of reversing is not carried into the
                // look-around. With 30 held, an input of 5 gives 35, otherwise 5.
                bool held = TimerAfterMouseMove > 0f;
                float yaw = held ? TargetHorizontalRotation : 0f;
                float pitch = held ? TargetVerticalRotation : 0f;
                TargetHorizontalRotation = yaw + delta.X;
                TargetVerticalRotation = (pitch - delta.Y).Clamp(p.MinVerticalAngle, p.MaxVerticalAngle);
                // Each manual frame restarts the hold. OnResetCar reads this timer too, and leaves
                // the player's view alone while it runs.
                TimerAfterMouseMove = DellayAfterMouseMove;
            }
            else if (TimerAfterMouseMove > 0f)
            {
                TimerAfterMouseMove -= dt;
            }
            else
            {
                TargetHorizontalRotation = AutomaticYaw(car, p, flatSpeedSquared);
                TargetVerticalRotation = 0f;
            }

            if (p.IsFirstPerson && _FirstPersonAnchor != null)
            {
                PhysicsWorld.GetRenderPose(_FirstPersonAnchor, out _, out targetRotation);
            }
            else
            {
                Vector3 direction;
                // In the air the view follows the flight path rather than a tumbling body. The
                // flat speed must exceed about 0.3 m/s, since a nearly vertical fall gives no
                // usable heading.
                if (p.OnlyYRotation) direction = carForward.ZeroHeight();
                else if (!car.VehicleIsGrounded && car.CurrentSpeed > 1f && flatSpeedSquared > 0.1f) direction = HalveDownward(velocity);
                else direction = HalveDownward(carForward);
                targetRotation = Transform.LookRotation(direction, Vector3.UnitY);
            }
        }

        // 2. Rig root turns toward the target.
        Transform.Rotation = Approx.MoveToward(Transform.Rotation, targetRotation, rotationStep);

        // 3. Yaw pivot.
        var yawPivot = HorizontalRotation!;
        if (p.IsFirstPerson)
        {
            float limit = p.LookingBackLimitAngle;
            LimitedHorizontalRotation = Approx.MoveToward(LimitedHorizontalRotation, TargetHorizontalRotation.Clamp(-limit, limit), rotationStep);
            // The sideways shift grows with the yaw and takes its sign: with a limit of 120 and an
            // offset of 0.3, a yaw of -60 shifts by -0.15. A zero limit would divide by zero.
            float shift = limit != 0f ? p.LookingBackXOffset * LimitedHorizontalRotation / limit : 0f;
            yawPivot.SetLocalPose(new Vector3(shift, 0f, 0f), AxisDegrees(Vector3.UnitY, LimitedHorizontalRotation));
        }
        else
        {
            yawPivot.LocalRotation = Approx.MoveToward(yawPivot.LocalRotation, AxisDegrees(Vector3.UnitY, TargetHorizontalRotation), rotationStep);
        }

        // 4. Pitch pivot.
        var pitchPivot = VerticalRotation!;
        pitchPivot.LocalRotation = Approx.MoveToward(pitchPivot.LocalRotation, AxisDegrees(Vector3.UnitX, TargetVerticalRotation), rotationStep);

        // 5, 6. Position, with the forward lead at speed.
        float speedFactor = (car.CurrentSpeed / 100f).Clamp();
        var position = TargetPoint;
        // The lead is full from speed 100: a multiplier of 2 puts the rig 1 m ahead at speed 50.
        if (p.VelocityMultiplier > 0f) position += carForward * (p.VelocityMultiplier * speedFactor);
        Transform.Position = position;

        // 7. Field of view.
        if (MainCamera != null)
        {
            float boost = car.InBoost ? car.CurrentAcceleration.Clamp() : 0f;
            // With 60 standard, 75 boost and a speed offset of 10, half acceleration in boost at
            // speed 50 gives 60 + 7.5 + 5 = 72.5.
            float target = p.StandardFOV + (p.BoostFOV - p.StandardFOV) * boost + p.SpeedFOVOffset * speedFactor;
            MainCamera.FieldOfView = Approx.MoveToward(MainCamera.FieldOfView, target, dt * p.ChangeFovSpeed);
        }

        // 8. Also during a soft move: tested here, after the rig is placed and before drawing, the view
        // never shows the inside of a wall for a frame.
        if (!CheckObstacles()) ApplyGForce();

        UpdateEffects();
    }

    /// <summary>The yaw the chase view turns to by itself: behind the car, along the travel when reversing, a share of the drift.</summary>
    private float AutomaticYaw(CarController car, CameraPreset p, float flatSpeedSquared)
    {
        if (flatSpeedSquared <= 0.1f || !car.VehicleIsGrounded) return 0f;
        // Both signs look straight back in a chase view, but the first-person limit cuts them to
        // opposite sides, so an anchor with positive local X turns toward negative X.
        if (car.CurrentGear < 0)
            return p.IsFirstPerson && _FirstPersonAnchor != null && _FirstPersonAnchor.LocalPosition.X > 0f ? -180f : 180f;
        if (car.CurrentSpeed <= 1f) return TargetHorizontalRotation;
        float a = car.VelocityAngle;
        // Up to 90 degrees only the preset's share of the drift counts; beyond that it blends to
        // the full angle at 180. With a multiplier of 0.5, an angle of 135 gives 67.5 + 67.5 * 0.5
        // = 101.25.
        float k = ((MathF.Abs(a) - 90f) / 90f).Clamp();
        float share = a * p.AdditionalRotationMultiplier;
        return share + (a - share) * k;
    }

    // The downward part of a direction is halved; an upward part is kept in proportion to its steepness.
    private static Vector3 HalveDownward(Vector3 u)
    {
        float length = u.Length();
        // A unit direction with Y -0.6 comes out at -0.3, one with Y 0.6 at 0.3 + 0.3 * 0.6 =
        // 0.48, and straight up stays 1. A near-zero vector skips the division.
        float up = length > 1e-5f ? (u.Y / length).Clamp() : 0f;
        return new Vector3(u.X, u.Y * 0.5f, u.Z) + new Vector3(0f, u.Y * 0.5f, 0f) * up;
    }

    private static Quaternion AxisDegrees(Vector3 axis, float degrees) =>
        Quaternion.CreateFromAxisAngle(axis, degrees * (MathF.PI / 180f));

    /// <summary>
    /// Pulls the view in front of anything on <see cref="ObstacleMask"/> between the car and the camera
    /// (the car's own body is never an obstacle). True when it moved the view node.
    /// </summary>
    public bool CheckObstacles()
    {
        var view = CameraViewTransform!;
        var p = ActivePreset;
        if (p == null || p.IsFirstPerson)
        {
            view.LocalPosition = LocalCameraPos;
            return false;
        }
        var origin = Transform.Position;
        // Only the direction comes from the view node. The ray's length is RayDistance, because an
        // obstacle in the last frame may have left the node closer than the preset wants.
        var offset = view.Position - origin;
        float distance = offset.Length();
        var direction = distance < 1e-5f ? Vector3.Zero : offset / distance;
        var car = Car;
        var world = PhysicsWorld.Of(SceneObject.Engine!);
        if (direction != Vector3.Zero && RayDistance > 0f
            && world.Raycast(origin, direction, out RayHit, RayDistance, ObstacleMask.Value, false, car != null ? car.RB : null))
        {
            // A hit at 3 m with 0.1 m clearance puts the view at 2.9 m; a hit within the clearance
            // puts it on the rig root.
            view.Position = RayHit.Distance > DistanceToObstacle ? RayHit.Point - direction * DistanceToObstacle : origin;
            return true;
        }
        view.LocalPosition = LocalCameraPos;
        return false;
    }

    /// <summary>Moves the view back while the car speeds up and forward while it slows down.</summary>
    public void ApplyGForce()
    {
        var p = ActivePreset;
        if (p == null || !p.EnableGForceOffset) return;
        var view = CameraViewTransform!;
        float multiplier = CarSpeedDelta > 0f ? p.AccelerationGForceMultiplier : p.BrakeGForceMultiplier;
        var local = view.LocalPosition;
        // Relies on CheckObstacles having just put the node back at LocalCameraPos; without that
        // the offset would add up frame after frame.
        local.Z -= CarSpeedDelta * multiplier;
        view.LocalPosition = local;
    }

    /// <summary>The wind level and the speed shake.</summary>
    public void UpdateEffects()
    {
        var car = Car;
        var p = ActivePreset;
        if (car == null || p == null) return;
        float speed = car.CurrentSpeed;

        float range = WindSoundMaxSpeed - WindSoundStartSpeed;
        // With start 20 and maximum 100, speed 60 gives volume 0.5, and pitches 0.4 to 1.5 then
        // give 0.95. Equal speeds leave the wind silent instead of dividing by zero.
        WindVolume = range == 0f ? 0f : ((speed - WindSoundStartSpeed) / range).Clamp();
        WindPitch = WindSoundStartPitch + WindVolume * (WindSoundMaxPitch - WindSoundStartPitch);
        var wind = SpeedWindSource;
        if (wind != null)
        {
            // Started once the wind is heard and never stopped: volume 0 silences it.
            if (WindVolume > 0f && !wind.IsPlaying) wind.Play();
            wind.Volume = WindVolume;
            wind.Pitch = WindPitch;
        }

        var shakeNode = CameraShakeTransform!;
        if (!p.EnableShake)
        {
            shakeNode.LocalPosition = Vector3.Zero;
            return;
        }
        float k;
        if (speed < p.MinSpeedForStartShake)
        {
            // Below the starting speed the node heads back to the centre at the full ShakeSpeed.
            TargetShakeCameraPos = Vector3.Zero;
            k = 1f;
        }
        else
        {
            float span = p.MaxSpeedForMaxShake - p.MinSpeedForStartShake;
            // This factor scales both the radius of the shake and the pace of the node. A span of
            // zero or less means full shake from the starting speed.
            k = span > 0f ? ((speed - p.MinSpeedForStartShake) / span).Clamp() : 1f;
            if ((shakeNode.LocalPosition - TargetShakeCameraPos).LengthSquared() < ArrivedSquared)
            {
                var random = Rand.Shared;
                float x = k * random.Range(-p.ShakeCameraRadius.X, p.ShakeCameraRadius.X);
                float y = k * random.Range(-p.ShakeCameraRadius.Y, p.ShakeCameraRadius.Y);
                TargetShakeCameraPos = new Vector3(x, y, 0f);
            }
        }
        shakeNode.LocalPosition = StepToward(shakeNode.LocalPosition, TargetShakeCameraPos, k * p.ShakeSpeed * Time.DeltaTime);
    }

    private static Vector3 StepToward(Vector3 value, Vector3 target, float maxStep)
    {
        var d = target - value;
        float length = d.Length();
        // Returns the target itself once it is within one step, so the node cannot overshoot and
        // the arrival test that picks the next shake point is met.
        return length <= maxStep || length == 0f ? target : value + d * (maxStep / length);
    }
}
