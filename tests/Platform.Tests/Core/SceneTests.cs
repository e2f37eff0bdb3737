/*
 * Checks that loading a scene replaces the objects of the running one, and when that happens. A
 * scene is a registered builder that creates objects; Load builds and swaps before returning when
 * called between frames, waits for the frame's end when called from a hook, and LoadAsync spreads
 * the work over frames. Tests look at the active scene, at objects found by name and at the hook
 * entries in Calls. Register must run before a load can find Menu or Level.
 */
using Platform;

namespace Platform.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Registration order sets the build index: Menu becomes 0 and Level 1, which the load by
    /// number relies on.
    /// </summary>
    private static void Register(TestScene t)
    {
        t.Engine.Scenes.Register("Menu", () => new SceneObject("MenuThing").AddComponent<Recorder>());
        t.Engine.Scenes.Register("Level", () => new SceneObject("LevelThing").AddComponent<Recorder>());
    }

    [Fact]
    public void Scenes_load_by_name_and_build_index_and_replace_all_objects_but_the_kept_ones()
    {
        using var t = new TestScene();
        Register(t);
        Assert.True(t.Engine.Scenes.Load("Menu"));
        Assert.Equal(new SceneInfo("Menu", 0), t.Engine.Scenes.Active);
        var kept = new SceneObject("Music");
        kept.KeepAcrossLoads();
        var menuThing = Find.ByName("MenuThing")!;

        Assert.True(t.Engine.Scenes.Load(1));
        Assert.Equal("Level", t.Engine.Scenes.Active.Name);
        Assert.True(menuThing == null);
        Assert.True(kept != null);
        Assert.NotNull(Find.ByName("LevelThing"));
        Assert.Contains("MenuThing:destroyed", t.Calls);
    }

    [Fact]
    public void A_destruction_asked_for_a_kept_object_still_happens_after_a_load()
    {
        using var t = new TestScene();
        Register(t);
        t.Engine.Scenes.Load("Menu");
        var kept = new SceneObject("Music");
        kept.KeepAcrossLoads();
        // Requested but not carried out yet when the load comes; the pending request has to
        // survive the scene switch along with the object.
        EngineObject.Destroy(kept);
        t.Engine.Scenes.Load("Level");
        t.Host.RunFrames(1);
        Assert.True(kept == null);
    }

    [Fact]
    public void Unknown_scenes_and_failing_builders_log_an_error_and_keep_the_current_scene()
    {
        using var t = new TestScene();
        Register(t);
        t.Engine.Scenes.Register("Broken", () =>
        {
            // Made before the builder throws, so it shows whether a half-built scene leaves
            // objects behind.
            new SceneObject("Half");
            throw new InvalidOperationException("bad data");
        });
        t.Engine.Scenes.Load("Menu");
        using var cap = Log.Capture();

        Assert.False(t.Engine.Scenes.Load("Nowhere"));
        Assert.False(t.Engine.Scenes.Load("Broken"));
        Assert.Null(t.Engine.Scenes.LoadAsync("Nowhere"));
        Assert.Equal("Menu", t.Engine.Scenes.Active.Name);
        Assert.NotNull(Find.ByName("MenuThing"));
        Assert.Null(Find.ByName("Half"));
        // One error for each of the three failed calls: the unknown name, the throwing builder and
        // the unknown name loaded asynchronously.
        Assert.Equal(3, cap.Entries.Count(e => e.Level == LogLevel.Error));
        Assert.Contains(cap.Entries, e => e.Message.StartsWith("Scene 'Nowhere' is not registered", StringComparison.Ordinal));
    }

    private sealed class LoadsNextScene : Behaviour
    {
        /// <summary>
        /// Called from inside a frame, so the load is put off; replacing the scene at once would
        /// remove objects whose hooks are still to run.
        /// </summary>
        protected internal override void OnFrame() => Scenes.Load("Level");
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_after_the_frame()
    {
        using var t = new TestScene();
        Register(t);
        t.Engine.Scenes.Load("Menu");
        Find.ByName("MenuThing")!.AddComponent<LoadsNextScene>();
        t.Host.RunFrames(1);
        Assert.Equal("Level", t.Engine.Scenes.Active.Name);
        Assert.Contains("MenuThing:after", t.Calls); // the frame finished before the switch
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_and_swaps_scenes_only_when_done()
    {
        using var t = new TestScene();
        Register(t);
        t.Engine.Scenes.Load("Menu");
        var op = t.Engine.Scenes.LoadAsync("Level")!;
        int completed = 0;
        op.Completed += _ => completed++;
        Assert.Equal(0f, op.Progress);

        // The first frame builds the scene and stops at 0.9; the second makes it live and sets 1.
        // The old scene stays complete in between.
        t.Host.RunFrames(1);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Menu", t.Engine.Scenes.Active.Name);
        Assert.NotNull(Find.ByName("MenuThing"));
        Assert.Null(Find.ByName("LevelThing")); // built, but not live yet

        t.Host.RunFrames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        Assert.Equal("Level", t.Engine.Scenes.Active.Name);
        Assert.NotNull(Find.ByName("LevelThing"));
        Assert.Null(Find.ByName("MenuThing"));
    }

    [Fact]
    public void An_asynchronous_load_waits_at_ninety_percent_while_activation_is_held()
    {
        using var t = new TestScene();
        Register(t);
        t.Engine.Scenes.Load("Menu");
        var op = t.Engine.Scenes.LoadAsync("Level")!;
        op.AllowActivation = false;
        t.Host.RunFrames(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.Equal("Menu", t.Engine.Scenes.Active.Name);
        op.AllowActivation = true;
        t.Host.RunFrames(1);
        Assert.True(op.IsDone);
        Assert.Equal("Level", t.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void Time_since_the_scene_loaded_restarts_with_each_load()
    {
        using var t = new TestScene();
        Register(t);
        t.Engine.Scenes.Load("Menu");
        t.Host.RunSeconds(1f);
        // Summed 1/60 s frames need not land exactly on 1, hence a range; a load sets the value
        // back to exactly 0.
        Assert.InRange(t.Engine.Clock.TimeSinceSceneLoad, 0.99f, 1.02f);
        t.Engine.Scenes.Load("Level");
        Assert.Equal(0f, t.Engine.Clock.TimeSinceSceneLoad);
    }

    [Fact]
    public void A_copy_placed_under_a_scene_object_while_the_scene_is_built_joins_the_scene_once()
    {
        using var t = new TestScene();
        var template = SceneObject.CreateDetached("Car");
        template.AddComponent<Recorder>();
        t.Engine.Scenes.Register("Yard", () =>
        {
            var parking = new SceneObject("Parking");
            // The copy is made while the builder runs and hangs under an object that is itself
            // joining the scene, so it could be reached by two routes; a double entry would show
            // as two creates, two starts or two found recorders.
            EngineObject.Instantiate(template, parking.Transform);
        });
        Assert.True(t.Engine.Scenes.Load("Yard"));
        t.Host.RunFrames(1);

        var found = new List<Recorder>();
        t.Engine.FindAll(found);
        Assert.Single(found);
        Assert.Equal(1, t.Calls.Count(c => c == "Car:create"));
        Assert.Equal(1, t.Calls.Count(c => c == "Car:start"));
        Assert.Equal("Parking", found[0].Transform.Parent!.Name);
    }
}
