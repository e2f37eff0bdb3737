/*
 * Checks how routines started on a behaviour advance, wait and stop. The static iterators write to
 * the Log of the Runner passed to them, and the tests count or read those entries after running a
 * known number of frames. StartRoutine runs an iterator up to its first yield before it returns,
 * so the tick counts include one entry from the start itself.
 */
using System.Collections;
using Platform;

namespace Platform.Tests.Core;

public class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();
    }

    private static IEnumerator Frames(Runner r)
    {
        r.Log.Add($"begin {Time.FrameCount}");
        yield return null;
        r.Log.Add($"next {Time.FrameCount}");
        yield return Wait.Seconds(1f);
        r.Log.Add($"after 1s at {Time.GameTime:0.00}");
        yield return Wait.EndOfFrame;
        r.Log.Add("end of frame");
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_then_waits_frames_scaled_seconds_and_the_end_of_frame()
    {
        using var t = new TestScene();
        var r = new SceneObject("R").AddComponent<Runner>();
        t.Host.RunFrames(1);
        t.Engine.Clock.TimeScale = 0.5f;
        var routine = r.StartRoutine(Frames(r));
        Assert.Equal(new[] { "begin 1" }, r.Log);
        t.Host.RunFrames(1);
        Assert.Equal("next 2", r.Log[1]);

        // One scaled second at half speed takes two real seconds: 120 frames.
        t.Host.RunFrames(119);
        Assert.Equal(2, r.Log.Count);
        // Those 119 frames gave 119/120 of a scaled second; two more pass the full second with one
        // frame to spare for rounding.
        t.Host.RunFrames(2);
        Assert.StartsWith("after 1s", r.Log[2]);
        Assert.Equal("end of frame", r.Log[3]);
        Assert.True(routine.IsDone);
    }

    private static IEnumerator Forever(Runner r)
    {
        while (true)
        {
            r.Log.Add("tick");
            yield return null;
        }
    }

    private static IEnumerator Outer(Runner r)
    {
        // Yielding another iterator holds this one until that one has finished, so the inner entry
        // comes first.
        yield return Inner(r);
        r.Log.Add("outer done");
    }

    private static IEnumerator Inner(Runner r)
    {
        yield return null;
        yield return null;
        r.Log.Add("inner done");
    }

    [Fact]
    public void A_routine_stops_when_stopped_or_when_its_owner_is_destroyed_or_deactivated()
    {
        using var t = new TestScene();
        var a = new SceneObject("A").AddComponent<Runner>();
        var stopped = a.StartRoutine(Forever(a));
        t.Host.RunFrames(2);
        a.StopRoutine(stopped);
        t.Host.RunFrames(2);
        // One tick at the start and one in either of the two frames before the stop; the later
        // frames add none.
        Assert.Equal(3, a.Log.Count);

        var b = new SceneObject("B").AddComponent<Runner>();
        b.StartRoutine(Forever(b));
        EngineObject.Destroy(b.SceneObject);
        t.Host.RunFrames(3);
        Assert.Equal(2, b.Log.Count); // it still ticks in the frame that asked for the destruction

        var c = new SceneObject("C").AddComponent<Runner>();
        c.StartRoutine(Forever(c));
        c.SceneObject.SetActive(false);
        t.Host.RunFrames(3);
        // Just the tick from the start: deactivation ends the routine before a frame can resume
        // it.
        Assert.Single(c.Log);
    }

    [Fact]
    public void A_routine_can_wait_for_a_nested_routine_and_for_a_condition()
    {
        using var t = new TestScene();
        var r = new SceneObject("R").AddComponent<Runner>();
        r.StartRoutine(Outer(r));
        t.Host.RunFrames(3);
        Assert.Equal(new[] { "inner done", "outer done" }, r.Log);

        bool flag = false;
        r.StartRoutine(Until(r, () => flag));
        t.Host.RunFrames(5);
        // The condition reads the captured flag, so while it is false five frames add nothing to
        // the two earlier entries.
        Assert.Equal(2, r.Log.Count);
        flag = true;
        t.Host.RunFrames(1);
        Assert.Equal("condition met", r.Log[2]);
    }

    private static IEnumerator Until(Runner r, Func<bool> condition)
    {
        yield return Wait.Until(condition);
        r.Log.Add("condition met");
    }
}
