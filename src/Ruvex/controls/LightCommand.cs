namespace Ruvex;

/// <summary>
/// What the player asks of a car's lights. The three turn-signal values equal the lighting's own
/// turn states (left 1, right 2, hazard 3), so they convert by value.
/// </summary>
public enum LightCommand
{
    SwitchMainLights = 0,
    LeftTurn = 1,
    RightTurn = 2,
    Alarm = 3,
}
