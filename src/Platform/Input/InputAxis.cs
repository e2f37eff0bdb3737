namespace Platform;

/// <summary>
/// One named axis or button and its bindings: keys and pad buttons for each direction, and pad axes.
/// Keys and pad buttons ramp the value like a stick (<see cref="Sensitivity"/> toward the pressed
/// direction, <see cref="Gravity"/> back to 0); the pad axes give their value at once, and whichever of
/// the two is further from 0 is the axis. As a button it is held while any positive key or pad button is.
/// Built with the <c>Add...</c> methods (each returns the axis, so they chain); updated by <see cref="InputAxes"/>.
/// </summary>
public sealed class InputAxis
{
    private readonly List<Key> _positiveKeys = new(2);
    private readonly List<Key> _negativeKeys = new(2);
    private readonly List<PadButtonBinding> _positivePad = new(1);
    private readonly List<PadButtonBinding> _negativePad = new(1);
    private readonly List<PadAxisBinding> _padAxes = new(1);

    private float _ramped;

    public InputAxis(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>How fast a pressed key moves the value toward ±1 (units per second, default 3).</summary>
    public float Sensitivity { get; set; } = 3f;

    /// <summary>How fast the value falls back to 0 with no key pressed (units per second, default 3).</summary>
    public float Gravity { get; set; } = 3f;

    /// <summary>Pressing the opposite direction jumps to 0 before ramping (default true).</summary>
    public bool Snap { get; set; } = true;

    public IReadOnlyList<Key> PositiveKeys => _positiveKeys;
    public IReadOnlyList<Key> NegativeKeys => _negativeKeys;
    public IReadOnlyList<PadButtonBinding> PositivePadButtons => _positivePad;
    public IReadOnlyList<PadButtonBinding> NegativePadButtons => _negativePad;
    public IReadOnlyList<PadAxisBinding> PadAxes => _padAxes;

    /// <summary>The smoothed value of this frame in [-1, 1].</summary>
    public float Value { get; private set; }

    /// <summary>-1, 0 or 1 from the keys and pad buttons, or the pad axes' value when that is further from 0.</summary>
    public float RawValue { get; private set; }

    /// <summary>A positive key or pad button is held.</summary>
    public bool Held { get; private set; }

    /// <summary>Held this frame and not the frame before.</summary>
    public bool Pressed { get; private set; }

    /// <summary>Released this frame after being held.</summary>
    public bool Released { get; private set; }

    public InputAxis AddKeys(Key negative, Key positive)
    {
        _negativeKeys.Add(negative);
        _positiveKeys.Add(positive);
        return this;
    }

    public InputAxis AddPositiveKey(Key key)
    {
        _positiveKeys.Add(key);
        return this;
    }

    public InputAxis AddNegativeKey(Key key)
    {
        _negativeKeys.Add(key);
        return this;
    }

    public InputAxis AddPadButton(PadButton positive, int pad = PadButtonBinding.AnyPad)
    {
        _positivePad.Add(new PadButtonBinding(positive, pad));
        return this;
    }

    public InputAxis AddPadButtons(PadButton negative, PadButton positive, int pad = PadButtonBinding.AnyPad)
    {
        _negativePad.Add(new PadButtonBinding(negative, pad));
        _positivePad.Add(new PadButtonBinding(positive, pad));
        return this;
    }

    /// <summary>
    /// Several pad axes on one name add up, limited to [-1, 1] (a stick and two triggers share
    /// "Vertical"). <paramref name="radialWith"/> names the stick's other axis for a round dead zone;
    /// <paramref name="exponent"/> shapes the response past it (see <see cref="PadAxisBinding"/>).
    /// </summary>
    public InputAxis AddPadAxis(PadAxis axis, bool invert = false, float deadZone = 0.2f, int pad = PadButtonBinding.AnyPad,
        PadAxis? radialWith = null, float exponent = 1f)
    {
        _padAxes.Add(new PadAxisBinding(axis, invert, deadZone, pad, radialWith, exponent));
        return this;
    }

    /// <summary>Button-like settings: the value jumps to 0 or 1 instead of ramping.</summary>
    public InputAxis Instant()
    {
        Sensitivity = float.PositiveInfinity;
        Gravity = float.PositiveInfinity;
        return this;
    }

    internal void Update(InputState input, float deltaTime)
    {
        bool positive = AnyKey(input, _positiveKeys) || AnyPadButton(input, _positivePad);
        bool negative = AnyKey(input, _negativeKeys) || AnyPadButton(input, _negativePad);
        float digital = (positive ? 1f : 0f) - (negative ? 1f : 0f);

        if (digital != 0f)
        {
            if (Snap && _ramped * digital < 0f) _ramped = 0f;
            _ramped = MoveTowards(_ramped, digital, Sensitivity * deltaTime);
        }
        else
        {
            _ramped = MoveTowards(_ramped, 0f, Gravity * deltaTime);
        }

        float pad = 0f;
        for (int i = 0; i < _padAxes.Count; i++) pad += _padAxes[i].Read(input);
        pad = Math.Clamp(pad, -1f, 1f);

        Value = MathF.Abs(pad) > MathF.Abs(_ramped) ? pad : _ramped;
        RawValue = MathF.Abs(pad) > MathF.Abs(digital) ? pad : digital;

        bool was = Held;
        Held = positive;
        Pressed = positive && !was;
        Released = !positive && was;
    }

    internal void Reset()
    {
        _ramped = 0f;
        Value = RawValue = 0f;
        Held = Pressed = Released = false;
    }

    private static bool AnyKey(InputState input, List<Key> keys)
    {
        for (int i = 0; i < keys.Count; i++)
            if (input.GetKey(keys[i])) return true;
        return false;
    }

    private static bool AnyPadButton(InputState input, List<PadButtonBinding> buttons)
    {
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].IsHeld(input)) return true;
        return false;
    }

    // An infinite step (an instant axis) lands on the target; a NaN frame time changes nothing.
    private static float MoveTowards(float value, float target, float maxStep)
    {
        if (!(maxStep > 0f)) return value;
        float d = target - value;
        return MathF.Abs(d) <= maxStep ? target : value + MathF.Sign(d) * maxStep;
    }
}
