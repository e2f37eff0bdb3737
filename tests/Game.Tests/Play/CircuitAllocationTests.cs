/*
 * Checks that driving on the Circuit allocates no managed memory once things have warmed up. Both
 * tests wait for the soundtrack, drive four seconds to fill caches, then compare the thread's
 * allocation counter before and after five simulated seconds of straight, right and left driving.
 * Only the test's own thread is counted.
 */
using System.Numerics;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Play;

[Collection(EngineCollection.Name)]
public class CircuitAllocationTests
{
    [Fact]
    public void Driving_the_players_car_round_the_circuit_allocates_nothing_a_frame()
    {
        // The songs made beforehand: their arrival starts the level's music player once, on its first frame.
        var songs = Game.Data.Sounds.Soundtrack.StartAll();
        SpinWait.SpinUntil(() => songs.All(s => s.IsCompleted), TimeSpan.FromMinutes(2));
        using var d = new CircuitDrive();
        d.Host.Input.Hold(Key.W);
        d.RunSeconds(4f); // first-use caches, the first gear changes
        // A different text at the end proves that the panel rewrote the speed inside the measured
        // window.
        string before = d.Panel.CurrentSpeedText!.Value;

        long start = GC.GetAllocatedBytesForCurrentThread();
        d.RunSeconds(3f);
        d.Host.Input.Hold(Key.D).Hold(Key.LeftShift);
        d.RunSeconds(1f);
        d.Host.Input.Release(Key.D).Release(Key.LeftShift).Hold(Key.A);
        d.RunSeconds(1f);
        // Read before the asserts, because their interpolated messages allocate too.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.NotEqual(before, d.Panel.CurrentSpeedText!.Value);
        Assert.True(d.Kmh > 50f, $"{d.Kmh:0} km/h");
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData("Hatchback", false)]
    [InlineData("MuscleCar", false)]
    [InlineData("PoliceCar", false)]
    [InlineData("Pickup", true)]
    public void Driving_each_car_of_the_garage_allocates_nothing_a_frame(string car, bool towing)
    {
        var songs = Game.Data.Sounds.Soundtrack.StartAll();
        SpinWait.SpinUntil(() => songs.All(s => s.IsCompleted), TimeSpan.FromMinutes(2));
        using var d = new CircuitDrive();
        while (d.Car.VehicleName != car) d.Tap(Key.N);
        // Off the grid to 30 m ahead of the pole, where the road is clear: behind the others it would run into them.
        var (pole, heading) = Game.Scenes.Levels.CircuitLevel.StartPose(0);
        var ahead = Vector3.Transform(Vector3.UnitZ, heading) * 30f;
        var body = d.Car.RB;
        var trailer = d.Car.NearestTrailer;
        // The trailer's offset in the car's own frame, taken before the car is moved. A trailer 6
        // m straight behind gives (0, 0, -6) for whatever heading, and turning that by the new
        // heading puts it behind the car again.
        var behind = trailer != null ? Vector3.Transform(trailer.RB.Position - body.Position, Quaternion.Inverse(body.Rotation)) : Vector3.Zero;
        body.Position = pole + ahead;
        body.Rotation = heading;
        if (trailer != null)
        {
            trailer.RB.Position = pole + ahead + Vector3.Transform(behind, heading);
            trailer.RB.Rotation = heading;
        }
        if (towing)
        {
            // Half a second for car and trailer to settle after the move before T couples them.
            d.RunSeconds(0.5f);
            d.Tap(Key.T);
            Assert.NotNull(d.Car.ConnectedTrailer);
        }
        d.Host.Input.Hold(Key.W);
        d.RunSeconds(4f);

        long start = GC.GetAllocatedBytesForCurrentThread();
        d.RunSeconds(3f);
        d.Host.Input.Hold(Key.D).Hold(Key.LeftShift);
        d.RunSeconds(1f);
        d.Host.Input.Release(Key.D).Release(Key.LeftShift).Hold(Key.A);
        d.RunSeconds(1f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.True(d.Kmh > 40f, $"{d.Kmh:0} km/h");
        Assert.Equal(0, allocated);
    }
}
