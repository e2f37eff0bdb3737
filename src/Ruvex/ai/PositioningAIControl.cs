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

    /// <summary>This car's own speed limits along the path, read instead of the waypoints' when set.</summary>
    public AISpeedProfile? SpeedProfile;

    /// <summary>Speed limit at the progress point (m/s), refreshed each physics step.</summary>
    public float SpeedLimit;

    /// <summary>Distance along the path of the car's progress point; grows without bound on a looped path.</summary>
    public float ProgressDistance { get; set; }

    public AIPath.RoutePoint ProgressPoint { get; private set; }

    /// <summary>The path is open and the car has reached its end.</summary>
    public bool Finished => AIPath != null && !AIPath.LoopedPath && ProgressDistance >= AIPath.Length;

    /// <summary>The near look-ahead sample: where the car steers.</summary>
    public AIPath.RoutePoint TargetPoint { get; protected set; }

    /// <summary>The far look-ahead sample: how sharp the coming turn is.</summary>
    public AIPath.RoutePoint TurnPredictionPoint { get; protected set; }

    /// <summary>Holds the car on its handbrake with no pedals or steering while set (a race's countdown, say), without counting it as stuck.</summary>
    public bool Hold;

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
        var profile = SpeedProfile;
        SpeedLimit = profile != null ? profile.At(ProgressDistance, path.Length) : point.SpeedLimit;
    }

    /// <summary>The two look-ahead samples, farther ahead the faster the car goes.</summary>
    protected void LookAhead()
    {
        var path = AIPath!;
        float speed = Car.CurrentSpeed;
        TargetPoint = path.GetRoutePoint(ProgressDistance + OffsetToTargetPoint + SpeedFactorToTargetPoint * speed);
        TurnPredictionPoint = path.GetRoutePoint(ProgressDistance + OffsetTurnPrediction + SpeedFactorToTurnPrediction * speed);
    }

    /// <summary>After a reset far from the path: on the path at the progress point (lifted as the reset lifts), facing along it.</summary>
    protected override void AfterStuckReset()
    {
        var point = ProgressPoint;
        var here = Car.RB.Position;
        var flat = new Vector3(here.X - point.Position.X, 0f, here.Z - point.Position.Z);
        if (!(flat.Length() > BaseAIConfig.OffPathResetDistance) || point.Direction == Vector3.Zero) return;
        float heading = MathF.Atan2(point.Direction.X, point.Direction.Z) * (180f / MathF.PI);
        Car.RB.Position = point.Position + Vector3.UnitY * 2f;
        Car.RB.Rotation = Euler.ToQuaternion(0f, heading, 0f);
    }
}
