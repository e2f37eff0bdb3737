using System.Numerics;

namespace Platform;

/// <summary>
/// Input for headless runs: keys, mouse and fingers set by a test, now or at a given frame.
/// What is held stays held until released.
/// </summary>
public sealed class ScriptedInput : IInputDevice
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _tapped = new();
    private readonly bool[] _mouse = new bool[3];
    private readonly List<Touch> _touches = new();
    private readonly List<(int Frame, Action<ScriptedInput> Action)> _timeline = new();
    private int _frame;

    public Vector2 MousePosition { get; set; }

    /// <summary>Frames polled so far.</summary>
    public int Frame => _frame;

    public ScriptedInput Hold(Key key)
    {
        _held.Add(key);
        return this;
    }

    public ScriptedInput Release(Key key)
    {
        _held.Remove(key);
        return this;
    }

    /// <summary>Held for exactly the next frame.</summary>
    public ScriptedInput Tap(Key key)
    {
        _tapped.Add(key);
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
        int i = _touches.FindIndex(t => t.FingerId == fingerId);
        var previous = i >= 0 ? _touches[i].Position : position;
        var touch = new Touch { FingerId = fingerId, Position = position, DeltaPosition = position - previous, Phase = phase };
        if (i >= 0) _touches[i] = touch;
        else _touches.Add(touch);
        return this;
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

        for (int k = 1; k < (int)Key.Count; k++)
        {
            var key = (Key)k;
            frame.SetKey(key, _held.Contains(key) || _tapped.Contains(key));
        }
        _tapped.Clear();
        frame.MousePosition = MousePosition;
        for (int b = 0; b < 3; b++) frame.SetMouseButton((MouseButton)b, _mouse[b]);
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
