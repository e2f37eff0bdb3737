namespace Platform;

/// <summary>
/// The game's input names and their keys and pad controls, in one table. No key or pad button serves
/// two names. Pad sticks report Y positive downward, so the Y bindings are inverted: pushing a stick
/// forward reads +1.
/// <list type="table">
/// <item><term>Vertical</term><description>W/S, Up/Down; left stick Y; right trigger +, left trigger −</description></item>
/// <item><term>Horizontal</term><description>A/D, Left/Right; left stick X (round dead zone 0.1, linear past it)</description></item>
/// <item><term>Pitch</term><description>I/K, keypad 8/2 (+ leans forward); right stick Y. Q and E are the gears and
/// R resets the car, so pitch takes the I/K pair beside the other hand's keys.</description></item>
/// <item><term>HandBrake</term><description>Space; pad South</description></item>
/// <item><term>Boost</term><description>Left or right Shift; pad West</description></item>
/// <item><term>NextGear / PrevGear</term><description>E / Q; right / left bumper</description></item>
/// <item><term>ConnectTrailer</term><description>T; d-pad down</description></item>
/// <item><term>ResetCar</term><description>R; pad Back</description></item>
/// <item><term>ChangeView</term><description>C; pad North</description></item>
/// <item><term>SwitchLights</term><description>L; d-pad up</description></item>
/// <item><term>LeftTurn / RightTurn</term><description>Z / X; d-pad left / right</description></item>
/// <item><term>AlarmTurn</term><description>H (no pad control)</description></item>
/// </list>
/// Keys the game reads directly stay free: F2, F3, N, keypad plus and minus, Escape.
/// </summary>
public static class DefaultBindings
{
    public const string Vertical = "Vertical";
    public const string Horizontal = "Horizontal";
    public const string Pitch = "Pitch";
    public const string HandBrake = "HandBrake";
    public const string Boost = "Boost";
    public const string NextGear = "NextGear";
    public const string PrevGear = "PrevGear";
    public const string ConnectTrailer = "ConnectTrailer";
    public const string ResetCar = "ResetCar";
    public const string ChangeView = "ChangeView";
    public const string SwitchLights = "SwitchLights";
    public const string LeftTurn = "LeftTurn";
    public const string RightTurn = "RightTurn";
    public const string AlarmTurn = "AlarmTurn";

    /// <summary>
    /// Round dead zone of the left stick for steering: small, so the wheels answer early; the stick's
    /// forward and back keep their own 0.2, so a wobble while steering neither brakes nor accelerates.
    /// </summary>
    public const float SteerDeadZone = 0.1f;

    /// <summary>
    /// Steering response past the dead zone: linear, so part stick gets its share of the lock (0.65
    /// reads 0.61). A curve above 1 would soften the centre but take that turn-in away again (1.1
    /// already reads 0.58); the small dead zone and the car's speed limit keep corrections fine.
    /// </summary>
    public const float SteerResponse = 1f;

    /// <summary>Defines (or redefines) every name of the table on <paramref name="axes"/>.</summary>
    public static void AddTo(InputAxes axes)
    {
        axes.Define(Vertical)
            .AddKeys(Key.S, Key.W).AddKeys(Key.Down, Key.Up)
            .AddPadAxis(PadAxis.LeftY, invert: true)
            .AddPadAxis(PadAxis.RightTrigger, deadZone: 0.05f)
            .AddPadAxis(PadAxis.LeftTrigger, invert: true, deadZone: 0.05f);
        axes.Define(Horizontal)
            .AddKeys(Key.A, Key.D).AddKeys(Key.Left, Key.Right)
            .AddPadAxis(PadAxis.LeftX, deadZone: SteerDeadZone, radialWith: PadAxis.LeftY, exponent: SteerResponse);
        axes.Define(Pitch)
            .AddKeys(Key.K, Key.I).AddKeys(Key.Keypad2, Key.Keypad8)
            .AddPadAxis(PadAxis.RightY, invert: true);

        Button(axes, HandBrake, PadButton.South, Key.Space);
        Button(axes, Boost, PadButton.West, Key.LeftShift, Key.RightShift);
        Button(axes, NextGear, PadButton.RightBumper, Key.E);
        Button(axes, PrevGear, PadButton.LeftBumper, Key.Q);
        Button(axes, ConnectTrailer, PadButton.DpadDown, Key.T);
        Button(axes, ResetCar, PadButton.Back, Key.R);
        Button(axes, ChangeView, PadButton.North, Key.C);
        Button(axes, SwitchLights, PadButton.DpadUp, Key.L);
        Button(axes, LeftTurn, PadButton.DpadLeft, Key.Z);
        Button(axes, RightTurn, PadButton.DpadRight, Key.X);
        Button(axes, AlarmTurn, null, Key.H);
    }

    private static void Button(InputAxes axes, string name, PadButton? pad, params Key[] keys)
    {
        var axis = axes.Define(name).Instant();
        foreach (var k in keys) axis.AddPositiveKey(k);
        if (pad.HasValue) axis.AddPadButton(pad.Value);
    }
}
