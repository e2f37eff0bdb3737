namespace Game.Data.Sounds;

/// <summary>A sine oscillator that turns a unit phasor each sample instead of calling sine: cheap and drift-free enough for a clip's length.</summary>
public struct Phasor
{
    private double _re, _im;
    private readonly double _stepRe, _stepIm;

    /// <param name="cyclesPerFrame">frequency as a fraction of the sample rate</param>
    /// <param name="phase">start phase in cycles</param>
    public Phasor(double cyclesPerFrame, double phase = 0)
    {
        _re = Math.Cos(2 * Math.PI * phase);
        _im = Math.Sin(2 * Math.PI * phase);
        _stepRe = Math.Cos(2 * Math.PI * cyclesPerFrame);
        _stepIm = Math.Sin(2 * Math.PI * cyclesPerFrame);
    }

    /// <summary>The sine at this sample, then one step on.</summary>
    public float Next()
    {
        float value = (float)_im;
        (_re, _im) = (_re * _stepRe - _im * _stepIm, _re * _stepIm + _im * _stepRe);
        return value;
    }
}
