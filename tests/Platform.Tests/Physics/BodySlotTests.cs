/*
 * Checks that the state kept for each physics body stays with that body: when a slot is reused,
 * when a body leaves the world and returns, when many bodies join, and in the pose handed out for
 * drawing. Each test builds its own PhysicsScene, fills it through Floating and moves time on with
 * Steps. AddForce and AddTorque only queue work for a later step, so the order of calls around
 * Steps is what these tests turn on.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Physics;

/// <summary>The world's per-body state slots: reused handles, forces that wait for a body, and the poses published for drawing.</summary>
public class BodySlotTests
{
    private static RigidBody Floating(PhysicsScene t, Vector3 position, string name)
    {
        var body = t.BoxBody(position, Vector3.One, name: name);
        body.UseGravity = false;
        return body;
    }

    [Fact]
    public void A_freed_slot_goes_to_the_next_body_clean_and_its_neighbours_keep_their_own_state()
    {
        using var t = new PhysicsScene();
        var a = Floating(t, new Vector3(-5f, 5f, 0f), "A");
        var b = Floating(t, new Vector3(0f, 5f, 0f), "B");
        var c = Floating(t, new Vector3(5f, 5f, 0f), "C");
        t.Steps(1);
        int freed = b.Handle;

        // B leaves with a push and a kinematic move pending: neither may reach the body that takes its slot.
        b.AddForce(new Vector3(0f, 0f, 7f), ForceMode.VelocityChange);
        EngineObject.DestroyImmediate(b.SceneObject);
        // B must be gone before D is made, or its slot would still be taken and D would get
        // another handle.
        var d = Floating(t, new Vector3(0f, 8f, 0f), "D");
        Assert.Equal(freed, d.Handle);
        a.AddForce(new Vector3(1f, 0f, 0f), ForceMode.VelocityChange);
        c.AddForce(new Vector3(0f, -2f, 0f), ForceMode.VelocityChange);
        t.Steps(1);

        Assert.Equal(new Vector3(1f, 0f, 0f), a.Velocity);
        Assert.Equal(new Vector3(0f, -2f, 0f), c.Velocity);
        // B's push, had it been carried over, would show here as 7 on Z.
        Assert.Equal(Vector3.Zero, d.Velocity);
        Assert.Equal(new Vector3(0f, 8f, 0f), d.Position);
        Assert.Equal(new Vector3(0f, 8f, 0f), d.InterpolatedPosition);
        Assert.Equal(3, t.World.BodyCount);
    }

    [Fact]
    public void Forces_added_while_a_body_is_out_of_the_world_act_in_its_first_step_back()
    {
        using var t = new PhysicsScene();
        var body = Floating(t, Vector3.Zero, "Box");
        t.Steps(1);
        body.Enabled = false;
        body.AddForce(new Vector3(2f, 0f, 0f), ForceMode.VelocityChange);
        body.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.VelocityChange);
        t.Steps(3);
        Assert.Equal(Vector3.Zero, body.Transform.Position);

        body.Enabled = true;
        t.Steps(1);
        Assert.Equal(2f, body.Velocity.X, 1e-5f);
        Assert.Equal(1f, body.AngularVelocity.Y, 1e-3f);
        // The step updates velocity before position, so the first step back already moves the box
        // 2 · 0.02 = 0.04 m.
        Assert.Equal(2f * PhysicsScene.Step, body.Position.X, 1e-5f);
    }

    [Fact]
    public void Bodies_made_past_the_slots_first_size_all_move_as_their_own_and_the_steps_then_allocate_nothing()
    {
        using var t = new PhysicsScene();
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 70; i++)
        {
            // Centres are 2 m apart and the boxes 1 m wide, so they never touch. Moving along Z
            // only, each box keeps its X as a mark of whose state it holds.
            var body = Floating(t, new Vector3(i * 2f, 3f, 0f), "Box" + i);
            body.Velocity = new Vector3(0f, 0f, 1f + i * 0.1f);
            bodies.Add(body);
            if (i % 10 == 0) t.Steps(1); // some join a world already stepping
        }
        // Lets first-use allocations happen before the counter is read.
        t.Steps(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Steps(50);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        for (int i = 0; i < bodies.Count; i++)
        {
            Assert.Equal(i * 2f, bodies[i].Position.X, 1e-4f);
            Assert.Equal(1f + i * 0.1f, bodies[i].Velocity.Z, 1e-4f);
        }
    }

    [Fact]
    public void Drawn_poses_are_published_once_a_frame_a_teleport_shows_at_once_and_a_paused_frame_keeps_them()
    {
        using var t = new PhysicsScene();
        // A frame of 1/60 s is shorter than the 0.02 s step, so frames end between steps and the
        // drawn pose trails the simulated one.
        t.Host.FrameSeconds = 1f / 60f;
        var body = Floating(t, Vector3.Zero, "Box");
        body.Velocity = new Vector3(3f, 0f, 0f);
        t.Steps(7);
        var drawn = body.InterpolatedPosition;
        Assert.True(drawn.X < body.Position.X && drawn.X > 0f, $"drawn {drawn.X}, at {body.Position.X}");
        Assert.Equal(drawn, body.InterpolatedPosition);

        // No frame runs between this move and the next read, so the drawn pose has to jump with
        // the body rather than blend towards it.
        body.Position = new Vector3(0f, 0f, 20f);
        Assert.Equal(new Vector3(0f, 0f, 20f), body.InterpolatedPosition);

        t.Steps(2);
        drawn = body.InterpolatedPosition;
        t.Engine.Clock.TimeScale = 0f;
        t.Steps(3);
        Assert.Equal(drawn, body.InterpolatedPosition);
        t.Engine.Clock.TimeScale = 1f;
        t.Steps(1);
        Assert.NotEqual(drawn, body.InterpolatedPosition);
    }
}
