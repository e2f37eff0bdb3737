using Platform;
using Ruvex;

namespace Game.Play;

/// <summary>
/// A scripted handbrake turn for a look at the tyre smoke and skid marks: the player's car speeds up
/// to 60 km/h off the grid, then pulls the handbrake at full left lock for 0.7 s, lets both go and
/// brakes to a stop.
/// </summary>
public sealed class HandbrakeTurn : Behaviour, ICarControl
{
    public const float TurnSpeedKmh = 60f;
    public const float TurnSeconds = 0.7f;

    private float _turning = -1f;

    public float Acceleration { get; private set; }
    public float BrakeReverse { get; private set; }
    public float Horizontal { get; private set; }
    public float Pitch => 0f;
    public bool HandBrake { get; private set; }
    public bool Boost => false;

    /// <summary>The drive for the player's car, on an object kept across scene loads.</summary>
    public static HandbrakeTurn TakeOver() => PlayerDrive.Start<HandbrakeTurn>("Handbrake turn");

    protected override void OnFixedStep()
    {
        base.OnFixedStep();
        var car = PlayerDrive.Take(this);
        if (car == null) return;

        if (_turning < 0f)
        {
            // a gentle start: full throttle would spin the rear tyres on the grid
            Acceleration = 0.5f;
            if (car.CurrentSpeed * 3.6f >= TurnSpeedKmh) _turning = 0f;
            return;
        }
        _turning += Time.FixedDeltaTime;
        bool turning = _turning < TurnSeconds;
        Acceleration = 0f;
        HandBrake = turning;
        Horizontal = turning ? -1f : 0f;
        BrakeReverse = turning || car.CurrentSpeed < 0.5f ? 0f : 0.6f;
    }
}
