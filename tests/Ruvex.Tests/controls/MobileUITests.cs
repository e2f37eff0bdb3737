/*
 * Checks how touches on the on-screen controls become the static pressed states of MobileUI. A
 * test builds the controls with TestMobileUI, sets touches on the headless host's input and runs
 * frames, because a touch has an effect only once a frame has processed it. The throttle and boost
 * follow different rules for a sliding finger, and the tests pin down both.
 */
using System.Numerics;
using Platform;
using Ruvex.Tests.Foundation;

namespace Ruvex.Tests.Controls;

public class MobileUITests
{
    /// <summary>
    /// The caller must dispose the engine. The platform is set before any controls are built, since
    /// it decides whether they are shown.
    /// </summary>
    private static (Engine Engine, HeadlessHost Host) Scene(bool mobile = true)
    {
        var engine = TestEngine.Create();
        if (mobile) engine.Device.Platform = RuntimePlatformKind.Android;
        return (engine, new HeadlessHost(engine, 0.02f));
    }

    /// <summary>
    /// Pressed and IsPointerInside are separate facts: sliding off clears only the second, and the
    /// driving state follows the first. A thumb that drifts off the throttle therefore keeps
    /// accelerating until it lifts.
    /// </summary>
    [Fact]
    public void A_finger_that_presses_slides_off_and_back_keeps_the_press_and_tracks_inside_until_release()
    {
        var (engine, host) = Scene();
        using var _ = engine;
        var ui = TestMobileUI.Build(new SceneObject("Root"));
        var throttle = ui.AccelerometrButton!;
        var input = host.Input;

        input.SetTouch(1, TestMobileUI.Throttle, TouchPhase.Began);
        host.RunFrames(1);
        Assert.Equal((true, true), (throttle.Pressed, throttle.IsPointerInside));
        Assert.True(MobileUI.AccelerometrButtonPressed);

        input.SetTouch(1, TestMobileUI.Nowhere, TouchPhase.Moved);
        host.RunFrames(1);
        Assert.Equal((true, false), (throttle.Pressed, throttle.IsPointerInside));
        Assert.True(MobileUI.AccelerometrButtonPressed);

        input.SetTouch(1, TestMobileUI.Throttle, TouchPhase.Moved);
        host.RunFrames(1);
        Assert.Equal((true, true), (throttle.Pressed, throttle.IsPointerInside));

        input.SetTouch(1, TestMobileUI.Throttle, TouchPhase.Ended);
        host.RunFrames(1);
        Assert.Equal((false, false), (throttle.Pressed, throttle.IsPointerInside));
        Assert.False(MobileUI.AccelerometrButtonPressed);
    }

    [Fact]
    public void A_finger_sliding_onto_boost_turns_boost_on_but_sliding_onto_the_throttle_does_not_press_it()
    {
        var (engine, host) = Scene();
        using var _ = engine;
        TestMobileUI.Build(new SceneObject("Root"));
        var input = host.Input;

        // The finger lands on empty screen, so no button owns the press. Boost needs no more than
        // a finger over it, while the throttle needs a press that began on it.
        input.SetTouch(1, TestMobileUI.Nowhere, TouchPhase.Began);
        host.RunFrames(1);
        input.SetTouch(1, TestMobileUI.Boost, TouchPhase.Moved);
        host.RunFrames(1);
        Assert.True(MobileUI.BoostButtonPressed);

        input.SetTouch(1, TestMobileUI.Throttle, TouchPhase.Moved);
        host.RunFrames(1);
        Assert.False(MobileUI.BoostButtonPressed);
        Assert.False(MobileUI.AccelerometrButtonPressed);
    }

    [Fact]
    public void Boost_stays_on_while_a_second_finger_on_it_lifts()
    {
        var (engine, host) = Scene();
        using var _ = engine;
        TestMobileUI.Build(new SceneObject("Root"));
        var input = host.Input;

        input.SetTouch(1, TestMobileUI.Boost, TouchPhase.Began);
        // An offset of 20 stays within the button, which reaches 50 to each side of its centre, so
        // both fingers hold it at once.
        input.SetTouch(2, TestMobileUI.Boost + new Vector2(20f, 0f), TouchPhase.Began);
        host.RunFrames(1);
        input.SetTouch(2, TestMobileUI.Boost + new Vector2(20f, 0f), TouchPhase.Ended);
        host.RunFrames(1);
        Assert.True(MobileUI.BoostButtonPressed);

        // Boost must go off only when its last finger lifts; a plain flag cleared by any release
        // would already have failed above.
        input.SetTouch(1, TestMobileUI.Boost, TouchPhase.Ended);
        host.RunFrames(1);
        Assert.False(MobileUI.BoostButtonPressed);
    }

    [Fact]
    public void Every_held_state_follows_its_own_button()
    {
        var (engine, host) = Scene();
        using var _ = engine;
        TestMobileUI.Build(new SceneObject("Root"));
        // The states are wrapped in functions because they have to be read after each frame; plain
        // values would be fixed when the list is built.
        var cases = new (Vector2 At, Func<bool> State)[]
        {
            (TestMobileUI.Left, () => MobileUI.LeftButtonPressed),
            (TestMobileUI.Right, () => MobileUI.RightButtonPressed),
            (TestMobileUI.Throttle, () => MobileUI.AccelerometrButtonPressed),
            (TestMobileUI.Brake, () => MobileUI.BrakeButtonPressed),
            (TestMobileUI.HandBrake, () => MobileUI.HandBrakeButtonPressed),
            (TestMobileUI.Boost, () => MobileUI.BoostButtonPressed),
        };
        foreach (var (at, state) in cases)
        {
            host.Input.SetTouch(3, at, TouchPhase.Began);
            host.RunFrames(1);
            int on = 0;
            // Counting the states that are on catches a button wired to a second state as well,
            // which checking its own state alone would miss.
            foreach (var (_, other) in cases) if (other()) on++;
            Assert.True(state(), $"button at {at}");
            Assert.Equal(1, on);
            // The release gets its own frame so that the same finger id can begin a new press in
            // the next round.
            host.Input.SetTouch(3, at, TouchPhase.Ended);
            host.RunFrames(1);
            Assert.False(state());
        }
    }

    /// <summary>
    /// No controls are built here, yet a finger rests where the throttle would be. The static
    /// states must answer false and not throw, so callers can read them without checking for
    /// controls.
    /// </summary>
    [Fact]
    public void Without_on_screen_controls_every_state_reads_false()
    {
        var (engine, host) = Scene();
        using var _ = engine;
        host.Input.SetTouch(1, TestMobileUI.Throttle, TouchPhase.Began);
        host.RunFrames(2);
        Assert.False(MobileUI.LeftButtonPressed || MobileUI.RightButtonPressed || MobileUI.AccelerometrButtonPressed
            || MobileUI.BrakeButtonPressed || MobileUI.HandBrakeButtonPressed || MobileUI.BoostButtonPressed);
    }

    /// <summary>
    /// Off mobile the controls are hidden but stay reachable through Instance, and the same touch
    /// on the throttle then has no effect.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_controls_show_only_on_a_mobile_platform_and_stay_registered(bool mobile, bool shown)
    {
        var (engine, host) = Scene(mobile);
        using var _ = engine;
        var ui = TestMobileUI.Build(new SceneObject("Root"));
        host.Input.SetTouch(1, TestMobileUI.Throttle, TouchPhase.Began);
        host.RunFrames(2);

        Assert.Equal(shown, ui.SceneObject.ActiveSelf);
        Assert.Same(ui, MobileUI.Instance);
        Assert.Equal(shown, MobileUI.AccelerometrButtonPressed);
    }
}
