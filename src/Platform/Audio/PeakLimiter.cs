using System.Runtime.Intrinsics;

namespace Platform;

/// <summary>
/// Keeps the master mix under <see cref="Ceiling"/> without clipping. The mix is delayed by
/// <see cref="Lookahead"/> frames so that the gain can glide down before a peak arrives instead of
/// stepping on it: each frame's needed gain (ceiling over its peak, at most 1) recovers slowly after a
/// peak, the lowest over the lookahead window is taken, and that is averaged over the window. Every
/// averaged value is at or below the gain the delayed frame needs, so no sample leaves the ceiling.
/// </summary>
internal sealed class PeakLimiter
{
    public const float Ceiling = 0.95f;

    /// <summary>Frames of delay (1.5 ms at 44.1 kHz), also the length of the gain's glide.</summary>
    public const int Lookahead = 64;

    private const int Window = Lookahead + 1;

    /// <summary>A held gain this close under 1 is 1 in floats: the recovery ends there.</summary>
    private const float Released = 1e-8f;

    private readonly float _keep;
    private readonly float[] _delay = new float[Lookahead * 2];
    private readonly float[] _averaged = new float[Lookahead];
    // Sliding minimum over the last Window gains: a queue of (gain, frame) with rising gains.
    private readonly float[] _minGain = new float[Window];
    private readonly long[] _minFrame = new long[Window];
    private int _minHead, _minCount;
    private double _sum = Lookahead;
    // How far the held gain is under 1: kept as such, because the gain itself, so near 1, could not take
    // the last small steps of its recovery in floats and would stay a hair under 1 for good.
    private float _shortfall;
    private long _frame;
    private int _slot;
    // Frames in a row whose window minimum was 1.
    private int _calm;

    public PeakLimiter(int sampleRate, float releaseSeconds = 0.15f)
    {
        // The share of the shortfall under 1 left after each frame of recovery.
        _keep = MathF.Exp(-1f / (releaseSeconds * sampleRate));
        Array.Fill(_averaged, 1f);
    }

    /// <summary>Gain applied to the last frame processed (1 when nothing was too loud).</summary>
    public float Gain { get; private set; } = 1f;

    public void Process(Span<float> stereo)
    {
        if (_calm >= Window && _shortfall == 0f && Peak(stereo) <= Ceiling)
        {
            PassCalm(stereo);
            return;
        }
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float l = stereo[i], r = stereo[i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (!(peak < float.PositiveInfinity))
            {
                // A broken clip (NaN or infinity) must not poison the gain or the device.
                l = r = peak = 0f;
            }
            float needed = peak > Ceiling ? Ceiling / peak : 1f;
            float shortfall = _shortfall * _keep;
            if (shortfall < Released) shortfall = 0f;
            float held = 1f - shortfall;
            if (needed < held)
            {
                held = needed;
                shortfall = 1f - needed;
            }
            _shortfall = shortfall;
            float lowest = PushMinimum(held);
            _calm = lowest == 1f ? _calm + 1 : 0;

            int slot = _slot;
            _slot = slot + 1 == Lookahead ? 0 : slot + 1;
            _sum += lowest - _averaged[slot];
            _averaged[slot] = lowest;
            float gain = MathF.Min(1f, (float)(_sum / Lookahead));

            float outL = _delay[2 * slot], outR = _delay[2 * slot + 1];
            _delay[2 * slot] = l;
            _delay[2 * slot + 1] = r;
            stereo[i] = outL * gain;
            stereo[i + 1] = outR * gain;
            Gain = gain;
            _frame++;
        }
    }

    /// <summary>
    /// A block with nothing too loud after a window with nothing too loud: every gain is 1, the window's
    /// minimum stays 1 and its average stays what it is, so the block is only delayed.
    /// </summary>
    private void PassCalm(Span<float> stereo)
    {
        float gain = MathF.Min(1f, (float)(_sum / Lookahead));
        int slot = _slot;
        int frames = stereo.Length / 2;
        for (int i = 0; i < frames; i++)
        {
            float l = stereo[2 * i], r = stereo[2 * i + 1];
            stereo[2 * i] = _delay[2 * slot] * gain;
            stereo[2 * i + 1] = _delay[2 * slot + 1] * gain;
            _delay[2 * slot] = l;
            _delay[2 * slot + 1] = r;
            slot = slot + 1 == Lookahead ? 0 : slot + 1;
        }
        _slot = slot;
        if (frames == 0) return;
        _frame += frames;
        _calm += frames;
        // The queue holds the last frame's gain alone, as pushing a run of ones leaves it.
        _minHead = 0;
        _minCount = 1;
        _minGain[0] = 1f;
        _minFrame[0] = _frame - 1;
        Gain = gain;
    }

    /// <summary>The largest magnitude in <paramref name="samples"/>; infinity when any is not a number.</summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        int i = 0;
        var most = Vector128<float>.Zero;
        var broken = Vector128<float>.Zero;
        for (; i + 4 <= samples.Length; i += 4)
        {
            var x = Vector128.Abs(Vector128.Create(samples.Slice(i, 4)));
            most = Vector128.Max(most, x);
            broken |= ~Vector128.Equals(x, x);
        }
        float peak = MathF.Max(MathF.Max(most[0], most[1]), MathF.Max(most[2], most[3]));
        bool nan = broken != Vector128<float>.Zero;
        for (; i < samples.Length; i++)
        {
            float x = MathF.Abs(samples[i]);
            nan |= float.IsNaN(x);
            peak = MathF.Max(peak, x);
        }
        return nan ? float.PositiveInfinity : peak;
    }

    private float PushMinimum(float gain)
    {
        // The one that left the window goes from the front, gains at or above the new one from the back.
        if (_minCount > 0 && _minFrame[_minHead] <= _frame - Window)
        {
            _minHead = _minHead + 1 == Window ? 0 : _minHead + 1;
            _minCount--;
        }
        while (_minCount > 0 && _minGain[Wrap(_minHead + _minCount - 1)] >= gain) _minCount--;
        int back = Wrap(_minHead + _minCount);
        _minGain[back] = gain;
        _minFrame[back] = _frame;
        _minCount++;
        return _minGain[_minHead];
    }

    private static int Wrap(int index) => index >= Window ? index - Window : index;
}
