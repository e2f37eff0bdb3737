/*
 * Builds a 1.5 s mono clip in one buffer: filtered noise bursts are written first, then 110
 * decaying pings are added on top. One seeded generator feeds both stages in turn, so drawing more
 * or fewer values early on changes the shards that follow. Fading and normalising come last, once
 * the overlapping pings have set the peak.
 */
using System.Runtime.CompilerServices;
using Platform;

namespace Game.Data.Sounds;

/// <summary>A window breaking: a crack and thud, then a shower of shards tinkling ever more sparsely.</summary>
public static class GlassSounds
{
    /// <summary>1.5 s.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Shatter(int seed = 1)
    {
        int frames = Synth.Frames(1.5f);
        var noise = new Noise(seed);
        var samples = new float[frames];
        var crack = Biquad.HighPass(2500f, 0.7f);
        var thud = Biquad.LowPass(300f, 0.8f);
        for (int i = 0; i < Synth.Frames(0.25f); i++)
        {
            float t = i / (float)Synth.SampleRate;
            samples[i] = crack.Process(noise.Next()) * Envelope.Hit(t, 0.0005f, 0.03f) * 1.5f
                + thud.Process(noise.Next()) * Envelope.Hit(t, 0.001f, 0.04f) * 2f;
        }
        // Shards: short bright pings, most of them early.
        const int shards = 110;
        for (int n = 0; n < shards; n++)
        {
            // The product of two uniform draws crowds the starts towards zero: their mean is 0.3
            // s, where one draw would give 0.6 s.
            float start = 1.2f * noise.Next01() * noise.Next01();
            float hz = noise.Range(2500f, 9000f), decay = noise.Range(0.008f, 0.04f), level = noise.Range(0.1f, 0.5f) * (1f - start / 1.4f);
            var ping = new Phasor(hz / Synth.SampleRate);
            var second = new Phasor(hz * 1.53f / Synth.SampleRate);
            int from = Synth.Frames(start), length = Math.Min(Synth.Frames(decay * 5f), frames - from);
            // Multiplying by fall each sample takes env down to 1/e after decay seconds; at the
            // five-decay cut about 0.7% of the level is left.
            float fall = MathF.Exp(-1f / (decay * Synth.SampleRate)), env = level;
            for (int i = 0; i < length; i++)
            {
                samples[from + i] += (ping.Next() + 0.4f * second.Next()) * env;
                env *= fall;
            }
        }
        return new AudioClip("GlassShatter", Synth.Normalise(Synth.FadeOut(samples, 0.01f), 0.9f), 1, Synth.SampleRate);
    }
}
