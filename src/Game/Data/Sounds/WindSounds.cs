using System.Runtime.CompilerServices;
using Platform;

namespace Game.Data.Sounds;

/// <summary>Wind over the car: a rushing low noise that swells and whistles in gusts, raised with speed.</summary>
public static class WindSounds
{
    /// <summary>Loop of 4 s; its gusts repeat with the loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Wind(int seed = 1)
    {
        const float seconds = 4f;
        int frames = Synth.Frames(seconds), fade = Synth.Frames(0.5f);
        var noise = new Noise(seed);
        var rush = new Biquad();
        var rumble = Biquad.LowPass(120f, 0.7f);
        var gusts = new LoopWander(frames, 1, 6, seed + 1);
        var take = new float[frames + fade];
        float gust = 0f;
        for (int i = 0; i < take.Length; i++)
        {
            if ((i & 31) == 0)
            {
                gust = 0.5f + 0.5f * gusts.At(i);
                rush.SetBandPass(350f + 600f * gust, 1.1f + 2f * gust);
            }
            float x = noise.Next();
            take[i] = rush.Process(x) * (0.4f + 0.8f * gust) + rumble.Process(x) * 1.5f;
        }
        return new AudioClip("Wind", Synth.Normalise(LoopMaker.Loop(take, frames, fade), 0.7f), 1, Synth.SampleRate);
    }
}
