/*
 * Builds three mono one-shot clips from one recipe: each public method passes its own pitch,
 * length, mix and peak to Knock, which sums four layers sample by sample, then fades and scales
 * the result.
 */
using System.Runtime.CompilerServices;
using Platform;

namespace Game.Data.Sounds;

/// <summary>Knocks of the suspension hitting its stops: a low thud, a clunk of metal and a rattle, bigger with each strength.</summary>
public static class SuspensionSounds
{
    public static AudioClip Low(int seed = 1) => Knock("SuspensionLow", seed, thudHz: 95f, seconds: 0.25f, clunk: 0.3f, rattle: 0.1f, peak: 0.5f);

    public static AudioClip Medium(int seed = 1) => Knock("SuspensionMedium", seed + 1, thudHz: 80f, seconds: 0.35f, clunk: 0.5f, rattle: 0.25f, peak: 0.7f);

    public static AudioClip High(int seed = 1) => Knock("SuspensionHigh", seed + 2, thudHz: 65f, seconds: 0.5f, clunk: 0.7f, rattle: 0.5f, peak: 0.95f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Knock(string name, int seed, float thudHz, float seconds, float clunk, float rattle, float peak)
    {
        int frames = Synth.Frames(seconds);
        var noise = new Noise(seed);
        var thud = new Phasor(thudHz / Synth.SampleRate);
        // These draws and those in the loop share one noise sequence, so adding or reordering a
        // draw changes the sound a seed gives.
        var metal = new Phasor(noise.Range(330f, 380f) / Synth.SampleRate);
        var ring = new Phasor(noise.Range(900f, 1100f) / Synth.SampleRate);
        var click = Biquad.HighPass(2000f, 0.7f);
        var bits = Biquad.BandPass(3200f, 1.2f);
        float rattleAt = noise.Range(0.03f, 0.06f);
        var samples = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)Synth.SampleRate;
            // Only the thud's envelope stretches with the clip, 0.0625 s for Low against 0.125 s
            // for High; the rattle's is shifted 30 to 60 ms later.
            float s = thud.Next() * Envelope.Hit(t, 0.002f, seconds * 0.25f)
                + (metal.Next() * 0.7f + ring.Next() * 0.3f) * Envelope.Hit(t, 0.001f, 0.035f) * clunk
                + click.Process(noise.Next()) * Envelope.Hit(t, 0.0003f, 0.003f) * 0.8f
                + bits.Process(noise.Next()) * Envelope.Hit(t - rattleAt, 0.001f, 0.02f) * rattle * 2f;
            samples[i] = s;
        }
        // Fading first lets the scaling measure the faded samples, so the loudest one still lands
        // on peak.
        return new AudioClip(name, Synth.Normalise(Synth.FadeOut(samples, 0.01f), peak), 1, Synth.SampleRate);
    }
}
