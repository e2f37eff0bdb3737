/*
 * Pins the order of stages inside an engine frame and the timing kept for them. Probe, Drawer, the
 * button and the Traced callback append to one shared list, so hooks and stage names interleave
 * there and the first test can compare the frame as a single string. Scene builds the ground,
 * crate and vehicle that give the physics and wheel stages work. The other two tests read the
 * stage times after ordinary frames, a reset and a paused frame, and with Busy forcing a known
 * costliest stage.
 */
using System.Collections;
using System.Numerics;
using Platform;
using Platform.Tests.UI;
using Platform.Tests.Vehicles;

namespace Platform.Tests.Core;

public class FramePipelineTests
{
    /// <summary>Writes its hooks into the shared list as "name:hook", contacts and routines included.</summary>
    private sealed class Probe : Behaviour
    {
        public List<string>? Calls;

        /// <summary>
        /// Needs Calls to be set before the first noted hook runs; Scene assigns it right after
        /// adding the component.
        /// </summary>
        private void Note(string hook) => Calls!.Add($"{Name}:{hook}");

        /// <summary>
        /// The three routines start here, inside the first step's start stage, and run at once to
        /// their first yield, so they add no entry until their wait ends.
        /// </summary>
        protected internal override void OnStart()
        {
            Note("start");
            StartRoutine(AfterEachStep());
            StartRoutine(EachFrame());
            StartRoutine(AtEndOfFrame());
        }

        protected internal override void OnFixedStep() => Note("fixed");
        protected internal override void OnFrame() => Note("frame");
        protected internal override void OnAfterFrame() => Note("after");
        protected internal override void OnContactBegin(Contact contact) => Note("contact-begin");
        protected internal override void OnContactStay(Contact contact) => Note("contact-stay");

        private IEnumerator AfterEachStep()
        {
            while (true)
            {
                yield return Wait.FixedStep;
                Note("step-routine");
            }
        }

        private IEnumerator EachFrame()
        {
            while (true)
            {
                yield return null;
                Note("routine");
            }
        }

        private IEnumerator AtEndOfFrame()
        {
            while (true)
            {
                yield return Wait.EndOfFrame;
                Note("end-of-frame");
            }
        }
    }

    private sealed class Drawer : IFrameDrawer
    {
        public List<string>? Calls;
        public void DrawFrame(Engine engine) => Calls!.Add("draw");
    }

    /// <summary>Ground, a crate resting on it (with a probe writing into <paramref name="calls"/>), and the test vehicle on its wheels.</summary>
    private static TestVehicle Scene(List<string>? calls = null)
    {
        var ground = new SceneObject("Ground");
        // The ground box is 1 high and centred at -0.5, so its top lies at y = 0; the unit crate
        // centred at 0.5 starts out just touching it.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(5f, 0.5f, 0f);
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        crate.AddComponent<RigidBody>();
        // Without a list no probe is added, and the timing tests run the same bodies without hooks
        // that write strings.
        if (calls is not null) crate.AddComponent<Probe>().Calls = calls;
        return new TestVehicle(new Vector3(-5f, 0.45f, 0f), Quaternion.Identity);
    }

    [Fact]
    public void A_frame_of_two_physics_steps_runs_its_stages_in_the_listed_order_with_each_hook_inside_its_stage()
    {
        using var ui = new UiScene();
        var calls = new List<string>();
        var button = ui.Button("Button", 0, 0, 100, 100);
        button.Events = calls;
        var car = Scene(calls);
        ui.Engine.Drawer = new Drawer { Calls = calls };
        // A stage reports its name after its hooks have run, so in the list the hooks stand before
        // the stage they belong to.
        ui.Engine.Stats.Stages.Traced = stage => calls.Add(stage.ToString());
        ui.Input.MousePosition = new Vector2(50, 50);
        // The first frame leaves 0.005 s over; with the next 0.045 s that makes 0.05 s, again two
        // steps, hence the four steps counted at the end.
        ui.Host.FrameSeconds = 0.045f; // two steps of 0.02 s

        // Builds the expected text of one step. Physics appears twice, on both sides of Wheels,
        // because that stage is reported twice within a step.
        string Step(string starts, string contact) =>
            $"{starts}Starts Crate:fixed PhysicsHooks Physics Wheels Physics Crate:{contact} ContactHooks Crate:step-routine StepRoutines";
        // Builds the expected text of one frame. Optional parts carry their own trailing space, so
        // an empty one leaves no double space. The second step is fixed here, since by then the
        // crate has started and its contact has begun.
        string Frame(string pointer, string firstStep, string routine) => string.Join(" ",
            $"Input Axes {pointer}UiPointers", firstStep, Step("", "contact-stay"),
            $"Physics Starts Crate:frame FrameHooks {routine}Routines Crate:after AfterFrameHooks Effects Audio Visibility draw Drawing",
            "Crate:end-of-frame EndOfFrameRoutines Destructions SceneLoads StoreSave");

        // The first frame: the pointer enters the button, the crate starts before its first step and
        // touches the ground in it; its frame routine, started then, waits for the next frame.
        ui.Host.RunFrames(1);
        Assert.Equal(Frame("Button:enter:-1 ", Step("Crate:start ", "contact-begin"), ""), string.Join(" ", calls));

        calls.Clear();
        ui.Host.RunFrames(1);
        // No pointer entry is expected now because the mouse has not moved, and the routine
        // started in the last frame resumes for the first time.
        Assert.Equal(Frame("", Step("", "contact-stay"), "Crate:routine "), string.Join(" ", calls));
        Assert.Equal(4, ui.Engine.Clock.FixedStepCount);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded)); // the wheel stage probed the ground
    }

    /// <summary>Spins in its frame hook for <see cref="Microseconds"/>: a stage that is sure to cost most.</summary>
    private sealed class Busy : Behaviour
    {
        public int Microseconds = 2000;

        protected internal override void OnFrame()
        {
            // Turns microseconds into stopwatch ticks, multiplying before dividing to keep
            // precision: at 10,000,000 ticks per second, 2000 microseconds are 20,000 ticks.
            long end = System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency * Microseconds / 1_000_000;
            while (System.Diagnostics.Stopwatch.GetTimestamp() < end) { }
        }
    }

    [Fact]
    public void Every_stage_is_timed_the_physics_stage_costs_time_with_a_body_and_nothing_while_paused()
    {
        using var t = new TestScene();
        Scene();
        var times = t.Engine.Stats.Stages;
        t.Host.RunFrames(30);

        // Casting the index covers the stages as long as FrameStage values run from 0 without
        // gaps.
        for (int i = 0; i < StageTimes.Count; i++)
        {
            var stage = (FrameStage)i;
            Assert.True(times.Last(stage) >= 0.0, $"{stage} last {times.Last(stage)}");
            Assert.True(times.Average(stage) >= 0.0, $"{stage} average {times.Average(stage)}");
        }
        Assert.True(times.Last(FrameStage.Physics) > 0.0);
        Assert.True(times.Average(FrameStage.Physics) > 0.0);
        Assert.True(times.Last(FrameStage.Wheels) > 0.0);
        Assert.Equal(30, times.TotalFrames);
        Assert.True(times.MeanSinceReset(FrameStage.Physics) > 0.0);
        Assert.True(times.LastFrameTotal >= times.Last(FrameStage.Physics) + times.Last(FrameStage.Wheels));

        times.ResetTotals();
        Assert.Equal(0, times.TotalFrames);
        Assert.Equal(0.0, times.MeanSinceReset(FrameStage.Physics));

        // No physics step runs in a paused frame: its physics stages took no time at all.
        t.Engine.Clock.TimeScale = 0f;
        t.Host.RunFrames(1);
        Assert.Equal(0.0, times.Last(FrameStage.Physics));
        Assert.Equal(0.0, times.Last(FrameStage.Wheels));
        Assert.Equal(0.0, times.Last(FrameStage.PhysicsHooks));
        Assert.True(times.Average(FrameStage.Physics) > 0.0); // the average remembers the running frames
    }

    [Fact]
    public void The_costliest_stages_come_first_and_reading_them_allocates_nothing()
    {
        using var t = new TestScene();
        Scene();
        new SceneObject("Busy").AddComponent<Busy>();
        var times = t.Engine.Stats.Stages;
        t.Host.RunFrames(20);
        // Leaves the first 20 frames, with their start-up cost, out of the totals described below.
        times.ResetTotals();
        t.Host.RunFrames(10);

        var slowest = new FrameStage[5];
        Assert.Equal(5, times.Slowest(slowest));
        Assert.Equal(FrameStage.FrameHooks, slowest[0]);
        for (int i = 1; i < slowest.Length; i++)
            Assert.True(times.Average(slowest[i - 1]) >= times.Average(slowest[i]), $"{slowest[i - 1]} before {slowest[i]}");
        Assert.Equal(5, slowest.Distinct().Count());
        var described = times.DescribeSinceReset(3).Split(", ");
        Assert.Equal(3, described.Length);
        Assert.StartsWith("FrameHooks ", described[0]);
        // The figure after the name reads in microseconds, so Busy's spin of 2000 is its lower
        // bound.
        Assert.True(double.Parse(described[0]["FrameHooks ".Length..], System.Globalization.CultureInfo.InvariantCulture) >= 2000.0, described[0]);

        var all = new FrameStage[StageTimes.Count + 3];
        Assert.Equal(StageTimes.Count, times.Slowest(all)); // never more than there are stages

        // Warm: the crate and the car settle (first contacts make their pairs) and every read has run once.
        t.Host.RunFrames(120);
        times.Slowest(slowest);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            t.Engine.RunFrame(1f / 60f);
            times.Slowest(slowest);
            _ = times.Last(slowest[0]) + times.MeanSinceReset(slowest[1]) + times.LastFrameTotal;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
