using Game.CarReport;
using Game.Data.Cars;
using Game.Tests.Support;

namespace Game.Tests.Cars;

public sealed class PoliceCarFiguresFixture
{
    public CarFigures Figures { get; } = CarReportRunner.Measure(PoliceCar.Name);
}

/// <summary>
/// The police car against real four-wheel-drive pursuit saloons with a twin-turbo V6 of about 270 kW
/// and 1950 kg: 0-100 km/h in 5.5 to 7 s, 230 to 270 km/h flat out, a stop from 100 km/h in 35 to 43 m.
/// </summary>
[Collection(EngineCollection.Name)]
public class PoliceCarDrivingTests : IClassFixture<PoliceCarFiguresFixture>
{
    private readonly CarFigures _f;

    public PoliceCarDrivingTests(PoliceCarFiguresFixture fixture) => _f = fixture.Figures;

    [Fact]
    public void It_reaches_100_kmh_in_5_5_to_7_s_and_tops_out_at_230_to_270_kmh()
    {
        Assert.InRange(_f.Acceleration.ZeroTo100Seconds, 5.5f, 7f);
        Assert.InRange(_f.Acceleration.TopKmh, 230f, 270f);
        Assert.Equal(0, _f.Acceleration.Downshifts);
    }

    [Fact]
    public void It_stops_from_100_kmh_in_35_to_43_m_and_holds_the_circle_without_sliding_either_end()
    {
        Assert.InRange(_f.BrakeAbs.Metres, 35f, 43f);
        Assert.True(_f.Circle.LateralG >= 0.85f, $"{_f.Circle.LateralG:0.00} g");
        Assert.True(_f.Drift.Recovered, $"max {_f.Drift.MaxDriftDegrees:0} deg");
    }

    [Fact]
    public void With_four_wheel_drive_gravel_costs_it_less_time_than_the_rear_driven_sports_car_loses()
    {
        var gravel = _f.OtherGrounds.Single(g => g.Ground == Game.Data.Grounds.GravelCaption).Acceleration;
        Assert.True(gravel.ZeroTo100Seconds < _f.Acceleration.ZeroTo100Seconds + 1.5f,
            $"gravel {gravel.ZeroTo100Seconds:0.00} s, asphalt {_f.Acceleration.ZeroTo100Seconds:0.00} s");
    }
}
