/*
 * Tests the car's driving aids: traction control, anti-lock, handbrake, launch hold, speed-limited
 * steering, counter-steer and yaw help. Pure formulas are checked with numbers, and the rest by
 * driving a car in a scene of its own, often once with an aid and once without, then comparing the
 * runs. Scene builds the world and the car, DriveTo brings it up to speed, and the test then sets
 * inputs or a velocity and steps. A step lasts 0.02 s, so 50 steps are one second.
 */
using System.Numerics;
using Platform;

namespace Ruvex.Tests.Vehicle;

public class CarAssistTests
{
    /// <summary>
    /// Hands ownership of the scene to the caller, who must dispose it; the tests do so with a
    /// using declaration right after the call. The configure action adjusts the car's settings for
    /// the test at hand.
    /// </summary>
    private static (KitScene Scene, CarController Car, TestDriver Driver) Scene(Action<CarController>? configure = null)
    {
        var s = new KitScene();
        s.Ground(3000f);
        var (car, driver) = TestCar.Parked(s, configure);
        return (s, car, driver);
    }

    /// <summary>Drives straight on in the automatic box until <paramref name="speed"/>, then lets go of the throttle.</summary>
    private static void DriveTo(KitScene s, CarController car, TestDriver d, float speed)
    {
        d.Acceleration = 1f;
        // Gives up after 3000 steps, or 60 s, and fails here rather than letting the test go on at
        // the wrong speed.
        Assert.True(s.RunUntil(() => car.CurrentSpeed > speed, 3000));
        d.Acceleration = 0f;
    }

    [Theory]
    [InlineData(1f, 1.2f, 0.6f)]
    [InlineData(1f, 0.9f, 1f)]
    [InlineData(1f, 1.5f, 0f)]
    [InlineData(0.5f, 1.5f, 0.5f)]
    public void Traction_control_cuts_torque_as_the_drive_wheels_slip(float tcs, float slip, float factor) =>
        Assert.Equal(factor, CarController.TcsFactor(tcs, slip), 4);

    /// <summary>
    /// Each run starts from a standstill in a fresh scene, so wheel speed and slip from one run
    /// cannot colour the next.
    /// </summary>
    [Fact]
    public void Traction_control_reduces_torque_on_wheelspin_but_not_under_light_throttle()
    {
        float MeanSlip(float tcs, float throttle, out float lowestFactor)
        {
            var (s, car, d) = Scene(c => c.Steer.TCS = tcs);
            using var _ = s;
            d.Acceleration = throttle;
            float slip = 0f;
            // Starts at 1, which means no cut, so the minimum stays at exactly 1 if traction
            // control never steps in.
            lowestFactor = 1f;
            for (int i = 0; i < 50; i++)
            {
                s.Steps(1);
                slip += car.DriveWheels[0].ForwardSlipNormalized;
                lowestFactor = MathF.Min(lowestFactor, car.TCSMultiplayer);
            }
            return slip / 50f;
        }

        float without = MeanSlip(0f, 1f, out float factorOff);
        float with = MeanSlip(1f, 1f, out float factorOn);
        Assert.Equal(1f, factorOff);
        Assert.True(factorOn < 0.5f, $"lowest factor {factorOn}");
        Assert.True(with < without * 0.5f, $"mean slip {with} with traction control, {without} without");

        // Traction control is fully on here, but at 5 % throttle the torque must stay uncut.
        MeanSlip(1f, 0.05f, out float lightThrottle);
        Assert.Equal(1f, lightThrottle);
    }

    [Fact]
    public void Anti_lock_releases_a_locking_wheel_and_reports_it()
    {
        (int ActiveSteps, int LockedSteps, float Distance) Stop(float abs)
        {
            var (s, car, d) = Scene(c => c.Steer.ABS = abs);
            using var _ = s;
            DriveTo(s, car, d, 25f);
            var start = car.RB.Position;
            d.BrakeReverse = 1f;
            // A step counts as locked when the first wheel all but stands still while the car
            // still moves above 3 m/s; below that a nearly stopped wheel is simply part of coming
            // to rest.
            int active = 0, locked = 0;
            for (int i = 0; i < 100; i++)
            {
                s.Steps(1);
                if (car.ABSIsActive) active++;
                if (car.CurrentSpeed > 3f && MathF.Abs(car.Wheels[0].RPM) < 1f) locked++;
            }
            return (active, locked, Vector3.Distance(start, car.RB.Position));
        }

        var off = Stop(0f);
        var on = Stop(0.5f);
        // The run without anti-lock is the control: it must report no releases and must really
        // lock for more than 40 of 100 steps, or the comparison would prove nothing.
        Assert.Equal(0, off.ActiveSteps);
        Assert.True(off.LockedSteps > 40, $"{off.LockedSteps} locked steps without anti-lock");
        Assert.True(on.ActiveSteps > 5, $"{on.ActiveSteps} steps with a release");
        Assert.True(on.LockedSteps < off.LockedSteps / 4, $"{on.LockedSteps} locked steps with anti-lock");
    }

    [Fact]
    public void The_anti_lock_threshold_runs_from_2_8_to_1_6()
    {
        Assert.Equal(2.8f, CarController.AbsThreshold(0f), 5);
        // The threshold falls in a straight line, 2.8 - 1.2 × setting, so a setting of 0.5 gives
        // 2.2.
        Assert.Equal(2.2f, CarController.AbsThreshold(0.5f), 5);
        Assert.Equal(1.6f, CarController.AbsThreshold(1f), 5);
    }

    [Fact]
    public void The_handbrake_brakes_its_wheels_fully_and_releases_the_others_whatever_the_pedal()
    {
        // In the automatic box the brake pedal also drives the car backwards from a standstill, so
        // manual mode keeps it a plain brake.
        var (s, car, d) = Scene(c => c.Gearbox.AutomaticGearBox = false);
        using var _ = s;
        d.BrakeReverse = 0.4f;
        d.HandBrake = true;
        s.Steps(1);
        Assert.True(car.InHandBrake);
        // The pedal at 0.4 would ask for 1200 of the full 3000, yet the front wheels get nothing
        // and the rear ones the full torque.
        Assert.Equal(new[] { 0f, 0f, 3000f, 3000f }, car.Wheels.Select(w => w.CurrentBrakeTorque));
        // The driver still holds both brakes; blocking control must drop them within one step.
        car.BlockControl = true;
        s.Steps(1);
        Assert.False(car.InHandBrake);
        Assert.Equal(new[] { 0f, 0f, 0f, 0f }, car.Wheels.Select(w => w.CurrentBrakeTorque));
    }

    [Fact]
    public void Launch_hold_keeps_the_undriven_wheels_braked_while_the_driven_ones_spin()
    {
        var (s, car, d) = Scene(c => c.Gearbox.AutomaticGearBox = false);
        using var _ = s;
        car.CurrentGear = 1;
        d.Acceleration = 1f;
        d.BrakeReverse = 0.8f;
        s.Steps(50);
        // The front wheels get 0.8 × 3000 = 2400 from the pedal, while the driven rear wheels are
        // freed so that the engine can spin them.
        Assert.Equal(new[] { 2400f, 2400f, 0f, 0f }, car.Wheels.Select(w => w.CurrentBrakeTorque));
        Assert.True(car.DriveWheels[0].RPM > 300f, $"drive wheel at {car.DriveWheels[0].RPM}");
        Assert.True(car.CurrentSpeed < 5f);
    }

    [Fact]
    public void Both_pedals_and_steering_at_a_standstill_spin_the_car_on_the_spot()
    {
        var (s, car, d) = Scene(c => c.Gearbox.AutomaticGearBox = false);
        using var _ = s;
        car.CurrentGear = 1;
        d.Acceleration = 1f;
        d.BrakeReverse = 1f;
        d.Horizontal = 1f;
        float heading = car.Transform.EulerAngles.Y;
        s.Steps(100);
        // Wrapping the difference keeps it right when the heading passes from 360 back to 0
        // degrees.
        float turned = Euler.Wrap180(car.Transform.EulerAngles.Y - heading);
        Assert.True(turned > 3f, $"turned {turned} degrees to the right in 2 s");
        Assert.True(car.CurrentSpeed < 1.5f);
    }

    [Theory]
    [InlineData(20f, 0.65f)]
    [InlineData(30f, 0.475f)]
    public void Steering_is_limited_with_speed_going_forward(float speed, float factor)
    {
        // Counter-steer is switched off, so only the speed limit shapes the steering angle.
        var (s, car, d) = Scene(c => c.Steer.HelpDriftIntensity = 0f);
        using var _ = s;
        DriveTo(s, car, d, speed);
        d.Horizontal = 1f;
        s.Steps(1);
        // The first step moves at most limit x rate x step (150 degrees per second).
        Assert.InRange(car.CurrentSteerAngle, 0f, factor * 150f * 0.02f + 0.3f);
        s.Steps(40);
        // The limit is read at the present speed, not taken from the row, because the speed may
        // have changed during the turn. 25 degrees is the full lock.
        float limit = car.Steer.SteerLimitCurve!.Evaluate(car.CurrentSpeed) * 25f;
        Assert.Equal(limit, car.CurrentSteerAngle, 1.5f);
        Assert.Equal(car.CurrentSteerAngle, car.Wheels[0].WheelCollider.SteerAngle);
    }

    [Fact]
    public void Reversing_steers_fully_at_speed()
    {
        var (s, car, d) = Scene();
        using var _ = s;
        d.BrakeReverse = 1f;
        Assert.True(s.RunUntil(() => car.CurrentSpeed > 6f, 1000));
        Assert.Equal(-1, car.VehicleDirection);
        // The car must reach the full lock of 25 degrees although it is moving, because the speed
        // limit on steering applies to forward travel.
        d.Horizontal = -1f;
        s.Steps(20);
        Assert.Equal(-25f, car.CurrentSteerAngle, 0.01f);
    }

    [Theory]
    [InlineData(18.4f, 2, true)]
    [InlineData(-18.4f, 2, true)]
    [InlineData(18.4f, 0, false)]  // neutral
    [InlineData(18.4f, -1, false)] // reverse
    public void The_assist_counter_steers_into_a_slide_only_in_a_forward_gear(float driftAngle, int gear, bool assisted)
    {
        var (s, car, d) = Scene(c => c.Gearbox.AutomaticGearBox = false);
        using var _ = s;
        car.CurrentGear = gear;
        float rad = driftAngle * MathF.PI / 180f;
        // Turns the velocity away from the nose while the car keeps pointing ahead: 18.4 degrees
        // at 15.8 m/s is about 15 m/s forward and 5 m/s sideways. The driver does not steer, so
        // any angle comes from the car.
        car.RB.Velocity = (car.Transform.Forward * MathF.Cos(rad) + car.Transform.Right * MathF.Sin(rad)) * 15.8f;
        // The sudden slide kicks the yaw feed-forward once; the assist then holds the steering into the slide.
        s.Steps(8);
        float angle = car.CurrentSteerAngle;
        if (assisted)
        {
            Assert.Equal(MathF.Sign(driftAngle), MathF.Sign(angle));
            Assert.True(MathF.Abs(angle) > 5f, $"counter-steer {angle} at drift angle {car.VelocityAngle}");
        }
        else
        {
            Assert.True(MathF.Abs(angle) < 1.5f, $"steering {angle} at drift angle {car.VelocityAngle}"); // only the yaw feed-forward
        }
    }

    [Theory]
    // drift angle, dead band, intensity, counter-steer
    [InlineData(30f, 0f, 0.8f, 24f)]      // no dead band: the share of the whole drift
    [InlineData(-3f, 0f, 0.8f, -2.4f)]
    [InlineData(30f, 3.5f, 1f, 26.5f)]    // only the drift beyond the band
    [InlineData(-30f, 3.5f, 1f, -26.5f)]
    [InlineData(3.5f, 3.5f, 1f, 0f)]      // ordinary cornering slip is left to the driver
    [InlineData(-2f, 3.5f, 1f, 0f)]
    [InlineData(80f, 3.5f, 1f, 32f)]      // within the full lock
    public void The_counter_steer_acts_on_the_drift_beyond_the_dead_band(float drift, float band, float intensity, float expected)
    {
        var steer = new SteerConfig { MaxSteerAngle = 32f, DriftAngleDeadBand = band, HelpDriftIntensity = intensity };
        // The band is taken off the size of the drift, the rest is scaled by the intensity and the
        // sign is kept. A drift of 80 with a band of 3.5 leaves 76.5, which is cut to the maximum
        // of 32.
        Assert.Equal(expected, steer.CounterSteerAngle(drift), 4);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(25f, false)] // a slide inside the dead band is left to the driver
    public void The_car_counter_steers_only_beyond_its_dead_band(float band, bool assisted)
    {
        var (s, car, d) = Scene(c =>
        {
            c.Gearbox.AutomaticGearBox = false;
            // The slide below is 18.4 degrees, so a band of 0 leaves it to the assist and a band
            // of 25 swallows it whole.
            c.Steer.DriftAngleDeadBand = band;
        });
        using var _ = s;
        car.CurrentGear = 2;
        float rad = 18.4f * MathF.PI / 180f;
        car.RB.Velocity = (car.Transform.Forward * MathF.Cos(rad) + car.Transform.Right * MathF.Sin(rad)) * 15.8f;
        s.Steps(8);
        float angle = car.CurrentSteerAngle;
        if (assisted) Assert.True(angle > 5f, $"counter-steer {angle} at drift angle {car.VelocityAngle}");
        else Assert.True(MathF.Abs(angle) < 1.5f, $"steering {angle} at drift angle {car.VelocityAngle}"); // only the yaw feed-forward
    }

    [Fact]
    public void A_drift_angle_beyond_the_help_limit_gets_no_counter_steer_and_no_feed_forward()
    {
        var (s, car, d) = Scene(c => c.Gearbox.AutomaticGearBox = false);
        using var _ = s;
        car.CurrentGear = 2;
        float rad = 130f * MathF.PI / 180f;
        // At 130 degrees the forward part is 15 × cos 130°, about -9.6 m/s, so the car counts as
        // moving backwards although a forward gear is in.
        car.RB.Velocity = (car.Transform.Forward * MathF.Cos(rad) + car.Transform.Right * MathF.Sin(rad)) * 15f;
        for (int i = 0; i < 5; i++)
        {
            s.Steps(1);
            Assert.Equal(-1, car.VehicleDirection);
            Assert.Equal(0f, car.CurrentSteerAngle);
        }
    }

    [Fact]
    public void A_rear_wheel_with_a_negative_share_steers_half_as_far_the_other_way()
    {
        // A share other than zero is enough to put a rear wheel among the steering wheels.
        var (s, car, d) = Scene(c => c.Wheels[2].SteerPercent = -0.5f);
        using var _ = s;
        Assert.Contains(car.Wheels[2], car.SteeringWheels);
        d.Horizontal = 0.8f;
        s.Steps(20);
        // 0.8 of the 25 degree lock is 20 degrees. The front wheel follows it whole, the rear left
        // takes -0.5 × 20 = -10, and the rear right has no share and stays straight.
        Assert.Equal(20f, car.CurrentSteerAngle, 3);
        Assert.Equal(20f, car.Wheels[0].WheelCollider.SteerAngle, 3);
        Assert.Equal(-10f, car.Wheels[2].WheelCollider.SteerAngle, 3);
        Assert.Equal(0f, car.Wheels[3].WheelCollider.SteerAngle);
    }

    [Fact]
    public void The_handbrake_turn_helps_the_car_swing_round()
    {
        float Turn(float help)
        {
            // A constant curve gives the same help at every point, so the two runs differ in that
            // one value.
            var (s, car, d) = Scene(c => c.Steer.HandBrakeAngularHelpCurve = Curve.Constant(help));
            using var _ = s;
            DriveTo(s, car, d, 15f);
            float heading = car.Transform.EulerAngles.Y;
            d.Horizontal = 1f;
            d.HandBrake = true;
            s.Steps(40);
            return Euler.Wrap180(car.Transform.EulerAngles.Y - heading);
        }

        float without = Turn(0f);
        float with = Turn(0.05f);
        Assert.True(without > 5f, $"turned {without} degrees without help");
        // The car already turns by itself with the handbrake on, so the help has to add at least
        // 10 degrees to count.
        Assert.True(with > without + 10f, $"turned {with} degrees with help, {without} without");
    }

    [Fact]
    public void Drift_resistance_acts_on_the_yaw_rate_while_the_driver_counter_steers()
    {
        float YawRate(float resistance)
        {
            var (s, car, d) = Scene(c =>
            {
                c.Gearbox.AutomaticGearBox = false;
                c.Steer.DriftResistanceCurve = Curve.Constant(resistance);
            });
            using var _ = s;
            car.CurrentGear = 2;
            // 15 m/s forward and 6 m/s to the right make a drift angle of about 21.8 degrees.
            car.RB.Velocity = car.Transform.Forward * 15f + car.Transform.Right * 6f;
            d.Horizontal = 0.5f; // steering into the slide to the right
            s.Steps(5);
            return car.RB.AngularVelocity.Y;
        }

        float free = YawRate(0f);
        float resisted = YawRate(-0.2f);
        // Five steps of at most 0.5 x 0.75 x 0.2 x (22 / 60) rad/s each.
        Assert.True(resisted < free - 0.05f, $"yaw rate {resisted} with resistance, {free} without");
        // That is 0.0275 rad/s a step and about 0.14 over five, so the loss must lie between 0.05
        // and 0.2: noticeable, but no larger than the formula allows.
        Assert.True(resisted > free - 0.2f, $"yaw rate {resisted} with resistance, {free} without");
    }

    [Fact]
    public void Without_steering_curves_the_steering_follows_at_once_and_the_yaw_aids_rest()
    {
        var (s, car, d) = Scene(c =>
        {
            // Missing curves are given both as null and as an empty curve, and the car has to cope
            // with either.
            c.Steer.SteerLimitCurve = null;
            c.Steer.SteerChangeSpeedToVelocity = null;
            c.Steer.SteerChangeSpeedFromVelocity = null;
            c.Steer.HandBrakeAngularHelpCurve = null;
            c.Steer.DriftResistanceCurve = new Curve();
            c.Steer.MaxSpeedForMaxAngularHelp = 0f;
        });
        using var _ = s;
        DriveTo(s, car, d, 15f);
        d.Horizontal = 1f;
        d.HandBrake = true;
        s.Steps(1);
        // At a rate of 150 degrees per second one step would move the steering by 3 degrees, so
        // more than 20 after a single step shows that no rate limit is applied.
        Assert.True(car.CurrentSteerAngle > 20f, $"steering {car.CurrentSteerAngle}");
        s.Steps(50);
        // A NaN or infinity from the missing curves or the zero speed would show up here.
        Assert.True(float.IsFinite(car.CurrentSteerAngle) && float.IsFinite(car.RB.AngularVelocity.Y));
        Assert.InRange(car.CurrentSteerAngle, -25f, 25f);
    }

    [Fact]
    public void The_steering_wheel_turns_with_the_steering_and_keeps_its_tilt()
    {
        using var s = new KitScene();
        s.Ground();
        var car = TestCar.Create(new Vector3(0f, 0.5f, 0f), Quaternion.Identity,
            c => c.SteerWheelMaxAngle = 450f,
            root =>
            {
                var wheel = new SceneObject("SteerWheel", root);
                wheel.Transform.LocalRotation = Euler.ToQuaternion(20f, 30f, 0f);
                // The wheel is attached before the car is created, so that its starting tilt can
                // be read then.
                root.GetComponent<CarController>()!.SteerWheel = wheel.Transform;
            });
        var d = new TestDriver();
        car.CarControl = d;
        Assert.Equal(20f, car.SteerWheelStartXAngle, 3);
        d.Horizontal = 0.5f;
        s.Steps(30);
        Assert.Equal(12.5f, car.CurrentSteerAngle, 2);
        // Half input gives 12.5 of 25 degrees, and so half of 450, or 225 degrees of wheel turn.
        // The right-hand factor applies first: the wheel spins about its own axis and is then
        // tilted by 20 degrees. The starting 30 degrees about Y are not kept.
        var expected = Euler.ToQuaternion(20f, 0f, 0f) * Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, 225f * MathF.PI / 180f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, car.SteerWheel!.LocalRotation)) > 0.9999f);
    }
}
