namespace Ruvex;

/// <summary>Tuning every path and pursuit driver shares. Speeds in m/s, distances in metres, times in seconds.</summary>
[Serializable]
public class BaseAIConfig
{
    /// <summary>Highest planned speed.</summary>
    public float MaxSpeed = 80f;

    /// <summary>Lowest planned speed.</summary>
    public float MinSpeed = 6f;

    /// <summary>Gain from look angle to steering input.</summary>
    public float SetSteerAngleMultiplayer = 2f;

    /// <summary>Look-ahead of the steering target beyond the progress point.</summary>
    public float OffsetToTargetPoint = 5f;

    /// <summary>Extra look-ahead of the steering target per m/s of speed.</summary>
    public float SpeedFactorToTargetPoint = 0.5f;

    /// <summary>Look-ahead of the turn-prediction point.</summary>
    public float OffsetTurnPrediction = 11f;

    /// <summary>Extra look-ahead of the turn-prediction point per m/s.</summary>
    public float SpeedFactorToTurnPrediction = 0.6f;

    /// <summary>Look angle (degrees) at which the planned speed has fallen to <see cref="MinSpeed"/>.</summary>
    public float LookAngleSppedFactor = 30f;

    /// <summary>
    /// Gain of the pedals on the relative speed error: 1 gives throttle or brake in proportion to it
    /// (10 % too fast, a tenth of the brake); a path whose speed limits brake hard for its bends wants more.
    /// </summary>
    public float PedalGain = 1f;

    /// <summary>How long the car must be stuck before it reverses.</summary>
    public float ReverceWaitTime = 2f;

    /// <summary>How long it reverses.</summary>
    public float ReverceTime = 2f;

    /// <summary>Stuck again within this time after a reverse ended, the car is reset instead.</summary>
    public float BetweenReverceTimeForReset = 6f;

    /// <summary>
    /// A car reset while farther than this from its path (m) is put back on the path at its progress
    /// point, facing along it, rather than where it stands: lifted in place beside a barrier or in a
    /// ditch it would be stuck again at once, for ever.
    /// </summary>
    public float OffPathResetDistance = 10f;
}
