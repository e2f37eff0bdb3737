namespace Game.Data.Sounds;

/// <summary>One-pole low-pass filter; the high-pass output is what the low-pass takes away.</summary>
public struct OnePole
{
    private float _coefficient;
    private float _state;

    public OnePole(float cutoffHz) : this() => SetCutoff(cutoffHz);

    public void SetCutoff(float cutoffHz) => _coefficient = 1f - MathF.Exp(-Synth.Tau * cutoffHz / Synth.SampleRate);

    public float LowPass(float x)
    {
        _state += (x - _state) * _coefficient;
        return _state;
    }

    public float HighPass(float x) => x - LowPass(x);
}
