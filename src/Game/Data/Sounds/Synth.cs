namespace Game.Data.Sounds;

/// <summary>The sample rate of every clip the game makes, and the small helpers the sound makers share.</summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public const float Tau = MathF.PI * 2f;

    private const int SineSize = 4096;
    private static readonly float[] SineTable = MakeSineTable();

    /// <summary>sin(2π · <paramref name="cycles"/>) from a table: cheap enough for every sample of a frequency-modulated tone.</summary>
    public static float Sine(float cycles)
    {
        float at = (cycles - MathF.Floor(cycles)) * SineSize;
        int index = (int)at;
        float frac = at - index;
        return SineTable[index] + (SineTable[index + 1] - SineTable[index]) * frac;
    }

    private static float[] MakeSineTable()
    {
        var table = new float[SineSize + 1];
        for (int i = 0; i <= SineSize; i++) table[i] = MathF.Sin(Tau * i / SineSize);
        return table;
    }

    /// <summary>Number of frames in <paramref name="seconds"/>.</summary>
    public static int Frames(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Scales the samples so the loudest one reaches <paramref name="peak"/> (silence stays silent).</summary>
    public static float[] Normalise(float[] samples, float peak)
    {
        float max = 0f;
        foreach (float s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return samples;
        float gain = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
    }

    /// <summary>Fades the last <paramref name="seconds"/> out to silence, so a one-shot ends without a click.</summary>
    public static float[] FadeOut(float[] samples, float seconds)
    {
        int frames = Math.Min(Frames(seconds), samples.Length);
        for (int i = 0; i < frames; i++) samples[samples.Length - 1 - i] *= i / (float)frames;
        return samples;
    }

    /// <summary>Soft saturation: near linear for small values, never beyond ±1.</summary>
    public static float Saturate(float x)
    {
        // A rational fit of tanh: cheaper, and exactly ±1 from ±3 on.
        if (x <= -3f) return -1f;
        if (x >= 3f) return 1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    /// <summary>Linear interpolation from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
