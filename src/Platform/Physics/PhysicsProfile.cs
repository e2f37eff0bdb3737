using System.Diagnostics;
using Jitter2;

namespace Platform;

/// <summary>
/// Where the physics step's time goes, summed over the steps since <see cref="Reset"/>: Jitter2's own
/// phase timers and ours around them, and how many mesh-triangle pairs the broad phase let through or
/// rejected as out of reach. Off by default; the benchmark turns it on. With <see cref="CheckSkips"/>
/// a rejected pair is not skipped but tested in full, and a contact it makes counts in
/// <see cref="MissedContacts"/> (which must stay 0).
/// </summary>
public sealed class PhysicsProfile
{
    private readonly double[] _jitterMs = new double[(int)World.Timings.Last];
    private readonly HashSet<(ulong, ulong)> _rejected = new();

    /// <summary>Sums the figures of each step while true.</summary>
    public bool Enabled { get; set; }

    /// <summary>Lets rejected triangle pairs through to the full test and counts the contacts they make (slower; for checking).</summary>
    public bool CheckSkips { get; set; }

    public long Steps { get; private set; }

    /// <summary>Mesh-triangle pairs with a moving shape that reached the broad-phase filter.</summary>
    public long TrianglePairs { get; internal set; }

    /// <summary>Of those, the pairs rejected because the shape cannot reach the triangle's plane within the step.</summary>
    public long TrianglePairsRejected { get; internal set; }

    /// <summary>Time the reach test of those pairs took (ms).</summary>
    public double ReachMs { get; private set; }

    /// <summary>Pairs of two convex shapes (car and car, car and prop) the broad-phase filter let through.</summary>
    public long ConvexPairs { get; internal set; }

    /// <summary>Shapes met with a height field, and the time that took (inside Jitter2's narrow phase).</summary>
    public long HeightFieldPairs { get; internal set; }

    public double HeightFieldMs { get; private set; }

    /// <summary>With <see cref="CheckSkips"/>: contacts made by pairs that would have been rejected.</summary>
    public long MissedContacts { get; private set; }

    /// <summary>Jitter2's pair table after the last counted step: its slots and the pairs in it (the narrow phase walks them all).</summary>
    public int PairSlots { get; private set; }

    public int Pairs { get; private set; }

    /// <summary>Our work in the step: opening it (transforms picked up), and after Jitter2's step the poses written back and contacts gathered (ms).</summary>
    public double BeginMs { get; private set; }

    public double FinishMs { get; private set; }

    public double GatherMs { get; private set; }

    /// <summary>Time spent choosing which bodies Jitter2 sweeps in the step (ms), and the bodies it swept.</summary>
    public double SweepChoiceMs { get; private set; }

    public long SweptBodies { get; internal set; }

    /// <summary>Milliseconds Jitter2 spent in one of its phases over the counted steps.</summary>
    public double JitterMs(World.Timings phase) => _jitterMs[(int)phase];

    public void Reset()
    {
        Array.Clear(_jitterMs);
        Steps = TrianglePairs = TrianglePairsRejected = MissedContacts = ConvexPairs = HeightFieldPairs = SweptBodies = 0;
        BeginMs = FinishMs = GatherMs = HeightFieldMs = ReachMs = SweepChoiceMs = 0;
        _rejected.Clear();
    }

    internal void AddStep(World world)
    {
        Steps++;
        var timings = world.DebugTimings;
        for (int i = 0; i < _jitterMs.Length && i < timings.Length; i++) _jitterMs[i] += timings[i];
        (PairSlots, Pairs) = world.DynamicTree.HashSetInfo;
        _rejected.Clear();
    }

    internal void AddBegin(long since) => BeginMs += Stopwatch.GetElapsedTime(since).TotalMilliseconds;

    internal void AddFinish(long since) => FinishMs += Stopwatch.GetElapsedTime(since).TotalMilliseconds;

    internal void AddReach(long since) => ReachMs += Stopwatch.GetElapsedTime(since).TotalMilliseconds;

    internal void AddHeightField(long since)
    {
        HeightFieldPairs++;
        HeightFieldMs += Stopwatch.GetElapsedTime(since).TotalMilliseconds;
    }

    internal void AddSweepChoice(long since) => SweepChoiceMs += Stopwatch.GetElapsedTime(since).TotalMilliseconds;

    internal void AddGather(long since) => GatherMs += Stopwatch.GetElapsedTime(since).TotalMilliseconds;

    internal void NoteRejected(ulong shapeA, ulong shapeB) => _rejected.Add(Order(shapeA, shapeB));

    /// <summary>The pair's last answer in the step counts: one rejected and then let through is no miss.</summary>
    internal void NoteReachable(ulong shapeA, ulong shapeB)
    {
        if (_rejected.Count > 0) _rejected.Remove(Order(shapeA, shapeB));
    }

    /// <summary>Called for every contact about to be made: one from a pair rejected this step is a miss.</summary>
    internal void NoteContact(ulong shapeA, ulong shapeB)
    {
        if (_rejected.Count > 0 && _rejected.Contains(Order(shapeA, shapeB))) MissedContacts++;
    }

    private static (ulong, ulong) Order(ulong a, ulong b) => a < b ? (a, b) : (b, a);
}
