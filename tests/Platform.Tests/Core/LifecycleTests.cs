/*
 * Checks when the engine calls a behaviour's hooks: within a frame, across a scene load, on
 * activation and after a failure. Where order matters, Recorder components write "name:hook"
 * entries into the scene's Calls list, and the test compares that list after running some frames.
 * Other tests probe the clock, by counting physics steps or by noting the frame duration seen
 * inside hooks. Entries pile up from the moment a component is added, so a test clears, skips or
 * filters those it does not ask about.
 */
using System.Collections;
using Platform;

namespace Platform.Tests.Core;

public class LifecycleTests
{
    private sealed class Drawer : IFrameDrawer
    {
        public List<string>? Calls;
        public void DrawFrame(Engine engine) => Calls!.Add("draw");
    }

    private sealed class Routines : Recorder
    {
        protected internal override void OnStart()
        {
            base.OnStart();
            StartRoutine(EachFrame());
            StartRoutine(AtEnd());
        }

        private IEnumerator EachFrame()
        {
            while (true)
            {
                yield return null;
                Calls!.Add("routine");
            }
        }

        private IEnumerator AtEnd()
        {
            while (true)
            {
                yield return Wait.EndOfFrame;
                Calls!.Add("end-of-frame");
            }
        }
    }

    [Fact]
    public void A_frame_runs_physics_steps_then_frame_hooks_routines_after_frame_drawing_end_of_frame_and_destruction()
    {
        using var t = new TestScene();
        // A body makes the physics world step; its after-step handlers mark where the physics stage ends.
        new SceneObject("Body").AddComponent<RigidBody>();
        t.Engine.Physics.AfterStep += _ => t.Calls.Add("stage");
        t.Engine.Drawer = new Drawer { Calls = t.Calls };
        var a = new SceneObject("A").AddComponent<Routines>();

        t.Engine.RunFrame(0.02f); // the first frame: start, one step, frame
        t.Calls.Clear();
        var doomed = new SceneObject("D").AddComponent<Recorder>();
        // Adding D records its creation and enabling at once; this second clear removes them so
        // that the list starts with the frame itself.
        t.Calls.Clear();
        // Destruction is just requested here: D still gets its start, step and frame hooks, and
        // its disable and destroyed entries come last, after the end-of-frame routine.
        EngineObject.Destroy(doomed.SceneObject);
        t.Engine.RunFrame(0.02f);

        Assert.Equal(new[]
        {
            "D:start", "A:fixed", "D:fixed", "stage", "A:frame", "D:frame", "routine", "A:after", "D:after",
            "draw", "end-of-frame", "D:disable", "D:destroyed",
        }, t.Calls);
    }

    /// <summary>
    /// Steps last 0.02 s of scaled time. One second at full speed gives 50, at half speed 25; the
    /// capped hitch gives 0.333 / 0.02 = 16.7, so 16 whole steps.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 1f, 50)]   // 60 frames per second, 50 steps per second
    [InlineData(1f / 60f, 60, 0.5f, 25)] // half time scale halves the steps
    [InlineData(1f / 60f, 60, 0f, 0)]    // paused
    [InlineData(1f, 1, 1f, 16)]          // a one-second hitch is capped at 1/3 s of catch-up
    public void Physics_steps_follow_scaled_time(float frame, int frames, float scale, int steps)
    {
        using var t = new TestScene();
        t.Host.FrameSeconds = frame;
        t.Engine.Clock.TimeScale = scale;
        t.Host.RunFrames(frames);
        Assert.Equal(steps, t.Engine.Clock.FixedStepCount);
    }

    private sealed class DeltaProbe : Behaviour
    {
        public float InStep, InFrame;
        protected internal override void OnFixedStep() => InStep = Time.DeltaTime;
        protected internal override void OnFrame() => InFrame = Time.DeltaTime;
    }

    [Fact]
    public void Inside_a_physics_step_the_frame_duration_is_the_step()
    {
        using var t = new TestScene();
        var p = new SceneObject("P").AddComponent<DeltaProbe>();
        t.Engine.Clock.TimeScale = 2f;
        // At double speed a frame of 1/60 s counts as 2/60 s, about 0.033, which is longer than
        // the step, so the two readings below must differ.
        t.Host.RunFrames(3);
        Assert.Equal(0.02f, p.InStep);
        Assert.Equal(2f / 60f, p.InFrame, 5);
    }

    private sealed class Vehicle : Recorder
    {
    }

    private sealed class WheelProbe : Recorder
    {
        public Vehicle? FoundAtCreation;

        /// <summary>
        /// Looks upwards while creation hooks run, which succeeds only if the whole tree, with
        /// components added later in the builder, exists by then.
        /// </summary>
        protected internal override void OnCreate()
        {
            base.OnCreate();
            FoundAtCreation = GetComponentInParent<Vehicle>();
        }
    }

    [Fact]
    public void A_scene_is_built_completely_before_creation_hooks_and_all_creations_come_before_enables()
    {
        using var t = new TestScene();
        WheelProbe? wheel = null;
        t.Engine.Scenes.Register("Level", () =>
        {
            var car = new SceneObject("Car");
            var w = new SceneObject("Wheel", car);
            wheel = w.AddComponent<WheelProbe>();
            // The vehicle is added after its wheel: the wheel still finds it in its creation hook.
            car.AddComponent<Vehicle>();
        });
        t.Engine.Scenes.Load("Level");

        Assert.NotNull(wheel!.FoundAtCreation);
        Assert.Equal(new[] { "Car:create", "Wheel:create", "Car:enable", "Wheel:enable" }, t.Calls);
        t.Host.RunFrames(1);
        Assert.Equal(new[] { "Car:start", "Wheel:start" }, t.Calls.Skip(4).Take(2));
    }

    [Fact]
    public void An_object_made_during_a_frame_starts_before_its_first_step_or_frame()
    {
        using var t = new TestScene();
        var spawner = new SceneObject("S").AddComponent<SpawnOnFrame>();
        t.Host.RunFrames(3);
        int start = t.Calls.IndexOf("Child:start");
        Assert.True(start >= 0);
        // Finds the child's first entry apart from creation and enabling; it must be the start, so
        // no step or frame hook came earlier.
        Assert.Equal(start, t.Calls.FindIndex(c => c.StartsWith("Child:", StringComparison.Ordinal) && c is not "Child:create" and not "Child:enable"));
    }

    private sealed class SpawnOnFrame : Recorder
    {
        protected internal override void OnFrame()
        {
            base.OnFrame();
            // The check on the frame number keeps the spawner to a single child.
            if (Time.FrameCount == 1) new SceneObject("Child").AddComponent<Recorder>();
        }
    }

    [Fact]
    public void Inactive_objects_are_created_when_first_activated_and_toggle_enable_and_disable()
    {
        using var t = new TestScene();
        var so = new SceneObject("X");
        so.SetActive(false);
        var r = so.AddComponent<Recorder>();
        t.Host.RunFrames(1);
        Assert.Empty(t.Calls);

        so.SetActive(true);
        t.Host.RunFrames(1);
        so.SetActive(false);
        t.Host.RunFrames(1);
        r.Enabled = true;
        so.SetActive(true);
        r.Enabled = false;
        // The second activation brings enable without another create. Step entries are filtered
        // out, because their number depends on how much time has accumulated.
        Assert.Equal(new[] { "X:create", "X:enable", "X:start", "X:frame", "X:after", "X:disable", "X:enable", "X:disable" },
            t.Calls.Where(c => c != "X:fixed"));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_hook_is_logged_with_the_object_name_and_the_frame_goes_on()
    {
        using var t = new TestScene();
        using var cap = Log.Capture();
        new SceneObject("Bad").AddComponent<Thrower>();
        // Added after the failing object, so its frame hook comes later in the same stage and
        // shows that the exception did not end the loop.
        var good = new SceneObject("Good").AddComponent<Recorder>();
        t.Host.RunFrames(1);
        Assert.Contains("Good:frame", t.Calls);
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("[Bad] Thrower frame hook failed", StringComparison.Ordinal));
    }
}
