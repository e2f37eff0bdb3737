using Game.CarReport;
using Game.Data;
using Game.Data.Cars;
using Game.Tests.Support;

namespace Game.Tests.Cars;

/// <summary>The report's manoeuvres for the sports car, measured once for the class.</summary>
public sealed class SportsCarFiguresFixture
{
    public CarFigures Figures { get; } = CarReportRunner.Measure(SportsCar.Name);
}

/// <summary>
/// The sports car driven headless by a scripted driver: the figures that make it a light
/// rear-wheel-drive sports car. Each band comes from how such a car drives.
/// </summary>
[Collection(EngineCollection.Name)]
public class SportsCarDrivingTests : IClassFixture<SportsCarFiguresFixture>
{
    private readonly CarFigures _f;

    public SportsCarDrivingTests(SportsCarFiguresFixture fixture) => _f = fixture.Figures;

    [Fact]
    public void It_reaches_100_kmh_in_5_5_to_8_seconds_changing_up_through_the_gears()
    {
        var run = _f.Acceleration;
        Assert.InRange(run.ZeroTo100Seconds, 5.5f, 8f);
        // Standing start selects first, then every change is one gear up.
        Assert.True(run.GearChanges.Count >= 4, run.GearLog());
        for (int i = 0; i < run.GearChanges.Count; i++) Assert.Equal(i + 1, run.GearChanges[i].Gear);
        // Second gear comes before 100 km/h: the change is part of the sprint.
        Assert.True(run.GearChanges[1].Seconds < run.ZeroTo100Seconds, run.GearLog());
    }

    [Fact]
    public void Its_top_speed_is_190_to_250_kmh_held_in_one_gear()
    {
        var run = _f.Acceleration;
        Assert.InRange(run.TopKmh, 190f, 250f);
        Assert.Equal(0, run.Downshifts);
        // The last change happened well before the top speed: no hunting at the top.
        Assert.True(run.GearChanges[^1].Seconds < run.TopReachedSeconds - 10f, $"{run.GearLog()}; top at {run.TopReachedSeconds} s");
    }

    [Fact]
    public void It_stops_from_100_kmh_in_32_to_45_m_with_abs_and_longer_on_locked_wheels_without()
    {
        Assert.InRange(_f.BrakeAbs.Metres, 32f, 45f);
        Assert.True(_f.BrakeAbs.AbsWorked, "the anti-lock never released a wheel");
        Assert.True(_f.BrakeNoAbs.Metres > _f.BrakeAbs.Metres + 1f, $"no ABS {_f.BrakeNoAbs.Metres} m, ABS {_f.BrakeAbs.Metres} m");
        Assert.True(_f.BrakeNoAbs.LockedShare > 0.5f, $"wheels locked for {_f.BrakeNoAbs.LockedShare:P0} of the stop");
        Assert.True(_f.BrakeAbs.LockedShare < 0.1f, $"with ABS wheels locked for {_f.BrakeAbs.LockedShare:P0} of the stop");
    }

    [Fact]
    public void It_holds_at_least_0_85_g_on_a_50_m_circle()
    {
        Assert.True(_f.Circle.LateralG >= 0.85f, $"lateral {_f.Circle.LateralG:0.00} g at {_f.Circle.AtKmh:0} km/h");
        // 0.85 g on 50 m is 73 km/h; the car held its best above that.
        Assert.True(_f.Circle.AtKmh > 73f, $"best at {_f.Circle.AtKmh:0} km/h");
    }

    [Fact]
    public void A_handbrake_turn_at_60_kmh_swings_the_tail_out_past_45_degrees()
    {
        Assert.True(_f.Handbrake.MaxDriftDegrees > 45f, $"tail out {_f.Handbrake.MaxDriftDegrees:0} degrees");
        Assert.True(_f.Handbrake.HeadingChangeDegrees > 60f, $"turned {_f.Handbrake.HeadingChangeDegrees:0} degrees");
        // The handbrake does it: the same steering alone keeps the tail in line.
        Assert.True(_f.SteeringOnly.MaxDriftDegrees < 15f, $"steering alone: tail out {_f.SteeringOnly.MaxDriftDegrees:0} degrees");
    }

    [Fact]
    public void The_counter_steer_assist_brings_a_30_degree_drift_back_without_a_spin()
    {
        var d = _f.Drift;
        Assert.True(d.Recovered, $"max {d.MaxDriftDegrees:0} degrees, final {d.FinalDriftDegrees:0.0}, recovered after {d.RecoveredAfterSeconds}");
        Assert.True(d.MaxDriftDegrees < 45f, $"the slide grew to {d.MaxDriftDegrees:0} degrees");
        Assert.True(d.RecoveredAfterSeconds < 3f, $"took {d.RecoveredAfterSeconds:0.0} s");
        // It is the assist that catches it: left to itself the car spins.
        var alone = _f.DriftWithoutAssist;
        Assert.True(!alone.Recovered && alone.MaxDriftDegrees > 60f, $"without the assist: max {alone.MaxDriftDegrees:0} degrees, final {alone.FinalDriftDegrees:0.0}");
    }

    [Theory]
    [InlineData(Grounds.GravelCaption)]
    [InlineData(Grounds.GrassCaption)]
    [InlineData(Grounds.SandCaption)]
    public void On_gravel_grass_and_sand_it_accelerates_and_stops_worse_than_on_asphalt(string ground)
    {
        var (_, acc, brake) = _f.OtherGrounds.Single(g => g.Ground == ground);
        Assert.True(acc.ZeroTo100Seconds > _f.Acceleration.ZeroTo100Seconds + 2f, $"{ground}: 0-100 in {acc.ZeroTo100Seconds:0.00} s, asphalt {_f.Acceleration.ZeroTo100Seconds:0.00} s");
        Assert.True(brake.Metres > _f.BrakeAbs.Metres + 10f, $"{ground}: 100-0 in {brake.Metres:0.0} m, asphalt {_f.BrakeAbs.Metres:0.0} m");
    }

    [Fact]
    public void The_figures_line_reads_as_name_value_pairs_in_invariant_culture()
    {
        var line = _f.Line();
        Assert.StartsWith("car=SportsCar zero_to_100_s=", line);
        var pairs = line.Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1]);
        Assert.Equal(new[] { "car", "zero_to_100_s", "top_kmh", "brake_100_0_m", "brake_no_abs_m", "lateral_g", "handbrake_yaw_deg" }, pairs.Keys);
        foreach (var (key, value) in pairs.Where(p => p.Key != "car"))
            Assert.True(double.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _), $"{key}={value}");
    }
}
