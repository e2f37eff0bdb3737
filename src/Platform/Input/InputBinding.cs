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
/// A gamepad axis that drives a named axis. Values inside the dead zone read 0; beyond it they are
/// rescaled so the edge of the dead zone is 0 and full deflection is still 1. With <see cref="Invert"/>
/// the sign flips (a stick's Y is positive downward on the pad; a trigger in [0, 1] becomes [-1, 0]).
/// </summary>
public readonly struct PadAxisBinding
{
    public PadAxisBinding(PadAxis axis, bool invert = false, float deadZone = 0.2f, int pad = PadButtonBinding.AnyPad)
    {
        if (pad < PadButtonBinding.AnyPad || pad >= InputState.MaxPads) throw new ArgumentOutOfRangeException(nameof(pad), pad, "pads are 0..3, or -1 for any");
        if (!(deadZone >= 0f && deadZone < 1f)) throw new ArgumentOutOfRangeException(nameof(deadZone), deadZone, "a dead zone in [0, 1)");
        Axis = axis;
        Invert = invert;
        DeadZone = deadZone;
        Pad = pad;
    }

    public PadAxis Axis { get; }
    public bool Invert { get; }

    /// <summary>Deflection below which the axis reads 0, in [0, 1).</summary>
    public float DeadZone { get; }

    /// <summary>0..3, or <see cref="PadButtonBinding.AnyPad"/> (the pad deflected furthest wins).</summary>
    public int Pad { get; }

    /// <summary>The bound value in [-1, 1] after the dead zone and the inversion.</summary>
    public float Read(InputState input)
    {
        float v;
        if (Pad != PadButtonBinding.AnyPad)
        {
            v = input.GetPadAxis(Pad, Axis);
        }
        else
        {
            v = 0f;
            for (int p = 0; p < InputState.MaxPads; p++)
            {
                float x = input.GetPadAxis(p, Axis);
                if (MathF.Abs(x) > MathF.Abs(v)) v = x;
            }
        }
        float magnitude = MathF.Abs(v);
        if (magnitude <= DeadZone) return 0f;
        float scaled = MathF.Min(1f, (magnitude - DeadZone) / (1f - DeadZone)) * MathF.Sign(v);
        return Invert ? -scaled : scaled;
    }
}
