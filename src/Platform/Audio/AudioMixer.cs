using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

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

    /// <summary>A voice this far under the block's loudest (60 dB) is not mixed: nothing of it could be heard.</summary>
    internal const float MaskedBelow = 1e-3f;

    /// <summary>How far a source straight to the side leans to that ear: the far ear still hears a fifth, as a head would.</summary>
    private const float SidePan = 0.8f;

    private readonly Engine _engine;
    private readonly AudioVoice[] _free = new AudioVoice[PoolSize];
    private readonly AudioVoice[] _active = new AudioVoice[PoolSize];
    private readonly AudioVoice[] _order = new AudioVoice[PoolSize];
    private readonly float[] _block = new float[MaxBlockFrames * 2];
    // One voice's read places, their fractions and its interpolated samples for the block being mixed.
    private int[] _readIndex = new int[MaxBlockFrames];
    private float[] _readFraction = new float[MaxBlockFrames];
    private float[] _readSample = new float[MaxBlockFrames * 2];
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
        if (frames > _readIndex.Length)
        {
            // Only a caller mixing one long block by hand gets here (the frame's mixing stays within the size).
            _readIndex = new int[frames];
            _readFraction = new float[frames];
            _readSample = new float[frames * 2];
        }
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
        LastPeak = PeakLimiter.Peak(destination);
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
        float loudest = 0f;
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
            loudest = MathF.Max(loudest, gain);
        }

        // A voice far under the loudest (an engine layer crossfaded out, a sound at the edge of its range) is
        // masked by it: it keeps time silently instead of costing a mix.
        float masked = loudest * MaskedBelow;
        int kept = 0;
        for (int i = 0; i < candidates; i++)
        {
            var v = _order[i];
            if (v.Audibility >= masked) _order[kept++] = v;
            else v.TargetLeft = v.TargetRight = v.Audibility = 0f;
        }
        Array.Clear(_order, kept, candidates - kept);
        candidates = kept;

        if (candidates <= _voiceLimit)
        {
            Array.Clear(_order, 0, candidates);
            return;
        }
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
    private bool MixVoice(AudioVoice v, Span<float> dest, int frames)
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
        double pos = v.Position;
        bool ended = false;
        int count = (v.Ending || v.Paused) && targetL == 0f && targetR == 0f ? ramp : frames;
        ref float out0 = ref MemoryMarshal.GetReference(dest);
        // The ramp's frames first, then the rest at the target gains; each run stops early where the clip
        // ends without a loop.
        int i = MixRun(ref out0, samples, channels, length, loop, 0, Math.Min(ramp, count), ref pos, ref step, stepDelta, ref gainL, ref gainR, dl, dr, ramp: true, ref ended);
        if (!ended) MixRun(ref out0, samples, channels, length, loop, i, count, ref pos, ref step, stepDelta, ref targetL, ref targetR, 0f, 0f, ramp: false, ref ended);
        v.Position = pos;
        v.GainLeft = targetL;
        v.GainRight = targetR;
        v.Step = v.TargetStep;
        if (ended || v.Ending) return false;
        return Wrap(v, length, loop);
    }

    /// <summary>
    /// Mixes frames <paramref name="from"/> up to <paramref name="to"/> of the block from a clip; with
    /// <paramref name="ramp"/> the gains step by (<paramref name="dl"/>, <paramref name="dr"/>) before
    /// each frame. Returns where it stopped (early, with <paramref name="ended"/>, at a clip's end).
    /// In three passes: the read places (a running sum, so one after another), the interpolated
    /// samples several at a time, then the gains onto the block. Compiled optimised from the first call:
    /// it runs for every voice every frame, and would otherwise run unoptimised for a level's first seconds.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int MixRun(ref float dest, float[] samples, int channels, int length, bool loop, int from, int to,
        ref double pos, ref float step, float stepDelta, ref float gainL, ref float gainR, float dl, float dr, bool ramp, ref bool ended)
    {
        ref float s0 = ref MemoryMarshal.GetArrayDataReference(samples);
        if (Avx.IsSupported && (channels == 1 || channels == 2) && to > from
            && pos >= 1.0 && step >= 0f && step + (to - from) * stepDelta >= 0f
            && pos + (to - from) * (double)MathF.Max(step, step + (to - from) * stepDelta) < length - 3)
            return MixInterior(ref dest, ref s0, channels, from, to, ref pos, ref step, stepDelta, ref gainL, ref gainR, dl, dr, ramp);
        ref int index0 = ref MemoryMarshal.GetArrayDataReference(_readIndex);
        ref float t0 = ref MemoryMarshal.GetArrayDataReference(_readFraction);
        // Left and right of each frame (the same for a mono clip).
        ref float lr0 = ref MemoryMarshal.GetArrayDataReference(_readSample);
        double p = pos;
        float st = step;
        int end = from;
        for (; end < to; end++)
        {
            int index = (int)p;
            if (index >= length)
            {
                if (!loop) { ended = true; break; }
                p -= length * Math.Floor(p / length);
                index = (int)p;
            }
            float t = (float)(p - index);
            Unsafe.Add(ref t0, end) = t;
            if (index >= 1 && index + 2 < length) Unsafe.Add(ref index0, end) = index;
            else
            {
                // Near the clip's ends the neighbours wrap or read as silence: done here, marked done.
                Unsafe.Add(ref index0, end) = -1;
                float l = Hermite(At(samples, channels, length, loop, index - 1, 0), At(samples, channels, length, loop, index, 0),
                    At(samples, channels, length, loop, index + 1, 0), At(samples, channels, length, loop, index + 2, 0), t);
                Unsafe.Add(ref lr0, 2 * end) = l;
                Unsafe.Add(ref lr0, 2 * end + 1) = channels == 1 ? l : Hermite(At(samples, channels, length, loop, index - 1, 1), At(samples, channels, length, loop, index, 1),
                    At(samples, channels, length, loop, index + 1, 1), At(samples, channels, length, loop, index + 2, 1), t);
            }
            p += st;
            st += stepDelta;
        }
        pos = p;
        step = st;

        int i = from;
        if (Sse.IsSupported && channels == 1)
        {
            for (; i + 4 <= end; i += 4)
            {
                int a = Unsafe.Add(ref index0, i), b = Unsafe.Add(ref index0, i + 1);
                int c = Unsafe.Add(ref index0, i + 2), d = Unsafe.Add(ref index0, i + 3);
                if ((a | b | c | d) < 0)
                {
                    for (int k = i; k < i + 4; k++) Interpolate(ref s0, channels, ref index0, ref t0, ref lr0, k);
                    continue;
                }
                // Four frames' neighbourhoods, one load each, turned into the four taps across the frames.
                var va = Vector128.LoadUnsafe(ref s0, (nuint)(a - 1));
                var vb = Vector128.LoadUnsafe(ref s0, (nuint)(b - 1));
                var vc = Vector128.LoadUnsafe(ref s0, (nuint)(c - 1));
                var vd = Vector128.LoadUnsafe(ref s0, (nuint)(d - 1));
                var ab0 = Sse.UnpackLow(va, vb);
                var cd0 = Sse.UnpackLow(vc, vd);
                var ab1 = Sse.UnpackHigh(va, vb);
                var cd1 = Sse.UnpackHigh(vc, vd);
                var l = Hermite(Sse.MoveLowToHigh(ab0, cd0), Sse.MoveHighToLow(cd0, ab0), Sse.MoveLowToHigh(ab1, cd1), Sse.MoveHighToLow(cd1, ab1),
                    Vector128.LoadUnsafe(ref t0, (nuint)i));
                // Each sample twice, as left and right.
                Sse.UnpackLow(l, l).StoreUnsafe(ref lr0, (nuint)(2 * i));
                Sse.UnpackHigh(l, l).StoreUnsafe(ref lr0, (nuint)(2 * i + 4));
            }
        }
        else if (Sse.IsSupported && channels == 2)
        {
            for (; i + 2 <= end; i += 2)
            {
                int a = Unsafe.Add(ref index0, i), b = Unsafe.Add(ref index0, i + 1);
                if ((a | b) < 0)
                {
                    Interpolate(ref s0, channels, ref index0, ref t0, ref lr0, i);
                    Interpolate(ref s0, channels, ref index0, ref t0, ref lr0, i + 1);
                    continue;
                }
                // Two frames, left and right: the taps before and after each, two loads a frame.
                var a0 = Vector128.LoadUnsafe(ref s0, (nuint)(2 * a - 2));
                var a1 = Vector128.LoadUnsafe(ref s0, (nuint)(2 * a + 2));
                var b0 = Vector128.LoadUnsafe(ref s0, (nuint)(2 * b - 2));
                var b1 = Vector128.LoadUnsafe(ref s0, (nuint)(2 * b + 2));
                float ta = Unsafe.Add(ref t0, i), tb = Unsafe.Add(ref t0, i + 1);
                Hermite(Sse.MoveLowToHigh(a0, b0), Sse.MoveHighToLow(b0, a0), Sse.MoveLowToHigh(a1, b1), Sse.MoveHighToLow(b1, a1),
                    Vector128.Create(ta, ta, tb, tb)).StoreUnsafe(ref lr0, (nuint)(2 * i));
            }
        }
        for (; i < end; i++) Interpolate(ref s0, channels, ref index0, ref t0, ref lr0, i);

        float gl = gainL, gr = gainR;
        for (i = from; i < end; i++)
        {
            if (ramp)
            {
                gl += dl;
                gr += dr;
            }
            ref float o = ref Unsafe.Add(ref dest, 2 * i);
            o += Unsafe.Add(ref lr0, 2 * i) * gl;
            Unsafe.Add(ref o, 1) += Unsafe.Add(ref lr0, 2 * i + 1) * gr;
        }
        gainL = gl;
        gainR = gr;
        return end;
    }

    /// <summary>
    /// <see cref="MixRun"/> for a run that reads nowhere near the clip's ends: every tap is inside the clip,
    /// so the read places come straight from the run's start (place, step and its change per frame) four
    /// at a time, and each four frames are placed, interpolated and added to the block in one go.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int MixInterior(ref float dest, ref float s0, int channels, int from, int to,
        ref double pos, ref float step, float stepDelta, ref float gainL, ref float gainR, float dl, float dr, bool ramp)
    {
        double p = pos, st = step, delta = stepDelta;
        float gl = gainL, gr = gainR;
        if (!ramp) dl = dr = 0f;
        int n = to - from;
        // Frame k of the run reads at p + k st + k (k - 1) / 2 delta, and is mixed with the gains after k + 1 steps.
        var k = Vector256.Create(0.0, 1.0, 2.0, 3.0);
        var kf = Vector128.Create(1f, 2f, 3f, 4f);
        var vp = Vector256.Create(p);
        var vst = Vector256.Create(st);
        var vhalfDelta = Vector256.Create(0.5 * delta);
        var vgl = Vector128.Create(gl);
        var vgr = Vector128.Create(gr);
        var vdl = Vector128.Create(dl);
        var vdr = Vector128.Create(dr);
        int j = 0;
        if (delta == 0.0 && st == 1.0 && p == Math.Floor(p))
        {
            // At the clip's own rate on a whole frame (music, mostly) each read is the clip's frame itself.
            int first = (int)p;
            ref float x = ref Unsafe.Add(ref s0, first * channels);
            for (; j + 4 <= n; j += 4)
            {
                var gainsL = vgl + vdl * kf;
                var gainsR = vgr + vdr * kf;
                ref float o = ref Unsafe.Add(ref dest, 2 * (from + j));
                if (channels == 1)
                {
                    var v = Vector128.LoadUnsafe(ref x, (nuint)j);
                    (Vector128.LoadUnsafe(ref o) + Sse.UnpackLow(v * gainsL, v * gainsR)).StoreUnsafe(ref o);
                    (Vector128.LoadUnsafe(ref o, 4) + Sse.UnpackHigh(v * gainsL, v * gainsR)).StoreUnsafe(ref o, 4);
                }
                else
                {
                    (Vector128.LoadUnsafe(ref o) + Vector128.LoadUnsafe(ref x, (nuint)(2 * j)) * Sse.UnpackLow(gainsL, gainsR)).StoreUnsafe(ref o);
                    (Vector128.LoadUnsafe(ref o, 4) + Vector128.LoadUnsafe(ref x, (nuint)(2 * j + 4)) * Sse.UnpackHigh(gainsL, gainsR)).StoreUnsafe(ref o, 4);
                }
                kf += Vector128.Create(4f);
            }
        }
        for (; j + 4 <= n; j += 4)
        {
            var place = vp + k * vst + vhalfDelta * k * (k - Vector256<double>.One);
            var index = Avx.ConvertToVector128Int32WithTruncation(place);
            var t = Avx.ConvertToVector128Single(place - Avx.ConvertToVector256Double(index));
            var gainsL = vgl + vdl * kf;
            var gainsR = vgr + vdr * kf;
            ref float o = ref Unsafe.Add(ref dest, 2 * (from + j));
            int a = index.ToScalar(), b = index.GetElement(1), c = index.GetElement(2), d = index.GetElement(3);
            if (channels == 1)
            {
                var va = Vector128.LoadUnsafe(ref s0, (nuint)(a - 1));
                var vb = Vector128.LoadUnsafe(ref s0, (nuint)(b - 1));
                var vc = Vector128.LoadUnsafe(ref s0, (nuint)(c - 1));
                var vd = Vector128.LoadUnsafe(ref s0, (nuint)(d - 1));
                var ab0 = Sse.UnpackLow(va, vb);
                var cd0 = Sse.UnpackLow(vc, vd);
                var ab1 = Sse.UnpackHigh(va, vb);
                var cd1 = Sse.UnpackHigh(vc, vd);
                var x = Hermite(Sse.MoveLowToHigh(ab0, cd0), Sse.MoveHighToLow(cd0, ab0), Sse.MoveLowToHigh(ab1, cd1), Sse.MoveHighToLow(cd1, ab1), t);
                var left = x * gainsL;
                var right = x * gainsR;
                (Vector128.LoadUnsafe(ref o) + Sse.UnpackLow(left, right)).StoreUnsafe(ref o);
                (Vector128.LoadUnsafe(ref o, 4) + Sse.UnpackHigh(left, right)).StoreUnsafe(ref o, 4);
            }
            else
            {
                // Two frames a vector: left and right of each, with the taps before and after it.
                var a0 = Vector128.LoadUnsafe(ref s0, (nuint)(2 * a - 2));
                var a1 = Vector128.LoadUnsafe(ref s0, (nuint)(2 * a + 2));
                var b0 = Vector128.LoadUnsafe(ref s0, (nuint)(2 * b - 2));
                var b1 = Vector128.LoadUnsafe(ref s0, (nuint)(2 * b + 2));
                var c0 = Vector128.LoadUnsafe(ref s0, (nuint)(2 * c - 2));
                var c1 = Vector128.LoadUnsafe(ref s0, (nuint)(2 * c + 2));
                var d0 = Vector128.LoadUnsafe(ref s0, (nuint)(2 * d - 2));
                var d1 = Vector128.LoadUnsafe(ref s0, (nuint)(2 * d + 2));
                var tab = Sse.UnpackLow(t, t);
                var tcd = Sse.UnpackHigh(t, t);
                var gab = Sse.UnpackLow(gainsL, gainsR);
                var gcd = Sse.UnpackHigh(gainsL, gainsR);
                var ab = Hermite(Sse.MoveLowToHigh(a0, b0), Sse.MoveHighToLow(b0, a0), Sse.MoveLowToHigh(a1, b1), Sse.MoveHighToLow(b1, a1), tab);
                var cd = Hermite(Sse.MoveLowToHigh(c0, d0), Sse.MoveHighToLow(d0, c0), Sse.MoveLowToHigh(c1, d1), Sse.MoveHighToLow(d1, c1), tcd);
                (Vector128.LoadUnsafe(ref o) + ab * gab).StoreUnsafe(ref o);
                (Vector128.LoadUnsafe(ref o, 4) + cd * gcd).StoreUnsafe(ref o, 4);
            }
            k += Vector256.Create(4.0);
            kf += Vector128.Create(4f);
        }
        for (; j < n; j++)
        {
            double place = p + j * st + 0.5 * delta * j * (j - 1.0);
            int index = (int)place;
            float t = (float)(place - index);
            float g1 = gl + dl * (j + 1), g2 = gr + dr * (j + 1);
            ref float x = ref Unsafe.Add(ref s0, index * channels);
            float left = Hermite(Unsafe.Add(ref x, -channels), x, Unsafe.Add(ref x, channels), Unsafe.Add(ref x, 2 * channels), t);
            float right = channels == 1 ? left
                : Hermite(Unsafe.Add(ref x, 1 - channels), Unsafe.Add(ref x, 1), Unsafe.Add(ref x, channels + 1), Unsafe.Add(ref x, 2 * channels + 1), t);
            ref float o = ref Unsafe.Add(ref dest, 2 * (from + j));
            o += left * g1;
            Unsafe.Add(ref o, 1) += right * g2;
        }
        pos = p + n * st + 0.5 * delta * n * (n - 1.0);
        step = (float)(st + n * delta);
        gainL = gl + dl * n;
        gainR = gr + dr * n;
        return to;
    }

    /// <summary>One frame's left and right away from the clip's ends (those were done while placing).</summary>
    private static void Interpolate(ref float s0, int channels, ref int index0, ref float t0, ref float lr0, int k)
    {
        int index = Unsafe.Add(ref index0, k);
        if (index < 0) return;
        float t = Unsafe.Add(ref t0, k);
        ref float x = ref Unsafe.Add(ref s0, index * channels);
        float l = Hermite(Unsafe.Add(ref x, -channels), x, Unsafe.Add(ref x, channels), Unsafe.Add(ref x, 2 * channels), t);
        Unsafe.Add(ref lr0, 2 * k) = l;
        Unsafe.Add(ref lr0, 2 * k + 1) = channels == 1 ? l
            : Hermite(Unsafe.Add(ref x, 1 - channels), Unsafe.Add(ref x, 1), Unsafe.Add(ref x, channels + 1), Unsafe.Add(ref x, 2 * channels + 1), t);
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

    /// <summary>The same sums as the scalar <see cref="Hermite(float, float, float, float, float)"/>, in the same order, four lanes at once.</summary>
    private static Vector128<float> Hermite(Vector128<float> xm1, Vector128<float> x0, Vector128<float> x1, Vector128<float> x2, Vector128<float> t)
    {
        var c1 = Vector128.Create(0.5f) * (x1 - xm1);
        var c2 = xm1 - Vector128.Create(2.5f) * x0 + Vector128.Create(2f) * x1 - Vector128.Create(0.5f) * x2;
        var c3 = Vector128.Create(0.5f) * (x2 - xm1) + Vector128.Create(1.5f) * (x0 - x1);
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
