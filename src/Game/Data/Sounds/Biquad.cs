/*
 * Filters a signal one sample at a time. The setters turn a frequency and quality factor into
 * coefficients through Prepare and Set but leave the history alone, so a running filter can be
 * retuned. Being a mutable struct, a copy carries on with its own history.
 */
namespace Game.Data.Sounds;

/// <summary>Second-order filter (the common cookbook forms): low-pass, high-pass and band-pass with a quality factor.</summary>
public struct Biquad
{
    /// <summary>
    /// All zero in a default value, which outputs silence until a setter runs.
    /// </summary>
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    public static Biquad LowPass(float hz, float q) { var f = new Biquad(); f.SetLowPass(hz, q); return f; }

    public static Biquad HighPass(float hz, float q) { var f = new Biquad(); f.SetHighPass(hz, q); return f; }

    public static Biquad BandPass(float hz, float q) { var f = new Biquad(); f.SetBandPass(hz, q); return f; }

    public void SetLowPass(float hz, float q)
    {
        Prepare(hz, q, out float cos, out float alpha);
        // At 0 Hz numerator and denominator both sum to 2(1 - cos), so steady input passes at gain
        // one.
        Set((1f - cos) / 2f, 1f - cos, (1f - cos) / 2f, 1f + alpha, -2f * cos, 1f - alpha);
    }

    public void SetHighPass(float hz, float q)
    {
        Prepare(hz, q, out float cos, out float alpha);
        Set((1f + cos) / 2f, -(1f + cos), (1f + cos) / 2f, 1f + alpha, -2f * cos, 1f - alpha);
    }

    /// <summary>Band-pass with a peak gain of one at <paramref name="hz"/>.</summary>
    public void SetBandPass(float hz, float q)
    {
        Prepare(hz, q, out float cos, out float alpha);
        Set(alpha, 0f, -alpha, 1f + alpha, -2f * cos, 1f - alpha);
    }

    public float Process(float x)
    {
        // Must run before the history shifts below, as it reads the previous two inputs and
        // outputs.
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x;
        _y2 = _y1; _y1 = y;
        return y;
    }

    /// <summary>
    /// Expects q above zero, since alpha divides by it.
    /// </summary>
    private static void Prepare(float hz, float q, out float cos, out float alpha)
    {
        // Keep the centre below Nyquist so a swept filter never turns unstable.
        float w = Synth.Tau * Math.Clamp(hz, 10f, Synth.SampleRate * 0.45f) / Synth.SampleRate;
        cos = MathF.Cos(w);
        alpha = MathF.Sin(w) / (2f * q);
    }

    /// <summary>
    /// Dividing by a0 here spares Process a division per sample.
    /// </summary>
    private void Set(float b0, float b1, float b2, float a0, float a1, float a2)
    {
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0;
        _a1 = a1 / a0; _a2 = a2 / a0;
    }
}
