/*
 * Tests how a car gets, loses and replaces its driver, and how it behaves with an essential
 * setting missing. Drivers are either components in the scene, which can be destroyed under the
 * car, or plain objects assigned to CarControl. The tests step the scene and check inputs, speed
 * and the captured log, where NoHookFailed looks for failures that were logged instead of thrown.
 */
using System.Numerics;
using Platform;

namespace Ruvex.Tests.Vehicle;

public class CarDriverTests
{
    /// <summary>
    /// Covers only what was logged since the capture began, so the capture has to start before the
    /// steps under test.
    /// </summary>
    private static void NoHookFailed(LogCapture log) =>
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("hook failed"));

    [Fact]
    public void The_car_takes_the_driver_on_its_own_object_at_creation()
    {
        using var s = new KitScene();
        s.Ground();
        ICarControl? onCar = null;
        // The driver component is added before creation, so it is already on the object when the
        // car looks for one; nothing assigns CarControl here.
        var car = TestCar.Create(new Vector3(0f, 0.5f, 0f), Quaternion.Identity, beforeCreation: root => onCar = root.AddComponent<TestDriverComponent>());
        Assert.NotNull(car.CarControl);
        Assert.Same(car.GetComponent<TestDriverComponent>(), car.CarControl);
    }

    [Fact]
    public void Without_a_driver_the_car_coasts_with_no_input()
    {
        using var s = new KitScene();
        s.Ground();
        var car = TestCar.Create(new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        Assert.Null(car.CarControl);
        car.RB.Velocity = car.Transform.Forward * 10f;
        s.Steps(20);
        Assert.Equal(0f, car.CurrentAcceleration);
        Assert.Equal(0f, car.CurrentBrake);
        Assert.Equal(0f, car.HorizontalControl);
        Assert.False(car.InHandBrake);
        // Losing less than 2 of 10 m/s in 20 steps shows that the car rolls freely and no brake is
        // applied.
        Assert.True(car.CurrentSpeed > 8f);
    }

    [Fact]
    public void A_destroyed_driver_releases_the_car_no_throttle_no_brake_straight_wheels()
    {
        using var s = new KitScene();
        s.Ground(3000f);
        using var log = Log.Capture();
        var car = TestCar.Create(new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        var driver = new SceneObject("Driver").AddComponent<TestDriverComponent>();
        car.CarControl = driver;
        driver.Acceleration = 1f;
        s.Steps(100);
        driver.Horizontal = 1f;
        driver.HandBrake = true;
        s.Steps(5);
        // Steering and handbrake must really be on before the driver goes, otherwise their release
        // below would prove nothing.
        Assert.True(car.CurrentSteerAngle > 3f);
        Assert.True(car.InHandBrake);

        EngineObject.Destroy(driver.SceneObject);
        s.Steps(1); // destroyed at the end of this frame
        s.Steps(40);
        // The reference itself must be null: the car lets go of the destroyed driver instead of
        // holding on to it.
        Assert.Null(car.CarControl);
        Assert.Equal(0f, car.CurrentAcceleration);
        Assert.Equal(0f, car.CurrentBrake);
        Assert.Equal(0f, car.HorizontalControl);
        Assert.False(car.InHandBrake);
        Assert.True(MathF.Abs(car.CurrentSteerAngle) < 1f, $"steering {car.CurrentSteerAngle}");
        // Reported once, although the car went on for some 40 steps without a driver.
        Assert.Single(log.Entries, e => e.Message == "[TestCar] driver destroyed: the car is released");
        NoHookFailed(log);

        var next = new TestDriver { Acceleration = 1f };
        car.CarControl = next; // a new driver takes over
        s.Steps(2);
        Assert.Equal(1f, car.CurrentAcceleration);
    }

    /// <summary>
    /// Pairs a case name with the exact error expected. Null and empty settings share one message,
    /// since the car is to treat them alike. Each name needs a matching case in the switch below;
    /// without one the car would stay complete and log no such error.
    /// </summary>
    public static TheoryData<string, string> MissingParts => new()
    {
        { "drive wheels", "[TestCar] CarController without drive wheels: the engine drives nothing" },
        { "gear ratios", "[TestCar] CarController without GearsRatio: the car has no forward gear" },
        { "null gear ratios", "[TestCar] CarController without GearsRatio: the car has no forward gear" },
        { "main ratio", "[TestCar] CarController with MainRatio 0: no gear drives the wheels" },
        { "torque curve", "[TestCar] CarController without MotorTorqueFromRpmCurve: the engine gives no torque" },
        { "empty torque curve", "[TestCar] CarController without MotorTorqueFromRpmCurve: the engine gives no torque" },
    };

    [Theory]
    [MemberData(nameof(MissingParts))]
    public void A_car_missing_an_essential_part_says_so_and_runs_without_failing(string missing, string error)
    {
        using var s = new KitScene();
        s.Ground();
        using var log = Log.Capture();
        var (car, d) = TestCar.Parked(s, c =>
        {
            switch (missing)
            {
                case "drive wheels": foreach (var w in c.Wheels) w.DriveWheel = false; break;
                case "gear ratios": c.Gearbox.GearsRatio = Array.Empty<float>(); break;
                case "null gear ratios": c.Gearbox.GearsRatio = null!; break;
                case "main ratio": c.Gearbox.MainRatio = 0f; break;
                case "torque curve": c.Engine.MotorTorqueFromRpmCurve = null; break;
                case "empty torque curve": c.Engine.MotorTorqueFromRpmCurve = new Curve(); break;
            }
        });
        // Exactly one entry equals the expected text; that there are no other errors is checked at
        // the end.
        Assert.Single(log.Messages(LogLevel.Error), error);

        d.Acceleration = 1f;
        s.Steps(100);
        car.NextGear();
        s.Steps(50);
        // Checked before the brake pedal is used, because reverse may still move the car in some
        // of these cases.
        Assert.True(car.CurrentSpeed < 1f, $"the car moved at {car.CurrentSpeed} m/s");
        d.Acceleration = 0f;
        d.BrakeReverse = 1f; // a car with a reverse ratio still backs up without forward gears
        s.Steps(100);
        // A reset is part of the run, so that it too has to cope with the missing part.
        car.ResetVehicle();
        s.Steps(10);

        NoHookFailed(log);
        // Still one error in total: the fault is reported at creation and not repeated while
        // driving, shifting or resetting.
        Assert.Single(log.Messages(LogLevel.Error));
        // The upper bound comes from the car, because the cases differ in how many forward gears
        // there are.
        Assert.InRange(car.CurrentGear, -1, car.ForwardGearsCount);
        Assert.True(float.IsFinite(car.EngineRPM) && car.EngineRPM <= 7000f);
    }
}
