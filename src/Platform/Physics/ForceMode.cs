namespace Platform;

/// <summary>How <see cref="RigidBody.AddForce"/> and its relatives read their vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons (or newton-metres), applied over the next physics step; uses the mass.</summary>
    Force,

    /// <summary>Newton-seconds, applied at once in the next physics step; uses the mass.</summary>
    Impulse,

    /// <summary>Metres per second squared over the next physics step, whatever the mass.</summary>
    Acceleration,

    /// <summary>Metres per second added in the next physics step, whatever the mass.</summary>
    VelocityChange,
}
