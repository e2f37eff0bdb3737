using Game.CarReport;
using Game.Data.Cars;
using Game.Tests.Support;

namespace Game.Tests.Cars;

public sealed class HatchbackFiguresFixture
{
    public CarFigures Figures { get; } = CarReportRunner.Measure(Hatchback.Name);
}

/// <summary>
/// The front-wheel-drive hatchback against the figures of real 1.4 to 1.6 litre hatchbacks of about
/// 90 kW and 1150 kg: 0-100 km/h in 9 to 12 s, 170 to 200 km/h flat out, a stop from 100 km/h in
/// 36 to 45 m, about 0.8 g on a skid pad, and a front that gives first.
/// </summary>
[Collection(EngineCollection.Name)]
public class HatchbackDrivingTests : IClassFixture<HatchbackFiguresFixture>
{
    private readonly CarFigures _f;

    public HatchbackDrivingTests(HatchbackFiguresFixture fixture) => _f = fixture.Figures;

    [Fact]
    public void It_reaches_100_kmh_in_9_to_12_s_and_tops_out_at_170_to_200_kmh()
    {
        Assert.InRange(_f.Acceleration.ZeroTo100Seconds, 9f, 12f);
        Assert.InRange(_f.Acceleration.TopKmh, 170f, 200f);
        Assert.Equal(0, _f.Acceleration.Downshifts);
    }

    [Fact]
    public void At_the_limit_of_the_50_m_circle_its_front_tyres_slip_more_than_its_rear()
    {
        var c = _f.Circle;
        Assert.InRange(c.LateralG, 0.7f, 0.95f);
        Assert.True(c.FrontSlipDegrees > c.RearSlipDegrees + 0.5f, $"front {c.FrontSlipDegrees:0.0} deg, rear {c.RearSlipDegrees:0.0} deg");
    }

    [Fact]
    public void Its_anti_lock_keeps_the_wheels_turning_in_a_36_to_45_m_stop_and_traction_control_holds_the_launch()
    {
        Assert.InRange(_f.BrakeAbs.Metres, 36f, 45f);
        Assert.True(_f.BrakeAbs.AbsWorked && _f.BrakeAbs.LockedShare < 0.1f, $"locked {_f.BrakeAbs.LockedShare:P0} of the stop");
        Assert.True(_f.BrakeNoAbs.LockedShare > 0.5f, $"without ABS locked {_f.BrakeNoAbs.LockedShare:P0}");
        // Traction control: no wheelspin to speak of off the line, so first gear pulls it to 2nd promptly.
        Assert.True(_f.Acceleration.GearChanges[1].Seconds < 4f, _f.Acceleration.GearLog());
    }

    [Fact]
    public void A_handbrake_turn_swings_it_less_than_a_rear_drive_car_and_a_drift_comes_back_even_unassisted()
    {
        Assert.InRange(_f.Handbrake.MaxDriftDegrees, 20f, 60f);
        Assert.True(_f.Drift.Recovered, $"max {_f.Drift.MaxDriftDegrees:0} deg");
        // Pulled by its front wheels, it straightens itself.
        Assert.True(_f.DriftWithoutAssist.Recovered, $"without the assist: max {_f.DriftWithoutAssist.MaxDriftDegrees:0} deg");
    }
}
