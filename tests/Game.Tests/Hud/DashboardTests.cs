/*
 * Checks the needle angles that a dashboard component sets from its car's speed and engine speed,
 * inside a full run of the Circuit. The first test drives one run through rest, motion, a killed
 * dashboard and a disabled one, so each step depends on the state left by the last. The second
 * hangs bare dashboards in the scene, one under the car and one without a parent.
 */
using System.Numerics;
using Game.Data.Cars;
using Game.Scenes.Levels;
using Game.Tests.Menu;
using Game.Tests.Support;
using Platform;
using Ruvex;

namespace Game.Tests.Hud;

/// <summary>The needles in the sports car's binnacle, driven by its speed and engine speed.</summary>
[Collection(EngineCollection.Name)]
public class DashboardTests
{
    /// <summary>Where a needle points on its dial: degrees clockwise from straight up, as the dial's marks are laid out.</summary>
    private static float DialAngle(Transform needle)
    {
        // Holds for a turn about Z alone: Z is then the sine and W the cosine of half the angle. A
        // needle turned by -30 degrees gives an arctangent of -15, doubled to -30 and negated to
        // 30 on the dial.
        var q = needle.LocalRotation;
        float turn = 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
        return -turn;
    }

    [Fact]
    public void The_needles_rest_at_zero_follow_speed_and_engine_speed_freeze_when_the_dashboard_dies_and_fall_back_when_it_is_off()
    {
        using var run = new MenuRun(CircuitLevel.Name);
        var car = run.PlayerCar!;
        var dash = car.GetComponentInChildren<DashboardInsideCar>()!;
        Assert.True(dash.Car == car);
        Assert.Equal(CarGauges.StartAngle, DialAngle(dash.SpeedArrow!), 1f);

        run.Host.Input.Hold(Key.W);
        run.Host.RunSeconds(4f);
        float kmh = car.CurrentSpeed * 3.6f;
        Assert.True(kmh > 40f, $"the car is at {kmh:0} km/h");
        run.Host.RunFrames(1);
        // The speed is read again after the extra frame, because the needle shows that frame's
        // speed and the car is still gaining.
        kmh = car.CurrentSpeed * 3.6f;
        Assert.Equal(CarGauges.AngleOf(kmh, CarGauges.SpeedDial(240f)), DialAngle(dash.SpeedArrow!), 1f);
        Assert.Equal(CarGauges.AngleOf(car.EngineRPM, CarGauges.RpmDial(car.Engine.MaxRPM)), DialAngle(dash.RPMArrow!), 1f);

        dash.Kill();
        float speedAt = DialAngle(dash.SpeedArrow!), rpmAt = DialAngle(dash.RPMArrow!);
        run.Host.RunSeconds(2f);
        // The key is still held, so a needle that was still live would have moved by now.
        Assert.True(car.CurrentSpeed * 3.6f > kmh + 10f, "the car sped on");
        Assert.Equal((speedAt, rpmAt), (DialAngle(dash.SpeedArrow!), DialAngle(dash.RPMArrow!)));

        dash.Enabled = false;
        Assert.Equal(CarGauges.StartAngle, DialAngle(dash.SpeedArrow!), 1f);
        Assert.Equal(CarGauges.StartAngle, DialAngle(dash.RPMArrow!), 1f);
    }

    [Fact]
    public void The_defaults_put_the_needle_half_way_at_half_the_top_speed_and_a_dashboard_outside_a_car_removes_itself()
    {
        using var run = new MenuRun(CircuitLevel.Name);
        var car = run.PlayerCar!;
        var pivot = new SceneObject("Pivot", car.SceneObject);
        var dash = new SceneObject("Spare dashboard", car.SceneObject).AddComponent<DashboardInsideCar>();
        dash.SpeedArrow = pivot.Transform;
        run.Host.RunFrames(1);
        car.RB.Velocity = car.Transform.Forward * 140f;
        run.Host.RunFrames(1);
        // The speed is in m/s: 140 of 280 is a half, so the needle should stand at 30 + 105 = 135
        // degrees. The sign is not turned here as it is in DialAngle.
        float expected = 30f + 210f * Math.Clamp(car.CurrentSpeed / 280f, 0f, 1f);
        var q = pivot.Transform.LocalRotation;
        Assert.Equal(expected, 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI, 1f);

        var lost = new SceneObject("Lost dashboard").AddComponent<DashboardInsideCar>();
        run.Host.RunFrames(1);
        Assert.Contains("Car in parent not found", run.Messages);
        // The variable still holds its reference, so == reports the destroyed component as null.
        Assert.True(lost == null);
    }
}
