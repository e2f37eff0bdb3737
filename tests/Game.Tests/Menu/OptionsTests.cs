/*
 * Clicks through the options panel in a first run, ends it, then starts a second run on the same
 * settings file and checks that the choices are in force there. Each choice is followed from the
 * button's label to the setting behind it. B.GameSettings outlives a run, so the first test sets
 * the unit back to KM by hand: before the second run, so that miles can only come from the store,
 * and at the end, for the tests that follow. The other test checks that the view option moves a
 * level's live camera at once.
 */
using Game.Scenes.Levels;
using Game.Scenes.Menu;
using Game.Tests.Support;
using Platform;
using Ruvex;
using Ruvex.GameBalance;

namespace Game.Tests.Menu;

/// <summary>The options panel: each setting steps on when clicked, is kept in the store and is in force again in the next run.</summary>
[Collection(EngineCollection.Name)]
public class OptionsTests
{
    /// <summary>
    /// Looks the button up at each call, so the text is what the last click wrote.
    /// </summary>
    private static string LabelOf(string button) => Find.ByName(button)!.GetComponentInChildren<Text>()!.Value;

    [Fact]
    public void Every_option_steps_on_is_stored_and_is_applied_again_in_a_new_run()
    {
        using var home = new TempFolder();
        // MenuRun deletes only a store whose path it chose itself, so a file named here survives
        // the first run.
        string store = Path.Combine(home.Path, "settings.json");
        using (var run = new MenuRun(MenuScene.Name, store))
        {
            var main = Find.ByName("Main")!;
            run.Click("Options");
            Assert.True(Find.ByName("Options panel")!.ActiveInHierarchy);
            Assert.False(main.ActiveSelf);
            var quality = run.Engine.Quality;
            Assert.Equal($"Quality: {quality.Names[quality.Level]}", LabelOf("Quality"));
            int levels = quality.Levels.Count;
            int start = quality.Level;
            run.Click("Quality");
            // One step on, wrapping from the last level to 0: with three levels, a start at 2
            // gives 0.
            Assert.Equal((start + 1) % levels, quality.Level);
            Assert.Equal((start + 1) % levels, run.Engine.Store!.GetInt(QualitySwitch.Key));
            Assert.Equal($"Quality: {quality.Names[quality.Level]}", LabelOf("Quality"));

            Assert.Equal("Max FPS: 60", LabelOf("Frame rate"));
            run.Click("Frame rate");
            Assert.Equal(("Max FPS: 30", 30), (LabelOf("Frame rate"), run.Engine.Quality.TargetFrameRate));

            run.Click("Speed unit");
            Assert.Equal("Speed unit: mph", LabelOf("Speed unit"));
            Assert.Equal(MeasurementSystem.Mile, B.GameSettings.EnumMeasurementSystem);

            Assert.Equal("Music volume: 100%", LabelOf("Music volume"));
            run.Click("Music volume");
            // The volume steps up and wraps at the top, so a click at 100% goes to 0%.
            Assert.Equal(("Music volume: 0%", 0f), (LabelOf("Music volume"), run.Engine.Audio.MusicVolume));
            // A second click takes the music to the 0.1 that the next run is checked for, while
            // the effects stay at 0.
            run.Click("Music volume");
            run.Click("Effects volume");
            Assert.Equal(("Effects volume: 0%", 0f), (LabelOf("Effects volume"), run.Engine.Audio.EffectsVolume));

            Assert.Equal("Camera view: Chase", LabelOf("Camera view"));
            run.Click("Camera view");
            Assert.Equal("Camera view: Far chase", LabelOf("Camera view"));

            // Escape (or Back) returns to the menu; the store is written as the frame ends.
            var options = Find.ByName("Options panel")!;
            run.Tap(Key.Escape);
            Assert.True(main.ActiveSelf);
            Assert.False(options.ActiveSelf);
            // The second run reads the file when it starts, so the choices have to be on disk
            // before this run ends.
            run.Engine.Store.Save();
            B.GameSettings.EnumMeasurementSystem = MeasurementSystem.KM; // the settings asset lives for the process
        }

        // Opens the level without passing through the menu, so no click can have set these values.
        using var next = new MenuRun(CircuitLevel.Name, store);
        Assert.Equal(next.Engine.Store!.GetInt(QualitySwitch.Key), next.Engine.Quality.Level);
        Assert.Equal(30, next.Engine.Quality.TargetFrameRate);
        Assert.Equal(MeasurementSystem.Mile, B.GameSettings.EnumMeasurementSystem);
        Assert.Equal(0.1f, next.Engine.Audio.MusicVolume, 3);
        // Preset 1 is the far chase and preset 0 the chase.
        Assert.Equal(1, Find.First<CameraController>()!.ActivePresetIndex);
        B.GameSettings.EnumMeasurementSystem = MeasurementSystem.KM;
    }

    [Fact]
    public void The_view_option_in_a_level_switches_the_live_camera()
    {
        // No store path is given, so this run has a new store and the camera starts at preset 0
        // whatever other tests have saved.
        using var run = new MenuRun(CircuitLevel.Name);
        var camera = Find.First<CameraController>()!;
        Assert.Equal(0, camera.ActivePresetIndex);
        run.Tap(Key.Escape);
        run.Click("Options");
        Assert.Equal("Camera view: Chase", LabelOf("Camera view"));
        run.Click("Camera view");
        Assert.Equal("Camera view: Far chase", LabelOf("Camera view"));
        Assert.Equal(1, camera.ActivePresetIndex);
        Assert.Equal("Camera view: Far chase", LabelOf("Camera view"));
        // Escape closes the options first, then the menu.
        run.Tap(Key.Escape);
        Assert.True(Find.First<Ruvex.Menu>()!.IsShown);
        run.Tap(Key.Escape);
        Assert.False(Find.First<Ruvex.Menu>()!.IsShown);
    }
}
