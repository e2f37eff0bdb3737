/*
 * Loads the Circuit with pursuit switched on, lets a line follower drive the player's car round
 * the road, and checks that the posted chasers take up the chase. They must be idle at first, so a
 * later pursuit can only come from the drive.
 */
using Game.Data;
using Game.Play;
using Game.Scenes.Levels;
using Game.Tests.Support;
using Platform;
using Ruvex;
using Xunit.Abstractions;

namespace Game.Tests.Race;

[Collection(EngineCollection.Name)]
public sealed class CircuitPursuitTests(ITestOutputHelper output)
{
    [Fact]
    public void Chasers_beside_the_Circuit_notice_the_player_driving_by_and_follow()
    {
        Log.ConsoleEnabled = false;
        using var engine = new Engine();
        GameData.Register(engine);
        // The flag is static and read during loading, so the finally block clears it even when the
        // load fails; otherwise later tests would load the Circuit with chasers.
        CircuitPursuit.Enabled = true;
        try
        {
            Assert.True(engine.Scenes.Load(CircuitLevel.Name));
        }
        finally
        {
            CircuitPursuit.Enabled = false;
        }
        var host = new HeadlessHost(engine, 0.02f);
        host.RunFrames(1);
        Assert.Null(Game.Play.Race.Instance);
        var chasers = Find.All<PursuitAIControl>();
        Assert.Equal(CircuitPursuit.Posts.Length, chasers.Count);
        var player = GameController.Instance!.PlayerCar1!;
        new SceneObject("Driver").AddComponent<LineFollower>().Road = CircuitLevel.Road;
        Assert.All(chasers, c => Assert.False(c.InPursuit, $"{c.Name} chases before the player came by"));
        // 2000 frames of 0.02 s make 40 s of driving.
        host.RunFrames(50 * 40);
        foreach (var c in chasers)
            output.WriteLine($"{c.Name}: pursuing={c.InPursuit} gap={System.Numerics.Vector3.Distance(c.Transform.Position, player.Transform.Position):0} m speed={c.Car.CurrentSpeed * 3.6f:0} km/h");
        Assert.True(chasers.Count(c => c.InPursuit) >= 2, "the player drove past two chasers");
        // Being in pursuit is not enough: at least one chaser must also have kept within 80 m.
        Assert.Contains(chasers, c => c.InPursuit && System.Numerics.Vector3.Distance(c.Transform.Position, player.Transform.Position) < 80f);
    }
}
