using Game.Tests.Support;

namespace Game.Tests.Play;

/// <summary>
/// Part-stick steering on the gamepad in the Circuit's 240 m sweeper at 132 km/h: the front wheels
/// get the turn-in the stick asks for, the counter-steer assist leaves ordinary cornering to the
/// driver, and at full stick it still catches the tail.
/// </summary>
[Collection(EngineCollection.Name)]
public class SweeperSteeringTests
{
    [Fact]
    public void At_0_65_stick_the_car_turns_in_tighter_than_the_sweeper_without_running_wide()
    {
        var run = SweeperRun.Drive(132f, 0.65f);
        string figures = run.ToString();
        Assert.InRange(run.MeanKmh, 126f, 136f);

        // The stick's share of the lock reaches the wheels: 0.65 reads 0.61 past the dead zone, and the
        // counter-steer takes at most 30 % of that (measured: 21 %; it took 70 % before, leaving the
        // wheels 1.2 of the 4.6 degrees asked). The wheels get 74 % of the angle asked.
        Assert.InRange(run.Horizontal, 0.6f, 0.62f);
        float driver = run.Horizontal * run.LimitAngle;
        Assert.True(-run.CounterSteer < 0.3f * driver, figures);
        Assert.True(run.SteerAngle > 0.65f * run.Stick * run.LimitAngle, figures);

        // It tightens its line: it turns faster than the bend, runs at most a metre and a half wide
        // at the turn-in, and grips, with the tail no more than a few degrees out.
        Assert.True(run.YawRate > 1.3f * run.BendYawRate, figures);
        Assert.True(run.Widest < 1.5f, figures);
        Assert.InRange(run.DriftAngle, -6f, 0f);
    }

    [Fact]
    public void At_full_stick_the_counter_steer_holds_the_slide()
    {
        var run = SweeperRun.Drive(132f, 1f);
        string figures = run.ToString();
        // Past its grip the tail steps out a few degrees, and the assist steers against it instead of
        // letting the car spin (before, full stick here spun it round).
        Assert.True(run.CounterSteer < -1f, figures);
        Assert.InRange(run.DriftAngle, -10f, 0f);
        Assert.True(run.YawRate > run.BendYawRate, figures);
        Assert.True(run.MeanKmh > 120f, figures);
    }
}
