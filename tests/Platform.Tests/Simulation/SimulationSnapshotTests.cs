/*
 * Replays a saved simulation and compares it with the first run, and checks that a restore without
 * a usable save is refused. The first test lets a tower settle, saves, throws a ball and collects
 * an Outcome through Run, then restores, throws again and calls Run a second time. Both runs use
 * one scene and one shared random source, so state the restore misses shows up as a difference
 * between the outcomes. The throw comes after the save and so has to be repeated by hand.
 */
using System.Numerics;
using Platform;
using Platform.Tests.Physics;

namespace Platform.Tests.Simulation;

/// <summary>A snapshot puts bodies (awake and asleep), contact hooks and the random source back so a run repeats bit for bit.</summary>
public class SimulationSnapshotTests
{
    private sealed class Hits : Behaviour
    {
        public int Begins, Ends;

        protected internal override void OnContactBegin(Contact contact) => Begins++;

        protected internal override void OnContactEnd(Contact contact) => Ends++;
    }

    [Fact]
    public void A_tower_knocked_over_after_a_save_falls_the_same_way_after_a_restore_with_the_same_hooks_and_random_draws()
    {
        using var t = new PhysicsScene();
        t.Ground();
        var tower = new List<RigidBody>();
        // Odd boxes stand 0.05 to the side, with a gap of 0.001 between layers. Box 5 starts at y
        // = 0.5 + 5 * 1.001 = 5.505, so a final height below 4 means it really fell.
        for (int i = 0; i < 6; i++) tower.Add(t.BoxBody(new Vector3(0.05f * (i % 2), 0.5f + i * 1.001f, 0f), Vector3.One));
        var resting = t.BoxBody(new Vector3(6f, 0.5f, 0f), Vector3.One, name: "Resting");
        var hits = tower[5].SceneObject.AddComponent<Hits>();
        var ball = t.SphereBody(new Vector3(-8f, 5.2f, 0f), 0.4f, mass: 20f);
        ball.UseGravity = false;
        t.Steps(100); // the tower and the resting box settle and fall asleep
        Assert.True(resting.IsSleeping);

        Rand.Seed(3);
        var snapshot = new SimulationSnapshot(t.Engine);
        snapshot.Save();
        ball.Velocity = new Vector3(12f, 0f, 0f); // thrown at the tower's top after the save: part of what is replayed

        var first = Run(t, tower, resting, hits);
        snapshot.Restore();
        Assert.True(resting.IsSleeping);
        Assert.Equal(Vector3.Zero, ball.Velocity);
        ball.Velocity = new Vector3(12f, 0f, 0f);
        var second = Run(t, tower, resting, hits);

        Assert.Equal(first, second);
        Assert.True(first.TopY < 4f, $"the top box is still at {first.TopY:0.00} m: the ball missed");
    }

    private readonly record struct Outcome(ulong Poses, float TopY, bool RestingAsleep, int Begins, int Ends, uint Draw);

    private static Outcome Run(PhysicsScene t, List<RigidBody> tower, RigidBody resting, Hits hits)
    {
        // Begins and ends are counted from entry, which keeps the two runs comparable whatever
        // totals Hits already holds.
        int begins = hits.Begins, ends = hits.Ends;
        for (int i = 0; i < 150; i++)
        {
            t.Steps(1);
            // Draws at steps 0, 10, ... 140, 15 in all, so the last draw in the Outcome matches
            // only if both runs started from the same random state.
            if (i % 10 == 0) _ = Rand.Shared.Value;
        }
        return new Outcome(t.World.PoseHash(), tower[5].Position.Y, resting.IsSleeping, hits.Begins - begins, hits.Ends - ends, Rand.Shared.NextUInt());
    }

    [Fact]
    public void Restore_before_a_save_and_after_a_body_is_added_is_refused()
    {
        using var t = new PhysicsScene();
        t.Ground();
        t.BoxBody(new Vector3(0f, 0.5f, 0f), Vector3.One);
        t.Steps(2);
        var snapshot = new SimulationSnapshot(t.Engine);
        Assert.Throws<InvalidOperationException>(snapshot.Restore);
        snapshot.Save();
        t.BoxBody(new Vector3(3f, 0.5f, 0f), Vector3.One);
        t.Steps(1);
        Assert.Throws<InvalidOperationException>(snapshot.Restore);
    }
}
