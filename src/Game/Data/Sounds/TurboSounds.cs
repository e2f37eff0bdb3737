using System.Runtime.CompilerServices;
using Platform;

namespace Game.Data.Sounds;

/// <summary>The turbocharger: its whistle, pitched up by the player as the turbo spools, and the blow-off when the throttle shuts.</summary>
public static class TurboSounds
{
    /// <summary>Loop of 1 s: a whistle near 2.6 kHz that wavers slightly, with a breath of air around it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Whistle(int seed = 1)
    {
        const float seconds = 1f;
        int frames = Synth.Frames(seconds);
        var noise = new Noise(seed);
        var air = Biquad.BandPass(2600f, 6f);
        float[] take = new float[frames + Synth.Frames(0.2f)];
        for (int i = 0; i < take.Length; i++) take[i] = air.Process(noise.Next()) * 0.5f;
        float[] loop = LoopMaker.Loop(take, frames, take.Length - frames);
        // Whole cycles per loop and a waver of whole cycles too: the tone joins itself at the seam.
        float pitch = MathF.Round(2600f * seconds) / seconds;
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)Synth.SampleRate;
            float phase = pitch * t + 1.5f * Synth.Sine(4f * t / seconds);
            loop[i] += 0.6f * Synth.Sine(phase) + 0.12f * Synth.Sine(2f * phase);
        }
        return new AudioClip("TurboWhistle", Synth.Normalise(loop, 0.8f), 1, Synth.SampleRate);
    }

    /// <summary>0.7 s: a hiss whose centre falls from 3.5 kHz to 900 Hz, fluttering as it dies.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip BlowOff(int seed = 1)
    {
        int frames = Synth.Frames(0.7f);
        var noise = new Noise(seed);
        var hiss = new Biquad();
        var samples = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)Synth.SampleRate;
            if ((i & 31) == 0) hiss.SetBandPass(900f + 2600f * MathF.Exp(-t / 0.15f), 2.5f);
            float flutter = 0.75f + 0.25f * Synth.Sine(28f * t);
            samples[i] = hiss.Process(noise.Next()) * Envelope.Hit(t, 0.008f, 0.14f) * flutter;
        }
        return new AudioClip("TurboBlowOff", Synth.Normalise(Synth.FadeOut(samples, 0.01f), 0.9f), 1, Synth.SampleRate);
    }
}
