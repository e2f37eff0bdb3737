using System.Numerics;
using Platform;
using Ruvex.GameBalance;

namespace Ruvex;

/// <summary>
/// The computer drifting driver. It follows the path set on it (or <see cref="AIPath.FirstPath"/>)
/// on the line itself, aiming half-way between its two look-ahead samples, and plans its speed from
/// the car's own top speed (the path's limit still caps it). In a sharp turn it never brakes with the
/// pedal: it pulls the handbrake when it must shed speed, which throws the rear out, and keeps the
/// throttle on otherwise. Once the car slides into a bend, the slide hold takes the pedals and the
/// steering and keeps it sliding round the bend (<see cref="DriftAIConfig.DriftAngle"/>). One
/// probe ray along the average of the heading and the direction of travel slows it behind a moving
/// body ahead.
/// </summary>
public class DriftAIControl : PositioningAIControl
{
    /// <summary>Drift angle (degrees) from which the car counts as sliding already: no more handbrake, the pedal may brake.</summary>
    public const float SlidingAngle = 15f;

    public DriftAIConfig DriftAIConfig = new();

    /// <summary>The aim point: half-way between the two look-ahead samples.</summary>
    public Vector3 TargetPointResult { get; private set; }

    /// <summary>Body the probe hit, if it has one.</summary>
    public RigidBody? AheadRB;

    /// <summary>Distance of the probe's hit; the largest float when none.</summary>
    public float DistanceToAheadRB = float.MaxValue;

    /// <summary>The probe's last result.</summary>
    public RaycastHit MainHit;

    public float LastMainHitTime = float.NegativeInfinity;

    /// <summary>How far along its direction the probe starts, so that it starts outside the car.</summary>
    public float StartPointDistance { get; private set; }

    private float ObstacleHitDistance => DriftAIConfig.ObstacleHitDistance;
    private float HitPointHeight => DriftAIConfig.HitPointHeight;
    private LayerMask ObstacleHitMask => DriftAIConfig.ObstacleHitMask;
    private float HitDellayTime => DriftAIConfig.HitDellayTime;

    protected override void StartUp()
    {
        base.StartUp();
        if (!IsActive) return;
        DriftAIConfig = AIConfigAsset is DriftAIConfigAsset drift ? drift.DriftAIConfig : new DriftAIConfig();
        var e = Car.Bounds.Extents;
        StartPointDistance = MathF.Max(e.X, MathF.Max(e.Y, e.Z)) * 2f * 0.5f + 0.5f;
    }

    protected override void DriveStep()
    {
        var path = AIPath!;
        if (!path.LoopedPath && ProgressDistance >= path.Length)
        {
            HandBrake = true;
            Horizontal = 0f;
            Acceleration = 0f;
            BrakeReverse = 0f;
            return;
        }
        TrackProgress();
        if (Hold)
        {
            HoldStill();
            return;
        }
        // Reversing keeps the handbrake of the last forward step.
        if (Reverse)
        {
            ReversingStep();
            return;
        }
        ForwardStep();
        Probe();
    }

    private void ForwardStep()
    {
        LookAhead();
        TargetPointResult = (TargetPoint.Position + TurnPredictionPoint.Position) * 0.5f;
        float a = LookAngle(TargetPointResult);
        float planned = PlannedSpeed(a, MaxSpeed);

        var ahead = AheadRB;
        if (ahead != null)
        {
            float s = ahead.Velocity.Length();
            planned = MathF.Min(planned, s + (planned - s) * (DistanceToAheadRB / ObstacleHitDistance).Clamp());
        }

        float target = MathF.Min(planned, SpeedLimit);
        float speed = Car.CurrentSpeed;
        // At a standstill: full throttle, unless the plan is to stay put.
        float v = speed > 0.05f ? (target / speed - 1f) * BaseAIConfig.PedalGain : target > 0.05f ? 1f : 0f;
        if (!float.IsFinite(v)) v = 1f;

        v = TurnPedal(v, a, Car.VelocityAngle, LookAngleSppedFactor, out bool handBrake);
        HandBrake = handBrake;
        Vertical = v;
        SetSteering(a);
        if (DriftAIConfig.DriftAngle > 0f) HoldSlide(a);
        StuckRecovery(1f);
    }

    /// <summary>
    /// The pedal from the relative speed error <paramref name="v"/>: in a sharp turn (a look angle
    /// beyond <paramref name="sharpAngle"/>) with the car not yet sliding either way, never the brake
    /// pedal but the handbrake when more than a tenth too fast; otherwise throttle or brake.
    /// </summary>
    public static float TurnPedal(float v, float lookAngle, float slide, float sharpAngle, out bool handBrake)
    {
        if (MathF.Abs(lookAngle) > sharpAngle && MathF.Abs(slide) < SlidingAngle)
        {
            handBrake = v < -0.1f;
            return Math.Clamp(v, 0f, 1f);
        }
        handBrake = false;
        return Math.Clamp(v, -1f, 1f);
    }

    /// <summary>
    /// The slide hold. Sliding into a bend (the velocity to the bend's outside of the heading), the
    /// throttle and the steering hold the slide near <see cref="DriftAIConfig.DriftAngle"/>: on the
    /// planned speed alone the rear grips again half-way round, and steering at the aim point from
    /// the nose turns the wheels against the slide and spins the car. The steering works from the
    /// direction of travel (the car's own counter-steer adds to it), damped by how fast the slide
    /// widens. Out of the bend it straightens a slide out the same way. A body ahead still caps the
    /// throttle.
    /// </summary>
    private void HoldSlide(float lookAngle)
    {
        var config = DriftAIConfig;
        float turn = VehicleController.SignedAngle(ProgressPoint.Direction, TurnPredictionPoint.Direction, Vector3.UnitY);
        float slide = Car.VelocityAngle;
        bool bend = MathF.Abs(turn) >= config.BendAngle;
        if (!bend && MathF.Abs(slide) < config.DriftCatchAngle) return;
        // Into a right-hand bend the car slides with its velocity to its left, and the other way round.
        float sign = bend ? (turn > 0f ? -1f : 1f) : MathF.Sign(slide);
        float into = sign * slide;
        if (into < -config.DriftCatchAngle) return;
        float wanted = bend ? config.DriftAngle : 0f;
        float widening = sign * (Car.VelocityAngle - Car.PrevVelocityAngle) / Time.FixedDeltaTime;
        float throttle = Math.Clamp(config.DriftThrottle + config.DriftThrottleGain * (wanted - into) - config.DriftThrottleDamping * widening, 0f, 1f);
        if (AheadRB != null) throttle = MathF.Min(throttle, Acceleration);
        HandBrake = false;
        Acceleration = throttle;
        BrakeReverse = 0f;
        float most = Car.Steer.MaxSteerAngle;
        if (most > 0f) Horizontal = Math.Clamp((sign * (config.DriftSteer * (into - wanted) + config.DriftSteerDamping * widening) + config.DriftAimSteer * (lookAngle - slide)) / most, -1f, 1f);
    }

    /// <summary>Refreshes the probe at most every <see cref="DriftAIConfig.HitDellayTime"/> seconds of game time.</summary>
    private void Probe()
    {
        float now = Time.GameTime;
        if (now - LastMainHitTime < HitDellayTime) return;
        AheadRB = null;
        LastMainHitTime = now;
        DistanceToAheadRB = float.MaxValue;

        var transform = Car.Transform;
        var velocity = Car.RB.Velocity;
        float length = velocity.Length();
        var travel = length > 1e-5f ? velocity / length : Vector3.Zero;
        var d = (transform.Forward + travel) * 0.5f;
        float dLength = d.Length();
        // Sliding straight backwards the two cancel: nothing ahead to look for.
        if (!(dLength > 1e-5f))
        {
            MainHit = default;
            return;
        }
        var origin = transform.TransformPoint(new Vector3(0f, HitPointHeight, 0f)) + d * StartPointDistance;
        if (Physics.Raycast(origin, d / dLength, out MainHit, ObstacleHitDistance, ObstacleHitMask.Value, false, Car.RB))
        {
            DistanceToAheadRB = MainHit.Distance;
            AheadRB = MainHit.Body;
        }
        else MainHit = default;
    }
}
