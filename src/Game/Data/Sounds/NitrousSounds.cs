using System.Runtime.CompilerServices;
using Platform;

namespace Game.Data.Sounds;

/// <summary>The nitrous boost: a hard, high hiss of gas with a slight flutter.</summary>
public static class NitrousSounds
{
    /// <summary>Loop of 2 s.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Hiss(int seed = 1)
    {
        const float seconds = 2f;
        int frames = Synth.Frames(seconds), fade = Synth.Frames(0.25f);
        var noise = new Noise(seed);
        var air = Biquad.HighPass(2500f, 0.7f);
        var jet = Biquad.BandPass(6500f, 2f);
        var take = new float[frames + fade];
        for (int i = 0; i < take.Length; i++)
        {
            // 14 flutters per loop: the tail that fades into the start flutters in step with it.
            float flutter = 0.85f + 0.15f * Synth.Sine(14f * i / frames);
            float x = noise.Next();
            take[i] = (air.Process(x) * 0.6f + jet.Process(x) * 0.8f) * flutter;
        }
        return new AudioClip("NitrousHiss", Synth.Normalise(LoopMaker.Loop(take, frames, fade), 0.8f), 1, Synth.SampleRate);
    }
}
