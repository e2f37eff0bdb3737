using Game.CarReport;
using Game.Data.Cars;
using Game.Tests.Support;

namespace Game.Tests.Cars;

public sealed class PickupFiguresFixture
{
    public CarFigures Figures { get; } = CarReportRunner.Measure(Pickup.Name);
}

/// <summary>
/// The pickup against real four-wheel-drive mid-size pickups with a 4 litre V6 of about 175 kW and
/// 2100 kg: 0-100 km/h in 8 to 11 s, 170 to 200 km/h flat out; towing a loaded trailer of 650 kg
/// slows the sprint by a few seconds and lengthens the stop a little, and a lane change at 80 km/h
/// with it stays calm.
/// </summary>
[Collection(EngineCollection.Name)]
public class PickupDrivingTests : IClassFixture<PickupFiguresFixture>
{
    private readonly CarFigures _f;

    public PickupDrivingTests(PickupFiguresFixture fixture) => _f = fixture.Figures;

    [Fact]
    public void It_reaches_100_kmh_in_8_to_11_s_and_tops_out_at_170_to_200_kmh()
    {
        Assert.InRange(_f.Acceleration.ZeroTo100Seconds, 8f, 11f);
        Assert.InRange(_f.Acceleration.TopKmh, 170f, 200f);
    }

    [Fact]
    public void Towing_the_trailer_it_is_slower_to_100_and_stops_a_little_longer()
    {
        var t = _f.Towing!;
        Assert.True(t.Acceleration.ZeroTo100Seconds > _f.Acceleration.ZeroTo100Seconds + 1f,
            $"towing {t.Acceleration.ZeroTo100Seconds:0.00} s, alone {_f.Acceleration.ZeroTo100Seconds:0.00} s");
        Assert.InRange(t.Acceleration.ZeroTo100Seconds, 9f, 16f);
        // The trailer brakes with the car: the stop grows by far less than the 31 % of extra mass.
        Assert.InRange(t.Brake.Metres, _f.BrakeAbs.Metres, _f.BrakeAbs.Metres * 1.2f);
    }

    [Fact]
    public void A_lane_change_at_80_kmh_with_the_trailer_stays_stable()
    {
        var l = _f.Towing!.LaneChange;
        Assert.True(l.StayedHitched, "the hitch let go");
        Assert.InRange(l.LateralMetres, 3f, 4.2f);
        Assert.InRange(l.MaxArticulationDegrees, 1f, 12f);
        Assert.True(l.FinalArticulationDegrees < 1.5f, $"still {l.FinalArticulationDegrees:0.0} deg between car and trailer 4 s on");
        Assert.True(l.MaxDriftDegrees < 6f, $"the car drifted {l.MaxDriftDegrees:0.0} deg");
    }
}
