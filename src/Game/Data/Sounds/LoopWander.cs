namespace Game.Data.Sounds;

/// <summary>
/// A smooth, random-looking curve in [-1, 1], reaching one of the two, that repeats exactly once per loop: a sum of sines of
/// whole cycles per loop with seeded strengths and phases, worked out on a coarse grid and interpolated.
/// Modulating a loop with it keeps the loop's end in step with its start.
/// </summary>
public sealed class LoopWander
{
    private const int Grid = 64;
    private readonly float[] _points;

    /// <param name="loopFrames">the loop's length</param>
    /// <param name="slowest">fewest wanders per loop</param>
    /// <param name="fastest">most wanders per loop; the stronger terms are the slow ones</param>
    public LoopWander(int loopFrames, int slowest, int fastest, int seed)
    {
        var noise = new Noise(seed);
        int terms = fastest - slowest + 1;
        var strengths = new float[terms];
        var phases = new float[terms];
        for (int k = 0; k < terms; k++)
        {
            strengths[k] = noise.Range(0.3f, 1f) / (slowest + k);
            phases[k] = noise.Next01();
        }
        _points = new float[loopFrames / Grid + 2];
        float peak = 0f;
        for (int p = 0; p < _points.Length; p++)
        {
            float cycle = p * Grid / (float)loopFrames, sum = 0f;
            for (int k = 0; k < terms; k++) sum += strengths[k] * Synth.Sine((slowest + k) * cycle + phases[k]);
            _points[p] = sum;
            peak = MathF.Max(peak, MathF.Abs(sum));
        }
        for (int p = 0; p < _points.Length; p++) _points[p] /= peak;
        LoopFrames = loopFrames;
    }

    public int LoopFrames { get; }

    /// <summary>The curve at <paramref name="frame"/>; frames past the loop wrap round.</summary>
    public float At(int frame)
    {
        // Work in loop frames so the wrapped part of a take meets the start exactly.
        float at = (frame % LoopFrames) / (float)Grid;
        int index = (int)at;
        float frac = at - index;
        return _points[index] + (_points[index + 1] - _points[index]) * frac;
    }
}
