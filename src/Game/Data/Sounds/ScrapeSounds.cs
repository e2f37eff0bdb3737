using System.Runtime.CompilerServices;
using Platform;

namespace Game.Data.Sounds;

/// <summary>Metal scraping along a wall or the ground: gritty noise that sticks and slips, ringing a few panel modes.</summary>
public static class ScrapeSounds
{
    /// <summary>Loop of 2 s.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Scrape(int seed = 1)
    {
        const float seconds = 2f;
        int frames = Synth.Frames(seconds), fade = Synth.Frames(0.25f);
        var noise = new Noise(seed);
        var grit = Biquad.BandPass(1800f, 0.9f);
        var modeA = Biquad.BandPass(2150f, 35f);
        var modeB = Biquad.BandPass(3370f, 40f);
        var modeC = Biquad.BandPass(4720f, 45f);
        var stickSlip = new OnePole(25f);
        var take = new float[frames + fade];
        for (int i = 0; i < take.Length; i++)
        {
            float x = noise.Next();
            // Pressure jumps as the metal catches and lets go.
            float pressure = 0.6f + 3f * MathF.Abs(stickSlip.LowPass(noise.Next()));
            float rub = grit.Process(x) * pressure;
            take[i] = rub + (modeA.Process(rub) * 3f + modeB.Process(rub) * 2.5f + modeC.Process(rub) * 2f);
        }
        return new AudioClip("Scrape", Synth.Normalise(LoopMaker.Loop(take, frames, fade), 0.8f), 1, Synth.SampleRate);
    }
}
