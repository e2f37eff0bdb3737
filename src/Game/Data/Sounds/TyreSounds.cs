using Platform;

namespace Game.Data.Sounds;

/// <summary>The tyres: rolling over each ground (loops the player raises with speed), and the squeal of a skid.</summary>
public static class TyreSounds
{
    private const float LoopSeconds = 2f;
    private const float FadeSeconds = 0.25f;

    /// <summary>Smooth asphalt: a low road roar and a faint hiss.</summary>
    public static AudioClip Asphalt(int seed = 1) => Rolling("TyreAsphalt", seed, rumbleHz: 260f, rumble: 1f, hiss: 0.08f, grainsPerSecond: 0f, grainHz: 0f, grain: 0f, swish: 0f);

    /// <summary>Gravel: dense stones crackling under the tread over a rough rumble.</summary>
    public static AudioClip Gravel(int seed = 1) => Rolling("TyreGravel", seed, rumbleHz: 200f, rumble: 0.7f, hiss: 0.1f, grainsPerSecond: 500f, grainHz: 2400f, grain: 1.2f, swish: 0f);

    /// <summary>Grass: a soft swish of blades and a dull thud.</summary>
    public static AudioClip Grass(int seed = 1) => Rolling("TyreGrass", seed, rumbleHz: 140f, rumble: 0.6f, hiss: 0f, grainsPerSecond: 0f, grainHz: 0f, grain: 0f, swish: 0.9f);

    /// <summary>Sand: a fine, grainy hiss over a soft rumble.</summary>
    public static AudioClip Sand(int seed = 1) => Rolling("TyreSand", seed, rumbleHz: 180f, rumble: 0.5f, hiss: 0.35f, grainsPerSecond: 2500f, grainHz: 4000f, grain: 0.35f, swish: 0.2f);

    /// <summary>Loop of 2 s: three rubber tones near 1 kHz that waver against each other, over a band of noise.</summary>
    public static AudioClip Squeal(int seed = 1)
    {
        int frames = Synth.Frames(LoopSeconds), fade = Synth.Frames(FadeSeconds);
        var noise = new Noise(seed);
        var scrub = Biquad.BandPass(1300f, 1.5f);
        var flutter = new OnePole(12f);
        var take = new float[frames + fade];
        for (int i = 0; i < take.Length; i++)
        {
            float cycle = i / (float)frames, t = cycle * LoopSeconds;
            // Whole cycles per loop, and wavers that repeat with the loop, so the tones join in phase at the seam.
            float a = 900f * t + 12f * Synth.Sine(5f * cycle);
            float b = 1170f * t + 9f * Synth.Sine(7f * cycle + 0.16f);
            float c = 1480f * t + 6f * Synth.Sine(3f * cycle + 0.32f);
            float tones = Synth.Sine(a) + 0.6f * Synth.Sine(b) + 0.35f * Synth.Sine(c);
            float grip = 0.75f + flutter.LowPass(noise.Next()) * 2.5f;
            take[i] = tones * grip * 0.5f + scrub.Process(noise.Next()) * 0.4f;
        }
        var loop = LoopMaker.Loop(take, frames, fade, equalPower: false);
        return new AudioClip("TyreSqueal", Synth.Normalise(loop, 0.8f), 1, Synth.SampleRate);
    }

    private static AudioClip Rolling(string name, int seed, float rumbleHz, float rumble, float hiss, float grainsPerSecond, float grainHz, float grain, float swish)
    {
        int frames = Synth.Frames(LoopSeconds), fade = Synth.Frames(FadeSeconds);
        var noise = new Noise(seed);
        var roar = Biquad.LowPass(rumbleHz, 0.9f);
        var body = Biquad.BandPass(rumbleHz * 0.45f, 1.5f);
        var air = Biquad.HighPass(3000f, 0.7f);
        var stones = Biquad.BandPass(grainHz > 0f ? grainHz : 1000f, 0.9f);
        var blades = Biquad.BandPass(1800f, 0.8f);
        float hit = 0f, hitDecay = MathF.Exp(-1f / (0.002f * Synth.SampleRate));
        var take = new float[frames + fade];
        for (int i = 0; i < take.Length; i++)
        {
            float cycle = i / (float)frames;
            float x = noise.Next();
            float s = (roar.Process(x) * 1.5f + body.Process(x) * 2f) * rumble + air.Process(x) * hiss;
            if (grain > 0f)
            {
                if (noise.Next01() < grainsPerSecond / Synth.SampleRate) hit = MathF.Max(hit, noise.Range(0.2f, 1f));
                s += stones.Process(noise.Next()) * hit * grain * 2f;
                hit *= hitDecay;
            }
            if (swish > 0f)
            {
                // Blades brush past in waves that repeat with the loop.
                float wave = 0.6f + 0.25f * Synth.Sine(6f * cycle) + 0.15f * Synth.Sine(11f * cycle + 0.16f);
                s += blades.Process(noise.Next()) * wave * swish;
            }
            take[i] = s;
        }
        return new AudioClip(name, Synth.Normalise(LoopMaker.Loop(take, frames, fade), 0.7f), 1, Synth.SampleRate);
    }
}
