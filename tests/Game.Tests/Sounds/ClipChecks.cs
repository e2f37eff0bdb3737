using Platform;

namespace Game.Tests.Sounds;

/// <summary>Measurements on clips that several sound tests share.</summary>
internal static class ClipChecks
{
    public static float Peak(AudioClip clip)
    {
        float peak = 0f;
        foreach (float s in clip.Samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    public static double Rms(AudioClip clip)
    {
        double sum = 0;
        foreach (float s in clip.Samples) sum += (double)s * s;
        return Math.Sqrt(sum / clip.Samples.Length);
    }

    /// <summary>The step from the last frame back to the first, and the largest step between neighbouring frames, over every channel.</summary>
    public static (float Seam, float LargestInside) LoopSteps(AudioClip clip)
    {
        float[] s = clip.Samples;
        int channels = clip.Channels, frames = clip.FrameCount;
        float seam = 0f, inside = 0f;
        for (int c = 0; c < channels; c++)
        {
            seam = MathF.Max(seam, MathF.Abs(s[c] - s[(frames - 1) * channels + c]));
            for (int f = 1; f < frames; f++) inside = MathF.Max(inside, MathF.Abs(s[f * channels + c] - s[(f - 1) * channels + c]));
        }
        return (seam, inside);
    }

    /// <summary>The first channel alone.</summary>
    public static float[] Mono(AudioClip clip)
    {
        if (clip.Channels == 1) return clip.Samples;
        var mono = new float[clip.FrameCount];
        for (int f = 0; f < mono.Length; f++) mono[f] = clip.Samples[f * clip.Channels];
        return mono;
    }
}
