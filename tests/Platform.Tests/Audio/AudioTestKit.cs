/*
 * Builds test clips and sources, renders the mixer into an array and measures the result. Tests go
 * from Sine or Level through Source and MixBlocks to Channel, whose single-channel array is what
 * Spectrum, MaxStep and Mean expect. Stereo data is interleaved, left then right, so frame f of
 * channel c sits at 2 * f + c.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Audio;

/// <summary>Clips, sources and measurements for the mixer's tests.</summary>
internal static class AudioTestKit
{
    public static AudioClip Sine(float hz, float seconds = 2f, float amplitude = 1f, int rate = 44100, float phase = 0f)
    {
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sin(phase + 2f * MathF.PI * hz * i / rate);
        return new AudioClip($"sine {hz}", s, 1, rate);
    }

    /// <summary>A constant level: what a voice contributes shows directly in the mix.</summary>
    public static AudioClip Level(float value, float seconds = 1f)
    {
        var s = new float[(int)(seconds * 44100)];
        Array.Fill(s, value);
        return new AudioClip($"level {value}", s);
    }

    /// <summary>
    /// The source is not started; callers finish its settings and then call Play. It loops by
    /// default, so a short clip does not run out during a measurement. A TestScene has to exist
    /// first, since the new object belongs to it.
    /// </summary>
    public static AudioSource Source(AudioClip clip, float volume = 1f, bool loop = true, Vector3? at = null, float spatial = 0f, string name = "Source")
    {
        var so = new SceneObject(name);
        if (at is { } p) so.Transform.Position = p;
        var s = so.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Volume = volume;
        s.Loop = loop;
        s.SpatialBlend = spatial;
        return s;
    }

    /// <summary>Mixes <paramref name="blocks"/> blocks of <paramref name="blockFrames"/> and returns the whole stereo stream.</summary>
    public static float[] MixBlocks(AudioMixer mixer, int blocks, int blockFrames = 735, Action<int>? beforeBlock = null)
    {
        var all = new float[blocks * blockFrames * 2];
        for (int b = 0; b < blocks; b++)
        {
            // Runs before the block is mixed, so a change made for block b is first heard in block
            // b, delayed by the limiter.
            beforeBlock?.Invoke(b);
            mixer.Mix(all.AsSpan(b * blockFrames * 2, blockFrames * 2));
        }
        return all;
    }

    /// <summary>
    /// A negative count means up to the end, and a count that is too large is cut to what is left
    /// after from.
    /// </summary>
    public static float[] Channel(float[] stereo, int channel, int from = 0, int count = -1)
    {
        int frames = stereo.Length / 2 - from;
        if (count >= 0) frames = Math.Min(frames, count);
        var c = new float[frames];
        for (int i = 0; i < frames; i++) c[i] = stereo[2 * (from + i) + channel];
        return c;
    }

    /// <summary>Magnitude spectrum (Blackman-Harris window, power-of-two length) of <paramref name="x"/>; bin k is k * rate / length Hz.</summary>
    public static double[] Spectrum(float[] x)
    {
        int n = x.Length;
        // The halving passes below need a power of two, which has a single bit set: 16384 & 16383
        // is 0.
        if ((n & (n - 1)) != 0) throw new ArgumentException("power of two");
        var re = new double[n];
        var im = new double[n];
        for (int i = 0; i < n; i++)
        {
            double a = 2 * Math.PI * i / (n - 1);
            // The weight falls from 1 in the middle to 0.00006 at the ends, so a tone that does
            // not fit a whole number of cycles leaks little into distant bins.
            double w = 0.35875 - 0.48829 * Math.Cos(a) + 0.14128 * Math.Cos(2 * a) - 0.01168 * Math.Cos(3 * a);
            re[i] = x[i] * w;
        }
        // Puts the samples in bit-reversed order. j counts up from the top bit: for n = 8, i = 1
        // pairs with 4 and i = 3 with 6. Swapping only when i < j keeps a pair from being swapped
        // back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        // Joins transforms of half the length into ones of length len, in place, doubling until
        // one spans the whole array; 16384 points take 14 passes.
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
            {
                for (int k = 0; k < len / 2; k++)
                {
                    double wr = Math.Cos(ang * k), wi = Math.Sin(ang * k);
                    int a = i + k, b = i + k + len / 2;
                    double br = re[b] * wr - im[b] * wi, bi = re[b] * wi + im[b] * wr;
                    // The difference is stored first because it needs re[a] and im[a] before the
                    // sums overwrite them.
                    re[b] = re[a] - br;
                    im[b] = im[a] - bi;
                    re[a] += br;
                    im[a] += bi;
                }
            }
        }
        // For real input the upper half mirrors the lower, so half the bins suffice.
        var mag = new double[n / 2];
        for (int i = 0; i < n / 2; i++) mag[i] = Math.Sqrt(re[i] * re[i] + im[i] * im[i]);
        return mag;
    }

    public static float MaxStep(float[] x, int from = 1)
    {
        float m = 0f;
        // Starts at 1 at the earliest, because a step needs the sample before it.
        for (int i = Math.Max(1, from); i < x.Length; i++) m = MathF.Max(m, MathF.Abs(x[i] - x[i - 1]));
        return m;
    }

    public static float Mean(float[] x, int from, int count)
    {
        // Summed in double, so rounding stays well below the six decimals some tests compare.
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += x[i];
        return (float)(sum / count);
    }
}
