/*
 * Compares the muscle car's measured figures with ranges for acceleration, top speed, cornering
 * and drifting. The fixture takes the measurements once, and xUnit hands the same result to each
 * test's new instance of the class, so the tests must only read it. The engine collection keeps
 * these tests from running in parallel with others in that collection.
 */
using Game.CarReport;
using Game.Data.Cars;
using Game.Tests.Support;

namespace Game.Tests.Cars;

public sealed class MuscleCarFiguresFixture
{
    /// <summary>
    /// Measured when the fixture is constructed, so an exception there fails the whole class and
    /// not a single test.
    /// </summary>
    public CarFigures Figures { get; } = CarReportRunner.Measure(MuscleCar.Name);
}

/// <summary>
/// The muscle car against real 6 litre V8 muscle coupés of about 300 kW and 1700 kg: 0-100 km/h in
/// 4.5 to 6.5 s on nitrous, 240 to 290 km/h flat out, and a tail that steps out before the nose.
/// </summary>
[Collection(EngineCollection.Name)]
public class MuscleCarDrivingTests : IClassFixture<MuscleCarFiguresFixture>
{
    private readonly CarFigures _f;

    public MuscleCarDrivingTests(MuscleCarFiguresFixture fixture) => _f = fixture.Figures;

    [Fact]
    public void On_nitrous_it_reaches_100_kmh_in_4_5_to_6_5_s_quicker_than_without()
    {
        var boosted = _f.Boosted!;
        Assert.InRange(boosted.ZeroTo100Seconds, 4.5f, 6.5f);
        // The boost must gain more than 0.2 s: with 6.0 s unboosted, the boosted run has to stay
        // under 5.8 s.
        Assert.True(boosted.ZeroTo100Seconds < _f.Acceleration.ZeroTo100Seconds - 0.2f,
            $"with boost {boosted.ZeroTo100Seconds:0.00} s ({boosted.GearLog()}), without {_f.Acceleration.ZeroTo100Seconds:0.00} s ({_f.Acceleration.GearLog()})");
        // Top speed comes from the run without boost.
        Assert.InRange(_f.Acceleration.TopKmh, 240f, 290f);
    }

    [Fact]
    public void At_the_limit_of_the_50_m_circle_its_rear_tyres_slip_more_than_its_front()
    {
        var c = _f.Circle;
        // The half degree of margin keeps a nearly neutral car from passing as one whose tail goes
        // first.
        Assert.True(c.RearSlipDegrees > c.FrontSlipDegrees + 0.5f, $"front {c.FrontSlipDegrees:0.0} deg, rear {c.RearSlipDegrees:0.0} deg");
    }

    [Fact]
    public void The_handbrake_swings_its_tail_past_the_sports_cars_and_the_assist_still_catches_a_30_degree_drift()
    {
        Assert.True(_f.Handbrake.MaxDriftDegrees > 75f, $"tail out {_f.Handbrake.MaxDriftDegrees:0} deg");
        Assert.True(_f.Drift.Recovered, $"max {_f.Drift.MaxDriftDegrees:0} deg, final {_f.Drift.FinalDriftDegrees:0.0}");
        // The counterpart of the check above: if the car also recovered alone, that check would
        // say nothing about the assist.
        Assert.False(_f.DriftWithoutAssist.Recovered, "left alone the slide should grow into a spin");
    }
}
