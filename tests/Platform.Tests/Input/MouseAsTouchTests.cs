/*
 * Checks that the left mouse button can stand in for a touch when MouseAsTouch is on, and adds
 * nothing when it is off. Each step changes the scripted input, runs one frame and turns the
 * resulting touch list into text, so a whole gesture is compared as one sequence.
 */
using System.Numerics;
using Platform;
using Platform.Tests.Core;

namespace Platform.Tests.Input;

public class MouseAsTouchTests
{
    /// <summary>
    /// Writes each touch as finger:phase@x,y+dx in list order, so a change of order fails too. Only
    /// the X part of the delta is shown.
    /// </summary>
    private static string Touches(InputState input)
    {
        var parts = new List<string>();
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            parts.Add($"{touch.FingerId}:{touch.Phase}@{touch.Position.X},{touch.Position.Y}+{touch.DeltaPosition.X}");
        }
        return string.Join(" ", parts);
    }

    [Fact]
    public void The_left_button_becomes_finger_zero_from_press_to_release_after_the_device_touches()
    {
        using var t = new TestScene();
        var input = t.Engine.Input;
        input.MouseAsTouch = true;
        var script = t.Host.Input;
        var seen = new List<string>();
        // The change is applied before the frame runs, so its effect belongs to the line recorded
        // for that same frame.
        void Frame(Action change)
        {
            change();
            t.Host.RunFrames(1);
            seen.Add(Touches(input));
        }

        // The pointer is placed before the first frame, so the press two lines on starts with a
        // delta of 0.
        script.MousePosition = new Vector2(10, 20);
        Frame(() => { });
        Frame(() => script.SetMouseButton(MouseButton.Left, true));
        Frame(() => { });
        Frame(() => script.MousePosition = new Vector2(15, 20));
        Frame(() => script.SetTouch(3, new Vector2(100, 100), TouchPhase.Began));
        Frame(() => script.SetMouseButton(MouseButton.Left, false));
        Frame(() => { });

        Assert.Equal(new[]
        {
            "",
            "0:Began@10,20+0",
            "0:Stationary@10,20+0",
            "0:Moved@15,20+5",
            "3:Began@100,100+0 0:Stationary@15,20+0",
            "3:Stationary@100,100+0 0:Ended@15,20+0",
            "3:Stationary@100,100+0",
        }, seen);
    }

    [Fact]
    public void Without_the_switch_the_mouse_adds_no_touch()
    {
        using var t = new TestScene();
        t.Host.Input.SetMouseButton(MouseButton.Left, true);
        // Two frames cover both the press and the hold.
        t.Host.RunFrames(2);
        Assert.Equal(0, t.Engine.Input.TouchCount);
    }
}
