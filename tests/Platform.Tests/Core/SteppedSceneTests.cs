/*
 * Checks how a scene built in several steps is loaded, either over many frames with LoadAsync or
 * in one call with Load. Scene registers a plain "Menu" and a stepped "Level", makes the menu
 * active and hands back the TestScene that owns the engine. Each test then starts a load from that
 * state, drives frames through the host where needed, and looks at the active scene's name and at
 * which objects Find can reach. The hook calls that Recorder writes show whether an object has
 * gone live.
 */
using Platform;

namespace Platform.Tests.Core;

public class SteppedSceneTests
{
    // Four steps, one object each; the third can be made to fail.
    private static IEnumerable<float> Steps(bool failAtThird)
    {
        // An iterator runs only when it is advanced, so the throw comes out of the third advance,
        // after Part 1 and Part 2 were already built. That leaves something for the failed load to
        // drop.
        for (int i = 1; i <= 4; i++)
        {
            if (i == 3 && failAtThird) throw new InvalidOperationException("bad step");
            new SceneObject($"Part {i}").AddComponent<Recorder>();
            yield return i / 4f;
        }
    }

    private static TestScene Scene(bool failAtThird = false)
    {
        var t = new TestScene();
        t.Engine.Scenes.Register("Menu", () => new SceneObject("MenuThing").AddComponent<Recorder>());
        // The lambda calls Steps anew for each load, so a second load of "Level" starts again from
        // Part 1.
        t.Engine.Scenes.RegisterStepped("Level", () => Steps(failAtThird));
        t.Engine.Scenes.Load("Menu");
        t.Engine.Scenes.StepBudgetMs = 0; // one step a frame
        return t;
    }

    [Fact]
    public void A_background_load_runs_one_step_a_frame_with_rising_progress_and_swaps_once_built()
    {
        using var t = Scene();
        var op = t.Engine.Scenes.LoadAsync("Level")!;
        var progress = new List<float>();
        // The count of 20 ends the loop if the load never finishes; the comparison of the progress
        // list then fails instead of the test hanging.
        while (!op.IsDone && progress.Count < 20)
        {
            t.Host.RunFrames(1);
            progress.Add(op.Progress);
            if (!op.IsDone)
            {
                // The menu runs on while the level is built: nothing of it is live yet.
                Assert.Equal("Menu", t.Engine.Scenes.Active.Name);
                Assert.Null(Find.ByName("Part 1"));
                // Find alone would not show that the object's hooks had run early, so the recorded
                // calls are checked as well.
                Assert.DoesNotContain("Part 1:create", t.Calls);
            }
        }
        // The steps fill only the first 0.9 of the bar: step 1 yields 0.25 and shows as 0.225,
        // step 4 yields 1 and shows as 0.9. The fifth frame stays at 0.9 and the sixth reports 1
        // with the new scene in place.
        Assert.Equal(new[] { 0.225f, 0.45f, 0.675f, 0.9f, 0.9f, 1f }, progress, new FloatNear(1e-5f));
        Assert.False(op.Failed);
        Assert.Equal("Level", t.Engine.Scenes.Active.Name);
        Assert.Null(Find.ByName("MenuThing"));
        for (int i = 1; i <= 4; i++) Assert.NotNull(Find.ByName($"Part {i}"));
        Assert.Equal(6, op.FrameCount);
        Assert.True(op.LongestFrameMs > 0 && op.LongestFrameMs <= op.TotalMs);
    }

    [Fact]
    public void A_load_at_once_runs_every_step()
    {
        using var t = Scene();
        Assert.True(t.Engine.Scenes.Load("Level"));
        for (int i = 1; i <= 4; i++) Assert.NotNull(Find.ByName($"Part {i}"));
    }

    [Fact]
    public void A_failing_step_ends_the_load_as_failed_keeps_the_current_scene_and_drops_what_was_built()
    {
        using var t = Scene(failAtThird: true);
        using var cap = Log.Capture();
        var op = t.Engine.Scenes.LoadAsync("Level")!;
        // The throw comes in the third frame, so five frames are enough for the load to have
        // ended.
        t.Host.RunFrames(5);
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        Assert.Equal("Menu", t.Engine.Scenes.Active.Name);
        Assert.NotNull(Find.ByName("MenuThing"));
        Assert.Null(Find.ByName("Part 1"));
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Scene 'Level' failed to build", StringComparison.Ordinal));
        Assert.False(t.Engine.Scenes.Load("Level")); // at once too
        Assert.Equal("Menu", t.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void Scene_names_match_without_regard_to_case_an_exact_name_first()
    {
        using var t = Scene();
        // Now two names differ only in case. "LEVEL" equals neither and resolves to "Level",
        // registered earlier, while "level" finds its own exact entry.
        t.Engine.Scenes.Register("level", () => new SceneObject("Lower"));
        Assert.Equal("Level", t.Engine.Scenes.Resolve("LEVEL"));
        Assert.Equal("level", t.Engine.Scenes.Resolve("level"));
        Assert.Null(t.Engine.Scenes.Resolve("Levels"));
        Assert.True(t.Engine.Scenes.Load("menu"));
        // The active scene carries the name as registered, not the spelling passed to Load.
        Assert.Equal("Menu", t.Engine.Scenes.Active.Name);
    }

    private sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash, so one
        /// constant serves them all.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
