using System.Numerics;
using Platform;

namespace Platform.Tests.Physics;

/// <summary>What static and sleeping things cost: nothing in Jitter2's pair table or island list, and no contact hooks.</summary>
public class SleepTests
{
    private sealed class ContactCount : Behaviour
    {
        public int Begins, Stays, Ends;

        protected internal override void OnContactBegin(Contact contact) => Begins++;

        protected internal override void OnContactStay(Contact contact) => Stays++;

        protected internal override void OnContactEnd(Contact contact) => Ends++;
    }

    [Fact]
    public void Static_colliders_sleep_from_the_first_step_and_never_pair_with_each_other()
    {
        using var t = new PhysicsScene();
        t.Ground(size: 200f);
        // 400 overlapping static crates on the ground: 2 m apart, 2.5 m wide, so each touches its neighbours and the ground.
        for (int x = 0; x < 20; x++)
            for (int z = 0; z < 20; z++)
            {
                var crate = new SceneObject("Crate");
                crate.Transform.Position = new Vector3(x * 2f - 20f, 1f, z * 2f - 20f);
                crate.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 2f, 2.5f);
            }
        var box = t.BoxBody(new Vector3(0.5f, 3f, 0.5f), Vector3.One);

        t.Steps(2);
        var world = t.World.JitterWorld!;
        Assert.Equal(403, world.RigidBodies.Count); // with Jitter2's own null body
        Assert.Equal(1, world.RigidBodies.ActiveCount); // the falling box alone

        // The box lands on the crates' tops, 2 m up. The pair table holds the box's own pairs only, the
        // four crates under it, not the 1,500 or so of crates against crates and the ground.
        t.Steps(100);
        Assert.Equal(2.5f, box.Position.Y, 0.02f);
        var (_, pairs) = world.DynamicTree.HashSetInfo;
        Assert.InRange(pairs, 1, 8);
    }

    [Fact]
    public void A_sleeping_box_raises_no_contact_hooks_until_a_ball_hits_it()
    {
        using var t = new PhysicsScene();
        t.Ground();
        var box = t.BoxBody(new Vector3(0f, 0.5f, 0f), Vector3.One);
        var log = box.SceneObject.AddComponent<ContactCount>();
        Assert.True(t.Host.RunUntil(() => box.IsSleeping, 200));
        int stays = log.Stays;
        Assert.True(stays > 10, $"stays while settling {stays}");

        t.Steps(100);
        Assert.True(box.IsSleeping);
        Assert.Equal(stays, log.Stays);
        Assert.Equal(0, log.Ends);
        Assert.Equal(1, log.Begins);

        // A ball dropped on it wakes it: the ball's begin, and the ground contact goes on as a stay (no new begin).
        var ball = t.SphereBody(new Vector3(0f, 3f, 0f), 0.25f);
        Assert.True(t.Host.RunUntil(() => log.Begins == 2, 100));
        t.Steps(2);
        Assert.False(box.IsSleeping);
        Assert.True(log.Stays > stays);
        Assert.Equal(0, log.Ends);
        Assert.True(ball.Position.Y > 0.9f, $"ball at {ball.Position.Y}");
    }

    [Fact]
    public void A_sleeping_body_moved_by_code_leaves_its_contact_and_falls_from_where_it_was_put()
    {
        using var t = new PhysicsScene();
        t.Ground();
        var box = t.BoxBody(new Vector3(0f, 0.5f, 0f), Vector3.One);
        var log = box.SceneObject.AddComponent<ContactCount>();
        Assert.True(t.Host.RunUntil(() => box.IsSleeping, 200));

        box.Transform.Position = new Vector3(5f, 4f, 0f);
        t.Steps(5);
        Assert.False(box.IsSleeping);
        Assert.Equal(1, log.Ends);
        Assert.Equal(5f, box.Position.X, 1e-3f);
        Assert.InRange(box.Position.Y, 3f, 4f);
    }

    [Fact]
    public void A_collider_moved_on_a_sleeping_body_takes_its_new_place()
    {
        using var t = new PhysicsScene();
        t.Ground();
        var box = t.BoxBody(new Vector3(0f, 0.5f, 0f), Vector3.One);
        var arm = new SceneObject("Arm", box.SceneObject);
        arm.Transform.LocalPosition = new Vector3(0f, 0f, 0f);
        arm.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        Assert.True(t.Host.RunUntil(() => box.IsSleeping, 200));

        // A ray finds the arm where it now is.
        arm.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        t.Steps(1);
        Assert.True(Platform.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(2.6f, hit.Point.Y, 0.02f);
    }

    [Fact]
    public void A_static_collider_moved_after_it_slept_carries_what_lands_on_it()
    {
        using var t = new PhysicsScene();
        var shelf = t.Ground(top: 0f, size: 4f, name: "Shelf");
        t.Steps(5);
        shelf.Transform.Position = new Vector3(0f, 1.5f, 0f);
        var box = t.BoxBody(new Vector3(0f, 4f, 0f), Vector3.One);
        t.Steps(150);
        Assert.Equal(2.5f, box.Position.Y, 0.02f);
    }
}
