/*
 * Checks when a car's rigid body falls asleep and what wakes it. Each test builds its own track,
 * places cars and steps until the body sleeps; only then does it act on the car or the ground and
 * watch for waking. The helper returns -1 when sleep never comes, so callers must test its result
 * before relying on a sleeping car. Results are judged by how far the body moved from where it
 * slept.
 */
using System.Numerics;
using Game.CarReport;
using Game.Data.Cars;
using Game.Tests.Support;
using Platform;
using Ruvex;
using Game.Data;
using Xunit.Abstractions;

namespace Game.Tests.Cars;

/// <summary>A car left standing lets its body sleep, stays exactly where it is, and wakes for whatever should move it.</summary>
[Collection(EngineCollection.Name)]
public class ParkedCarSleepTests(ITestOutputHelper output)
{
    /// <summary>Steps until the car's body sleeps (at most <paramref name="seconds"/>); the seconds it took, or -1.</summary>
    private static float UntilAsleep(TestTrack track, CarController car, float seconds)
    {
        // Sleep is tested before each step, so a body already asleep gives 0, and once more after
        // the loop for one that fell asleep in the last step.
        float start = track.Time;
        while (track.Time - start < seconds)
        {
            if (car.RB.IsSleeping) return track.Time - start;
            track.Step();
        }
        return car.RB.IsSleeping ? track.Time - start : -1f;
    }

    [Theory]
    [InlineData(Hatchback.Name)]
    [InlineData(SportsCar.Name)]
    [InlineData(MuscleCar.Name)]
    [InlineData(PoliceCar.Name)]
    [InlineData(Pickup.Name)]
    public void A_parked_car_sleeps_within_2_s_stays_put_for_30_s_allocating_nothing_and_drives_off_on_throttle(string name)
    {
        using var track = new TestTrack(Grounds.Asphalt());
        var car = track.Place(name, Vector3.Zero);
        // Place let it settle for a second already.
        float took = UntilAsleep(track, car, 2f);
        output.WriteLine($"{name}: asleep {took + 1f:0.00} s after it was put down");
        // Waits up to 2 s but accepts only 1, which with the second spent settling makes the 2 s
        // of the test's name. A result of -1 fails here too.
        Assert.InRange(took, 0f, 1f);

        var parked = car.RB.Position;
        // The counter covers this thread only. Nothing but the run may stand between the two
        // readings: building a log message there would allocate and fail the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        track.Run(30f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        float drift = Vector3.Distance(car.RB.Position, parked);
        Assert.True(car.RB.IsSleeping, "woke up standing still");
        Assert.True(drift < 0.001f, $"moved {drift * 1000f:0.000} mm asleep");
        Assert.Equal(0L, bytes);
        // The panel and the sounds read standing wheels on the ground.
        foreach (var w in car.GetComponentsInChildren<WheelCollider>())
        {
            Assert.True(w.IsGrounded, $"{w.Name} not on the ground asleep");
            // Exactly 0, not nearly: a leftover spin from before the body slept would show here.
            Assert.Equal(0f, w.Rpm);
        }

        track.Driver.Acceleration = 1f;
        track.Run(3f);
        Assert.False(car.RB.IsSleeping);
        float gone = Vector3.Distance(car.RB.Position, parked);
        Assert.True(gone > 3f, $"{name} went {gone:0.00} m in 3 s of full throttle");
    }

    /// <summary>
    /// Each value picks both the disturbance and the movement expected of it, so a new one needs a
    /// case in both switches below. PlatformMoves has none in the first, as it acts in each step of
    /// the loop.
    /// </summary>
    public enum Wake { Steer, Impulse, Teleport, PlatformMoves, GroundMoved, GroundRemoved }

    [Theory]
    [InlineData(Wake.Steer)]
    [InlineData(Wake.Impulse)]
    [InlineData(Wake.Teleport)]
    [InlineData(Wake.PlatformMoves)]
    [InlineData(Wake.GroundMoved)]
    [InlineData(Wake.GroundRemoved)]
    public void A_sleeping_car_wakes_when_steered_pushed_moved_or_its_ground_moves_or_goes(Wake wake)
    {
        using var track = new TestTrack(Grounds.Asphalt());
        // A slab 1 m above the ground to park on: kinematic when it is to move.
        var slab = new SceneObject("Slab");
        // Centred at 0.75 m and 0.5 m thick, the slab has its top at 1 m, the height the car is
        // placed at.
        slab.Transform.Position = new Vector3(0f, 0.75f, 0f);
        slab.AddComponent<BoxCollider>().Size = new Vector3(12f, 0.5f, 12f);
        RigidBody? platform = null;
        if (wake == Wake.PlatformMoves)
        {
            platform = slab.AddComponent<RigidBody>();
            // Kinematic, so the slab goes where MovePosition sends it and the car's weight can't
            // push it down.
            platform.IsKinematic = true;
            platform.UseGravity = false;
        }
        var car = track.Place(SportsCar.Name, new Vector3(0f, 1f, 0f));
        Assert.True(UntilAsleep(track, car, 2f) >= 0f, "never fell asleep on the slab");
        var parked = car.RB.Position;
        var wheel = car.GetComponentsInChildren<WheelCollider>()[0];

        switch (wake)
        {
            case Wake.Steer: track.Driver.Horizontal = 1f; break;
            // An impulse of 3 × mass changes the speed by 3 m/s whatever the car weighs.
            case Wake.Impulse: car.RB.AddForce(new Vector3(0f, 0f, 3f * car.RB.Mass), ForceMode.Impulse); break;
            case Wake.Teleport: car.RB.Position = parked + new Vector3(0f, 1f, 0f); break;
            case Wake.GroundMoved: slab.Transform.Position -= new Vector3(0f, 0.5f, 0f); break;
            case Wake.GroundRemoved: EngineObject.Destroy(slab); break;
        }
        var slabStart = slab.Transform.Position;
        bool woke = false;
        for (int i = 0; i < 100; i++)
        {
            // 2 cm a step, starting with the first, takes the slab 2 m in the 100 steps.
            if (platform != null) platform.MovePosition(slabStart + new Vector3(0.02f * (i + 1), 0f, 0f));
            track.Step();
            // Remembers any waking, since the car may be asleep again before the loop ends.
            woke |= !car.RB.IsSleeping;
            if (i == 2) Assert.True(woke, "still asleep three steps later");
        }
        var moved = car.RB.Position - parked;
        output.WriteLine($"{wake}: moved {moved}, front wheel steer {wheel.SteerAngle:0.0} deg");
        switch (wake)
        {
            case Wake.Steer:
                Assert.NotEqual(0f, wheel.SteerAngle);
                Assert.True(moved.Length() < 0.05f, $"steering on the spot moved it {moved}");
                break;
            case Wake.Impulse:
                Assert.True(moved.Z > 1f, $"a 3 m/s push moved it {moved}");
                break;
            case Wake.Teleport:
                Assert.InRange(moved.Y, -0.05f, 0.05f); // fell back onto the slab
                break;
            case Wake.PlatformMoves:
                // The car must be carried along for most of the 2 m; waking while the slab slides
                // away beneath it is not enough.
                Assert.True(moved.X > 1.5f, $"the slab went 2 m, the car {moved}");
                break;
            case Wake.GroundMoved:
                Assert.InRange(moved.Y, -0.55f, -0.45f); // came down with the slab
                break;
            case Wake.GroundRemoved:
                // The asphalt is 1 m below the slab's top, so a fall of over 0.8 m means the car
                // got down to about road level.
                Assert.True(moved.Y < -0.8f, $"the slab went, the car {moved}");
                break;
        }
    }

    [Fact]
    public void A_car_driven_into_a_sleeping_one_wakes_and_shoves_it()
    {
        using var track = new TestTrack(Grounds.Asphalt());
        var parked = track.Place(SportsCar.Name, new Vector3(0f, 0f, 15f));
        // Its own driver gets no input, so the throttle set on the track's driver below moves only
        // the hatchback.
        parked.CarControl = new ScriptedDriver();
        var driven = track.Place(Hatchback.Name, Vector3.Zero);
        Assert.True(UntilAsleep(track, parked, 2f) >= 0f, "the parked car never fell asleep");
        var at = parked.RB.Position;
        track.Driver.Acceleration = 0.6f;
        float woke = -1f;
        // Ends once the parked car has been pushed 1 m, or after 300 steps if the hatchback never
        // gets that far.
        for (int i = 0; i < 300 && parked.RB.Position.Z - at.Z < 1f; i++)
        {
            track.Step();
            // Keeps the time of the first waking only; -1 means it has not woken yet.
            if (woke < 0f && !parked.RB.IsSleeping) woke = track.Time;
        }
        var shoved = parked.RB.Position - at;
        output.WriteLine($"woke at {woke:0.00} s, hit at {track.Kmh:0} km/h, shoved {shoved}");
        Assert.True(woke > 0f, "the parked car slept through the hit");
        Assert.True(shoved.Z > 1f, $"shoved {shoved}");
    }
}
