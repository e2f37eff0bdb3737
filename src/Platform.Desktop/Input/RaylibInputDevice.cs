using System.Numerics;
using Raylib_cs;
using RlMouseButton = Raylib_cs.MouseButton;

namespace Platform.Desktop.Input;

/// <summary>
/// Reads raylib's keyboard, mouse, touch points and gamepads into the engine's input frame.
/// Positions are turned from raylib's top-left origin into pixels from the bottom-left, +Y up; stick
/// Y axes are turned so that pushing up is positive, and triggers from raylib's -1..1 into 0..1.
/// Touch phases are worked out here by matching finger ids from frame to frame.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    private const int MaxTouches = 10;

    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    private static readonly (PadButton Pad, GamepadButton Raylib)[] ButtonMap =
    {
        (PadButton.South, GamepadButton.RightFaceDown),
        (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft),
        (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1),
        (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Guide, GamepadButton.Middle),
        (PadButton.LeftStick, GamepadButton.LeftThumb),
        (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    };

    // raylib key codes stop below 350 (KeyboardMenu is 348)
    private readonly bool[] _tapped = new bool[512];
    private readonly Touch[] _previous = new Touch[MaxTouches];
    private readonly Touch[] _current = new Touch[MaxTouches];
    private int _previousCount;
    private readonly bool[] _padWasConnected = new bool[InputState.MaxPads];
    private readonly string[] _padNames = { "", "", "", "" };

    public void Poll(InputFrame frame)
    {
        // A key pressed and let go between two polls never shows as down, but it is in raylib's queue
        // of presses: count it as held for this frame, so short taps are not lost at low frame rates.
        Array.Clear(_tapped);
        for (int code = Raylib.GetKeyPressed(); code > 0; code = Raylib.GetKeyPressed())
            if (code < _tapped.Length) _tapped[code] = true;
        for (int k = 1; k < (int)Key.Count; k++)
        {
            var rl = KeyMap[k];
            frame.SetKey((Key)k, rl != KeyboardKey.Null && (_tapped[(int)rl] || Raylib.IsKeyDown(rl)));
        }

        float height = Raylib.GetScreenHeight();
        frame.MousePosition = ToScreen(Raylib.GetMousePosition(), height);
        frame.MouseScroll = Raylib.GetMouseWheelMoveV();
        frame.SetMouseButton(MouseButton.Left, Raylib.IsMouseButtonDown(RlMouseButton.Left));
        frame.SetMouseButton(MouseButton.Right, Raylib.IsMouseButtonDown(RlMouseButton.Right));
        frame.SetMouseButton(MouseButton.Middle, Raylib.IsMouseButtonDown(RlMouseButton.Middle));

        PollTouches(frame, height);
        for (int pad = 0; pad < InputState.MaxPads; pad++) PollPad(frame, pad);
    }

    private void PollTouches(InputFrame frame, float height)
    {
        int count = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            var p = Raylib.GetTouchPosition(i);
            var position = ToScreen(p, height);
            int before = Find(_previous, _previousCount, id);
            _current[i] = new Touch
            {
                FingerId = id,
                Position = position,
                DeltaPosition = before >= 0 ? position - _previous[before].Position : Vector2.Zero,
                Phase = before < 0 ? TouchPhase.Began : position != _previous[before].Position ? TouchPhase.Moved : TouchPhase.Stationary,
            };
        }

        frame.ClearTouches();
        for (int i = 0; i < count; i++) frame.AddTouch(_current[i]);
        // fingers gone since the last frame are reported once as ended, where they were last seen
        for (int i = 0; i < _previousCount; i++)
        {
            if (Find(_current, count, _previous[i].FingerId) >= 0) continue;
            var ended = _previous[i];
            ended.DeltaPosition = Vector2.Zero;
            ended.Phase = TouchPhase.Ended;
            frame.AddTouch(ended);
        }

        Array.Copy(_current, _previous, count);
        _previousCount = count;
    }

    /// <summary>
    /// A raylib window position (from the top-left, +Y down) in the engine's screen pixels (from the
    /// bottom-left, +Y up), taken at the centre of the pixel the pointer is on: the pixel GL lights for
    /// a widget exactly when its centre is inside, so a pointer hits a widget on the pixels it is drawn
    /// on, edges and the top row included.
    /// </summary>
    public static Vector2 ToScreen(Vector2 raylibPosition, float screenHeight) =>
        new(raylibPosition.X + 0.5f, screenHeight - raylibPosition.Y - 0.5f);

    private static int Find(Touch[] touches, int count, int fingerId)
    {
        for (int i = 0; i < count; i++)
            if (touches[i].FingerId == fingerId) return i;
        return -1;
    }

    private void PollPad(InputFrame frame, int pad)
    {
        bool connected = Raylib.IsGamepadAvailable(pad);
        if (connected && !_padWasConnected[pad]) _padNames[pad] = Raylib.GetGamepadName_(pad) ?? ""; // read once per connection
        _padWasConnected[pad] = connected;
        frame.SetPad(pad, connected, connected ? _padNames[pad] : "");
        if (!connected)
        {
            for (int b = 0; b < (int)PadButton.Count; b++) frame.SetPadButton(pad, (PadButton)b, false);
            for (int a = 0; a < (int)PadAxis.Count; a++) frame.SetPadAxis(pad, (PadAxis)a, 0f);
            return;
        }

        for (int i = 0; i < ButtonMap.Length; i++)
            frame.SetPadButton(pad, ButtonMap[i].Pad, Raylib.IsGamepadButtonDown(pad, ButtonMap[i].Raylib));
        frame.SetPadAxis(pad, PadAxis.LeftX, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
        frame.SetPadAxis(pad, PadAxis.LeftY, -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        frame.SetPadAxis(pad, PadAxis.RightX, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX));
        frame.SetPadAxis(pad, PadAxis.RightY, -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
        frame.SetPadAxis(pad, PadAxis.LeftTrigger, TriggerValue(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger)));
        frame.SetPadAxis(pad, PadAxis.RightTrigger, TriggerValue(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger)));
    }

    /// <summary>raylib reports a trigger from -1 (released) to 1 (pulled).</summary>
    private static float TriggerValue(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);

    /// <summary>The raylib key of each engine key; Null where raylib has none.</summary>
    public static KeyboardKey ToRaylib(Key key) => (uint)key < (uint)KeyMap.Length ? KeyMap[(int)key] : KeyboardKey.Null;

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++)
        {
            map[(int)Key.Digit0 + i] = KeyboardKey.Zero + i;
            map[(int)Key.Keypad0 + i] = KeyboardKey.Kp0 + i;
        }
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Insert] = KeyboardKey.Insert;
        map[(int)Key.Delete] = KeyboardKey.Delete;
        map[(int)Key.Home] = KeyboardKey.Home;
        map[(int)Key.End] = KeyboardKey.End;
        map[(int)Key.PageUp] = KeyboardKey.PageUp;
        map[(int)Key.PageDown] = KeyboardKey.PageDown;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.KeypadPlus] = KeyboardKey.KpAdd;
        map[(int)Key.KeypadMinus] = KeyboardKey.KpSubtract;
        map[(int)Key.KeypadMultiply] = KeyboardKey.KpMultiply;
        map[(int)Key.KeypadDivide] = KeyboardKey.KpDivide;
        map[(int)Key.KeypadEnter] = KeyboardKey.KpEnter;
        map[(int)Key.KeypadDecimal] = KeyboardKey.KpDecimal;
        map[(int)Key.Minus] = KeyboardKey.Minus;
        map[(int)Key.Equals] = KeyboardKey.Equal;
        map[(int)Key.Comma] = KeyboardKey.Comma;
        map[(int)Key.Period] = KeyboardKey.Period;
        map[(int)Key.Slash] = KeyboardKey.Slash;
        map[(int)Key.Semicolon] = KeyboardKey.Semicolon;
        map[(int)Key.Apostrophe] = KeyboardKey.Apostrophe;
        map[(int)Key.LeftBracket] = KeyboardKey.LeftBracket;
        map[(int)Key.RightBracket] = KeyboardKey.RightBracket;
        map[(int)Key.Backslash] = KeyboardKey.Backslash;
        map[(int)Key.Grave] = KeyboardKey.Grave;
        return map;
    }
}
