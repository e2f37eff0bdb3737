namespace Game.CarReport;

/// <summary>A full-throttle run from standing: the samples of every step and what they show.</summary>
public sealed class AccelerationRun
{
    /// <summary>Seconds from standing to 100 km/h; NaN when it never got there.</summary>
    public float ZeroTo100Seconds = float.NaN;

    /// <summary>Highest speed reached (km/h) and when (s).</summary>
    public float TopKmh;
    public float TopReachedSeconds;

    /// <summary>Each gear change: when (s) and the new gear.</summary>
    public readonly List<(float Seconds, int Gear)> GearChanges = new();

    /// <summary>Changes to a lower gear while the throttle was held: 0 for a box that does not hunt.</summary>
    public int Downshifts;

    // One sample per physics step.
    public readonly List<double> Seconds = new(8192);
    public readonly List<double> Kmh = new(8192);
    public readonly List<double> EngineRpm = new(8192);
    public readonly List<double> Gear = new(8192);

    public string GearLog() => string.Join(", ", GearChanges.Select(g => FormattableString.Invariant($"{g.Gear} at {g.Seconds:0.00} s")));
}
