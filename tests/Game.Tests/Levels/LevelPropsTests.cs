/*
 * Builds the props one at a time from bare scene objects in an otherwise empty engine, runs whole
 * frames through a headless host and checks the state they leave behind. A test gets its engine
 * and host from Yard, sets up its components, and only then runs the first frame, because the
 * components act on their settings from that frame on. Expected positions and times are worked out
 * by hand from the 0.02 s step. The spawner tests and the allocation test share Spawner, which
 * prepares a seeded spawner and leaves running it to the caller.
 */
using System.Numerics;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Levels;

/// <summary>The level props on their own, in a bare yard: the moving body, the played-back animation, the detached child, the speed buttons and the three-prop spawner.</summary>
[Collection(EngineCollection.Name)]
public class LevelPropsTests
{
    /// <summary>
    /// The caller owns the engine. A deconstructed tuple cannot be declared with using, so each
    /// test takes a second variable, _e, just to dispose the engine when it ends.
    /// </summary>
    private static (Engine, HeadlessHost) Yard()
    {
        Log.ConsoleEnabled = false;
        var engine = new Engine();
        // One frame per physics step.
        return (engine, new HeadlessHost(engine, 0.02f));
    }

    /// <summary>
    /// Runs the same timing for both ways of driving the body: kinematic through move position, and
    /// dynamic with gravity off so that nothing but MoveRB carries it. Speed is left unset, so the
    /// figures rest on MoveRB's default of 10 m/s: 0.2 m a step, 25 steps for 5 m.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_moved_body_takes_half_a_second_a_leg_at_10_m_s_over_5_m_and_turns_exactly_at_each_end(bool movePosition)
    {
        var (engine, host) = Yard();
        using var _e = engine;
        // Its ends are in the parent's space: turned a quarter round and set off from the origin.
        var parent = new SceneObject("Frame");
        parent.Transform.SetPositionAndRotation(new Vector3(100f, 2f, -50f), Euler.ToQuaternion(0f, 90f, 0f));
        var so = new SceneObject("Slab", parent);
        so.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.2f, 2f);
        var body = so.AddComponent<RigidBody>();
        body.IsKinematic = movePosition;
        body.UseGravity = false;
        var move = so.AddComponent<MoveRB>();
        move.StartPosition = new Vector3(0f, 1f, 0f);
        move.EndPosition = new Vector3(5f, 1f, 0f);
        move.UseRBMovePosition = movePosition;
        host.RunFrames(1);
        // The parent's (100, 2, -50) plus the local (0, 1, 0), which a turn about Y leaves as it
        // is, gives (100, 3, -50).
        var start = new Vector3(100f, 3f, -50f);
        var end = start + new Vector3(0f, 0f, -5f);   // local +X turned 90 degrees is world -Z
        Assert.True(Vector3.Distance(move.GlobalStartPosition, start) < 1e-4f, $"start at {move.GlobalStartPosition}");
        Assert.True(Vector3.Distance(move.GlobalEndPosition, end) < 1e-4f, $"end at {move.GlobalEndPosition}");

        // From the start, step by step: the distance along the line from the start end.
        float along = Vector3.Distance(body.Position, start);
        // For each finished leg, legs holds its number of steps and turns the distance from the
        // start at which it ended.
        var legs = new List<int>();
        var turns = new List<float>();
        // The first frame may have run a step already.
        int steps = (int)MathF.Round(along / 0.2f), direction = 1;
        float furthest = 0f, least = 0f;
        // Four legs take 100 steps, and the fourth is recorded only once the fifth has begun, so
        // ten steps are left over for that and for the first frame.
        for (int i = 0; i < 110; i++)
        {
            host.RunFrames(1);
            steps++;
            float now = Vector3.Dot(body.Position - start, Vector3.Normalize(end - start));
            furthest = MathF.Max(furthest, now);
            least = MathF.Min(least, now);
            // A step without movement gives 0 and is not taken for a turn.
            int d = MathF.Sign(now - along);
            if (d != 0 && d != direction)
            {
                // A turn shows only one step after it happened. Step 26 goes from 5 m to 4.8 m, so
                // the old leg gets 26 - 1 = 25 steps and ended at the previous distance, 5 m,
                // while the new leg starts with one step already counted.
                legs.Add(steps - 1);
                turns.Add(along);
                steps = 1;
                direction = d;
            }
            along = now;
        }
        // 0.5 s of 0.02 s steps each way, turned at 5 m, then at 0 m, and never past either end.
        Assert.Equal(new[] { 25, 25, 25, 25 }, legs.Take(4).ToArray());
        Assert.Equal(5f, turns[0], 3);
        Assert.Equal(0f, turns[1], 3);
        Assert.InRange(furthest, 4.999f, 5.001f);
        Assert.InRange(least, -0.001f, 0.001f);
    }

    [Fact]
    public void A_moved_body_without_a_rigid_body_says_so_and_switches_itself_off()
    {
        var (engine, host) = Yard();
        using var _e = engine;
        // Capturing starts before the component is added, so an error from its very first moments
        // is caught too.
        using var log = Log.Capture();
        var move = new SceneObject("Bare").AddComponent<MoveRB>();
        host.RunFrames(2);
        Assert.False(move.Enabled);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "[Bare] MoveRB without a RigidBody");
    }

    [Fact]
    public void The_animation_plays_at_start_and_the_A_key_plays_it_back_from_where_it_is()
    {
        var (engine, host) = Yard();
        using var _e = engine;
        var so = new SceneObject("Cube");
        var moved = new SceneObject("Lid", so).Transform;
        var animator = so.AddComponent<Animator>();
        animator.Parameters.Add(new AnimatorParameter { Name = AnimBehaviour.DirectionParameter, Kind = AnimatorParameterKind.Float, DefaultValue = 1f });
        // Another state stands first in the list, so finding StateName current later shows that it
        // was chosen and is not just the first entry.
        animator.States.Add(new AnimatorState("Idle"));
        var state = new AnimatorState(AnimBehaviour.StateName) { SpeedParameter = AnimBehaviour.DirectionParameter };
        // 4 m over a blend of 2 s is 2 m a second, which gives the heights expected below: 2 m
        // after 1 s, and the full 4 m from 2 s on.
        state.Effects.Add(new AnimatorEffect { Kind = AnimatorEffectKind.LocalPosition, Transform = moved, Position = new Vector3(0f, 4f, 0f), BlendTime = 2f });
        animator.States.Add(state);
        so.AddComponent<AnimBehaviour>();

        host.RunSeconds(1f);
        Assert.Equal(AnimBehaviour.StateName, animator.CurrentState);
        Assert.InRange(moved.LocalPosition.Y, 1.9f, 2.1f);
        host.RunSeconds(3f);
        Assert.Equal(4f, moved.LocalPosition.Y, 3);
        // Played back at once from the top (its time is held at the blend's end), not from the start.
        host.Input.Tap(Key.A);
        // Half a second back at 2 m a second leaves 3 m. Had the state's time run on to 4 s
        // instead of stopping at 2 s, the lid would still be at 4 m here.
        host.RunSeconds(0.5f);
        Assert.Equal(-1f, animator.GetFloat(AnimBehaviour.DirectionParameter));
        Assert.InRange(moved.LocalPosition.Y, 2.9f, 3.1f);
        // The remaining 3 m take 1.5 s, so after 2 s the lid has reached the bottom and must stay
        // there, with the state still current.
        host.RunSeconds(2f);
        Assert.Equal(0f, moved.LocalPosition.Y, 3);
        Assert.Equal(AnimBehaviour.StateName, animator.CurrentState);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void Enabling_the_detacher_moves_the_child_to_the_root_where_it_stands_only_when_both_are_set(bool parentSet, bool childSet, bool detached)
    {
        var (engine, host) = Yard();
        using var _e = engine;
        var parent = new SceneObject("Door");
        parent.Transform.Position = new Vector3(3f, 1f, 2f);
        var child = new SceneObject("Approach", parent);
        child.Transform.LocalPosition = new Vector3(-3f, 0f, 0f);
        var holder = new SceneObject("Holder");
        var detach = holder.AddComponent<DetachChildOnEnable>();
        // Switched off while the two fields are filled, so that the enabling under test finds them
        // as the case wants them. The check after the first frame shows that nothing was detached
        // before that.
        detach.Enabled = false;
        if (parentSet) detach.parentObject = parent;
        if (childSet) detach.childObject = child;
        host.RunFrames(1);
        Assert.Same(parent.Transform, child.Transform.Parent);
        detach.Enabled = true;
        host.RunFrames(1);
        Assert.Equal(detached, child.Transform.Parent == null);
        // Left where it was: moving the old parent no longer takes it along.
        parent.Transform.Position += Vector3.UnitY * 2f;
        // The child began at (3, 1, 2) + (-3, 0, 0) = (0, 1, 2). Lifting the old parent by 2 m
        // takes a child that is still attached to a height of 3 m and leaves a detached one at 1
        // m.
        Assert.Equal(detached ? new Vector3(0f, 1f, 2f) : new Vector3(0f, 3f, 2f), child.Transform.Position);
    }

    [Fact]
    public void The_two_speed_buttons_swap_as_they_switch_between_slow_motion_and_normal_speed()
    {
        var (engine, host) = Yard();
        using var _e = engine;
        var slow = new SceneObject("Slow");
        var fast = new SceneObject("Fast");
        var speed = new SceneObject("Speed").AddComponent<SpeedSc>();
        speed.slowBtn = slow;
        speed.fastBtn = fast;
        // A value that is neither normal speed nor slow motion, so the 1 found after the first
        // frame must have been set by the component as it started.
        Time.TimeScale = 0.7f;
        host.RunFrames(1);
        Assert.Equal((1f, true, false), (Time.TimeScale, slow.ActiveSelf, fast.ActiveSelf));
        speed.SpeedDown();
        Assert.Equal((SpeedSc.SlowMotion, false, true), (Time.TimeScale, slow.ActiveSelf, fast.ActiveSelf));
        speed.SpeedUP();
        Assert.Equal((1f, true, false), (Time.TimeScale, slow.ActiveSelf, fast.ActiveSelf));
    }

    // The spawner over templates named "Prop 0".. and points 10 m apart along x, started.
    private static OptimizedRandomSpawner Spawner(int templates, int points, int seed)
    {
        // The fields are filled after AddComponent, so Placed is worth reading only once the
        // caller has run a frame.
        var spawner = new SceneObject("Spawner").AddComponent<OptimizedRandomSpawner>();
        spawner.prefabs = Enumerable.Range(0, templates).Select(i => SceneObject.CreateDetached($"Prop {i}")).ToArray();
        // ToArray runs the selection once. Left lazy, it would create new point objects each time
        // it was read.
        spawner.spawnPoints = Enumerable.Range(0, points).Select(i =>
        {
            var p = new SceneObject($"Point {i}");
            p.Transform.Position = new Vector3(i * 10f, 0f, 0f);
            return p.Transform;
        }).ToArray();
        // A fixed seed makes the draw the same on every run.
        spawner.random = new Random(seed);
        return spawner;
    }

    [Fact]
    public void The_three_prop_spawner_always_places_three_different_props_on_the_first_three_points()
    {
        var (engine, host) = Yard();
        using var _e = engine;
        // All twenty spawners exist before the single frame that starts them. With four templates
        // and five points there is one more template and two more points than needed, so both the
        // draw and the choice of points are put to the test.
        var spawners = Enumerable.Range(1, 20).Select(seed => Spawner(4, 5, seed)).ToList();
        host.RunFrames(1);
        var seen = new HashSet<string>();
        foreach (var s in spawners)
        {
            var placed = s.Placed.Select(p => p!).ToList();
            // Placed props carry their template's name, so three distinct names mean three
            // different templates.
            Assert.Equal(3, placed.Select(p => p.Name).Distinct().Count());
            Assert.Equal(new[] { 0f, 10f, 20f }, placed.Select(p => p.Transform.Position.X).ToArray());
            foreach (var p in placed) seen.Add(p.Name);
        }
        // Over twenty draws every one of the four templates turns up.
        Assert.Equal(4, seen.Count);
    }

    /// <summary>
    /// One case is a template short of three, the other a point short, with plenty of the other
    /// kind each time.
    /// </summary>
    [Theory]
    [InlineData(2, 5)]
    [InlineData(5, 2)]
    public void The_three_prop_spawner_short_of_props_or_points_says_so_and_places_nothing(int templates, int points)
    {
        var (engine, host) = Yard();
        using var _e = engine;
        using var log = Log.Capture();
        var s = Spawner(templates, points, 1);
        host.RunFrames(1);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "Insufficient prefabs or spawn points provided.");
        Assert.All(s.Placed, p => Assert.True(p == null));
    }

    [Fact]
    public void Placed_props_switch_off_beyond_the_cull_distance_from_the_camera_and_on_again_near_it()
    {
        var (engine, host) = Yard();
        using var _e = engine;
        // The tag marks this as the main camera; the spawner is not handed a camera here.
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var s = Spawner(3, 3, 1);
        s.cullDistance = 15f;
        host.RunFrames(2);
        // The camera at the origin: the props at 0 and 10 m show, the one at 20 m does not.
        Assert.Equal(new[] { true, true, false }, s.Placed.Select(p => p!.ActiveSelf).ToArray());
        camera.Transform.Position = new Vector3(20f, 0f, 0f);
        host.RunFrames(1);
        // From 20 m the props are now 20, 10 and 0 m away, so against a limit of 15 m the first
        // goes off and the last, hidden until now, comes back on.
        Assert.Equal(new[] { false, true, true }, s.Placed.Select(p => p!.ActiveSelf).ToArray());
    }

    /// <summary>
    /// Runs the props side by side, lets them settle for a second and then compares the bytes
    /// allocated on this thread before and after a stretch of frames. Only what the frames allocate
    /// may fall between two readings, so the asserts wait until both stretches are measured.
    /// </summary>
    [Fact]
    public void The_props_at_work_allocate_nothing_from_frame_to_frame()
    {
        var (engine, host) = Yard();
        using var _e = engine;
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var slab = new SceneObject("Slab");
        slab.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.2f, 2f);
        slab.AddComponent<RigidBody>().IsKinematic = true;
        var move = slab.AddComponent<MoveRB>();
        move.EndPosition = new Vector3(3f, 0f, 0f);
        move.Speed = 2f;
        move.UseRBMovePosition = true;
        // A door animator held open by a ball resting in its trigger.
        var door = new SceneObject("Door").AddComponent<Animator>();
        door.Parameters.Add(new AnimatorParameter { Name = GarajKapisiAcma.OpenParameter, Kind = AnimatorParameterKind.Bool });
        door.States.Add(new AnimatorState("Shut"));
        var gate = new SceneObject("Gate");
        gate.Transform.Position = new Vector3(0f, 0f, 10f);
        var box = gate.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3f, 3f, 3f);
        gate.AddComponent<GarajKapisiAcma>().sex = door;
        var ball = new SceneObject("Ball");
        ball.Transform.Position = gate.Transform.Position;
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        // Without gravity the ball stays in the middle of the trigger for the whole test.
        ball.AddComponent<RigidBody>().UseGravity = false;
        var cube = new SceneObject("Cube");
        var animator = cube.AddComponent<Animator>();
        animator.Parameters.Add(new AnimatorParameter { Name = AnimBehaviour.DirectionParameter, Kind = AnimatorParameterKind.Float, DefaultValue = 1f });
        var state = new AnimatorState(AnimBehaviour.StateName) { SpeedParameter = AnimBehaviour.DirectionParameter };
        // The blend of 10 s outlasts the 4 s played before the key press, so the cube is still
        // moving while both stretches are measured.
        state.Effects.Add(new AnimatorEffect { Kind = AnimatorEffectKind.LocalPosition, Transform = cube.Transform, Position = Vector3.UnitY, BlendTime = 10f });
        animator.States.Add(state);
        cube.AddComponent<AnimBehaviour>();
        var spawner = Spawner(3, 3, 1);
        // The props stand at most 20 m from the camera, so their distance matters but none of them
        // is switched off.
        spawner.cullDistance = 100f;
        host.RunSeconds(1f);
        // Makes sure the trigger is really occupied; with an idle gate the measurement would prove
        // less.
        Assert.True(door.GetBool(GarajKapisiAcma.OpenParameter), "the ball in the gate does not hold the door open");

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunSeconds(3f);
        long moving = GC.GetAllocatedBytesForCurrentThread() - before;
        // Played back; the frame of the key press is left out (the scripted key costs a little the first time).
        host.Input.Tap(Key.A);
        host.RunFrames(1);
        before = GC.GetAllocatedBytesForCurrentThread();
        host.RunSeconds(1f);
        long back = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((0L, 0L), (moving, back));
        // Shows that the key press took effect, so the second stretch did measure playing back.
        Assert.Equal(-1f, animator.GetFloat(AnimBehaviour.DirectionParameter));
    }
}
