using Game.Play;
using Game.Tests.Support;
using Platform;
using Ruvex;

namespace Game.Tests.Play;

/// <summary>A snapshot of the Circuit taken mid-drive and put back replays the drive bit for bit.</summary>
[Collection(EngineCollection.Name)]
public class SnapshotTests
{
    private readonly record struct Outcome(ulong Poses, float Rpm, int Gear, float ShiftTimer, float WheelRpm, float Compression, uint Random, float Time, int Leg);

    [Fact]
    public void Restoring_a_snapshot_taken_before_the_crates_replays_the_next_5_s_through_them_bit_for_bit()
    {
        using var d = new CircuitDrive();
        var driver = PaddockRun.TakeOver();
        d.RunSeconds(15f);
        Rand.Seed(7);
        var snapshot = new SimulationSnapshot(d.Engine);
        snapshot.Save();
        ulong atSave = d.Engine.Physics.PoseHash();
        var stack = Find.All<RigidBody>().Where(b => b.Name == "Crate" && b.Position.Z < -130f && b.Position.Z > -150f).Select(b => (Body: b, At: b.Position)).ToList();

        var first = Drive(d, driver);
        snapshot.Restore();
        Assert.Equal(atSave, d.Engine.Physics.PoseHash());
        var second = Drive(d, driver);

        Assert.Equal(first, second);
        Assert.NotEqual(atSave, first.Poses);
        // The 5 s took the car into the first crate stack (the leg down the paddock).
        Assert.Equal(4, first.Leg);
        // The car ploughs through the stack (the hit crates go where the car's dented nose sends them).
        Assert.NotEmpty(stack);
        Assert.Contains(stack, c => System.Numerics.Vector3.Distance(c.Body.Position, c.At) > 0.5f);
    }

    [Fact]
    public void A_snapshot_refuses_a_world_whose_bodies_changed()
    {
        using var d = new CircuitDrive();
        var snapshot = new SimulationSnapshot(d.Engine);
        snapshot.Save();
        d.Tap(Key.F2); // the car is replaced by a fresh copy: other bodies
        d.RunSeconds(0.2f);
        Assert.Throws<InvalidOperationException>(snapshot.Restore);
    }

    [Fact]
    public void The_music_arriving_between_a_snapshot_and_its_restore_leaves_the_replay_bit_for_bit()
    {
        using var d = new CircuitDrive();
        // The songs are made on worker threads and come in on whatever frame they are done: here one second
        // after the save the first time, and already there after the restore.
        // A player of its own, as the level sets its own up: the level's may have started on its first frame.
        var music = new SceneObject("Music");
        var player = music.AddComponent<OtoSoundtrackSC>();
        player.Enabled = false;
        var loader = music.AddComponent<MusicLoader>();
        var song = new TaskCompletionSource<AudioClip>();
        loader.Songs = new[] { song.Task, Task.FromResult(new AudioClip("Song", new float[44100 * 30])) };
        loader.Player = player;
        d.Host.Input.Hold(Key.W);
        d.RunSeconds(2f);
        Rand.Seed(7);
        var snapshot = new SimulationSnapshot(d.Engine);
        snapshot.Save();

        d.RunSeconds(1f);
        Assert.False(player.Enabled);
        song.SetResult(new AudioClip("Song", new float[44100 * 30]));
        d.RunSeconds(1f);
        Assert.True(player.Enabled);
        var first = (d.Engine.Physics.PoseHash(), Rand.Shared.NextUInt());
        snapshot.Restore();
        d.RunSeconds(2f);

        Assert.Equal(first, (d.Engine.Physics.PoseHash(), Rand.Shared.NextUInt()));
    }

    private static Outcome Drive(CircuitDrive d, PaddockRun driver)
    {
        d.RunSeconds(5f);
        var car = d.Car;
        var wheel = car.GetComponentInChildren<WheelCollider>()!;
        return new Outcome(d.Engine.Physics.PoseHash(), car.EngineRPM, car.CurrentGear, car.ChangeGearTimer, wheel.Rpm,
            wheel.SuspensionCompression, Rand.Shared.NextUInt(), d.Engine.Clock.Time, driver.Leg);
    }
}
