/*
 * Drives the in-game menu of a running Circuit level through key presses, clicks and a gamepad,
 * and watches the time scale, the active scene and the logged messages. Opening the menu sets the
 * time scale to 0 and closing it brings the earlier value back. Restart and back-to-menu go
 * through an interstitial advertisement first, and the scene loads only after its card is closed,
 * or at once when there is none to show.
 */
using Game.Scenes.Levels;
using Game.Scenes.Menu;
using Game.Tests.Support;
using Platform;
using Ruvex;

namespace Game.Tests.Menu;

/// <summary>The level's menu behind Escape: pause and resume, and restart and back-to-menu through the advertisement.</summary>
[Collection(EngineCollection.Name)]
public class InGameMenuTests
{
    /// <summary>
    /// Read anew on each use, because loading the level again brings a new instance. Tests keep the
    /// old one and compare against it.
    /// </summary>
    private static GameController Controller => GameController.Instance!;

    [Fact]
    public void Escape_stops_the_game_where_it_is_and_a_second_Escape_goes_on_from_there()
    {
        using var run = new MenuRun(CircuitLevel.Name);
        run.Host.Input.Hold(Key.W);
        run.Host.RunSeconds(2f);
        var car = run.PlayerCar!;
        Assert.True(car.CurrentSpeed > 3f, $"the car drives off ({car.CurrentSpeed:0.0} m/s)");

        run.Tap(Key.Escape);
        var menu = Find.First<Ruvex.Menu>()!;
        Assert.True(menu.IsShown);
        Assert.Equal(0f, Time.TimeScale);
        var pausedAt = car.Transform.Position;
        float speed = car.CurrentSpeed;
        float time = run.Engine.Clock.Time;
        // The throttle stays down, so a car that were still simulated would move. Position and
        // clock are compared exactly, without tolerance.
        run.Host.RunFrames(60); // W still held
        Assert.Equal(pausedAt, car.Transform.Position);
        Assert.Equal(time, run.Engine.Clock.Time);

        run.Tap(Key.Escape);
        Assert.False(menu.IsShown);
        Assert.Equal(1f, Time.TimeScale);
        // The 2f is a tolerance in m/s, as the car may already have been driven on by the time the
        // menu is closed; the whole number 3 used in other checks means decimal places.
        Assert.Equal(speed, car.CurrentSpeed, 2f);
        run.Host.RunFrames(30);
        Assert.True((car.Transform.Position - pausedAt).Length() > 1f, "the car goes on after the menu");
    }

    [Fact]
    public void A_time_scale_set_before_the_menu_comes_back_when_it_closes_and_Resume_closes_it_too()
    {
        using var run = new MenuRun(CircuitLevel.Name);
        // Leaves the time scale at 0.9, so a menu that simply set it to 1 on closing would be
        // caught.
        run.Tap(Key.KeypadMinus);
        Assert.Equal(0.9f, Time.TimeScale, 3);
        run.Tap(Key.Escape);
        Assert.Equal(0f, Time.TimeScale);
        run.Click("Resume");
        Assert.False(Find.First<Ruvex.Menu>()!.IsShown);
        Assert.Equal(0.9f, Time.TimeScale, 3);
    }

    [Theory]
    [InlineData("Restart", CircuitLevel.Name)]
    [InlineData("Back to menu", MenuScene.Name)]
    public void Restart_and_back_to_menu_show_the_test_card_first_and_load_once_it_is_closed(string button, string scene)
    {
        using var run = new MenuRun(CircuitLevel.Name);
        var before = Controller;
        Assert.True(AdService.IsInitialized);
        Assert.True(AdService.TestMode);
        Assert.Contains("Loading Ad: Interstitial_Desktop", run.Messages);

        run.Tap(Key.Escape);
        run.Click(button);
        var card = AdService.Showing;
        Assert.True(card != null, "the advertisement shows");
        Assert.Contains("Showing Ad: Interstitial_Desktop", run.Messages);
        // The card stays until its countdown is over; nothing loads meanwhile.
        run.Tap(Key.Enter);
        Assert.True(AdService.Showing != null);
        run.Host.RunFrames(60);
        Assert.Equal(CircuitLevel.Name, run.Engine.Scenes.Active.Name);
        Assert.True(GameController.Instance == before);

        run.Host.RunFrames((int)(AdService.CountdownSeconds * 60f));
        // Counted just before closing, so loads from the start of the level do not matter and
        // exactly one more is expected.
        int loadsBefore = run.Messages.Count(m => m == "Loading Ad: Interstitial_Desktop");
        run.Click("Close");
        Assert.True(AdService.Showing == null);
        // A finished advertisement loads the next one, once.
        Assert.Equal(loadsBefore + 1, run.Messages.Count(m => m == "Loading Ad: Interstitial_Desktop"));
        var panel = Find.First<LoadingPanel>()!;
        Assert.True(panel.SceneObject.ActiveInHierarchy, "the loading panel shows");
        // A restart loads a scene of the same name, so the name cannot show that it is done. A new
        // controller does, and there may be none for a while in between.
        if (scene == MenuScene.Name) Assert.True(run.RunUntilScene(MenuScene.Name, 600), "the menu loads");
        else Assert.True(run.Host.RunUntil(() => GameController.Instance != null && GameController.Instance != before, 600), "the level loads again");
        run.Host.RunFrames(2);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void When_no_advertisement_could_be_loaded_restart_loads_at_once_and_says_why()
    {
        using var run = new MenuRun(CircuitLevel.Name);
        AdService.SimulateLoadFailure = true;
        // The flag is set before this call, so this load fails and the restart below finds the
        // advertisement not ready.
        Find.First<InterstitialAd>()!.LoadAd();
        Assert.Contains("Error loading Ad Unit: Interstitial_Desktop - NoFill - no advertisement to show", run.Messages);
        var before = Controller;

        run.Tap(Key.Escape);
        run.Click("Restart");
        Assert.True(AdService.Showing == null);
        Assert.Contains(run.Messages, m => m.StartsWith("Error showing Ad Unit Interstitial_Desktop: NotReady", StringComparison.Ordinal));
        Assert.True(run.Host.RunUntil(() => GameController.Instance != null && GameController.Instance != before, 600), "the level loads again");
    }

    [Fact]
    public void A_gamepad_works_the_in_game_menu_Start_opens_it_the_d_pad_moves_B_closes_it()
    {
        using var run = new MenuRun(CircuitLevel.Name);
        var pad = run.Host.Input.SetPad(0, true);
        // Holds the button for one frame and releases it for one, so that two presses of the same
        // button in a row count as two.
        void Press(PadButton b)
        {
            pad.SetPadButton(0, b, true);
            run.Host.RunFrames(1);
            pad.SetPadButton(0, b, false);
            run.Host.RunFrames(1);
        }
        var menu = Find.First<Ruvex.Menu>()!;
        Press(PadButton.Start);
        Assert.True(menu.IsShown);
        var nav = menu.MainParent!.GetComponent<MenuNavigator>()!;
        Assert.Equal("Resume", nav.Focused!.Name);
        // Two steps down from Resume pass over one entry and land on Options.
        Press(PadButton.DpadDown);
        Press(PadButton.DpadDown);
        Assert.Equal("Options", nav.Focused!.Name);
        Press(PadButton.South);
        Assert.False(menu.MainParent.ActiveSelf);
        Assert.True(Find.ByName("Options panel")!.ActiveInHierarchy);
        // Each press of East goes back one level: from the options to the main panel, then out of
        // the menu, which sets time running again.
        Press(PadButton.East);   // back to the main panel
        Assert.True(menu.MainParent.ActiveSelf);
        Press(PadButton.East);   // and out of the menu
        Assert.False(menu.IsShown);
        Assert.Equal(1f, Time.TimeScale);
    }
}
