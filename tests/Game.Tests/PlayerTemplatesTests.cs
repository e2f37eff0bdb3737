/*
 * Checks the desktop and mobile player templates: which parts they hold, in what order, and
 * whether the touch buttons can be used at several screen sizes. The structure tests look at the
 * templates directly, while the layout and throttle tests instantiate the mobile one in a fresh
 * engine and step it headless. Buttons gathers the named buttons for a drawer state, and
 * CheckLayout tests that list against the screen and against itself.
 */
using System.Numerics;
using Game.Data;
using Game.Tests.Support;
using Platform;
using Ruvex;

namespace Game.Tests;

/// <summary>
/// The shared collection keeps these tests from running in parallel with others in it, which
/// matters because they reach engine state through statics such as MobileUI.Instance.
/// </summary>
[Collection(EngineCollection.Name)]
public class PlayerTemplatesTests
{
    [Fact]
    public void The_desktop_player_holds_input_camera_and_panel_in_binding_order_and_no_on_screen_controls()
    {
        // Inactive children are searched as well, so on-screen controls that were merely hidden
        // would also fail this test.
        var player = PlayerTemplates.Desktop();
        AssertParts(player);
        Assert.Null(player.SceneObject.GetComponentInChildren<MobileUI>(includeInactive: true));
    }

    [Fact]
    public void The_mobile_player_holds_input_camera_and_panel_in_binding_order_and_every_on_screen_button()
    {
        var player = PlayerTemplates.Mobile();
        AssertParts(player);
        var ui = player.SceneObject.GetComponentInChildren<MobileUI>(includeInactive: true)!;
        Assert.All(Buttons(ui, withDrawer: true), b => Assert.NotNull(b.Button));
    }

    [Fact]
    public void The_settings_asset_carries_both_templates()
    {
        using var engine = NewEngine(1920, 1080);
        var resources = B.ResourcesSettings;
        Assert.NotNull(resources.PlayerControllerPrefab);
        Assert.NotNull(resources.PlayerControllerPrefab_ForMobile);
        Assert.NotSame(resources.PlayerControllerPrefab, resources.PlayerControllerPrefab_ForMobile);
    }

    /// <summary>
    /// The sizes vary the shape of the screen, and 1280x720 repeats 16:9 at a lower resolution to
    /// catch sizes that do not scale.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080)] // 16:9
    [InlineData(1440, 1080)] // 4:3
    [InlineData(2520, 1080)] // 21:9
    [InlineData(1280, 720)]
    public void Every_button_is_on_screen_and_clear_of_the_others_closed_and_open(int width, int height)
    {
        using var engine = NewEngine(width, height);
        var host = new HeadlessHost(engine, 0.02f);
        var player = EngineObject.Instantiate(PlayerTemplates.Mobile());
        var ui = player.SceneObject.GetComponentInChildren<MobileUI>()!;
        var drawer = player.SceneObject.GetComponentInChildren<MobileButtonsPanel>()!;
        host.RunFrames(1);
        var closed = Buttons(ui, withDrawer: false);
        closed.Add(("OpenDrawer", drawer.OpenButton));
        CheckLayout(engine, closed, width, height);
        // Screen y grows upwards here, so a button whose lower edge is at or beyond the height is
        // wholly out of view.
        var hidden = ui.LightsButton!.GetComponent<UiRect>()!;
        Assert.True(hidden.ScreenMin.Y >= height, "the closed drawer hangs above the screen");

        drawer.Open();
        // 60 frames (1.2 s) let the drawer finish moving; measured earlier, its buttons could
        // still be partly off the screen.
        host.RunFrames(60);
        var open = Buttons(ui, withDrawer: true);
        open.Add(("CloseDrawer", drawer.CloseButton));
        CheckLayout(engine, open, width, height);
    }

    [Fact]
    public void A_finger_on_the_throttle_of_the_mobile_player_gives_full_throttle()
    {
        using var engine = NewEngine(1920, 1080);
        var host = new HeadlessHost(engine, 0.02f);
        var player = EngineObject.Instantiate(PlayerTemplates.Mobile());
        // Index 0 is the input part because of the binding order that AssertParts checks;
        // reordering the parts breaks this cast.
        var input = (UserInput)player.InitializeObjects[0];
        host.RunFrames(1);
        var ui = MobileUI.Instance!;
        var rect = ui.AccelerometrButton!.GetComponent<UiRect>()!;

        host.Input.SetTouch(1, rect.ScreenMin + rect.ScreenSize / 2f, TouchPhase.Began);
        host.RunFrames(1);
        Assert.Equal(1f, input.Acceleration);
    }

    /// <summary>
    /// Assert.Collection compares the count too, so an extra or missing part fails just as a
    /// swapped one does.
    /// </summary>
    private static void AssertParts(PlayerController player) =>
        Assert.Collection(player.InitializeObjects,
            p => Assert.IsType<UserInput>(p),
            p => Assert.IsType<CameraController>(p),
            p => Assert.IsType<CarStateUI>(p));

    /// <summary>
    /// Sets the device up before registering the game data and leaves disposal to the caller. The
    /// platform is Android for each size, so the mobile controls are tested as on a phone.
    /// </summary>
    private static Engine NewEngine(int width, int height)
    {
        Log.ConsoleEnabled = false;
        var engine = new Engine();
        engine.Device.Platform = RuntimePlatformKind.Android;
        engine.Device.ScreenWidth = width;
        engine.Device.ScreenHeight = height;
        GameData.Register(engine);
        return engine;
    }

    private static void CheckLayout(Engine engine, List<(string Name, Button? Button)> buttons, int width, int height)
    {
        // Positions are read straight from the rectangles below, so the layout is brought up to
        // date first.
        engine.Ui.UpdateLayout();
        var rects = new List<(string Name, Vector2 Min, Vector2 Max)>();
        foreach (var (name, button) in buttons)
        {
            var rect = button!.GetComponent<UiRect>()!;
            var min = rect.ScreenMin;
            var max = min + rect.ScreenSize;
            Assert.True(min.X >= 0f && min.Y >= 0f && max.X <= width && max.Y <= height, $"{name} at {min}..{max} is off a {width}x{height} screen");
            // The least width follows the screen height: 54 pixels at 1080, 36 at 720.
            Assert.True(rect.ScreenSize.X >= 0.05f * height, $"{name} is too small to touch: {rect.ScreenSize}");
            rects.Add((name, min, max));
        }
        // Starting j at i + 1 compares each pair once and never a button with itself.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i], rects[j]);
                // Two rectangles overlap only if they do so on both axes. The comparisons are
                // strict, so buttons spanning 0 to 100 and 100 to 200 may share an edge.
                bool overlap = a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
                Assert.False(overlap, $"{a.Name} overlaps {b.Name} on {width}x{height}");
            }
    }

    // The buttons shown together: the open and close buttons share a place and take turns.
    private static List<(string Name, Button? Button)> Buttons(MobileUI ui, bool withDrawer)
    {
        // Entries may be null: the template test asserts that each is set, while CheckLayout
        // dereferences them and would throw.
        var list = new List<(string, Button?)>
        {
            ("Left", ui.LeftButton), ("Right", ui.RightButton), ("Throttle", ui.AccelerometrButton), ("Brake", ui.BrakeButton),
            ("Boost", ui.BoostButton), ("HandBrake", ui.HandBrakeButton), ("ResetCar", ui.ResetCarButton),
            ("ChangeView", ui.ChangeViewButton), ("RestartScene", ui.RestartSceneButton),
        };
        if (withDrawer)
        {
            list.Add(("Lights", ui.LightsButton));
            list.Add(("LeftTurn", ui.LeftTurnButton));
            list.Add(("RightTurn", ui.RightTurnButton));
            list.Add(("Alarm", ui.AlarmButton));
            list.Add(("Trailer", ui.TrailerButton));
            list.Add(("Repair", ui.RepairButton));
            list.Add(("NextCar", ui.SelectNextCarButton));
        }
        return list;
    }
}
