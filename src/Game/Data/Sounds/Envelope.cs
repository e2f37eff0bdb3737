namespace Game.Data.Sounds;

/// <summary>Amplitude shapes over time, in seconds.</summary>
public static class Envelope
{
    /// <summary>Linear rise over <paramref name="attack"/>, then exponential fall with time constant <paramref name="decay"/>.</summary>
    public static float Hit(float t, float attack, float decay)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        float fallen = (t - attack) / decay;
        // Past about -100 dB the exponential is not worth its cost.
        return fallen > 12f ? 0f : MathF.Exp(-fallen);
    }

    /// <summary>Rise over <paramref name="attack"/>, hold, and fall over <paramref name="release"/> before <paramref name="length"/> ends.</summary>
    public static float Gate(float t, float length, float attack, float release)
    {
        if (t < 0f || t >= length) return 0f;
        float rise = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        float fall = release > 0f ? MathF.Min(1f, (length - t) / release) : 1f;
        return MathF.Min(rise, fall);
    }
}
