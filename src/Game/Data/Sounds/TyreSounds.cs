using System.Runtime.CompilerServices;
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

    /// <summary>Loop of 2 s: three rubber tones near 1 kHz that waver and flutter unevenly, over a band of noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Squeal(int seed = 1)
    {
        int frames = Synth.Frames(LoopSeconds), fade = Synth.Frames(FadeSeconds);
        var noise = new Noise(seed);
        var scrub = Biquad.BandPass(1300f, 1.5f);
        // Wavers and flutter that repeat with the loop: the tones, whole cycles per loop, join in phase at the seam.
        var waverA = new LoopWander(frames, 3, 14, seed + 1);
        var waverB = new LoopWander(frames, 3, 14, seed + 2);
        var grip = new LoopWander(frames, 10, 40, seed + 3);
        float a = 0f, b = 0f, c = 0f;
        var take = new float[frames + fade];
        for (int i = 0; i < take.Length; i++)
        {
            float waver = waverA.At(i), other = waverB.At(i);
            a = Advance(a, 900f + 40f * waver);
            b = Advance(b, 1170f + 45f * other);
            c = Advance(c, 1480f + 30f * (waver - other));
            float tones = Synth.Sine(a) + 0.6f * Synth.Sine(b) + 0.35f * Synth.Sine(c);
            take[i] = tones * (0.7f + 0.3f * grip.At(i)) * 0.5f + scrub.Process(noise.Next()) * 0.4f;
        }
        var loop = LoopMaker.Loop(take, frames, fade, equalPower: false);
        return new AudioClip("TyreSqueal", Synth.Normalise(loop, 0.8f), 1, Synth.SampleRate);
    }

    /// <summary>A phase in cycles one sample on, kept within [0, 1) so that it stays precise over the whole loop.</summary>
    private static float Advance(float phase, float hz)
    {
        phase += hz / Synth.SampleRate;
        return phase >= 1f ? phase - 1f : phase;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Rolling(string name, int seed, float rumbleHz, float rumble, float hiss, float grainsPerSecond, float grainHz, float grain, float swish)
    {
        int frames = Synth.Frames(LoopSeconds), fade = Synth.Frames(FadeSeconds);
        var noise = new Noise(seed);
        var roar = Biquad.LowPass(rumbleHz, 0.9f);
        var body = Biquad.BandPass(rumbleHz * 0.45f, 1.5f);
        var air = Biquad.HighPass(3000f, 0.7f);
        var stones = Biquad.BandPass(grainHz > 0f ? grainHz : 1000f, 0.9f);
        var blades = Biquad.BandPass(1800f, 0.8f);
        var brush = new LoopWander(frames, 4, 16, seed + 1);
        float hit = 0f, hitDecay = MathF.Exp(-1f / (0.002f * Synth.SampleRate));
        var take = new float[frames + fade];
        for (int i = 0; i < take.Length; i++)
        {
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
                // Blades brush past in uneven waves that repeat with the loop.
                float wave = 0.6f + 0.4f * brush.At(i);
                s += blades.Process(noise.Next()) * wave * swish;
            }
            take[i] = s;
        }
        return new AudioClip(name, Synth.Normalise(LoopMaker.Loop(take, frames, fade), 0.7f), 1, Synth.SampleRate);
    }
}
