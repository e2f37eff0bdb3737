/*
 * Puts each switch on a plain label in the Boxes scene, runs a frame so that it starts, then calls
 * OnPointerClick directly, without a mouse or layout. The quality test follows the value through
 * the engine, the store and the label; the frame-rate test follows the cap. The last test checks
 * that Escape leaves a menu that cannot hide open, with time running on.
 */
using Game.Tests.Support;
using Platform;
using Ruvex;

namespace Game.Tests.Menu;

/// <summary>The quality and frame-rate switches on their own: their wrap-round and the labels they write.</summary>
[Collection(EngineCollection.Name)]
public class SwitchTests
{
    [Theory]
    [InlineData(null, 1, "Quality: Medium")]   // nothing stored: the engine's own level shows
    [InlineData(2, 2, "Quality: High")]
    [InlineData(9, 2, "Quality: High")]        // a stored level past the list is kept inside it
    public void The_quality_switch_starts_from_the_stored_level_or_the_engines(int? stored, int expected, string label)
    {
        using var run = new MenuRun("Boxes");
        // Keeps the first three default levels, which makes 2 the last index and the wrap a modulo
        // of 3.
        run.Engine.Quality.SetLevels(Platform.QualityLevel.Defaults()[..3]);
        run.Engine.Quality.Level = 1;
        // Has to be stored before the frame below, in which the switch starts and reads it; null
        // leaves the key out.
        if (stored is int s) run.Engine.Store!.SetInt(QualitySwitch.Key, s);
        var text = new SceneObject("Label").AddComponent<Text>();
        var sw = text.SceneObject.AddComponent<QualitySwitch>();
        sw.CurrentFpsText = text;
        run.Host.RunFrames(1);
        Assert.Equal((expected, label), (run.Engine.Quality.Level, text.Value));

        sw.OnPointerClick(default);
        // A start at 1 goes to 2, and a start at 2 wraps to 0; the stored 9 was brought down to 2,
        // so it wraps to 0 as well.
        int wrapped = (expected + 1) % 3;
        Assert.Equal(wrapped, run.Engine.Quality.Level);
        Assert.Equal(wrapped, run.Engine.Store!.GetInt(QualitySwitch.Key));
        Assert.Equal($"Quality: {run.Engine.Quality.Names[wrapped]}", text.Value);
    }

    [Fact]
    public void The_frame_rate_switch_goes_between_60_and_30_and_any_other_cap_becomes_60()
    {
        using var run = new MenuRun("Boxes");
        var text = new SceneObject("Label").AddComponent<Text>();
        var sw = text.SceneObject.AddComponent<TargetFrameSwitch>();
        sw.CurrentFpsText = text;
        run.Host.RunFrames(1);
        Assert.Equal("Max FPS: 60", text.Value);
        sw.OnPointerClick(default);
        Assert.Equal("Max FPS: 30", text.Value);
        sw.OnPointerClick(default);
        Assert.Equal("Max FPS: 60", text.Value);
        // Set on the engine directly while the label still says 60. A switch that only flipped its
        // own state would now give 30, so 60 shows that it goes by the engine's current cap.
        run.Engine.Quality.TargetFrameRate = 144;
        sw.OnPointerClick(default);
        Assert.Equal(60, run.Engine.Quality.TargetFrameRate);
    }

    [Fact]
    public void Escape_does_nothing_to_a_menu_that_cannot_hide()
    {
        using var run = new MenuRun("Boxes");
        var panel = new SceneObject("Panel");
        var menu = new SceneObject("Menu").AddComponent<Ruvex.Menu>();
        // Only the panel is set; that the menu cannot hide comes from its defaults.
        menu.MainParent = panel;
        run.Host.RunFrames(1);
        run.Tap(Key.Escape);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }
}
