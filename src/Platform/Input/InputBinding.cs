namespace Platform;

/// <summary>A gamepad button that drives a named axis or button: on one pad (0..3) or on any connected pad.</summary>
public readonly struct PadButtonBinding
{
    /// <summary>The pad index meaning "whichever pad is connected".</summary>
    public const int AnyPad = -1;

    public PadButtonBinding(PadButton button, int pad = AnyPad)
    {
        if (pad < AnyPad || pad >= InputState.MaxPads) throw new ArgumentOutOfRangeException(nameof(pad), pad, "pads are 0..3, or -1 for any");
        Button = button;
        Pad = pad;
    }

    public PadButton Button { get; }

    /// <summary>0..3, or <see cref="AnyPad"/>.</summary>
    public int Pad { get; }

    public bool IsHeld(InputState input)
    {
        if (Pad != AnyPad) return input.GetPadButton(Pad, Button);
        for (int p = 0; p < InputState.MaxPads; p++)
            if (input.GetPadButton(p, Button)) return true;
        return false;
    }
}

/// <summary>
/// A gamepad axis that drives a named axis. Deflections inside the dead zone read 0; beyond it they
/// are rescaled so the edge of the dead zone is 0 and full deflection is still 1, then shaped by the
/// response exponent (1 is linear; above 1 is gentler near the centre). With <see cref="RadialWith"/>
/// the dead zone is a circle on the stick: the deflection is measured together with the stick's other
/// axis, so a stick pushed mostly along that axis still gives this one its true share. With
/// <see cref="Invert"/> the sign flips (a stick's Y is positive downward on the pad; a trigger in
/// [0, 1] becomes [-1, 0]).
/// </summary>
public readonly struct PadAxisBinding
{
    public PadAxisBinding(PadAxis axis, bool invert = false, float deadZone = 0.2f, int pad = PadButtonBinding.AnyPad,
        PadAxis? radialWith = null, float exponent = 1f)
    {
        if (pad < PadButtonBinding.AnyPad || pad >= InputState.MaxPads) throw new ArgumentOutOfRangeException(nameof(pad), pad, "pads are 0..3, or -1 for any");
        if (!(deadZone >= 0f && deadZone < 1f)) throw new ArgumentOutOfRangeException(nameof(deadZone), deadZone, "a dead zone in [0, 1)");
        if (!(exponent > 0f && float.IsFinite(exponent))) throw new ArgumentOutOfRangeException(nameof(exponent), exponent, "a positive response exponent");
        if (radialWith == axis) throw new ArgumentException("a stick's other axis must differ from the axis", nameof(radialWith));
        Axis = axis;
        Invert = invert;
        DeadZone = deadZone;
        Pad = pad;
        RadialWith = radialWith;
        Exponent = exponent;
    }

    public PadAxis Axis { get; }
    public bool Invert { get; }

    /// <summary>Deflection below which the axis reads 0, in [0, 1).</summary>
    public float DeadZone { get; }

    /// <summary>0..3, or <see cref="PadButtonBinding.AnyPad"/> (the pad deflected furthest wins).</summary>
    public int Pad { get; }

    /// <summary>The other axis of the same stick, for a round dead zone; none for a dead zone on this axis alone.</summary>
    public PadAxis? RadialWith { get; }

    /// <summary>Response curve past the dead zone: the rescaled deflection raised to this power (1 is linear).</summary>
    public float Exponent { get; }

    /// <summary>The bound value in [-1, 1] after the dead zone, the response curve and the inversion.</summary>
    public float Read(InputState input)
    {
        int pad = Pad;
        if (pad == PadButtonBinding.AnyPad)
        {
            float furthest = 0f;
            pad = 0;
            for (int p = 0; p < InputState.MaxPads; p++)
            {
                float x = MathF.Abs(input.GetPadAxis(p, Axis));
                if (x > furthest)
                {
                    furthest = x;
                    pad = p;
                }
            }
        }
        float v = input.GetPadAxis(pad, Axis);
        float other = RadialWith is PadAxis partner ? input.GetPadAxis(pad, partner) : 0f;
        float scaled = Shape(v, other, DeadZone, Exponent);
        return Invert ? -scaled : scaled;
    }

    /// <summary>
    /// One axis of a deflection (<paramref name="value"/>, <paramref name="other"/>) through a round dead
    /// zone and the response curve; with <paramref name="other"/> 0 the dead zone is on the axis alone.
    /// </summary>
    public static float Shape(float value, float other, float deadZone, float exponent)
    {
        float magnitude = MathF.Sqrt(value * value + other * other);
        if (!(magnitude > deadZone)) return 0f;
        float t = MathF.Min(1f, (magnitude - deadZone) / (1f - deadZone));
        float response = exponent == 1f ? t : MathF.Pow(t, exponent);
        return response * value / magnitude;
    }
}
