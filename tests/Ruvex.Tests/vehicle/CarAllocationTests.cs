/*
 * Checks that a car's physics steps create no garbage while turbo, boost, assists, gear changes,
 * braking and handbrake are all in play, by reading the thread's allocation counter around a
 * scripted drive that follows a warm-up.
 */
namespace Ruvex.Tests.Vehicle;

public class CarAllocationTests
{
    [Fact]
    public void The_car_steps_without_allocating()
    {
        using var s = new KitScene();
        s.Ground(3000f);
        var (car, d) = TestCar.Parked(s, c =>
        {
            c.Engine.EnableTurbo = true;
            c.Engine.EnableBoost = true;
            c.Engine.BoostAmount = 100f;
            c.Steer.ABS = 0.5f;
            c.Steer.TCS = 0.5f;
        });
        int gearChanges = 0;
        // Both events get a subscriber, so raising them is part of what is measured; the delegates
        // themselves are created before the first reading.
        car.OnChangeGearAction += _ => gearChanges++;
        car.BackFireAction += () => { };
        d.Acceleration = 1f;
        d.Boost = true;
        d.Horizontal = 0.3f;
        s.Steps(200); // warm up: every path compiled, the physics world grown

        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Steps(300); // up through the gears, limiter cuts, turbo, boost, assists
        d.Acceleration = 0f;
        d.BrakeReverse = 1f; // anti-lock and downshifts
        s.Steps(100);
        d.HandBrake = true;
        d.Horizontal = -1f;
        s.Steps(50);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Warm-up changes count too. More than three prove that the gearbox worked through its
        // range.
        Assert.True(gearChanges > 3, $"{gearChanges} gear changes");
        Assert.Equal(0, allocated);
    }
}
