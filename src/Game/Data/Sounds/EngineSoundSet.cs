using Platform;

namespace Game.Data.Sounds;

/// <summary>Which part of the engine's speed range a layer sounds like.</summary>
public enum EngineBand
{
    Idle,
    Low,
    Mid,
    High,
}

/// <summary>
/// The eight looping layers of one engine, on and off the throttle for four speed bands. Every layer
/// fires at the same <see cref="ReferenceRpm"/>, so a player pitches them all by rpm / ReferenceRpm and
/// cross-fades between them by band and load.
/// </summary>
public sealed class EngineSoundSet
{
    private readonly AudioClip[] _onLoad;
    private readonly AudioClip[] _offLoad;

    public EngineSoundSet(EngineDescription engine, AudioClip[] onLoad, AudioClip[] offLoad)
    {
        if (onLoad.Length != 4 || offLoad.Length != 4) throw new ArgumentException("one clip per band on and off load");
        Engine = engine;
        _onLoad = onLoad;
        _offLoad = offLoad;
    }

    public EngineDescription Engine { get; }

    /// <summary>Engine speed (rev/min) at which every layer is made: playing it at pitch 1 sounds this fast.</summary>
    public float ReferenceRpm => Engine.ReferenceRpm;

    public AudioClip IdleOnLoad => _onLoad[0];
    public AudioClip IdleOffLoad => _offLoad[0];
    public AudioClip LowOnLoad => _onLoad[1];
    public AudioClip LowOffLoad => _offLoad[1];
    public AudioClip MidOnLoad => _onLoad[2];
    public AudioClip MidOffLoad => _offLoad[2];
    public AudioClip HighOnLoad => _onLoad[3];
    public AudioClip HighOffLoad => _offLoad[3];

    public AudioClip Layer(EngineBand band, bool onLoad) => onLoad ? _onLoad[(int)band] : _offLoad[(int)band];

    /// <summary>Pitch that makes every layer sound at <paramref name="rpm"/>.</summary>
    public float PitchFor(float rpm) => rpm / ReferenceRpm;

    /// <summary>All eight clips, on load then off load, idle to high.</summary>
    public IEnumerable<AudioClip> Clips()
    {
        foreach (var clip in _onLoad) yield return clip;
        foreach (var clip in _offLoad) yield return clip;
    }
}
