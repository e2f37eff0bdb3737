using System.Numerics;
using Platform;

namespace Ruvex;

/// <summary>
/// Base of the drivers that follow an <see cref="AIPath"/>: it finds where along the path the car
/// starts, moves that progress point forward as the car goes, and reads the speed limit there. It
/// also holds what the race and drift drivers share each physics step: the look-ahead points, the
/// planned speed from the look angle, the pedals, the steering, and the recovery of a stuck car
/// (reverse with mirrored steering, and a reset when it is stuck again soon after).
/// </summary>
public class PositioningAIControl : BaseAIControl, IKeepsCarControl
{
    /// <summary>Spacing of the samples of the search for the starting progress, and the least step of the progress point.</summary>
    public const float ProgressStep = 0.5f;

    public AIPath? AIPath;

    /// <summary>Speed limit at the progress point (m/s), refreshed each physics step.</summary>
    public float SpeedLimit;

    /// <summary>Distance along the path of the car's progress point; grows without bound on a looped path.</summary>
    public float ProgressDistance { get; set; }

    public AIPath.RoutePoint ProgressPoint { get; private set; }

    /// <summary>The path is open and the car has reached its end.</summary>
    public bool Finished => AIPath != null && !AIPath.LoopedPath && ProgressDistance >= AIPath.Length;

    /// <summary>Reversing out of a stuck position.</summary>
    public bool Reverse { get; protected set; }

    public float ReverseTimer { get; protected set; }

    /// <summary>Game time at which the last reverse ended. It starts long past, so the first time a car is stuck it reverses rather than being reset.</summary>
    public float LastReverceTime { get; protected set; } = float.NegativeInfinity;

    /// <summary>The near look-ahead sample: where the car steers.</summary>
    public AIPath.RoutePoint TargetPoint { get; protected set; }

    /// <summary>The far look-ahead sample: how sharp the coming turn is.</summary>
    public AIPath.RoutePoint TurnPredictionPoint { get; protected set; }

    /// <summary>Holds the car on its handbrake with no pedals or steering while set (a race's countdown, say), without counting it as stuck.</summary>
    public bool Hold;

    /// <summary>Resets made because the car was stuck again soon after reversing.</summary>
    public int StuckResets { get; private set; }

    /// <summary>Reverses started because the car was stuck.</summary>
    public int Reverses { get; private set; }

    protected bool IsActive { get; private set; }

    // Replaces the base start-up: the tuning may come from the path.
    protected override void StartUp()
    {
        if (AIPath == null) AIPath = AIPath.FirstPath;
        var path = AIPath;
        if (path == null)
        {
            Log.Error($"[{Name}] AIPath not found");
            Enabled = false;
            return;
        }
        if (AIConfigAsset == null && path.AIConfigAsset == null)
        {
            Log.Error($"[{Name}] AIConfig not found");
            Enabled = false;
            return;
        }
        if (AIConfigAsset == null) AIConfigAsset = path.AIConfigAsset;
        BaseAIConfig = AIConfigAsset!.AIConfig;
        ProgressPoint = path.GetRoutePoint(0f);
        if (!BindCar()) return;
        FindStartingProgress(path);
        IsActive = true;
    }

    private void FindStartingProgress(AIPath path)
    {
        var here = Transform.Position;
        float best = 0f, bestDistance = float.PositiveInfinity;
        for (int i = 0; ; i++)
        {
            float d = i * ProgressStep;
            float squared = Vector3.DistanceSquared(path.GetRoutePosition(d, out _, out _, out _), here);
            if (squared < bestDistance)
            {
                bestDistance = squared;
                best = d;
            }
            if (d >= path.Length) break;
        }
        ProgressDistance = best;
        ProgressPoint = path.GetRoutePoint(best);
    }

    protected override void OnFixedStep()
    {
        base.OnFixedStep();
        if (IsActive) DriveStep();
    }

    /// <summary>The driver's physics step; on its own, progress tracking only.</summary>
    protected virtual void DriveStep() => TrackProgress();

    /// <summary>Moves the progress point forward until it no longer lies behind the car; reads the speed limit there.</summary>
    protected void TrackProgress()
    {
        var path = AIPath!;
        var here = Transform.Position;
        float advance = MathF.Max(Car.CurrentSpeed * Time.FixedDeltaTime, ProgressStep);
        // At most one lap per step: a car far off the path cannot hold the step up.
        int most = (int)(path.Length / ProgressStep) + 1;
        var point = ProgressPoint;
        for (int i = 0; i < most && Vector3.Dot(point.Direction, point.Position - here) < 0f; i++)
        {
            ProgressDistance += advance;
            point = path.GetRoutePoint(ProgressDistance);
        }
        ProgressPoint = point;
        SpeedLimit = point.SpeedLimit;
    }

    /// <summary>The two look-ahead samples, farther ahead the faster the car goes.</summary>
    protected void LookAhead()
    {
        var path = AIPath!;
        float speed = Car.CurrentSpeed;
        TargetPoint = path.GetRoutePoint(ProgressDistance + OffsetToTargetPoint + SpeedFactorToTargetPoint * speed);
        TurnPredictionPoint = path.GetRoutePoint(ProgressDistance + OffsetTurnPrediction + SpeedFactorToTurnPrediction * speed);
    }

    /// <summary>
    /// The speed planned for a look angle: the top speed when the point lies straight ahead, falling
    /// linearly to <see cref="BaseAIControl.MinSpeed"/> at <see cref="BaseAIConfig.LookAngleSppedFactor"/>
    /// and staying there for wider angles; within [MinSpeed, MaxSpeed].
    /// </summary>
    protected float PlannedSpeed(float lookAngle, float top)
    {
        float factor = LookAngleSppedFactor > 0f ? MathF.Max(1f - MathF.Abs(lookAngle) / LookAngleSppedFactor, 0f) : 1f;
        return Math.Clamp(MinSpeed + (top - MinSpeed) * factor, MinSpeed, MathF.Max(MaxSpeed, MinSpeed));
    }

    /// <summary>Throttle or brake in proportion to how far the speed is from the planned one, times the pedal gain (full throttle at a standstill).</summary>
    protected void SetPedals(float planned)
    {
        float target = MathF.Min(planned, SpeedLimit);
        float speed = Car.CurrentSpeed;
        // At a standstill: full throttle, unless the plan is to stay put (a car standing right ahead).
        float v = speed > 0.05f ? (target / speed - 1f) * BaseAIConfig.PedalGain : target > 0.05f ? 1f : 0f;
        Vertical = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 1f;
    }

    /// <summary>Steering toward a look angle, as a share of the car's steering lock.</summary>
    protected void SetSteering(float lookAngle)
    {
        float most = Car.Steer.MaxSteerAngle;
        Horizontal = most > 0f ? Math.Clamp(lookAngle / most * SetSteerAngleMultiplayer, -1f, 1f) : 0f;
    }

    /// <summary>
    /// After the pedals and steering are set: a car that asks to move but stands still for
    /// <see cref="BaseAIConfig.ReverceWaitTime"/> starts reversing with mirrored steering (the pedals
    /// given by <paramref name="reversePedal"/>); stuck again within
    /// <see cref="BaseAIConfig.BetweenReverceTimeForReset"/> of the last reverse, it is reset.
    /// </summary>
    protected void StuckRecovery(float reversePedal)
    {
        if (!(Car.CurrentSpeed < 1f && Acceleration + BrakeReverse > 0.1f))
        {
            ReverseTimer = 0f;
            return;
        }
        if (ReverseTimer < ReverceWaitTime)
        {
            ReverseTimer += Time.FixedDeltaTime;
        }
        else if (Time.GameTime - LastReverceTime > BetweenReverceTimeForReset)
        {
            ReverseTimer = 0f;
            Horizontal = -Horizontal;
            Acceleration = 0f;
            BrakeReverse = reversePedal;
            Reverse = true;
            Reverses++;
        }
        else
        {
            Horizontal = 0f;
            Acceleration = 0f;
            BrakeReverse = 0f;
            Car.ResetVehicle();
            BackOnPath();
            ReverseTimer = 0f;
            StuckResets++;
        }
    }

    /// <summary>After a reset far from the path: on the path at the progress point (lifted as the reset lifts), facing along it.</summary>
    private void BackOnPath()
    {
        var point = ProgressPoint;
        var here = Car.RB.Position;
        var flat = new Vector3(here.X - point.Position.X, 0f, here.Z - point.Position.Z);
        if (!(flat.Length() > BaseAIConfig.OffPathResetDistance) || point.Direction == Vector3.Zero) return;
        float heading = MathF.Atan2(point.Direction.X, point.Direction.Z) * (180f / MathF.PI);
        Car.RB.Position = point.Position + Vector3.UnitY * 2f;
        Car.RB.Rotation = Euler.ToQuaternion(0f, heading, 0f);
    }

    /// <summary>Reverses for <see cref="BaseAIConfig.ReverceTime"/> with the pedals and steering set when it began.</summary>
    protected void ReversingStep()
    {
        if (ReverseTimer < ReverceTime)
        {
            ReverseTimer += Time.FixedDeltaTime;
            return;
        }
        LastReverceTime = Time.GameTime;
        ReverseTimer = 0f;
        Reverse = false;
    }

    /// <summary>Handbrake on, no pedals (a held brake pedal would engage reverse at a standstill), straight wheels: the car waits.</summary>
    protected void HoldStill()
    {
        Acceleration = 0f;
        BrakeReverse = 0f;
        Horizontal = 0f;
        HandBrake = true;
        ReverseTimer = 0f;
    }
}
