/*
 * Checks what a freshly created car derives from its settings: overall gear ratios, driven and
 * steering wheels, and starting values.
 */
using System.Numerics;
using Platform;

namespace Ruvex.Tests.Vehicle;

public class CarControllerTests
{
    [Fact]
    public void Creation_builds_the_gear_table_and_the_wheel_lists_once()
    {
        using var s = new KitScene();
        s.Ground();
        var (car, _) = TestCar.Parked(s);

        float[] expected = { -12.48f, 0f, 13.65f, 8.19f, 5.46f, 3.9f };
        Assert.Equal(expected.Length, car.AllGearsRatio.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], car.AllGearsRatio[i], 4);
        // Same wheel objects in the same order as in Wheels: the rear pair drives, the front pair
        // steers.
        Assert.Equal(new[] { car.Wheels[2], car.Wheels[3] }, car.DriveWheels);
        Assert.Equal(new[] { car.Wheels[0], car.Wheels[1] }, car.SteeringWheels);
        Assert.Equal(300f, car.MaxMotorTorque);
        Assert.Equal(2f, car.BoostAmount);
        Assert.Equal(1f, car.TCSMultiplayer);
        car.CurrentGear = 3;
        // The table starts with reverse, then neutral, so the index is the gear plus one: gear 3
        // sits at index 4, ratio 5.46.
        Assert.Equal(4, car.CurrentGearIndex);
    }
}
