/*
 * Sums two enveloped tones, 1800 Hz and a quieter 620 Hz, into a mono clip that comes out the same
 * on each call, as no noise goes in.
 */
using Platform;

namespace Game.Data.Sounds;

/// <summary>Sounds of the menus.</summary>
public static class UiSounds
{
    /// <summary>A short, soft tick for a button press (40 ms).</summary>
    public static AudioClip Click()
    {
        int frames = Synth.Frames(0.04f);
        var tick = new Phasor(1800f / Synth.SampleRate);
        var body = new Phasor(620f / Synth.SampleRate);
        var samples = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)Synth.SampleRate;
            samples[i] = tick.Next() * Envelope.Hit(t, 0.0005f, 0.004f) + 0.6f * body.Next() * Envelope.Hit(t, 0.001f, 0.01f);
        }
        // The fade covers the last 441 of the 1764 frames and ends on zero.
        return new AudioClip("ButtonClick", Synth.Normalise(Synth.FadeOut(samples, 0.01f), 0.6f), 1, Synth.SampleRate);
    }
}
