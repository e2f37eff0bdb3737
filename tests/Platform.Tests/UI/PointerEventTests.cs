/*
 * Drives the UI event system frame by frame with simulated mouse and touch input, and checks which
 * widget gets which event and in what order. Each test builds a UiScene, changes the input inside
 * ui.Frame and then reads ui.Events, where an entry has the form name:event:pointer. The mouse is
 * pointer -1 and a touch carries its finger id. Events pile up over frames until a test clears
 * them, so the place of each Clear decides what an expected list covers.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// Inside lies in a 100 x 100 button placed at 0, 0, while Outside is beyond all the buttons
    /// these tests create.
    /// </summary>
    private static readonly Vector2 Inside = new(50, 50);
    private static readonly Vector2 Outside = new(500, 500);

    /// <summary>Reads a button during frame hooks, to show the event system ran before them.</summary>
    private sealed class PressProbe : Behaviour
    {
        /// <summary>
        /// Has to be set before the first frame, since OnFrame reads it without a null check.
        /// </summary>
        public Button? Button;
        public bool SeenPressed;
        protected internal override void OnFrame() => SeenPressed = Button!.IsPressed;
    }

    [Fact]
    public void The_mouse_hovers_presses_slides_off_and_clicks_only_when_released_over_the_button()
    {
        using var ui = new UiScene();
        var button = ui.Button("A", 0, 0, 100, 100);
        var probe = new SceneObject("Probe").AddComponent<PressProbe>();
        probe.Button = button;
        var steps = new List<string>();
        // Clears first, so that each line lists just the events of its own frame. IsPressed is
        // read after the frame and SeenPressed was stored during it; a pair that differs would
        // mean the hooks ran before the event system.
        void Step(string name, Action change)
        {
            ui.Events.Clear();
            ui.Frame(change);
            steps.Add($"{name}: {string.Join(" ", ui.Events)} pressed={button.IsPressed} seen={probe.SeenPressed} clicks={button.Clicks}");
        }

        Step("hover", () => ui.Input.MousePosition = Inside);
        Step("press", () => ui.Input.SetMouseButton(MouseButton.Left, true));
        // Leaving the button sends an exit but keeps it pressed, because the press belongs to the
        // pointer until release. The release outside then gives an up without a click.
        Step("slide off", () => ui.Input.MousePosition = Outside);
        Step("release outside", () => ui.Input.SetMouseButton(MouseButton.Left, false));
        Step("come back", () => ui.Input.MousePosition = Inside);
        Step("press", () => ui.Input.SetMouseButton(MouseButton.Left, true));
        Step("release", () => ui.Input.SetMouseButton(MouseButton.Left, false));
        // A frame without input changes must repeat nothing; its expected line has two spaces
        // because the joined event list is empty.
        Step("stay", () => { });

        Assert.Equal(new[]
        {
            "hover: A:enter:-1 pressed=False seen=False clicks=0",
            "press: A:down:-1 pressed=True seen=True clicks=0",
            "slide off: A:exit:-1 pressed=True seen=True clicks=0",
            "release outside: A:up:-1 pressed=False seen=False clicks=0",
            "come back: A:enter:-1 pressed=False seen=False clicks=0",
            "press: A:down:-1 pressed=True seen=True clicks=0",
            "release: A:up:-1 A:click:-1 pressed=False seen=False clicks=1",
            "stay:  pressed=False seen=False clicks=1",
        }, steps);
    }

    [Fact]
    public void A_pointer_moving_between_widgets_leaves_the_old_one_before_entering_the_new_one()
    {
        using var ui = new UiScene();
        ui.Button("A", 0, 0, 100, 100);
        ui.Button("B", 100, 0, 100, 100);
        ui.Frame(() => ui.Input.MousePosition = Inside);
        ui.Events.Clear();
        ui.Frame(() => ui.Input.MousePosition = new Vector2(150, 50));
        Assert.Equal(new[] { "A:exit:-1", "B:enter:-1" }, ui.Events);
    }

    [Fact]
    public void Two_fingers_hold_and_click_two_buttons_independently()
    {
        // The Android platform makes touches the pointers, so each finger has its own hover and
        // press state, kept by its id.
        using var ui = new UiScene(platform: RuntimePlatformKind.Android);
        var left = ui.Button("L", 0, 0, 100, 100);
        var right = ui.Button("R", 200, 0, 100, 100);
        var touch = ui.Input;
        var steps = new List<string>();
        void Step(Action change)
        {
            ui.Events.Clear();
            ui.Frame(change);
            steps.Add($"{string.Join(" ", ui.Events)} | L={left.IsPressed} R={right.IsPressed} clicks={left.Clicks},{right.Clicks}");
        }

        Step(() => touch.SetTouch(1, new Vector2(50, 50), TouchPhase.Began));
        Step(() => touch.SetTouch(2, new Vector2(250, 50), TouchPhase.Began));
        Step(() => touch.SetTouch(2, new Vector2(250, 50), TouchPhase.Ended));
        // Both touches change within one frame. Finger 2 comes back under the same id on empty
        // screen, and finger 1 moves from 50 to 60, still inside L, so no event is expected.
        Step(() => touch.SetTouch(2, Outside, TouchPhase.Began).SetTouch(1, new Vector2(60, 50), TouchPhase.Moved));
        Step(() => touch.SetTouch(1, new Vector2(150, 50), TouchPhase.Moved)); // finger 1 slides off, still holding
        Step(() => touch.SetTouch(1, new Vector2(250, 50), TouchPhase.Moved)); // ... onto R, which it never pressed
        // Finger 1 pressed L but is lifted over R, so the two roles split: the up goes to L, the
        // exit to R, and neither gets a click.
        Step(() => touch.SetTouch(1, new Vector2(250, 50), TouchPhase.Ended));

        Assert.Equal(new[]
        {
            "L:enter:1 L:down:1 | L=True R=False clicks=0,0",
            "R:enter:2 R:down:2 | L=True R=True clicks=0,0",
            "R:up:2 R:click:2 R:exit:2 | L=True R=False clicks=0,1",
            " | L=True R=False clicks=0,1",
            "L:exit:1 | L=True R=False clicks=0,1",
            "R:enter:1 | L=True R=False clicks=0,1",
            "L:up:1 R:exit:1 | L=False R=False clicks=0,1",
        }, steps);
        Assert.True(ui.Engine.Ui.IsPointerOverUi(1)); // lifted this frame over R
        Assert.False(ui.Engine.Ui.IsPointerOverUi(2)); // on empty screen
    }

    /// <summary>
    /// A mouse acting as a finger exists only while its button is held: moving it sends nothing,
    /// the enter comes with the press and the exit with the release. A real mouse enters on the
    /// move and gets no exit, because it stays over the button.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatformKind.Desktop, false, "A:enter:-1 A:down:-1 A:up:-1 A:click:-1")]
    [InlineData(RuntimePlatformKind.Android, false, "")]                                    // the mouse is no pointer on a phone
    [InlineData(RuntimePlatformKind.Android, true, "A:enter:0 A:down:0 A:up:0 A:click:0 A:exit:0")] // ... unless it acts as finger 0
    [InlineData(RuntimePlatformKind.Desktop, true, "A:enter:0 A:down:0 A:up:0 A:click:0 A:exit:0")] // then only as the finger
    public void The_mouse_is_a_pointer_on_desktop_and_finger_zero_when_it_acts_as_a_touch(RuntimePlatformKind platform, bool mouseAsTouch, string expected)
    {
        using var ui = new UiScene(platform: platform);
        ui.Engine.Input.MouseAsTouch = mouseAsTouch;
        var button = ui.Button("A", 0, 0, 100, 100);
        ui.Frame(() => ui.Input.MousePosition = Inside);
        ui.Frame(() => ui.Input.SetMouseButton(MouseButton.Left, true));
        ui.Frame(() => ui.Input.SetMouseButton(MouseButton.Left, false));

        Assert.Equal(expected, string.Join(" ", ui.Events));
        // Pointer -1 is over the UI only where the mouse counts as a pointer of its own; as finger
        // 0, or on a phone, that id has no hover.
        Assert.Equal(platform == RuntimePlatformKind.Desktop && !mouseAsTouch, ui.Engine.Ui.IsPointerOverUi(-1));
    }

    [Fact]
    public void A_held_button_that_is_hidden_gets_its_exit_and_up_and_reads_released()
    {
        using var ui = new UiScene(platform: RuntimePlatformKind.Android);
        var button = ui.Button("A", 0, 0, 100, 100);
        ui.Frame(() => ui.Input.SetTouch(4, Inside, TouchPhase.Began));
        Assert.True(button.IsPressed);

        ui.Events.Clear();
        button.SceneObject.SetActive(false);
        // The state drops as soon as the object is deactivated, before another frame runs.
        Assert.False(button.IsPressed);
        ui.Frame(() => ui.Input.SetTouch(4, Inside, TouchPhase.Moved));
        ui.Frame(() => ui.Input.SetTouch(4, Inside, TouchPhase.Ended));

        // Covers everything from hiding the button to lifting the finger: one exit, then one up,
        // and no click, although the finger never left the spot.
        Assert.Equal(new[] { "A:exit:4", "A:up:4" }, ui.Events);
        Assert.False(ui.Engine.Ui.IsPointerOverUi(4));
    }

    [Fact]
    public void A_non_interactable_button_is_hovered_but_not_pressed_or_clicked_and_shows_the_disabled_colour()
    {
        using var ui = new UiScene();
        var button = ui.Button("A", 0, 0, 100, 100);
        button.Interactable = false;
        ui.Frame(() => ui.Input.MousePosition = Inside);
        ui.Frame(() => ui.Input.SetMouseButton(MouseButton.Left, true));
        Assert.False(button.IsPressed);
        Assert.Equal(button.DisabledColor, button.TargetGraphic!.Tint);
        // Releasing here makes the next press a new one; the mouse is still over the button, so it
        // need not move again.
        ui.Frame(() => ui.Input.SetMouseButton(MouseButton.Left, false));
        Assert.Equal(0, button.Clicks);

        button.Interactable = true;
        ui.Frame(() => ui.Input.SetMouseButton(MouseButton.Left, true));
        // The pressed colour is expected after a single frame, both as the tint and as the colour
        // drawn.
        Assert.Equal(button.PressedColor, button.TargetGraphic.Tint);
        Assert.Equal(button.PressedColor, button.TargetGraphic.DrawColor);
    }
}
