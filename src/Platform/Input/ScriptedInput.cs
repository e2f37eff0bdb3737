using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// Input for headless runs: keys, mouse and fingers set by a test, now or at a given frame.
/// What is held stays held until released.
/// </summary>
public sealed class ScriptedInput : IInputDevice
{
    // Flags, not sets: a test changes keys between measured frames, and a set's first Remove there would
    // be a method run for the first time, which the tiered JIT's bookkeeping can charge a few bytes to.
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _tapped = new bool[(int)Key.Count];
    private readonly bool[] _mouse = new bool[3];
    private readonly List<Touch> _touches = new();
    private readonly List<(int Frame, Action<ScriptedInput> Action)> _timeline = new();
    private readonly bool[] _padConnected = new bool[InputState.MaxPads];
    private readonly string[] _padNames = new string[InputState.MaxPads];
    private readonly bool[,] _padButtons = new bool[InputState.MaxPads, (int)PadButton.Count];
    private readonly float[,] _padAxes = new float[InputState.MaxPads, (int)PadAxis.Count];
    private int _frame;

    public Vector2 MousePosition { get; set; }

    /// <summary>Frames polled so far.</summary>
    public int Frame => _frame;

    // Compiled once, fully, on first use and never recompiled: a first press or release in the middle of a
    // measured drive then costs the thread nothing.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ScriptedInput Hold(Key key)
    {
        _held[(int)key] = true;
        return this;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ScriptedInput Release(Key key)
    {
        _held[(int)key] = false;
        return this;
    }

    /// <summary>Held for exactly the next frame.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ScriptedInput Tap(Key key)
    {
        _tapped[(int)key] = true;
        return this;
    }

    public ScriptedInput SetMouseButton(MouseButton button, bool held)
    {
        _mouse[(int)button] = held;
        return this;
    }

    /// <summary>Puts a finger down, moves it or lifts it; a finger that ended is removed after one frame.</summary>
    public ScriptedInput SetTouch(int fingerId, Vector2 position, TouchPhase phase)
    {
        int i = _touches.Count - 1;
        while (i >= 0 && _touches[i].FingerId != fingerId) i--;
        var previous = i >= 0 ? _touches[i].Position : position;
        var touch = new Touch { FingerId = fingerId, Position = position, DeltaPosition = position - previous, Phase = phase };
        if (i >= 0) _touches[i] = touch;
        else _touches.Add(touch);
        return this;
    }

    /// <summary>Plugs a gamepad in (0..3) or pulls it out; a pad that is out reads nothing.</summary>
    public ScriptedInput SetPad(int pad, bool connected, string name = "Scripted pad")
    {
        CheckPad(pad);
        _padConnected[pad] = connected;
        _padNames[pad] = name;
        return this;
    }

    /// <summary>Holds or releases a pad button (connect the pad with <see cref="SetPad"/>).</summary>
    public ScriptedInput SetPadButton(int pad, PadButton button, bool held)
    {
        CheckPad(pad);
        _padButtons[pad, (int)button] = held;
        return this;
    }

    /// <summary>Deflects a pad axis, kept in [-1, 1] (the pad's own convention: stick Y positive downward).</summary>
    public ScriptedInput SetPadAxis(int pad, PadAxis axis, float value)
    {
        CheckPad(pad);
        _padAxes[pad, (int)axis] = Math.Clamp(value, -1f, 1f);
        return this;
    }

    private static void CheckPad(int pad)
    {
        if (pad is < 0 or >= InputState.MaxPads) throw new ArgumentOutOfRangeException(nameof(pad), pad, "pads are 0..3");
    }

    /// <summary>Runs <paramref name="action"/> when frame <paramref name="frame"/> (1-based) is polled.</summary>
    public ScriptedInput At(int frame, Action<ScriptedInput> action)
    {
        _timeline.Add((frame, action));
        return this;
    }

    public void Poll(InputFrame frame)
    {
        _frame++;
        for (int i = 0; i < _timeline.Count; i++)
            if (_timeline[i].Frame == _frame) _timeline[i].Action(this);

        for (int k = 1; k < (int)Key.Count; k++) frame.SetKey((Key)k, _held[k] || _tapped[k]);
        Array.Clear(_tapped);
        frame.MousePosition = MousePosition;
        for (int b = 0; b < 3; b++) frame.SetMouseButton((MouseButton)b, _mouse[b]);
        for (int p = 0; p < InputState.MaxPads; p++)
        {
            frame.SetPad(p, _padConnected[p], _padNames[p] ?? string.Empty);
            for (int b = 0; b < (int)PadButton.Count; b++) frame.SetPadButton(p, (PadButton)b, _padButtons[p, b]);
            for (int a = 0; a < (int)PadAxis.Count; a++) frame.SetPadAxis(p, (PadAxis)a, _padAxes[p, a]);
        }
        frame.ClearTouches();
        foreach (var t in _touches) frame.AddTouch(t);
        // A finger reported as ended is gone next frame; one that began is stationary until moved.
        _touches.RemoveAll(t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (int i = 0; i < _touches.Count; i++)
        {
            var t = _touches[i];
            t.Phase = TouchPhase.Stationary;
            t.DeltaPosition = Vector2.Zero;
            _touches[i] = t;
        }
    }
}
