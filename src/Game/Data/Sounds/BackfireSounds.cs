/*
 * Synthesises mono exhaust bangs sample by sample. Pops gives each variant its own seed, and Pop
 * draws pitch, crackle times and then sample noise from that one generator, so reordering the
 * draws changes the sound a seed gives.
 */
using System.Runtime.CompilerServices;
using Platform;

namespace Game.Data.Sounds;

/// <summary>Exhaust backfires: a low bang with a sharp crack on top, and a few crackles after it; each variant differs.</summary>
public static class BackfireSounds
{
    public static AudioClip[] Pops(int count = 4, int seed = 1)
    {
        // With seed 1 and four variants the seeds run 31 to 34; past 31 variants they would run
        // into those of the next seed.
        var pops = new AudioClip[count];
        for (int v = 0; v < count; v++) pops[v] = Pop(v, seed * 31 + v);
        return pops;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Pop(int variant, int seed)
    {
        int frames = Synth.Frames(0.4f);
        var noise = new Noise(seed);
        float thumpHz = noise.Range(70f, 110f);
        int crackles = 1 + (int)(noise.Next01() * 4f);
        var crackleAt = new float[crackles];
        for (int c = 0; c < crackles; c++) crackleAt[c] = noise.Range(0.04f, 0.25f);
        var body = Biquad.LowPass(1800f, 0.9f);
        var crack = Biquad.HighPass(1500f, 0.7f);
        var samples = new float[frames];
        // Counted in turns and summed per frame, so the falling pitch never makes the sine jump: a
        // 100 Hz thump is near 68 Hz after 30 ms and settles towards 50.
        float phase = 0f;
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)Synth.SampleRate;
            // The bang's pitch drops as the gas expands.
            phase += thumpHz * (0.5f + 0.5f * MathF.Exp(-t / 0.03f)) / Synth.SampleRate;
            float bang = MathF.Sin(Synth.Tau * phase) * Envelope.Hit(t, 0.001f, 0.05f);
            float blast = body.Process(noise.Next()) * Envelope.Hit(t, 0.0005f, 0.025f) * 1.5f;
            float tail = 0f;
            foreach (float at in crackleAt) tail += Envelope.Hit(t - at, 0.0005f, 0.006f) * 0.6f;
            samples[i] = Synth.Saturate(2f * (bang + blast) + crack.Process(noise.Next()) * (tail + Envelope.Hit(t, 0.0003f, 0.004f)));
        }
        return new AudioClip($"Backfire{variant + 1}", Synth.Normalise(Synth.FadeOut(samples, 0.01f), 0.95f), 1, Synth.SampleRate);
    }
}
