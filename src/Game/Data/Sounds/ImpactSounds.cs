using System.Runtime.CompilerServices;
using Platform;

namespace Game.Data.Sounds;

/// <summary>
/// The body hitting something: ringing panel modes struck by a burst of noise, with a crunch that grows
/// with the blow. Heavier hits ring lower, longer and break up into a second blow.
/// </summary>
public static class ImpactSounds
{
    public static AudioClip Light(int seed = 1) => Impact("ImpactLight", seed, baseHz: 320f, ring: 0.08f, crunch: 0.2f, secondHit: 0f, seconds: 0.35f, peak: 0.55f);

    public static AudioClip Medium(int seed = 1) => Impact("ImpactMedium", seed + 1, baseHz: 170f, ring: 0.14f, crunch: 0.6f, secondHit: 0.4f, seconds: 0.7f, peak: 0.75f);

    public static AudioClip Heavy(int seed = 1) => Impact("ImpactHeavy", seed + 2, baseHz: 95f, ring: 0.25f, crunch: 1.2f, secondHit: 0.7f, seconds: 1.2f, peak: 0.95f);

    // Mode ratios of a stiff panel: not harmonic, which is what makes it sound like metal.
    private static readonly float[] ModeRatios = [1f, 1.59f, 2.14f, 2.95f, 3.91f, 5.27f, 6.83f];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Impact(string name, int seed, float baseHz, float ring, float crunch, float secondHit, float seconds, float peak)
    {
        int frames = Synth.Frames(seconds);
        var noise = new Noise(seed);
        var modes = new Phasor[ModeRatios.Length];
        var levels = new float[ModeRatios.Length];
        var decays = new float[ModeRatios.Length];
        for (int m = 0; m < modes.Length; m++)
        {
            modes[m] = new Phasor(baseHz * ModeRatios[m] * noise.Range(0.97f, 1.03f) / Synth.SampleRate);
            levels[m] = noise.Range(0.4f, 1f) / (1f + 0.3f * m);
            decays[m] = MathF.Exp(-1f / (ring / (1f + 0.35f * m) * Synth.SampleRate));
        }
        var thump = Biquad.LowPass(baseHz * 2.5f, 0.8f);
        var grit = Biquad.BandPass(2200f, 0.8f);
        float secondAt = noise.Range(0.08f, 0.14f);
        var samples = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)Synth.SampleRate;
            float blow = Envelope.Hit(t, 0.001f, 0.5f * ring) + secondHit * Envelope.Hit(t - secondAt, 0.002f, 0.5f * ring);
            float s = 0f;
            for (int m = 0; m < modes.Length; m++)
            {
                s += modes[m].Next() * levels[m];
                levels[m] *= decays[m];
            }
            s *= 0.5f;
            s += thump.Process(noise.Next()) * Envelope.Hit(t, 0.001f, 0.04f + 0.1f * ring) * 2.5f;
            s += grit.Process(noise.Next()) * blow * crunch;
            samples[i] = Synth.Saturate(s * (1f + crunch));
        }
        return new AudioClip(name, Synth.Normalise(Synth.FadeOut(samples, 0.01f), peak), 1, Synth.SampleRate);
    }
}
