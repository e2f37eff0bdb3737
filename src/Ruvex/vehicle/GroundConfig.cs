using Platform;

namespace Ruvex;

/// <summary>
/// A ground type: the tyre grip on it, its rolling and skid sounds and its particles. Each owner holds
/// its own copy (records are copied with their owner), so two entities never share one.
/// </summary>
[Serializable]
public sealed class GroundConfig
{
    public string Caption = string.Empty;
    public AudioClip? IdleAudioClip;
    public AudioClip? SlipAudioClip;

    // The particle system components emitted while rolling and while slipping.
    public Component? IdleParticles;
    public Component? SlipParticles;

    /// <summary>Particles scale with the wheel's temperature.</summary>
    public bool TemperatureDependent;

    /// <summary>Particles scale with speed.</summary>
    public bool SpeedDependent;

    /// <summary>Tyre grip stiffness on this ground, applied to both friction curves of the wheel.</summary>
    public float WheelStiffness;
}
