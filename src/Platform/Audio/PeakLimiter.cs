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

    private readonly float _recovery;
    private readonly float[] _delay = new float[Lookahead * 2];
    private readonly float[] _averaged = new float[Lookahead];
    // Sliding minimum over the last Window gains: a queue of (gain, frame) with rising gains.
    private readonly float[] _minGain = new float[Window];
    private readonly long[] _minFrame = new long[Window];
    private int _minHead, _minCount;
    private double _sum = Lookahead;
    private float _held = 1f;
    private long _frame;
    private int _slot;

    public PeakLimiter(int sampleRate, float releaseSeconds = 0.15f)
    {
        _recovery = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
        Array.Fill(_averaged, 1f);
    }

    /// <summary>Gain applied to the last frame processed (1 when nothing was too loud).</summary>
    public float Gain { get; private set; } = 1f;

    public void Process(Span<float> stereo)
    {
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
            _held = MathF.Min(needed, _held + (1f - _held) * _recovery);
            float lowest = PushMinimum(_held);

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
