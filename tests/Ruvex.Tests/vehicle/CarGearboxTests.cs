/*
 * Checks how the gearbox passes engine torque to the wheels and when it changes gear, in manual
 * and automatic mode. Gears are changed in three ways: by assigning CurrentGear, by calling
 * NextGear or PrevGear, or by the automatic box reacting to pedals and speed during physics steps.
 * The tests subscribe to OnChangeGearAction and compare the whole recorded sequence, so an extra,
 * missing or misplaced shift fails them. Torque checks read the wheel colliders directly.
 */
using System.Numerics;
using Platform;

namespace Ruvex.Tests.Vehicle;

public class CarGearboxTests
{
    private static (KitScene Scene, CarController Car, TestDriver Driver) Scene(Action<CarController>? configure = null)
    {
        var s = new KitScene();
        s.Ground(3000f);
        var (car, driver) = TestCar.Parked(s, configure);
        return (s, car, driver);
    }

    private static void Manual(CarController car) => car.Gearbox.AutomaticGearBox = false;

    /// <summary>
    /// Past the limit the expected values fit 1 - wheelRpm x ratio / (engineRpm + 400). In the
    /// reverse row -300 x -12.48 = 3744 against 3400 gives -0.101. When wheels and gear have
    /// opposite signs the product is negative and no limit applies, and a ratio of 0 must not end
    /// in a division by zero. The comparison is to three decimals.
    /// </summary>
    [Theory]
    [InlineData(3000f, 13.65f, 200f, 1f)]      // below the limit: full torque
    [InlineData(3000f, 13.65f, 249f, 1f)]      // just below (3000 + 400) / 13.65 = 249.08
    [InlineData(3000f, 13.65f, 260f, -0.0437f)] // over-run: about -4 % of the drive torque
    [InlineData(3000f, 13.65f, -260f, 1f)]     // wheels against the gear: no limit
    [InlineData(3000f, -12.48f, -300f, -0.1012f)] // reverse over-run
    [InlineData(3000f, 0f, 500f, 1f)]          // neutral
    public void The_transmission_limit_turns_into_engine_braking_beyond_400_rpm_of_over_run(float engineRpm, float ratio, float wheelRpm, float factor) =>
        Assert.Equal(factor, CarController.OverrunFactor(engineRpm, ratio, wheelRpm), 3);

    [Fact]
    public void Dropping_into_first_at_speed_brakes_with_the_engine()
    {
        var (s, car, d) = Scene(Manual);
        using var _ = s;
        car.CurrentGear = 4;
        d.Acceleration = 1f;
        s.RunUntil(() => car.CurrentSpeed > 25f, 2000);
        // Assigning the gear starts no change timer, unlike NextGear and PrevGear, so the drive is
        // not cut and the over-run shows from the first step.
        car.CurrentGear = 1;
        float before = TestCar.ForwardSpeed(car);
        float lowest = float.MaxValue;
        for (int i = 0; i < 25; i++)
        {
            s.Steps(1);
            // Braking torque is negative, so the minimum over both time and wheels is the
            // strongest engine braking.
            foreach (var w in car.DriveWheels) lowest = MathF.Min(lowest, w.WheelCollider.MotorTorque);
        }
        float after = TestCar.ForwardSpeed(car);
        // Full throttle, yet the over-running wheels are held back by the engine.
        Assert.True(lowest < -1000f, $"strongest engine braking {lowest} N m");
        Assert.True(before - after > 0.4f, $"slowed from {before} to {after} in 0.5 s"); // coasting loses about 0.2
        Assert.True(car.EngineRPM <= 7000f);
    }

    [Fact]
    public void A_gear_change_cuts_the_drive_for_its_change_time_and_ignores_a_second_request()
    {
        Rand.Seed(7);
        var (s, car, d) = Scene(c =>
        {
            Manual(c);
            c.Engine.EnableTurbo = true;
            c.Engine.ProbabilityBackfire = 1f;
        });
        using var _ = s;
        int backfires = 0;
        car.BackFireAction += () => backfires++;
        car.CurrentGear = 1;
        d.Acceleration = 0.3f;
        s.Steps(30);
        // Establishes that the wheels were driven before the shift; otherwise the zero torque
        // checked during the change would prove nothing.
        Assert.NotEqual(0f, car.DriveWheels[0].WheelCollider.MotorTorque);
        float turbo = car.CurrentTurbo;

        var order = new List<string>();
        // Subscribed only after the warm-up, so the list holds just what the shift raises, in the
        // order it is raised: gear first, then backfire.
        car.OnChangeGearAction += g => order.Add("gear " + g);
        car.BackFireAction += () => order.Add("backfire");
        car.NextGear();
        // Were this second request accepted, the car would be in gear 3 and the list would hold
        // another entry.
        car.NextGear(); // inside the change: ignored
        Assert.Equal(2, car.CurrentGear);
        Assert.Equal(1, backfires); // chance 1: every upshift pops
        Assert.Equal(new[] { "gear 2", "backfire" }, order);
        int cutSteps = 0;
        while (car.InChangeGear)
        {
            s.Steps(1);
            // The step that ends the change is counted too, but the torque check skips it because
            // the drive may already be back: 0.3 s / 0.02 s = 15 steps, or 16 with float rounding.
            cutSteps++;
            if (car.InChangeGear) Assert.All(car.DriveWheels, w => Assert.Equal(0f, w.WheelCollider.MotorTorque));
        }
        Assert.InRange(cutSteps, 15, 16); // 0.3 s
        Assert.True(car.CurrentTurbo < turbo * 0.2f, $"turbo {turbo} fell to {car.CurrentTurbo} during the change");
        s.Steps(1);
        Assert.NotEqual(0f, car.DriveWheels[0].WheelCollider.MotorTorque);

        car.PrevGear();
        Assert.Equal(1, car.CurrentGear);
        // A downshift sets a shorter timer than the 0.3 s of an upshift. It is read before any
        // step runs, so it still has its full value.
        Assert.Equal(0.2f, car.ChangeGearTimer);
        Assert.Equal(1, backfires); // downshifts do not pop
    }

    [Fact]
    public void The_gear_buttons_stop_at_the_top_gear_and_at_reverse()
    {
        var (s, car, _) = Scene(Manual);
        using var __ = s;
        var gears = new List<int>();
        car.OnChangeGearAction += gears.Add;
        car.CurrentGear = 4;
        car.NextGear();
        Assert.Equal(4, car.CurrentGear);
        Assert.Equal(0f, car.ChangeGearTimer);
        car.CurrentGear = 0;
        car.PrevGear();
        Assert.Equal(-1, car.CurrentGear);
        // 15 steps are 0.3 s, longer than the 0.2 s downshift timer. The next press is therefore
        // refused because reverse is the lowest gear, not because a change is still running.
        s.Steps(15);
        car.PrevGear();
        Assert.Equal(-1, car.CurrentGear);
        car.CurrentGear = -1; // the same gear again raises nothing
        // Refused presses at either end raise no event, so only the two assignments and the one
        // accepted PrevGear appear.
        Assert.Equal(new[] { 4, 0, -1 }, gears);
    }

    [Fact]
    public void The_automatic_box_shifts_up_under_throttle_and_down_under_braking_without_hunting()
    {
        var (s, car, d) = Scene();
        using var _ = s;
        var gears = new List<int>();
        var upshiftRpm = new List<float>();
        car.OnChangeGearAction += g =>
        {
            gears.Add(g);
            // Recorded together with the gear, so both lists share their indexes.
            upshiftRpm.Add(car.EngineRPM);
        };
        d.Acceleration = 1f;
        s.Steps(750); // 15 s
        Assert.Equal(new[] { 1, 2, 3, 4 }, gears);
        // Starts at 1 because entry 0 is the move from neutral into first, which happens at low
        // engine speed.
        for (int i = 1; i < 4; i++) Assert.True(upshiftRpm[i] > 6500f, $"upshift to {gears[i]} at {upshiftRpm[i]}");

        // Without clearing, the upshifts would precede the braking sequence. The exact list 3, 2,
        // 1 also rules out hunting, since a shift back up would add an entry.
        gears.Clear();
        d.Acceleration = 0f;
        d.BrakeReverse = 0.5f;
        s.RunUntil(() => car.CurrentSpeed < 3f, 2000);
        Assert.Equal(new[] { 3, 2, 1 }, gears);
    }

    [Fact]
    public void Spinning_drive_wheels_hold_the_gear()
    {
        var (s, car, d) = Scene();
        using var _ = s;
        d.Acceleration = 1f;
        // Wheelspin brings the engine to a speed at which the box otherwise shifts up, so staying
        // in first must come from the slip.
        s.RunUntil(() => car.EngineRPM > 6500f, 200);
        Assert.True(car.DriveWheels[0].ForwardSlipNormalized > 0.9f);
        s.Steps(25); // still spinning at the top of first
        Assert.Equal(1, car.CurrentGear);
    }

    [Fact]
    public void At_a_standstill_the_brake_pedal_selects_reverse_and_drives_backwards()
    {
        var (s, car, d) = Scene();
        using var _ = s;
        Assert.Equal(0, car.CurrentGear);
        d.BrakeReverse = 1f;
        s.Steps(1);
        Assert.Equal(-1, car.CurrentGear);
        s.Steps(100);
        float backwards = TestCar.ForwardSpeed(car);
        Assert.True(backwards < -3f, $"speed {backwards}");
        Assert.Equal(1f, car.CurrentAcceleration); // the pedals swap in reverse
        Assert.Equal(0f, car.CurrentBrake);

        d.BrakeReverse = 0f;
        d.Acceleration = 1f; // the throttle pedal now brakes
        s.Steps(1);
        Assert.Equal(1f, car.CurrentBrake);
        Assert.Equal(-1, car.CurrentGear);
        // Both pedals may only be released once the car has stopped, because neutral is expected
        // for a standstill.
        s.RunUntil(() => car.CurrentSpeed < 0.05f, 500);
        d.Acceleration = 0f;
        s.Steps(2);
        Assert.Equal(0, car.CurrentGear); // both released while stopped: neutral
    }

    [Fact]
    public void A_manual_box_left_in_neutral_stays_there_and_revs_freely()
    {
        var (s, car, d) = Scene(Manual);
        using var _ = s;
        d.Acceleration = 0.5f;
        // From 700 rev/min the target is 1700 x 0.5 = 850, from 900 it is 950; the gap keeps
        // shrinking until both meet at 1000.
        s.Steps(100);
        Assert.Equal(0, car.CurrentGear);
        Assert.True(car.CurrentSpeed < 0.05f);
        // Free revving settles where (rpm + 1000) * 0.5 = rpm.
        Assert.Equal(1000f, car.EngineRPM, 5f);
        d.Acceleration = 0f;
        d.BrakeReverse = 1f;
        s.Steps(5);
        // The same pedal at standstill selects reverse in the automatic box; the manual one has to
        // leave the gear alone.
        Assert.Equal(0, car.CurrentGear);
    }

    [Fact]
    public void A_reset_puts_the_gearbox_in_neutral_after_the_vehicle_listeners()
    {
        var (s, car, d) = Scene(Manual);
        using var _ = s;
        car.CurrentGear = 3;
        var order = new List<string>();
        car.ResetVehicleAction += () => order.Add("reset");
        car.OnChangeGearAction += g => order.Add("gear " + g);
        car.ResetVehicle();
        // No step runs after the reset, so the gear, the engine speed and both events must be done
        // when ResetVehicle returns.
        Assert.Equal(new[] { "reset", "gear 0" }, order);
        Assert.Equal(700f, car.EngineRPM);
        Assert.Equal(0, car.CurrentGear);
    }
}
