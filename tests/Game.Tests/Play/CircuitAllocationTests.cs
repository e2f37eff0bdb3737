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
        string before = d.Panel.CurrentSpeedText!.Value;

        long start = GC.GetAllocatedBytesForCurrentThread();
        d.RunSeconds(3f);
        d.Host.Input.Hold(Key.D).Hold(Key.LeftShift);
        d.RunSeconds(1f);
        d.Host.Input.Release(Key.D).Release(Key.LeftShift).Hold(Key.A);
        d.RunSeconds(1f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.NotEqual(before, d.Panel.CurrentSpeedText!.Value);
        Assert.True(d.Kmh > 50f, $"{d.Kmh:0} km/h");
        Assert.Equal(0, allocated);
    }
}
