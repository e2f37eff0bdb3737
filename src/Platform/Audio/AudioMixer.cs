using System.Numerics;

namespace Platform;

/// <summary>
/// Mixes every playing source into stereo float frames at <see cref="SampleRate"/>. Each block the
/// voices take their source's volume, pitch and place relative to the listener, and move to them across
/// the block (gains and resampling step ramp linearly, so changes never click); clips are resampled
/// with 4-point Hermite interpolation. Only the <see cref="VoiceLimit"/> most audible voices are mixed,
/// the rest keep their place silently. The sum goes through a peak limiter that keeps it under full
/// scale. Voices come from a pool made once; mixing allocates nothing.
/// Once per frame (<see cref="Update"/>) the mixer makes as many frames as the output asks for, or,
/// with no output, as many as the frame lasted, and hands them to the output and the recorder.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;
    public const int DefaultVoiceLimit = 32;

    /// <summary>Voices that can sound or wait at once, one-shots included.</summary>
    public const int PoolSize = 256;

    public const string MasterVolumeKey = "MasterVolume";
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string MuteKey = "AudioMuted";

    /// <summary>Largest block mixed in one go; longer frames are mixed in several.</summary>
    internal const int MaxBlockFrames = 8192;
    private const int FadeInFrames = 64;
    private const int FadeOutFrames = 256;

    /// <summary>How far a source straight to the side leans to that ear: the far ear still hears a fifth, as a head would.</summary>
    private const float SidePan = 0.8f;

    private readonly Engine _engine;
    private readonly AudioVoice[] _free = new AudioVoice[PoolSize];
    private readonly AudioVoice[] _active = new AudioVoice[PoolSize];
    private readonly AudioVoice[] _order = new AudioVoice[PoolSize];
    private readonly float[] _block = new float[MaxBlockFrames * 2];
    private readonly PeakLimiter _limiter = new(SampleRate);
    private int _freeCount;
    private int _activeCount;
    private int _voiceLimit = DefaultVoiceLimit;
    private double _pendingFrames;
    private bool _poolFullLogged;

    // Used when no settings store is open (tests, tools).
    private float _master = 1f, _music = 1f, _effects = 1f;
    private bool _muted;

    internal AudioMixer(Engine engine)
    {
        _engine = engine;
        for (int i = 0; i < PoolSize; i++)
        {
            var v = new AudioVoice();
            v.Reset();
            _free[i] = v;
        }
        _freeCount = PoolSize;
    }

    /// <summary>The sound card in a window run; null headless (the mixer then runs by the frame's length).</summary>
    public IAudioOutput? Output { get; set; }

    /// <summary>Gets every block mixed (the <c>--record-audio</c> file).</summary>
    public WavWriter? Recorder { get; set; }

    /// <summary>How many voices are mixed at most; the quietest beyond it are dropped first.</summary>
    public int VoiceLimit
    {
        get => _voiceLimit;
        set => _voiceLimit = Math.Clamp(value, 1, PoolSize);
    }

    /// <summary>Voices playing or fading, heard or not.</summary>
    public int ActiveVoices => _activeCount;

    /// <summary>Voices mixed with a gain above zero in the last block.</summary>
    public int HeardVoices { get; private set; }

    /// <summary>Voices the last block moved toward a gain above zero: at most <see cref="VoiceLimit"/> (the others only fade out).</summary>
    public int SoundingVoices { get; private set; }

    /// <summary>Stereo frames mixed since the engine started.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>Peak of the last block after the limiter (0..1).</summary>
    public float LastPeak { get; private set; }

    public float MasterVolume
    {
        get => ReadLevel(MasterVolumeKey, _master);
        set => _master = WriteLevel(MasterVolumeKey, value);
    }

    public float MusicVolume
    {
        get => ReadLevel(MusicVolumeKey, _music);
        set => _music = WriteLevel(MusicVolumeKey, value);
    }

    public float EffectsVolume
    {
        get => ReadLevel(EffectsVolumeKey, _effects);
        set => _effects = WriteLevel(EffectsVolumeKey, value);
    }

    /// <summary>Silences everything (time goes on).</summary>
    public bool Muted
    {
        get
        {
            var store = _engine.Store;
            return store is not null && store.HasKey(MuteKey) ? store.GetInt(MuteKey) != 0 : _muted;
        }
        set
        {
            _muted = value;
            _engine.Store?.SetInt(MuteKey, value ? 1 : 0);
        }
    }

    /// <summary>The frame's audio stage: mixes what the output wants (or the frame's length) and passes it on.</summary>
    public void Update(float unscaledDeltaTime)
    {
        int frames;
        var output = Output;
        if (output is not null) frames = Math.Max(0, output.FramesWanted());
        else
        {
            if (unscaledDeltaTime > 0f) _pendingFrames += unscaledDeltaTime * (double)SampleRate;
            frames = (int)_pendingFrames;
            _pendingFrames -= frames;
        }
        while (frames > 0)
        {
            int n = Math.Min(frames, MaxBlockFrames);
            var block = _block.AsSpan(0, n * 2);
            Mix(block);
            output?.Write(block);
            Recorder?.Write(block);
            frames -= n;
        }
    }

    /// <summary>
    /// Mixes one block of <c>destination.Length / 2</c> stereo frames (left, right, ...) into
    /// <paramref name="destination"/>, overwriting it, and moves every voice on by that much.
    /// </summary>
    public void Mix(Span<float> destination)
    {
        destination.Clear();
        int frames = destination.Length / 2;
        if (frames == 0) return;
        PrepareVoices();
        int heard = 0, sounding = 0;
        for (int i = 0; i < _activeCount;)
        {
            var v = _active[i];
            if (v.GainLeft != 0f || v.GainRight != 0f || v.TargetLeft != 0f || v.TargetRight != 0f) heard++;
            if (v.TargetLeft != 0f || v.TargetRight != 0f) sounding++;
            if (MixVoice(v, destination, frames)) i++;
            else Release(i);
        }
        HeardVoices = heard;
        SoundingVoices = sounding;
        _limiter.Process(destination);
        float peak = 0f;
        for (int i = 0; i < destination.Length; i++) peak = MathF.Max(peak, MathF.Abs(destination[i]));
        LastPeak = peak;
        FramesMixed += frames;
    }

    // ----- voices -----

    internal AudioVoice? StartVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, double startFrame)
    {
        if (_freeCount == 0)
        {
            if (!_poolFullLogged)
            {
                _poolFullLogged = true;
                Log.Warning($"Audio: all {PoolSize} voices are in use; further sounds are dropped until some end");
            }
            return null;
        }
        var v = _free[--_freeCount];
        v.Reset();
        v.Source = source;
        v.Clip = clip;
        v.OneShot = oneShot;
        v.VolumeScale = volumeScale;
        v.Position = startFrame;
        v.Step = v.TargetStep = StepOf(source, clip);
        _active[_activeCount++] = v;
        return v;
    }

    internal void StopVoicesOf(AudioSource source)
    {
        for (int i = 0; i < _activeCount; i++)
            if (ReferenceEquals(_active[i].Source, source)) _active[i].Ending = true;
    }

    private void Release(int activeIndex)
    {
        var v = _active[activeIndex];
        _active[activeIndex] = _active[--_activeCount];
        _active[_activeCount] = null!;
        var source = v.Source;
        if (source != null && !v.OneShot) source.OnVoiceEnded(v);
        v.Reset();
        _free[_freeCount++] = v;
    }

    private static float StepOf(AudioSource source, AudioClip clip) => source.Pitch * clip.Frequency / (float)SampleRate;

    /// <summary>Sets each voice's targets for this block from its source, the listener and the buses, then mutes all but the most audible.</summary>
    private void PrepareVoices()
    {
        var listener = AudioListener.Current;
        bool hasListener = listener != null;
        Vector3 ears = default;
        Quaternion toListener = Quaternion.Identity;
        if (hasListener)
        {
            ears = listener!.Transform.Position;
            toListener = Quaternion.Conjugate(listener.Transform.Rotation);
        }
        float master = Muted ? 0f : MasterVolume;
        float music = master * MusicVolume, effects = master * EffectsVolume;

        int candidates = 0;
        for (int i = 0; i < _activeCount; i++)
        {
            var v = _active[i];
            var s = v.Source;
            if (!v.Ending && (s == null || !s.IsActiveAndEnabled)) v.Ending = true;
            v.TargetLeft = v.TargetRight = 0f;
            v.Audibility = 0f;
            if (v.Ending) continue;
            var clip = v.Clip!;
            v.Paused = s!.IsPaused;
            v.TargetStep = StepOf(s, clip);
            if (v.Paused) continue;

            float gain = s.Mute ? 0f : s.Volume * v.VolumeScale * (s.Bus == AudioBus.Music ? music : effects);
            float pan = 0f;
            float blend = s.SpatialBlend;
            if (blend > 0f && hasListener && gain > 0f)
            {
                var offset = s.Transform.Position - ears;
                float distance = offset.Length();
                float rolloff = Rolloff(distance, s.MinDistance, s.MaxDistance);
                gain *= 1f + (rolloff - 1f) * blend;
                if (distance > 1e-4f) pan = Vector3.Transform(offset, toListener).X / distance * blend * SidePan;
            }
            v.TargetLeft = gain * MathF.Min(1f, 1f - pan);
            v.TargetRight = gain * MathF.Min(1f, 1f + pan);
            v.Audibility = gain;
            v.Priority = s.Priority;
            if (gain > 0f) _order[candidates++] = v;
        }

        if (candidates <= _voiceLimit) return;
        // Loudest first, the more important (lower) priority first among equals: a short insertion sort,
        // as the list is small and nearly the same each block.
        for (int i = 1; i < candidates; i++)
        {
            var v = _order[i];
            int j = i - 1;
            while (j >= 0 && Louder(v, _order[j]))
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = v;
        }
        for (int i = _voiceLimit; i < candidates; i++)
        {
            var v = _order[i];
            v.TargetLeft = v.TargetRight = 0f;
            v.Audibility = 0f;
        }
        Array.Clear(_order, 0, candidates);
    }

    private static bool Louder(AudioVoice a, AudioVoice b) =>
        a.Audibility > b.Audibility || (a.Audibility == b.Audibility && a.Priority < b.Priority);

    /// <summary>Full volume within <paramref name="min"/> metres, then min / distance, and silence beyond <paramref name="max"/>.</summary>
    internal static float Rolloff(float distance, float min, float max)
    {
        if (distance <= min) return 1f;
        if (distance >= max) return 0f;
        return min / distance;
    }

    /// <summary>Mixes one voice into the block and moves it on; false when it has ended and goes back to the pool.</summary>
    private static bool MixVoice(AudioVoice v, Span<float> dest, int frames)
    {
        var clip = v.Clip!;
        int length = clip.FrameCount;
        if (length == 0) return false;
        bool loop = !v.OneShot && !v.Ending && v.Source != null && v.Source.Loop;

        float targetL = v.TargetLeft, targetR = v.TargetRight;
        float gainL = v.Fresh ? 0f : v.GainLeft, gainR = v.Fresh ? 0f : v.GainRight;
        // Starting, stopping and pausing fade over a few milliseconds (a paused voice then waits silent in
        // place); every other change is spread over the whole block.
        int ramp = v.Fresh ? Math.Min(FadeInFrames, frames) : v.Ending || v.Paused ? Math.Min(FadeOutFrames, frames) : frames;
        float step = v.Step, stepDelta = (v.TargetStep - step) / frames;
        v.Fresh = false;

        if (gainL == 0f && gainR == 0f && targetL == 0f && targetR == 0f)
        {
            // Not heard this block: a paused or stopped voice stays put, a muted or dropped one keeps time.
            v.GainLeft = v.GainRight = 0f;
            v.Step = v.TargetStep;
            if (v.Ending) return false;
            if (v.Paused) return true;
            v.Position += frames * 0.5 * (step + v.TargetStep);
            return Wrap(v, length, loop);
        }

        float dl = (targetL - gainL) / ramp, dr = (targetR - gainR) / ramp;
        var samples = clip.Samples;
        int channels = clip.Channels;
        int right = channels > 1 ? 1 : 0;
        double pos = v.Position;
        bool ended = false;
        int count = (v.Ending || v.Paused) && targetL == 0f && targetR == 0f ? ramp : frames;
        for (int i = 0; i < count; i++)
        {
            int index = (int)pos;
            if (index >= length)
            {
                if (!loop) { ended = true; break; }
                pos -= length * Math.Floor(pos / length);
                index = (int)pos;
            }
            float t = (float)(pos - index);
            float l, r;
            if (index >= 1 && index + 2 < length)
            {
                int b = index * channels;
                l = Hermite(samples[b - channels], samples[b], samples[b + channels], samples[b + 2 * channels], t);
                r = right == 0 ? l : Hermite(samples[b - channels + 1], samples[b + 1], samples[b + channels + 1], samples[b + 2 * channels + 1], t);
            }
            else
            {
                l = Hermite(At(samples, channels, length, loop, index - 1, 0), At(samples, channels, length, loop, index, 0),
                    At(samples, channels, length, loop, index + 1, 0), At(samples, channels, length, loop, index + 2, 0), t);
                r = right == 0 ? l : Hermite(At(samples, channels, length, loop, index - 1, 1), At(samples, channels, length, loop, index, 1),
                    At(samples, channels, length, loop, index + 1, 1), At(samples, channels, length, loop, index + 2, 1), t);
            }
            if (i < ramp)
            {
                gainL += dl;
                gainR += dr;
            }
            else
            {
                gainL = targetL;
                gainR = targetR;
            }
            dest[2 * i] += l * gainL;
            dest[2 * i + 1] += r * gainR;
            pos += step;
            step += stepDelta;
        }
        v.Position = pos;
        v.GainLeft = targetL;
        v.GainRight = targetR;
        v.Step = v.TargetStep;
        if (ended || v.Ending) return false;
        return Wrap(v, length, loop);
    }

    private static bool Wrap(AudioVoice v, int length, bool loop)
    {
        if (v.Position < length) return true;
        if (!loop) return false;
        v.Position -= length * Math.Floor(v.Position / length);
        return true;
    }

    private static float At(float[] samples, int channels, int length, bool loop, int frame, int channel)
    {
        if ((uint)frame >= (uint)length)
        {
            if (!loop) return 0f;
            frame = ((frame % length) + length) % length;
        }
        return samples[frame * channels + channel];
    }

    /// <summary>4-point, 3rd-order Hermite (Catmull-Rom) between <paramref name="x0"/> and <paramref name="x1"/>.</summary>
    private static float Hermite(float xm1, float x0, float x1, float x2, float t)
    {
        float c1 = 0.5f * (x1 - xm1);
        float c2 = xm1 - 2.5f * x0 + 2f * x1 - 0.5f * x2;
        float c3 = 0.5f * (x2 - xm1) + 1.5f * (x0 - x1);
        return ((c3 * t + c2) * t + c1) * t + x0;
    }

    // ----- bus levels -----

    private float ReadLevel(string key, float fallback)
    {
        var store = _engine.Store;
        if (store is null || !store.HasKey(key)) return fallback;
        float value = store.GetFloat(key, float.NaN);
        if (float.IsNaN(value)) value = store.GetInt(key, -1);
        return value >= 0f ? MathF.Min(value, 1f) : fallback;
    }

    private float WriteLevel(string key, float value)
    {
        value = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
        _engine.Store?.SetFloat(key, value);
        return value;
    }
}
