using System.Numerics;

namespace Platform;

/// <summary>
/// Plays clips from a scene object: its own clip (<see cref="Play"/>, looped or once) and any number of
/// one-shots over it. A 3D source (<see cref="SpatialBlend"/> 1) fades with distance from the listener
/// between <see cref="MinDistance"/> and <see cref="MaxDistance"/> and is panned to the side it is on.
/// The engine's <see cref="AudioMixer"/> does the sound; a source only holds settings and its voices.
/// Disabling or destroying it stops everything it plays.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public const float MinPitch = 0.01f;
    public const float MaxPitch = 4f;

    [Serialized] private AudioClip? _clip;
    [Serialized] private float _volume = 1f;
    [Serialized] private float _pitch = 1f;
    [Serialized] private bool _loop;
    [Serialized] private bool _mute;
    [Serialized] private bool _playOnAwake;
    [Serialized] private float _spatialBlend;
    [Serialized] private float _minDistance = 1f;
    [Serialized] private float _maxDistance = 500f;
    [Serialized] private int _priority = 128;
    [Serialized] private AudioBus _bus = AudioBus.Effects;

    // Run-time state: never copied to a clone.
    private AudioVoice? _voice;
    private bool _paused;
    private double _startFrame;
    private bool _playWhenCreated;
    internal bool DestroyWhenDone;

    /// <summary>The source's own clip. Giving it another clip stops what the source plays of the old one.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopOwnVoice();
            _clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Clamp01(value, _volume);
    }

    /// <summary>Playback speed (and so pitch), <see cref="MinPitch"/> to <see cref="MaxPitch"/>; 1 plays the clip as it is. A value at or below 0 gives the slowest.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (float.IsNaN(value)) return;
            _pitch = Math.Clamp(value, MinPitch, MaxPitch);
        }
    }

    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>Silences the source without stopping it: time goes on and <see cref="IsPlaying"/> stays true.</summary>
    public bool Mute
    {
        get => _mute;
        set => _mute = value;
    }

    /// <summary>Start the clip when the source is enabled (also on a copy made from a template).</summary>
    public bool PlayOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    /// <summary>0 heard the same everywhere (2D), 1 fully placed in the world (3D).</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Clamp01(value, _spatialBlend);
    }

    /// <summary>Metres within which a 3D source is at full volume; beyond it the volume falls as MinDistance / distance.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set
        {
            if (!(value > 0f)) return;
            _minDistance = value;
            if (_maxDistance < value) _maxDistance = value;
        }
    }

    /// <summary>Metres beyond which a 3D source is not heard.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set
        {
            if (float.IsNaN(value)) return;
            _maxDistance = MathF.Max(value, _minDistance);
        }
    }

    /// <summary>0 (most important) to 256; when too many sources sound, among equally loud ones the lower number is kept.</summary>
    public int Priority
    {
        get => _priority;
        set => _priority = Math.Clamp(value, 0, 256);
    }

    public AudioBus Bus
    {
        get => _bus;
        set => _bus = value;
    }

    /// <summary>The source's own clip is playing (not paused, not ended). One-shots do not count.</summary>
    public bool IsPlaying => _voice is not null && !_paused;

    internal bool IsPaused => _paused;

    /// <summary>Seconds into the source's own clip; setting it jumps there (or sets where the next <see cref="Play"/> starts).</summary>
    public float Time
    {
        get
        {
            var clip = _clip;
            if (clip == null) return 0f;
            double frame = _voice is not null ? _voice.Position : _startFrame;
            return (float)(frame / clip.Frequency);
        }
        set
        {
            var clip = _clip;
            if (clip == null || float.IsNaN(value)) return;
            double frame = Math.Clamp(value * (double)clip.Frequency, 0, Math.Max(0, clip.FrameCount - 1));
            if (_voice is not null) _voice.Position = frame;
            else _startFrame = frame;
        }
    }

    /// <summary>
    /// Plays the clip from the start (or from a <see cref="Time"/> set before). Restarts it when it already
    /// plays. On a source of a scene still being built it starts once the source is created.
    /// </summary>
    public void Play()
    {
        var mixer = Mixer;
        if (mixer is null && !Created && !IsDestroyed) _playWhenCreated = true;
        if (mixer is null || _clip == null) return;
        StopOwnVoice();
        _paused = false;
        _voice = mixer.StartVoice(this, _clip, oneShot: false, volumeScale: 1f, _startFrame);
        _startFrame = 0;
    }

    /// <summary>Stops the clip and every one-shot of this source (each fades out over a few milliseconds).</summary>
    public void Stop()
    {
        _playWhenCreated = false;
        _paused = false;
        _startFrame = 0;
        StopOwnVoice();
        if (!IsDestroyed) SceneObject.Engine?.Audio.StopVoicesOf(this);
    }

    /// <summary>Holds the clip and its one-shots where they are; <see cref="UnPause"/> goes on from there. Nothing to hold when the clip is not playing.</summary>
    public void Pause()
    {
        if (_voice is not null) _paused = true;
    }

    public void UnPause() => _paused = false;

    /// <summary>Plays <paramref name="clip"/> once over whatever the source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        var mixer = Mixer;
        if (mixer is null || clip == null) return;
        if (!(volumeScale > 0f)) return;
        mixer.StartVoice(this, clip, oneShot: true, volumeScale, 0);
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once, fully 3D, at <paramref name="position"/> in the world, from an
    /// object of its own that is destroyed when the clip has ended.
    /// </summary>
    public static void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        if (clip == null) return;
        Engine.Require();
        var so = new SceneObject("One shot audio");
        so.Transform.Position = position;
        var source = so.AddComponent<AudioSource>();
        source.Clip = clip;
        source.SpatialBlend = 1f;
        source.Volume = volume;
        source.DestroyWhenDone = true;
        source.Play();
        if (!source.IsPlaying && !source._playWhenCreated) EngineObject.Destroy(so); // no voice was free
    }

    private AudioMixer? Mixer
    {
        get
        {
            if (IsDestroyed || !IsActiveAndEnabled) return null;
            return SceneObject.Engine?.Audio;
        }
    }

    private void StopOwnVoice()
    {
        var v = _voice;
        if (v is null) return;
        _voice = null;
        v.Ending = true;
    }

    /// <summary>The mixer reached the end of the source's own clip (or dropped its voice).</summary>
    internal void OnVoiceEnded(AudioVoice voice)
    {
        if (!ReferenceEquals(voice, _voice)) return;
        _voice = null;
        _paused = false;
        if (DestroyWhenDone && !IsDestroyed) EngineObject.Destroy(SceneObject);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if ((_playOnAwake || _playWhenCreated) && _clip != null && !IsPlaying) Play();
        _playWhenCreated = false;
    }

    protected internal override void OnDisable()
    {
        Stop();
        base.OnDisable();
    }

    protected internal override void OnDestroyed()
    {
        Stop();
        base.OnDestroyed();
    }

    private static float Clamp01(float value, float keep) => float.IsNaN(value) ? keep : Math.Clamp(value, 0f, 1f);
}
