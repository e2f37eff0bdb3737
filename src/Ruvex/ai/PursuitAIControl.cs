using System.Numerics;
using Platform;
using Ruvex.GameBalance;

namespace Ruvex;

/// <summary>
/// The computer chaser. It follows no path: it waits, parked on its handbrake, until it notices its
/// target (the car tagged "Player") close by or in a clear line of sight ahead, and from then on
/// chases it for good, steering at a point ahead of the target's motion. A player binding takes
/// its car over, as it does the keyboard driver's: it is no <see cref="IKeepsCarControl"/>.
/// </summary>
public class PursuitAIControl : BaseAIControl
{
    public RigidBody? TargetRB;
    public PursuitAIConfig PursuitAIConfig = new();

    /// <summary>Near lead point, steered at.</summary>
    public Vector3 TargetPoint;

    /// <summary>Far lead point, for the speed plan.</summary>
    public Vector3 TurnPredictionPoint;

    public float VisibilityAreaIgnoreObstacleSqr;
    public float LastHitTime = float.NegativeInfinity;

    /// <summary>How far toward the target the sight ray starts, so it starts outside the car.</summary>
    public float StartHitPointDistance;

    public RaycastHit Hit;

    /// <summary>
    /// Deceleration (m/s²) it keeps in hand for the target: it closes on it no faster than it could
    /// stop short of it, so it runs up to a stopped car rather than ramming it through a barrier.
    /// </summary>
    public float ClosingDeceleration = 5f;

    /// <summary>Gap (m, centre to centre) it stops at behind a target standing still.</summary>
    public float StopGap = 5f;

    /// <summary>The target has been noticed; never cleared.</summary>
    public bool InPursuit;

    private bool _started;

    protected override void StartUp()
    {
        var target = Find.WithTag(GameController.PlayerTag);
        TargetRB = target != null ? target.GetComponent<RigidBody>() : null;
        base.StartUp();
        if (!Enabled) return;
        PursuitAIConfig = AIConfigAsset is PursuitAIConfigAsset pursuit ? pursuit.PursuitAIConfig : new PursuitAIConfig();
        VisibilityAreaIgnoreObstacleSqr = PursuitAIConfig.VisibilityAreaIgnoreObstacle * PursuitAIConfig.VisibilityAreaIgnoreObstacle;
        var size = Car.Bounds.Extents * 2f;
        StartHitPointDistance = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.5f + 0.1f;
        _started = true;
    }

    protected override void OnFixedStep()
    {
        base.OnFixedStep();
        if (!_started) return;
        if (Reverse)
        {
            ReversingStep();
            return;
        }
        ForwardStep();
        SightCheck();
    }

    private void ForwardStep()
    {
        var target = TargetRB;
        if (!InPursuit || target == null)
        {
            HoldStill();
            return;
        }
        HandBrake = false;
        var p = target.Position;
        var v = target.Velocity;
        TargetPoint = p + v * (OffsetToTargetPoint + SpeedFactorToTargetPoint);
        TurnPredictionPoint = p + v * (OffsetTurnPrediction + SpeedFactorToTurnPrediction);
        float planned = PlannedSpeed(LookAngle(TurnPredictionPoint), MaxSpeed);
        if (Car.Transform.InverseTransformPoint(TargetPoint).Z < 0f) planned = MinSpeed;
        float gap = Vector3.Distance(p, Transform.Position) - StopGap;
        if (ClosingDeceleration > 0f) planned = MathF.Min(planned, v.Length() + MathF.Sqrt(2f * ClosingDeceleration * MathF.Max(gap, 0f)));
        SetPedals(planned);
        SetSteering(LookAngle(TargetPoint));
        StuckRecovery(Acceleration + BrakeReverse);
    }

    private void SightCheck()
    {
        var target = TargetRB;
        if (InPursuit || target == null) return;
        var here = Transform.Position;
        var to = target.Position - here;
        if (to.LengthSquared() <= VisibilityAreaIgnoreObstacleSqr)
        {
            InPursuit = true;
            return;
        }
        float now = Time.GameTime;
        if (now - LastHitTime < PursuitAIConfig.HitDellayTime) return;
        LastHitTime = now;
        float length = to.Length();
        var d = length > 1e-5f ? to / length : Vector3.Zero;
        var origin = here + d * StartHitPointDistance + new Vector3(0f, PursuitAIConfig.HitPointHeight, 0f);
        bool seen = Physics.Raycast(origin, d, out Hit, PursuitAIConfig.VisibilityArea, PursuitAIConfig.ObstacleHitMask.Value);
        InPursuit = Vector3.Dot(d, Transform.Forward) > 0f && seen && ReferenceEquals(Hit.Body, target);
    }
}
