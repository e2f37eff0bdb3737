/*
 * Checks the car's engine model: how its speed follows the wheels, the limiter cut, backfires,
 * turbo, boost, engine health and input limits. Each test builds a fresh scene, writes pedal
 * values on a scripted driver, advances a number of physics steps and then reads the car's public
 * state. The simulation only moves inside those step calls, so values read together belong to the
 * same step. Tests that need a fixed gear switch the gearbox to manual, which leaves the car in
 * neutral or in the gear the test assigns.
 */
using System.Numerics;
using Platform;

namespace Ruvex.Tests.Vehicle;

public class CarEngineTests
{
    /// <summary>
    /// Lays ground 3000 m wide, 1500 m each way from the origin, so long full-throttle runs stay on
    /// it. The caller owns the returned scene and has to dispose it, which the tests do with a
    /// using declaration right after the call.
    /// </summary>
    private static (KitScene Scene, CarController Car, TestDriver Driver) Scene(Action<CarController>? configure = null)
    {
        var s = new KitScene();
        s.Ground(3000f);
        var (car, driver) = TestCar.Parked(s, configure);
        return (s, car, driver);
    }

    private static void Manual(CarController car) => car.Gearbox.AutomaticGearBox = false;

    [Fact]
    public void The_engine_follows_the_drive_wheels_through_the_gear_ratio()
    {
        var (s, car, d) = Scene(Manual);
        using var _ = s;
        car.CurrentGear = 2;
        d.Acceleration = 0.3f;
        s.Steps(150);
        d.Acceleration = 0f;
        s.Steps(100); // coasting in second gear: the slow rate closes the gap to e^-8 in 2 s

        float wheels = (car.Wheels[2].RPM + car.Wheels[3].RPM) / 2f;
        // The tolerances below are relative, so they need wheels that really turn: at 100 rev/min
        // the target is 819 and may be off by 0.82.
        Assert.True(wheels > 100f, $"wheels at {wheels} rev/min");
        Assert.Equal(wheels * 8.19f, car.TargetRPM, wheels * 8.19f * 0.001f);
        Assert.Equal(car.TargetRPM, car.EngineRPM, car.TargetRPM * 0.01f);
        Assert.Equal(0f, car.EngineLoad);
    }

    [Fact]
    public void A_wheel_that_came_off_no_longer_counts_for_the_engine_speed()
    {
        var (s, car, d) = Scene(Manual);
        using var _ = s;
        car.CurrentGear = 2;
        d.Acceleration = 0.3f;
        s.Steps(100);
        // From here one driven wheel is left and the target must come from it alone; still
        // averaging in the lost wheel would leave the 2 % band as soon as the two speeds differ.
        car.DriveWheels[1].Kill();
        s.Steps(1);
        Assert.False(car.DriveWheels[1].Enabled);
        Assert.Equal(MathF.Abs(car.DriveWheels[0].RPM) * 8.19f, car.TargetRPM, car.TargetRPM * 0.02f);
    }

    [Fact]
    public void Full_throttle_in_neutral_cuts_at_the_limiter_and_pulls_down_to_the_target_cut_off()
    {
        var (s, car, d) = Scene(Manual);
        using var _ = s;
        d.Acceleration = 1f;
        int cuts = 0, cutSteps = 0, longestCut = 0;
        bool wasInCut = false;
        float highest = 0f;
        for (int i = 0; i < 150; i++)
        {
            s.Steps(1);
            highest = MathF.Max(highest, car.EngineRPM);
            if (car.InCutOff && !wasInCut)
            {
                cuts++;
                // The step that opens a cut counts as its first, so a cut seen in five consecutive
                // steps gives 5.
                cutSteps = 1;
                Assert.True(car.EngineRPM >= 6800f);
            }
            else if (car.InCutOff)
            {
                // A cut in progress: no chasing, no load, the engine falls toward 6400.
                cutSteps++;
                Assert.Equal(0f, car.EngineLoad);
                Assert.True(car.EngineRPM < 6800f && car.EngineRPM > 6400f, $"inside the cut at {car.EngineRPM}");
            }
            else if (wasInCut)
            {
                // The cut ends on the target cut-off speed, and the same step chases 7000 at 15 per second from there.
                Assert.Equal(6400f + (7000f - 6400f) * 0.3f, car.EngineRPM, 0.5f);
                // The restart speed checked above is 6400 + 600 x 0.3 = 6580, with 0.3 being 15
                // per second times 0.02 s. Chasing on gives 6706, 6794 and 6856, so 6800 is passed
                // again three steps later. A cut still open when the loop ends does not reach
                // longestCut.
                longestCut = Math.Max(longestCut, cutSteps);
                cutSteps = 0;
            }
            // Has to come after the branches, which compare this step with the previous one.
            wasInCut = car.InCutOff;
        }
        Assert.True(cuts >= 10, $"{cuts} cuts in 3 s");
        Assert.InRange(longestCut, 5, 6); // 0.1 s at 50 steps per second, give or take float rounding
        Assert.True(highest <= 7000f, $"engine reached {highest}");
        Assert.Equal(0, car.CurrentGear);
        Assert.True(car.CurrentSpeed < 0.1f);
    }

    /// <summary>
    /// The percentage is exact for chances 0 and 1; -1 marks the case that can only be held to a
    /// band.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 100)]
    [InlineData(0.5f, -1)]
    public void A_limiter_cut_backfires_with_the_engines_chance(float probability, int expectedPercent)
    {
        // A fixed seed makes the 0.5 case draw the same numbers on each run.
        Rand.Seed(1234);
        var (s, car, d) = Scene(c =>
        {
            Manual(c);
            c.Engine.ProbabilityBackfire = probability;
        });
        using var _ = s;
        int cuts = 0, backfires = 0;
        bool wasInCut = false;
        car.BackFireAction += () => backfires++;
        d.Acceleration = 1f;
        for (int i = 0; i < 500; i++)
        {
            s.Steps(1);
            if (car.InCutOff && !wasInCut) cuts++;
            wasInCut = car.InCutOff;
        }
        Assert.True(cuts > 40);
        // Integer arithmetic: 50 cuts at 100 % expect 50 backfires, while the band for 0.5 runs
        // from 50 / 4 = 12 to 150 / 4 = 37.
        if (expectedPercent >= 0) Assert.Equal(cuts * expectedPercent / 100, backfires);
        else Assert.InRange(backfires, cuts / 4, cuts * 3 / 4);
    }

    [Fact]
    public void The_turbo_spools_with_engine_speed_and_drops_off_without_throttle()
    {
        var (s, car, d) = Scene(c =>
        {
            Manual(c);
            c.Engine.EnableTurbo = true;
        });
        using var _ = s;
        d.Acceleration = 1f;
        s.Steps(10);
        float early = car.CurrentTurbo;
        s.Steps(40);
        Assert.True(early > 0f && early < car.CurrentTurbo, $"{early} then {car.CurrentTurbo}");
        Assert.InRange(car.CurrentTurbo, 0.8f, 1f); // chasing engine speed / cut-off speed, about 0.95 at the limiter
        // The curve takes engine speed in thousands, so 6800 rev/min is looked up at 6.8. A full
        // turbo adds 20 %; at 0.95 the factor is 1.19.
        float curve = TestCar.TorqueCurve().Evaluate(car.EngineRPM * 0.001f);
        Assert.Equal(curve * (1f + car.CurrentTurbo * 0.2f), car.CurrentMotorTorque, 4);

        d.Acceleration = 0.1f; // below the 0.2 the turbo needs
        s.Steps(25);
        Assert.True(car.CurrentTurbo < 0.01f, $"turbo at {car.CurrentTurbo} after 0.5 s");
    }

    [Fact]
    public void Boost_doubles_the_torque_for_its_reserve_and_then_stops_for_good()
    {
        var (s, car, d) = Scene(c =>
        {
            Manual(c);
            c.Engine.EnableBoost = true;
        });
        using var _ = s;
        d.Acceleration = 1f;
        d.Boost = true;
        int boosted = 0;
        for (int i = 0; i < 150; i++)
        {
            s.Steps(1);
            // Steps without boost are skipped, so the count after the loop is what catches a boost
            // that does not start.
            if (!car.InBoost) continue;
            boosted++;
            float curve = TestCar.TorqueCurve().Evaluate(car.EngineRPM * 0.001f);
            Assert.Equal(curve * 2f, car.CurrentMotorTorque, 4);
        }
        Assert.InRange(boosted, 100, 101); // 2 s of reserve at 0.02 s per step
        // The reserve has to stop at exactly zero, not slightly below it after the last
        // subtraction of 0.02.
        Assert.Equal(0f, car.BoostAmount);
        Assert.False(car.InBoost);

        car.ResetVehicle();
        s.Steps(5);
        Assert.False(car.InBoost); // a reset does not refill the reserve
    }

    [Fact]
    public void Boost_needs_the_button_a_driver_and_free_control()
    {
        var (s, car, d) = Scene(c => c.Engine.EnableBoost = true);
        using var _ = s;
        s.Steps(5);
        Assert.False(car.InBoost);
        d.Boost = true;
        car.BlockControl = true;
        s.Steps(5);
        Assert.False(car.InBoost);
        car.BlockControl = false;
        s.Steps(1);
        Assert.True(car.InBoost);
        // One step's worth is gone, 2 - 0.02 = 1.98, which shows that the ten steps without the
        // button or with control blocked used nothing.
        Assert.Equal(2f - 0.02f, car.BoostAmount, 4);
    }

    [Fact]
    public void Half_engine_health_halves_the_throttle()
    {
        using var s = new KitScene();
        s.Ground();
        var engine = new SceneObject("Engine").AddComponent<DamageableObject>();
        var (car, d) = TestCar.Parked(s, c => { });
        car.EngineDamageableObject = engine;
        s.Steps(1);
        // Taking half of the initial health leaves a ratio of 0.5, so a full pedal arrives as 1 x
        // 0.5.
        engine.SetDamage(engine.InitHealth / 2f);
        d.Acceleration = 1f;
        s.Steps(1);
        Assert.Equal(0.5f, car.EngineHealth, 4);
        Assert.Equal(0.5f, car.CurrentAcceleration, 4);
    }

    [Fact]
    public void Driver_values_outside_their_range_are_held_to_it()
    {
        var (s, car, d) = Scene(Manual);
        using var _ = s;
        d.Acceleration = 5f;
        // NaN is a case of its own: comparisons with it are false, so a clamp built on them lets
        // it through. Here it has to read as a released pedal.
        d.BrakeReverse = float.NaN;
        d.Horizontal = -3f;
        s.Steps(1);
        Assert.Equal(1f, car.CurrentAcceleration);
        Assert.Equal(0f, car.CurrentBrake);
        Assert.Equal(-1f, car.HorizontalControl);
    }
}
