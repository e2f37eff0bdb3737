using System.Numerics;

namespace Platform;

/// <summary>Feeds the raw state of the devices once per frame: the window's devices, or a script.</summary>
public interface IInputDevice
{
    void Poll(InputFrame frame);
}

/// <summary>What a device writes for one frame. Held keys and buttons stay held until released.</summary>
public sealed class InputFrame
{
    internal readonly bool[] Keys = new bool[(int)Key.Count];
    internal readonly bool[] MouseButtons = new bool[3];
    internal readonly List<Touch> Touches = new(10);
    internal readonly bool[,] PadButtons = new bool[InputState.MaxPads, (int)PadButton.Count];
    internal readonly float[,] PadAxes = new float[InputState.MaxPads, (int)PadAxis.Count];
    internal readonly bool[] PadConnected = new bool[InputState.MaxPads];
    internal readonly string[] PadNames = new string[InputState.MaxPads];

    public Vector2 MousePosition;
    public Vector2 MouseScroll;

    public void SetKey(Key key, bool held) => Keys[(int)key] = held;
    public bool GetKey(Key key) => Keys[(int)key];
    public void SetMouseButton(MouseButton button, bool held) => MouseButtons[(int)button] = held;

    public void ClearTouches() => Touches.Clear();
    public void AddTouch(in Touch touch) => Touches.Add(touch);

    public void SetPad(int pad, bool connected, string name = "")
    {
        PadConnected[pad] = connected;
        PadNames[pad] = name;
    }

    public void SetPadButton(int pad, PadButton button, bool held) => PadButtons[pad, (int)button] = held;
    public void SetPadAxis(int pad, PadAxis axis, float value) => PadAxes[pad, (int)axis] = Math.Clamp(value, -1f, 1f);

    internal void ReleaseAll()
    {
        Array.Clear(Keys);
        Array.Clear(MouseButtons);
        Array.Clear(PadButtons);
        Array.Clear(PadAxes);
        Touches.Clear();
        MouseScroll = Vector2.Zero;
    }
}

/// <summary>
/// The input of the current frame: keys held, pressed and released this frame, mouse, touches and
/// gamepads. Screen positions are pixels from the bottom-left corner, +Y up (the backend converts).
/// </summary>
public sealed class InputState
{
    public const int MaxPads = 4;

    private readonly InputFrame _frame = new();
    private readonly bool[] _previousKeys = new bool[(int)Key.Count];
    private readonly bool[] _previousMouse = new bool[3];
    private readonly bool[,] _previousPad = new bool[MaxPads, (int)PadButton.Count];
    private Vector2 _previousMousePosition;
    private readonly List<Touch> _touches = new(11);
    private bool _mouseTouchHeld;

    /// <summary>The device polled at the start of every frame; none means nothing is pressed.</summary>
    public IInputDevice? Device { get; set; }

    public Vector2 MousePosition => _frame.MousePosition;
    public Vector2 MouseDelta { get; private set; }
    public Vector2 MouseScroll => _frame.MouseScroll;
    public bool AnyKey { get; private set; }

    /// <summary>Reads the device for a new frame: what was held becomes the previous state, then the touches are gathered.</summary>
    internal void BeginFrame()
    {
        Array.Copy(_frame.Keys, _previousKeys, _previousKeys.Length);
        Array.Copy(_frame.MouseButtons, _previousMouse, _previousMouse.Length);
        Array.Copy(_frame.PadButtons, _previousPad, _previousPad.Length);
        _previousMousePosition = _frame.MousePosition;
        _frame.MouseScroll = Vector2.Zero;
        Device?.Poll(_frame);
        MouseDelta = _frame.MousePosition - _previousMousePosition;
        bool any = false;
        for (int i = 1; i < _frame.Keys.Length && !any; i++) any = _frame.Keys[i];
        AnyKey = any;
        GatherTouches();
    }

    public bool GetKey(Key key) => _frame.Keys[(int)key];
    public bool GetKeyDown(Key key) => _frame.Keys[(int)key] && !_previousKeys[(int)key];
    public bool GetKeyUp(Key key) => !_frame.Keys[(int)key] && _previousKeys[(int)key];

    public bool GetMouseButton(MouseButton b) => _frame.MouseButtons[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _frame.MouseButtons[(int)b] && !_previousMouse[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !_frame.MouseButtons[(int)b] && _previousMouse[(int)b];

    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>The finger id the mouse gets while <see cref="MouseAsTouch"/> is on.</summary>
    public const int MouseFingerId = 0;

    /// <summary>
    /// The left mouse button acts as finger <see cref="MouseFingerId"/> in the touch list (Began on
    /// press, Moved or Stationary while held, Ended on release, at the mouse position): the desktop
    /// backend turns it on for <c>--mobile</c>. The device's own touches come first; a device that
    /// reports a finger 0 itself takes precedence. Default off.
    /// </summary>
    public bool MouseAsTouch { get; set; }

    private void GatherTouches()
    {
        _touches.Clear();
        bool deviceHasFingerZero = false;
        for (int i = 0; i < _frame.Touches.Count; i++)
        {
            _touches.Add(_frame.Touches[i]);
            deviceHasFingerZero |= _frame.Touches[i].FingerId == MouseFingerId;
        }

        bool held = MouseAsTouch && _frame.MouseButtons[(int)MouseButton.Left];
        if (!held && !_mouseTouchHeld) return;
        TouchPhase phase;
        if (held && !_mouseTouchHeld) phase = TouchPhase.Began;
        else if (!held) phase = MouseAsTouch ? TouchPhase.Ended : TouchPhase.Canceled; // switched off mid-press
        else phase = MouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        _mouseTouchHeld = held;
        if (deviceHasFingerZero) return;
        _touches.Add(new Touch
        {
            FingerId = MouseFingerId,
            Position = _frame.MousePosition,
            DeltaPosition = phase == TouchPhase.Began ? Vector2.Zero : MouseDelta,
            Phase = phase,
        });
    }

    public bool IsPadConnected(int pad) => pad is >= 0 and < MaxPads && _frame.PadConnected[pad];
    public string PadName(int pad) => pad is >= 0 and < MaxPads ? _frame.PadNames[pad] ?? string.Empty : string.Empty;
    public bool GetPadButton(int pad, PadButton b) => IsPadConnected(pad) && _frame.PadButtons[pad, (int)b];
    public bool GetPadButtonDown(int pad, PadButton b) => IsPadConnected(pad) && _frame.PadButtons[pad, (int)b] && !_previousPad[pad, (int)b];
    public float GetPadAxis(int pad, PadAxis a) => IsPadConnected(pad) ? _frame.PadAxes[pad, (int)a] : 0f;

    /// <summary>Lets go of everything (focus lost, scene change in tests).</summary>
    public void ReleaseAll() => _frame.ReleaseAll();
}
