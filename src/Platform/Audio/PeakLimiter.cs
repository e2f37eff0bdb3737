namespace Platform;

/// <summary>
/// Keeps the master mix under full scale: the gain follows the peak at once on the way up and
/// recovers slowly, so loud passages are turned down smoothly instead of clipping. The envelope never
/// falls below the current peak, so no sample leaves <see cref="Ceiling"/>.
/// </summary>
internal sealed class PeakLimiter
{
    public const float Ceiling = 0.95f;

    private readonly float _release;
    private float _envelope = Ceiling;

    public PeakLimiter(int sampleRate, float releaseSeconds = 0.15f) =>
        _release = MathF.Exp(-1f / (releaseSeconds * sampleRate));

    /// <summary>Gain applied to the last frame processed (1 when nothing was too loud).</summary>
    public float Gain => Ceiling / _envelope;

    public void Process(Span<float> stereo)
    {
        float env = _envelope, release = _release;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float l = stereo[i], r = stereo[i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (!(peak < float.PositiveInfinity))
            {
                // A broken clip (NaN or infinity) must not poison the envelope or the device.
                stereo[i] = stereo[i + 1] = 0f;
                continue;
            }
            float target = peak > Ceiling ? peak : Ceiling;
            env = target >= env ? target : target + (env - target) * release;
            float g = Ceiling / env;
            stereo[i] = l * g;
            stereo[i + 1] = r * g;
        }
        _envelope = env;
    }
}
