/*
 * Checks the sliding button drawer: which of its two buttons shows, how fast it travels, and that
 * it can turn round midway. Drawer builds an engine, a canvas and the panel, and its Tap method
 * sends a touch through the same input path as a finger. Frames last 0.02 seconds, so positions
 * can be predicted frame by frame.
 */
using System.Numerics;
using Platform;
using Ruvex.Tests.Foundation;

namespace Ruvex.Tests.Controls;

public class MobileButtonsPanelTests
{
    private sealed class Drawer : IDisposable
    {
        public Drawer()
        {
            Engine = TestEngine.Create();
            Engine.Device.Platform = RuntimePlatformKind.Android;
            Host = new HeadlessHost(Engine, 0.02f);
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>().ReferenceResolution = new Vector2(1280f, 720f);
            // Both buttons share one spot, so Tap presses whichever of them is active and one
            // method serves for opening and closing.
            Open = TestMobileUI.Click(canvas, "Open", new Vector2(100f, 650f));
            Close = TestMobileUI.Click(canvas, "Close", new Vector2(100f, 650f));
            var so = new SceneObject("Drawer", canvas);
            Rect = so.AddComponent<UiRect>();
            Rect.AnchorMin = Rect.AnchorMax = new Vector2(0f, 1f);
            Rect.Pivot = Vector2.Zero;
            Panel = so.AddComponent<MobileButtonsPanel>();
            Panel.CloseY = 0f;
            Panel.OpenY = -300f;
            Panel.OpenButton = Open;
            Panel.CloseButton = Close;
            // One frame lets the panel set its closed state before a test looks at it.
            Host.RunFrames(1);
        }

        public Engine Engine { get; }
        public HeadlessHost Host { get; }
        public Button Open { get; }
        public Button Close { get; }
        public UiRect Rect { get; }
        public MobileButtonsPanel Panel { get; }

        /// <summary>
        /// Press and release need a frame each. The panel reacts to the release, so one frame of
        /// travel is already done when this returns.
        /// </summary>
        public void Tap()
        {
            Host.Input.SetTouch(1, new Vector2(100f, 650f), TouchPhase.Began);
            Host.RunFrames(1);
            Host.Input.SetTouch(1, new Vector2(100f, 650f), TouchPhase.Ended);
            Host.RunFrames(1);
        }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void It_starts_closed_with_only_the_open_button_shown()
    {
        using var d = new Drawer();
        Assert.Equal(0f, d.Rect.AnchoredPosition.Y);
        Assert.True(d.Open.SceneObject.ActiveSelf);
        Assert.False(d.Close.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_travel_of_300_at_speed_1000_takes_three_tenths_of_a_second()
    {
        using var d = new Drawer();
        d.Tap(); // the click lands on release, in the second frame
        Assert.False(d.Open.SceneObject.ActiveSelf);
        Assert.True(d.Close.SceneObject.ActiveSelf);
        Assert.Equal(-20f, d.Rect.AnchoredPosition.Y, 3);

        // At 20 units a frame the 300 units take 15 frames. Tap used the first, 13 more reach -280
        // and one more lands on -300, where the extra frames must leave it.
        d.Host.RunFrames(13);
        Assert.Equal(-280f, d.Rect.AnchoredPosition.Y, 3);
        d.Host.RunFrames(1);
        Assert.Equal(-300f, d.Rect.AnchoredPosition.Y);
        d.Host.RunFrames(5);
        Assert.Equal(-300f, d.Rect.AnchoredPosition.Y);
    }

    [Fact]
    public void Opening_while_it_closes_turns_it_round_from_where_it_is()
    {
        using var d = new Drawer();
        d.Tap();
        // Twenty frames are more than the 14 still needed, so the drawer is fully open before the
        // second tap starts to close it.
        d.Host.RunFrames(20);
        d.Tap(); // close: -300 -> -280 in the click's frame
        d.Host.RunFrames(4);
        Assert.Equal(-200f, d.Rect.AnchoredPosition.Y, 3);

        // Calling Open directly reverses the travel without a tap's extra frame: -200 becomes -220
        // in the next frame, with no jump to either end.
        d.Panel.Open();
        d.Host.RunFrames(1);
        Assert.Equal(-220f, d.Rect.AnchoredPosition.Y, 3);
        Assert.True(d.Close.SceneObject.ActiveSelf);
    }
}
