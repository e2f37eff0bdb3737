namespace Game.Data.Sounds;

/// <summary>
/// Turns a longer take into a seamless loop: the take's tail past the loop length is cross-faded into
/// the loop's start, so the last sample of the loop runs on into the first as the take itself did.
/// </summary>
public static class LoopMaker
{
    /// <summary>
    /// Loop of <paramref name="loopFrames"/> frames from <paramref name="take"/>, which must hold at
    /// least <paramref name="loopFrames"/> + <paramref name="fadeFrames"/> frames of
    /// <paramref name="channels"/> interleaved channels. The fade is equal-power, which keeps the level of
    /// noise steady; <paramref name="equalPower"/> false fades linearly, for tonal takes that loop over
    /// whole periods, where both halves of the fade agree and an equal-power fade would swell.
    /// </summary>
    public static float[] Loop(float[] take, int loopFrames, int fadeFrames, int channels = 1, bool equalPower = true)
    {
        if (take.Length < (loopFrames + fadeFrames) * channels)
            throw new ArgumentException("the take is shorter than the loop and its fade", nameof(take));
        var loop = new float[loopFrames * channels];
        Array.Copy(take, loop, loop.Length);
        for (int i = 0; i < fadeFrames; i++)
        {
            float t = i / (float)fadeFrames;
            float head = equalPower ? MathF.Sin(t * MathF.PI / 2f) : t;
            float tail = equalPower ? MathF.Cos(t * MathF.PI / 2f) : 1f - t;
            for (int c = 0; c < channels; c++)
            {
                int at = i * channels + c;
                loop[at] = take[at] * head + take[loopFrames * channels + at] * tail;
            }
        }
        return loop;
    }
}
