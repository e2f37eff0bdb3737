/*
 * Measures that complete UI frames allocate no managed memory once the scene has warmed up. A Hud
 * behaviour reads the axes and writes a text and a slider on each frame, while one script delegate
 * moves the mouse, a finger, keys and a pad stick. The test runs 240 unmeasured frames, reads the
 * thread's allocation counter, runs 600 more with the same script and expects no difference.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.UI;

public class UiAllocationTests
{
    /// <summary>What a HUD does each frame: read the axes and write numbers.</summary>
    private sealed class Hud : Behaviour
    {
        public Text? Speed;
        public Slider? Volume;
        public float Sum;

        /// <summary>
        /// Speed and Volume must be assigned before the first frame runs, as they are used here
        /// without a null check.
        /// </summary>
        protected internal override void OnFrame()
        {
            var axes = SceneObject.Engine!.Axes;
            Sum += axes.GetAxis("Horizontal") + axes.GetAxis("Vertical");
            if (axes.GetButtonDown("ResetCar")) Sum = 0f;
            Speed!.SetNumber(Sum * 100f, 1);
            // The absolute sine keeps the value within 0..1 however far Sum grows.
            Volume!.Value = MathF.Abs(MathF.Sin(Sum));
        }
    }

    [Fact]
    public void Frames_with_a_canvas_of_twenty_widgets_and_the_default_axes_allocate_nothing_in_steady_state()
    {
        using var ui = new UiScene(platform: RuntimePlatformKind.Desktop);
        var buttons = new List<LoggingButton>();
        for (int i = 0; i < 8; i++) buttons.Add(ui.Button("B" + i, i * 110, 0, 100, 100)); // 16 graphics
        var speed = new SceneObject("Speed", ui.Root).AddComponent<Text>();
        var sliderBack = UiScene.Image(ui.Root, "Volume", 0, 200, 400, 20);
        var slider = sliderBack.SceneObject.AddComponent<Slider>();
        slider.FillRect = UiScene.Image(sliderBack.SceneObject, "Fill", 0, 0, 0, 20).Rect;
        var gauge = UiScene.Image(ui.Root, "Gauge", 600, 600, 200, 200);
        gauge.FillMethod = FillMethod.Radial360;
        var hud = new SceneObject("Hud").AddComponent<Hud>();
        hud.Speed = speed;
        hud.Volume = slider;
        foreach (var b in buttons) b.Events = null; // the test's own event log would allocate

        var input = ui.Input.SetPad(0, true);
        int frame = 0;
        // The delegate is created once, before the measurement, so handing it to both runs adds no
        // allocation of its own.
        Action<int> script = _ =>
        {
            frame++;
            // The mouse sweeps over the buttons, clicking now and then; a finger holds one button and slides; keys and a stick move.
            input.MousePosition = new Vector2(frame * 7 % 900, 50);
            input.SetMouseButton(MouseButton.Left, frame % 20 < 5);
            // A 30-frame cycle: frame 30 begins the touch, 31 to 58 move it and 59 ends it. At y
            // 210 the finger lies within the Volume bar, which spans y 200 to 220.
            var phase = (frame % 30) switch { 0 => TouchPhase.Began, 29 => TouchPhase.Ended, _ => TouchPhase.Moved };
            input.SetTouch(1, new Vector2(frame % 30 * 10, 210), phase);
            if (frame % 40 == 0) input.Hold(Key.D);
            if (frame % 40 == 20) input.Release(Key.D);
            if (frame % 50 == 0) input.Tap(Key.R);
            input.SetPadAxis(0, PadAxis.LeftY, MathF.Sin(frame * 0.1f));
        };

        ui.Host.RunFrames(240, script);
        long before = GC.GetAllocatedBytesForCurrentThread();
        ui.Host.RunFrames(600, script);
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
        // 16 from the buttons and their labels, plus the speed text, the slider's back and fill,
        // and the gauge.
        Assert.Equal(20, ui.Engine.Ui.DrawList.Length);
        // Shows that the scripted mouse really reached the buttons, so the zero was not measured
        // on idle widgets.
        Assert.True(buttons.Sum(b => b.Clicks) > 0);
    }
}
