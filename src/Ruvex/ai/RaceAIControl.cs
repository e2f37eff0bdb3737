using System.Numerics;
using Platform;
using Ruvex.GameBalance;

namespace Ruvex;

/// <summary>
/// The computer racing driver. It always races along <see cref="AIPath.FirstPath"/>: each physics
/// step it looks ahead along the path, plans its speed from the sharpness of the coming turn and the
/// path's speed limits, slows behind a slower car ahead (less the more aggressive it is) and moves
/// sideways inside the path's overtaking zones to pass what its five probe rays report. On an open
/// path it stops at the end with the handbrake on.
/// </summary>
public class RaceAIControl : PositioningAIControl
{
    public RaceAIConfig RaceAIConfig = new();

    /// <summary>Reverse pedal it backs off with from a car standing in its way.</summary>
    public const float BlockedReversePedal = 0.5f;

    /// <summary>Deceleration (m/s²) it plans with to arrive slowly at the end of an open path.</summary>
    public const float EndDeceleration = 4f;

    /// <summary>Sideways offset from the path line (m), positive to the right.</summary>
    public float CurrentHorizontalOffset { get; set; }

    /// <summary>That offset as a world vector at the target point.</summary>
    public Vector3 HorizontalOffset;

    /// <summary>Body of the nearest front-probe hit, if it has one.</summary>
    public RigidBody? AheadRB;

    public float DistanceToAheadCollider = float.MaxValue;

    /// <summary>Front probes: left corner, right corner, centre.</summary>
    public readonly RaycastHit[] MainHits = new RaycastHit[3];

    /// <summary>Rear side probes: left, right.</summary>
    public readonly RaycastHit[] AdditionalHits = new RaycastHit[2];

    public readonly Vector3[] MainHitPoints = new Vector3[3];
    public readonly Vector3[] AdditionalHitPoints = new Vector3[2];

    public float LastMainHitsTime = float.NegativeInfinity, LastAdditionalHitsTime = float.NegativeInfinity;

    private float Aggressiveness => RaceAIConfig.Aggressiveness;
    private float ObstacleHitDistance => RaceAIConfig.ObstacleHitDistance;
    private float HitPointHeight => RaceAIConfig.HitPointHeight;
    private LayerMask ObstacleHitMask => RaceAIConfig.ObstacleHitMask;
    private float ChangeHorizontalOffsetSpeed => RaceAIConfig.ChangeHorizontalOffsetSpeed;
    private float OffsetForMainHitPoints => RaceAIConfig.OffsetForMainHitPoints;
    private float OffsetForMainHitDirections => RaceAIConfig.OffsetForMainHitDirections;
    private float OffsetForAdditionalHitPoints => RaceAIConfig.OffsetForAdditionalHitPoints;
    private float MainHitDellayTime => RaceAIConfig.MainHitDellayTime;
    private float AdditionalHitDellayTime => RaceAIConfig.AdditionalHitDellayTime;

    protected override void StartUp()
    {
        AIPath = AIPath.FirstPath;
        base.StartUp();
        if (!IsActive) return;
        RaceAIConfig = AIConfigAsset is RaceAIConfigAsset race ? race.RaceAIConfig : new RaceAIConfig();
        var bounds = Car.Bounds;
        float w = bounds.Extents.X, l = bounds.Extents.Z, c = bounds.Center.X, h = HitPointHeight;
        MainHitPoints[0] = new Vector3(-(w + OffsetForMainHitPoints), h, l);
        MainHitPoints[1] = new Vector3(w + OffsetForMainHitPoints, h, l);
        MainHitPoints[2] = new Vector3(c, h, l + 1f);
        AdditionalHitPoints[0] = new Vector3(-(w + OffsetForAdditionalHitPoints), h, -l);
        AdditionalHitPoints[1] = new Vector3(w + OffsetForAdditionalHitPoints, h, -l);
        // It starts where it stands across the path (a grid slot beside the line, say), not by
        // swerving onto the line into the car beside or ahead of it.
        var start = ProgressPoint;
        var right = Vector3.Cross(Vector3.UnitY, start.Direction);
        float across = Vector3.Dot(Transform.Position - start.Position, right);
        CurrentHorizontalOffset = Math.Clamp(across, -MathF.Max(start.OvertakeZoneLeft, 0f), MathF.Max(start.OvertakeZoneRight, 0f));
    }

    protected override void DriveStep()
    {
        var path = AIPath!;
        if (path.LoopedPath) HandBrake = false;
        else
        {
            HandBrake = ProgressDistance >= path.Length;
            if (HandBrake)
            {
                Horizontal = 0f;
                Acceleration = 0f;
                BrakeReverse = 0f;
                return;
            }
        }
        TrackProgress();
        if (Hold)
        {
            HoldStill();
            return;
        }
        HandBrake = false;
        if (Reverse)
        {
            ReversingStep();
            return;
        }
        ForwardStep();
        FrontProbes();
        SideProbes();
    }

    private void ForwardStep()
    {
        LookAhead();
        float turnAngle = LookAngle(TurnPredictionPoint.Position);
        float planned = PlannedSpeed(turnAngle, SpeedLimit);

        KeepGapsFresh();
        var ahead = AheadRB;
        float wanted = planned;
        if (ahead != null)
        {
            float s = ahead.Velocity.Length();
            float follow = s + (planned - s) * Aggressiveness.Clamp();
            float capped = follow + (planned - follow) * ((DistanceToAheadCollider - 2f) / ObstacleHitDistance).Clamp();
            planned = MathF.Min(planned, capped);
        }
        // It could still stop within the gap to each car the probes see if that car braked as hard as
        // it does to a standstill: the nearest car is not always the one in its way (a car beside and
        // a little ahead is nearer than one standing dead ahead).
        if (RaceAIConfig.ClosingDeceleration > 0f)
        {
            for (int i = 0; i < MainHits.Length; i++)
            {
                var body = MainHits[i].Body;
                if (MainHits[i].Collider == null || body == null) continue;
                float s = body.Velocity.Length();
                planned = MathF.Min(planned, MathF.Sqrt(s * s + 2f * RaceAIConfig.ClosingDeceleration * MathF.Max(MainHits[i].Distance - 2f, 0f)));
            }
        }
        var path = AIPath!;
        // Toward the end of an open path it brakes to arrive slowly, so the handbrake there stops it.
        if (!path.LoopedPath) planned = MathF.Min(planned, MathF.Sqrt(2f * EndDeceleration * MathF.Max(path.Length - ProgressDistance, 0f)) + 1f);
        SetPedals(planned, SpeedLimit);

        float target = SidewaysTarget();
        // Never across into a car alongside: a move toward a side whose side probe sees something waits.
        if ((target > CurrentHorizontalOffset && AdditionalHits[1].Collider != null) || (target < CurrentHorizontalOffset && AdditionalHits[0].Collider != null))
            target = CurrentHorizontalOffset;
        float left = TargetPoint.OvertakeZoneLeft, right = TargetPoint.OvertakeZoneRight;
        float rate = ahead != null ? 1f - DistanceToAheadCollider / ObstacleHitDistance : 0.2f;
        float most = MathF.Max(rate, 0f) * Time.FixedDeltaTime * ChangeHorizontalOffsetSpeed;
        float offset = CurrentHorizontalOffset;
        offset = MathF.Abs(target - offset) <= most ? target : offset + MathF.CopySign(most, target - offset);
        CurrentHorizontalOffset = Math.Clamp(offset, -MathF.Max(left, 0f), MathF.Max(right, 0f));

        var normal = Vector3.Cross(Vector3.UnitY, TargetPoint.Direction);
        HorizontalOffset = CurrentHorizontalOffset * normal;
        SetSteering(LookAngle(TargetPoint.Position + HorizontalOffset));

        // Reversing starts with the pedal amount of this step on the brake-reverse pedal. A car that
        // would drive on but holds itself still behind one standing in its way counts as stuck too,
        // so it backs off and comes past at an angle instead of waiting there for good.
        bool blocked = ahead != null && wanted > 1f && Acceleration + BrakeReverse <= 0.1f;
        StuckRecovery(blocked ? MathF.Max(Acceleration + BrakeReverse, BlockedReversePedal) : Acceleration + BrakeReverse, blocked);
    }

    /// <summary>
    /// Between probe refreshes each gap shrinks by the speed it closes on that car at, so a stale gap
    /// never lets it close too late; the nearest of them is the gap to the car ahead.
    /// </summary>
    private void KeepGapsFresh()
    {
        if (AheadRB == null) return;
        var forward = Car.Transform.Forward;
        var own = Car.RB.Velocity;
        DistanceToAheadCollider = float.MaxValue;
        for (int i = 0; i < MainHits.Length; i++)
        {
            var body = MainHits[i].Body;
            if (MainHits[i].Collider == null || body == null) continue;
            float closing = MathF.Max(Vector3.Dot(own - body.Velocity, forward), 0f);
            MainHits[i].Distance = MathF.Max(MainHits[i].Distance - closing * Time.FixedDeltaTime, 0f);
            if (MainHits[i].Distance < DistanceToAheadCollider)
            {
                DistanceToAheadCollider = MainHits[i].Distance;
                AheadRB = body;
            }
        }
    }

    /// <summary>Where the car wants to be across the path, from the last probe records.</summary>
    private float SidewaysTarget()
    {
        float left = TargetPoint.OvertakeZoneLeft, right = TargetPoint.OvertakeZoneRight;
        bool leftCorner = MainHits[0].Collider != null, rightCorner = MainHits[1].Collider != null, centre = MainHits[2].Collider != null;
        if (leftCorner && rightCorner)
        {
            // Something right across the way: pass on the side with more room beside it, so a car
            // behind one at the edge of the zone does not squeeze along the edge into it.
            var at = ProgressPoint;
            var across = Vector3.Cross(Vector3.UnitY, at.Direction);
            float obstacle = 0.5f * Vector3.Dot(MainHits[0].Point + MainHits[1].Point - 2f * at.Position, across);
            float roomLeft = left + obstacle, roomRight = right - obstacle;
            if (MathF.Abs(roomLeft - roomRight) > 0.5f) return roomRight > roomLeft ? right : -left;
            if (OffsetToTargetPoint != 0f) return MainHits[0].Distance < MainHits[1].Distance ? right : -left;
            return Rand.Shared.Value < 0.5f ? right : -left;
        }
        if (leftCorner) return right;
        if (rightCorner) return -left;
        if (centre) return CurrentHorizontalOffset > 0f ? right : -left;
        bool leftClear = AdditionalHits[0].Collider == null, rightClear = AdditionalHits[1].Collider == null;
        // A car right alongside (seen within its own length of the probe's start) while the other side
        // is clear: edge away from it, so two cars abreast never drift together onto the line.
        float alongside = Car.Bounds.Extents.Z * 2f;
        if (!leftClear && rightClear && AdditionalHits[0].Distance < alongside) return CurrentHorizontalOffset + 1f;
        if (!rightClear && leftClear && AdditionalHits[1].Distance < alongside) return CurrentHorizontalOffset - 1f;
        if (leftClear && CurrentHorizontalOffset > 0f) return 0f;
        if (rightClear && CurrentHorizontalOffset < 0f) return 0f;
        return CurrentHorizontalOffset;
    }

    private void FrontProbes()
    {
        float now = Time.GameTime;
        if (now - LastMainHitsTime < MainHitDellayTime) return;
        AheadRB = null;
        LastMainHitsTime = now;
        DistanceToAheadCollider = float.MaxValue;
        var transform = Car.Transform;
        var own = Car.RB;
        for (int i = 0; i < 3; i++)
        {
            var local = MainHitPoints[i];
            var origin = transform.TransformPoint(local);
            var direction = transform.TransformDirection(Vector3.Normalize(new Vector3(-local.X * OffsetForMainHitDirections, 0f, ObstacleHitDistance)));
            float length = i == 2 ? ObstacleHitDistance * 0.5f : ObstacleHitDistance;
            // The car's own body never counts: a probe starting inside its shell would see it.
            if (Physics.Raycast(origin, direction, out MainHits[i], length, ObstacleHitMask.Value, false, own))
            {
                if (MainHits[i].Distance < DistanceToAheadCollider)
                {
                    DistanceToAheadCollider = MainHits[i].Distance;
                    AheadRB = MainHits[i].Body;
                }
            }
            else MainHits[i] = default;
        }
    }

    private void SideProbes()
    {
        float now = Time.GameTime;
        if (now - LastAdditionalHitsTime < AdditionalHitDellayTime) return;
        LastAdditionalHitsTime = now;
        var transform = Car.Transform;
        var forward = transform.Forward;
        float length = ObstacleHitDistance + Car.Bounds.Extents.Z * 2f;
        for (int i = 0; i < 2; i++)
        {
            var origin = transform.TransformPoint(AdditionalHitPoints[i]);
            if (!Physics.Raycast(origin, forward, out AdditionalHits[i], length, ObstacleHitMask.Value, false, Car.RB)) AdditionalHits[i] = default;
        }
    }
}
