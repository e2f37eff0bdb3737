using System.Diagnostics;

namespace Platform;

/// <summary>
/// Wall time per <see cref="FrameStage"/>: the last frame's, a smoothed average and a running total,
/// in microseconds. The frame marks a lap after each stage (one timestamp per stage, no allocation);
/// the time since the previous lap goes to that stage.
/// </summary>
public sealed class StageTimes
{
    /// <summary>Number of stages.</summary>
    public static readonly int Count = Enum.GetValues<FrameStage>().Length;

    // Weight of the newest frame in the smoothed average: about the last 30 frames count.
    private const double AverageWeight = 1.0 / 30.0;

    private static readonly string[] Names = Enum.GetNames<FrameStage>();
    private static readonly double MicrosecondsPerTick = 1e6 / Stopwatch.Frequency;

    private readonly long[] _ticks = new long[Count];
    private readonly double[] _last = new double[Count];
    private readonly double[] _average = new double[Count];
    private readonly long[] _totalTicks = new long[Count];
    private long _lapStart;
    private bool _hasAverage;

    /// <summary>Called with each stage as its lap ends, in the order the frame runs them (tracing and tests).</summary>
    internal Action<FrameStage>? Traced;

    /// <summary>Frames ended since the totals were last reset.</summary>
    public int TotalFrames { get; private set; }

    /// <summary>The stage's name as written in the overlay and the benchmark ("Physics").</summary>
    public static string NameOf(FrameStage stage) => Names[(int)stage];

    /// <summary>Microseconds the stage took in the last frame.</summary>
    public double Last(FrameStage stage) => _last[(int)stage];

    /// <summary>Microseconds the stage takes per frame, smoothed over the last frames.</summary>
    public double Average(FrameStage stage) => _average[(int)stage];

    /// <summary>Mean microseconds per frame since <see cref="ResetTotals"/> (0 before a frame ended).</summary>
    public double MeanSinceReset(FrameStage stage) =>
        TotalFrames == 0 ? 0.0 : _totalTicks[(int)stage] * MicrosecondsPerTick / TotalFrames;

    /// <summary>Sum of every stage's last time: the frame as timed.</summary>
    public double LastFrameTotal
    {
        get
        {
            double sum = 0.0;
            for (int i = 0; i < Count; i++) sum += _last[i];
            return sum;
        }
    }

    public void ResetTotals()
    {
        Array.Clear(_totalTicks);
        TotalFrames = 0;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the stages of the largest smoothed average, largest first,
    /// and returns how many it wrote (at most its length and <see cref="Count"/>).
    /// </summary>
    public int Slowest(Span<FrameStage> into) => Rank<double>(_average, into);

    /// <summary>As <see cref="Slowest"/>, by the mean since <see cref="ResetTotals"/>.</summary>
    public int SlowestSinceReset(Span<FrameStage> into) => Rank<long>(_totalTicks, into);

    /// <summary>The costliest stages since <see cref="ResetTotals"/> as text, "Physics 85.2, Wheels 12.0, ..." (µs per frame; for logs).</summary>
    public string DescribeSinceReset(int count)
    {
        Span<FrameStage> slowest = stackalloc FrameStage[Count];
        int n = SlowestSinceReset(slowest[..Math.Clamp(count, 0, Count)]);
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < n; i++)
        {
            if (i > 0) text.Append(", ");
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $"{NameOf(slowest[i])} {MeanSinceReset(slowest[i]):0.0}");
        }
        return text.ToString();
    }

    // Selection of the largest values, ties in frame order: a handful of stages, so no sort and no allocation.
    private static int Rank<T>(ReadOnlySpan<T> values, Span<FrameStage> into) where T : System.Numerics.INumber<T>
    {
        int n = Math.Min(into.Length, values.Length);
        for (int k = 0; k < n; k++)
        {
            int best = -1;
            for (int i = 0; i < values.Length; i++)
            {
                if (Taken(into[..k], i)) continue;
                if (best < 0 || values[i] > values[best]) best = i;
            }
            into[k] = (FrameStage)best;
        }
        return n;
    }

    private static bool Taken(ReadOnlySpan<FrameStage> taken, int stage)
    {
        for (int i = 0; i < taken.Length; i++)
            if ((int)taken[i] == stage) return true;
        return false;
    }

    /// <summary>Starts a frame: its stage times begin at 0 and the first lap runs from now.</summary>
    internal void BeginFrame()
    {
        Array.Clear(_ticks);
        _lapStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the lap of <paramref name="stage"/>: the time since the previous lap counts to it.</summary>
    internal void Lap(FrameStage stage)
    {
        long now = Stopwatch.GetTimestamp();
        _ticks[(int)stage] += now - _lapStart;
        _lapStart = now;
        Traced?.Invoke(stage);
    }

    /// <summary>Ends the frame: its stage times become the last frame's and join the average and totals.</summary>
    internal void EndFrame()
    {
        double weight = _hasAverage ? AverageWeight : 1.0;
        for (int i = 0; i < Count; i++)
        {
            double us = _ticks[i] * MicrosecondsPerTick;
            _last[i] = us;
            _average[i] += (us - _average[i]) * weight;
            _totalTicks[i] += _ticks[i];
        }
        _hasAverage = true;
        TotalFrames++;
    }
}
