namespace Ruvex.GameBalance;

/// <summary>Unit system for the speeds shown to the player.</summary>
public enum MeasurementSystem : int
{
    KM = 0,
    Mile = 1,
}
