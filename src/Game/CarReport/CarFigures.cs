using System.Globalization;

namespace Game.CarReport;

/// <summary>The measured figures of one car, and the manoeuvres behind them.</summary>
public sealed class CarFigures
{
    public required string Car;
    public required AccelerationRun Acceleration;
    public required Manoeuvres.BrakeRun BrakeAbs;
    public required Manoeuvres.BrakeRun BrakeNoAbs;
    public required Manoeuvres.CircleRun Circle;
    public required Manoeuvres.HandbrakeRun Handbrake;

    /// <summary>The same pull of the steering without the handbrake.</summary>
    public required Manoeuvres.HandbrakeRun SteeringOnly;
    public required Manoeuvres.DriftRun Drift;

    /// <summary>The same drift with the counter-steer assist switched off.</summary>
    public required Manoeuvres.DriftRun DriftWithoutAssist;

    /// <summary>Acceleration to 100 km/h and the ABS stop on the softer grounds, by ground caption.</summary>
    public required IReadOnlyList<(string Ground, AccelerationRun Acceleration, Manoeuvres.BrakeRun Brake)> OtherGrounds;

    /// <summary>The full-throttle run with the boost held, for a car that has boost.</summary>
    public AccelerationRun? Boosted;

    /// <summary>With the trailer in tow, for a car with a tow hitch.</summary>
    public TowingFigures? Towing;

    /// <summary>The figures as one line of name=value pairs (invariant culture), for scripts.</summary>
    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"car={Car} zero_to_100_s={Acceleration.ZeroTo100Seconds:0.00} top_kmh={Acceleration.TopKmh:0.0} brake_100_0_m={BrakeAbs.Metres:0.0} brake_no_abs_m={BrakeNoAbs.Metres:0.0} lateral_g={Circle.LateralG:0.00} handbrake_yaw_deg={Handbrake.MaxDriftDegrees:0.0}");
}

/// <summary>A car's runs with the trailer hitched: the sprint, the stop from 100 km/h and the lane change at 80 km/h.</summary>
public sealed record TowingFigures(AccelerationRun Acceleration, Manoeuvres.BrakeRun Brake, Manoeuvres.LaneChangeRun LaneChange);
