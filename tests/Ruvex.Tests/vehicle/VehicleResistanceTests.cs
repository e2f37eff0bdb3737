using System.Numerics;
using Platform;

namespace Ruvex.Tests.Vehicle;

/// <summary>The air and the tyres hold a coasting car back by the textbook forces, and a parked car stays put.</summary>
public class VehicleResistanceTests
{
    private const float Mass = 1200f;

    /// <summary>Mean deceleration (m/s²) of the test car coasting in neutral from <paramref name="speed"/> for one second.</summary>
    private static float Deceleration(float dragArea, float rolling, float speed)
    {
        using var s = new KitScene();
        s.Ground(3000f);
        var (car, _) = TestCar.Parked(s, c =>
        {
            c.DragArea = dragArea;
            c.RollingResistance = rolling;
        });
        car.RB.Velocity = car.Transform.Forward * speed;
        // Let the wheels take up the new speed before measuring.
        s.Steps(10);
        float v0 = TestCar.ForwardSpeed(car);
        s.Steps(50);
        return v0 - TestCar.ForwardSpeed(car);
    }

    [Theory]
    // Cd x A of a coupé at 30 m/s: 0.5 x 1.225 x 0.65 x 900 = 358 N on 1200 kg.
    [InlineData(0.65f, 0f, 30f, 358f / Mass)]
    // Quadratic in speed: at 15 m/s a quarter of it.
    [InlineData(0.65f, 0f, 15f, 89.6f / Mass)]
    // Rolling resistance: Crr x g whatever the speed.
    [InlineData(0f, 0.015f, 20f, 0.015f * 9.81f)]
    [InlineData(0f, 0.015f, 5f, 0.015f * 9.81f)]
    public void A_coasting_car_slows_by_the_air_drag_and_rolling_resistance_forces(float dragArea, float rolling, float speed, float expected)
    {
        float free = Deceleration(0f, 0f, speed);
        float held = Deceleration(dragArea, rolling, speed);
        float extra = held - free;
        Assert.InRange(extra, expected * 0.85f, expected * 1.15f);
    }

    [Fact]
    public void The_drag_force_is_half_the_air_density_times_the_drag_area_times_the_speed_squared()
    {
        Assert.Equal(0.5f * 1.225f * 0.7f * 50f * 50f, VehicleController.AirDragForce(0.7f, 50f), 3);
    }

    [Fact]
    public void A_parked_car_with_rolling_resistance_does_not_creep_or_rock()
    {
        using var s = new KitScene();
        s.Ground(3000f);
        var (car, _) = TestCar.Parked(s, c =>
        {
            c.DragArea = 0.7f;
            c.RollingResistance = 0.015f;
        });
        var start = car.RB.Position;
        s.Steps(250);
        Assert.True(Vector3.Distance(start, car.RB.Position) < 0.01f, $"moved {Vector3.Distance(start, car.RB.Position):0.000} m");
        Assert.True(car.RB.Velocity.Length() < 0.01f, $"still moving at {car.RB.Velocity.Length():0.000} m/s");
    }
}
