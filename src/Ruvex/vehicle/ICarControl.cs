namespace Ruvex;

/// <summary>
/// A car's driver: the human input or an AI. The car reads it once per physics step and never
/// writes to it.
/// </summary>
public interface ICarControl
{
    /// <summary>Throttle pedal, 0 to 1.</summary>
    float Acceleration { get; }

    /// <summary>Brake pedal, 0 to 1; with an automatic gearbox also the reverse pedal.</summary>
    float BrakeReverse { get; }

    /// <summary>Steering, -1 to 1; positive steers right.</summary>
    float Horizontal { get; }

    /// <summary>Pitch, -1 to 1; only a two-wheeler in the air uses it.</summary>
    float Pitch { get; }

    bool HandBrake { get; }

    bool Boost { get; }
}
