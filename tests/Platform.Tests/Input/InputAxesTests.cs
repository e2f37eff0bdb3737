/*
 * Runs scripted keys and pads through a headless scene and checks what the engine's named axes
 * read. Each test sets device state on the host's input, calls RunFrames so the axes take it in,
 * and then reads them. Key input ramps a little each frame, while pad sticks and triggers act at
 * once, so the number of frames run is part of each expected value. The last test checks the
 * default binding table itself, without running a frame.
 */
using Platform;
using Platform.Tests.Core;

namespace Platform.Tests.Input;

public class InputAxesTests
{
    // 60 frames per second at the default sensitivity and gravity of 3: 0.05 per frame.
    [Fact]
    public void A_held_key_ramps_at_the_sensitivity_and_falls_back_at_the_gravity()
    {
        using var t = new TestScene();
        var axes = t.Engine.Axes;

        // Six frames at 0.05 give 0.3 for the smoothed value, while the raw value jumps straight
        // to 1. Twenty more would reach 1.3 without the cap.
        t.Host.Input.Hold(Key.D);
        t.Host.RunFrames(6);
        Assert.Equal(0.3f, axes.GetAxis("Horizontal"), 5);
        Assert.Equal(1f, axes.GetAxisRaw("Horizontal"));
        t.Host.RunFrames(20);
        Assert.Equal(1f, axes.GetAxis("Horizontal")); // capped at full deflection

        // The fall starts from the capped 1, so six frames give 0.7. If the ramp had run on to 1.3
        // unseen, this would still read 1.
        t.Host.Input.Release(Key.D);
        t.Host.RunFrames(6);
        Assert.Equal(0.7f, axes.GetAxis("Horizontal"), 5);
        Assert.Equal(0f, axes.GetAxisRaw("Horizontal"));
        // Twenty frames could take off 1.0 but only 0.7 is left, so the value must stop at 0 and
        // not swing negative.
        t.Host.RunFrames(20);
        Assert.Equal(0f, axes.GetAxis("Horizontal"));
    }

    [Theory]
    [InlineData(true, -0.05f)]  // snaps to 0, then one frame toward -1
    [InlineData(false, 0.25f)]  // ramps down from 0.3 through the opposite direction
    public void Pressing_the_opposite_key_snaps_to_zero_first_unless_snap_is_off(bool snap, float expected)
    {
        using var t = new TestScene();
        t.Engine.Axes.Find("Horizontal")!.Snap = snap;
        t.Host.Input.Hold(Key.D);
        t.Host.RunFrames(6);
        // Both key changes land in the same frame, so the axis sees a direct reversal from 0.3.
        // With snap it restarts at 0 and reads -0.05; without, it only loses one step and reads
        // 0.25. The raw value is -1 either way.
        t.Host.Input.Release(Key.D).Hold(Key.A);
        t.Host.RunFrames(1);
        Assert.Equal(expected, t.Engine.Axes.GetAxis("Horizontal"), 5);
        Assert.Equal(-1f, t.Engine.Axes.GetAxisRaw("Horizontal"));
    }

    [Theory]
    [InlineData("Vertical", PadAxis.LeftY, -1f, 1f)]         // stick pushed up reads +1
    [InlineData("Vertical", PadAxis.LeftY, 0.6f, -0.5f)]     // beyond the 0.2 dead zone, rescaled
    [InlineData("Vertical", PadAxis.RightTrigger, 1f, 1f)]
    [InlineData("Vertical", PadAxis.LeftTrigger, 1f, -1f)]
    [InlineData("Horizontal", PadAxis.LeftX, 0.08f, 0f)]     // inside the steering's 0.1 dead zone
    [InlineData("Horizontal", PadAxis.LeftX, -1f, -1f)]
    [InlineData("Pitch", PadAxis.RightY, -1f, 1f)]
    public void Pad_axes_give_their_value_at_once_through_dead_zone_and_inversion(string name, PadAxis axis, float deflection, float expected)
    {
        using var t = new TestScene();
        // Pad 2 is used so that a reading taken from the first pad alone would fail. For the 0.6
        // row, (0.6 - 0.2) / (1 - 0.2) = 0.5, and the inversion of LeftY makes it -0.5.
        t.Host.Input.SetPad(2, true).SetPadAxis(2, axis, deflection);
        t.Host.RunFrames(1);
        Assert.Equal(expected, t.Engine.Axes.GetAxis(name), 5);
        Assert.Equal(expected, t.Engine.Axes.GetAxisRaw(name), 5);
    }

    [Fact]
    public void The_stick_wins_over_the_keys_only_while_it_is_further_from_zero()
    {
        using var t = new TestScene();
        var axes = t.Engine.Axes;
        t.Host.Input.Hold(Key.D).SetPad(0, true);
        t.Host.RunFrames(2); // keys at 0.1

        t.Host.Input.SetPadAxis(0, PadAxis.LeftX, -0.55f); // -0.5 after the 0.1 dead zone
        // The keys keep ramping underneath while the stick wins: they stand at 0.15 here, at 0.2
        // after the next frame and at 0.25 after the last. The later expected values depend on
        // that hidden progress.
        t.Host.RunFrames(1);
        Assert.Equal(-0.5f, axes.GetAxis("Horizontal"), 5);
        Assert.Equal(1f, axes.GetAxisRaw("Horizontal")); // the key's full 1 is larger than the stick's 0.5

        t.Host.Input.SetPadAxis(0, PadAxis.LeftX, 0.19f); // 0.1, below the keys' 0.2
        t.Host.RunFrames(1);
        Assert.Equal(0.2f, axes.GetAxis("Horizontal"), 5);

        // The full deflection is set before the pad is disconnected, so a stale stick value would
        // show as -1 in place of the keys' 0.25.
        t.Host.Input.SetPadAxis(0, PadAxis.LeftX, -1f).SetPad(0, false); // an unplugged pad reads nothing
        t.Host.RunFrames(1);
        Assert.Equal(0.25f, axes.GetAxis("Horizontal"), 5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_button_is_down_only_in_the_frame_it_is_pressed_and_up_only_in_the_frame_it_is_released(bool byPad)
    {
        using var t = new TestScene();
        var axes = t.Engine.Axes;
        // The pad is connected in both cases, so the two runs differ only in which device presses
        // the button.
        var input = t.Host.Input.SetPad(1, true);
        // Changes the device state only; the axes notice it in the next Frame call.
        void Set(bool held)
        {
            if (byPad) input.SetPadButton(1, PadButton.South, held);
            else if (held) input.Hold(Key.Space);
            else input.Release(Key.Space);
        }
        var seen = new List<string>();
        // Runs one frame and records held/down/up together, so the edge flags are compared frame
        // by frame with the held state. Two frames per state are needed to show that each edge
        // lasts a single frame.
        void Frame()
        {
            t.Host.RunFrames(1);
            seen.Add($"{axes.GetButton("HandBrake")}/{axes.GetButtonDown("HandBrake")}/{axes.GetButtonUp("HandBrake")}");
        }

        Set(true);
        Frame();
        Frame();
        Set(false);
        Frame();
        Frame();

        Assert.Equal(new[] { "True/True/False", "True/False/False", "False/False/True", "False/False/False" }, seen);
        Assert.Equal(0f, axes.GetAxis("HandBrake"));
    }

    [Fact]
    public void An_unknown_name_reads_zero_and_warns_once()
    {
        using var t = new TestScene();
        // The capture has to be open before the first lookup, because a name warns only the first
        // time it is read.
        using var log = Log.Capture();
        t.Host.RunFrames(1);

        Assert.Equal(0f, t.Engine.Axes.GetAxis("Throttle"));
        Assert.Equal(0f, t.Engine.Axes.GetAxisRaw("Throttle"));
        Assert.False(t.Engine.Axes.GetButton("Throttle"));
        Assert.False(t.Engine.Axes.GetButtonDown("Throttle"));
        // A second unknown name proves that the warning is remembered per name. Four reads of
        // Throttle through different methods give one message, and Nitro still gets its own.
        Assert.False(t.Engine.Axes.GetButtonUp("Nitro"));

        Assert.Equal(new[] { "Input axis 'Throttle' is not defined", "Input axis 'Nitro' is not defined" }, log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_default_table_defines_every_game_name_and_gives_each_key_and_pad_button_one_name()
    {
        using var t = new TestScene();
        var axes = t.Engine.Axes;
        string[] names =
        {
            "Vertical", "Horizontal", "Pitch", "HandBrake", "Boost", "NextGear", "PrevGear", "ConnectTrailer",
            "ResetCar", "ChangeView", "SwitchLights", "LeftTurn", "RightTurn", "AlarmTurn",
        };
        Assert.All(names, n => Assert.True(axes.IsDefined(n), n));

        // Each map remembers the first axis that claimed a key or button. TryAdd returns false on
        // a second claim, and the message then names both axes.
        var keyUsers = new Dictionary<Key, string>();
        var padUsers = new Dictionary<PadButton, string>();
        foreach (var axis in axes.All)
        {
            // Positive and negative bindings go into the same map, so a key used for both
            // directions of one axis fails as well.
            foreach (var k in axis.PositiveKeys.Concat(axis.NegativeKeys))
                Assert.True(keyUsers.TryAdd(k, axis.Name), $"{k} is bound to {axis.Name} and {keyUsers.GetValueOrDefault(k)}");
            foreach (var b in axis.PositivePadButtons.Concat(axis.NegativePadButtons))
                Assert.True(padUsers.TryAdd(b.Button, axis.Name), $"{b.Button} is bound to {axis.Name} and {padUsers.GetValueOrDefault(b.Button)}");
        }
        // Keys the game reads directly must stay free.
        Assert.All(new[] { Key.F2, Key.F3, Key.N, Key.KeypadPlus, Key.KeypadMinus, Key.Escape }, k => Assert.False(keyUsers.ContainsKey(k), k.ToString()));
    }
}
