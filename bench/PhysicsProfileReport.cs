using Jitter2;
using Platform;

namespace Bench;

/// <summary>
/// With <c>--physics-profile</c>, a scene's line is followed by where its physics steps went:
/// <c>physics=race steps=N step_us=S narrow_us=.. broad_us=.. solve_us=.. begin_us=.. finish_us=.. gather_us=..
/// triangle_pairs=P rejected=R reach_us=T convex_pairs=C field_pairs=F field_us=H pair_table=P/S</c> (µs and pairs per step). With <c>--check-skips</c> the rejected
/// triangle pairs also go through the full test, and <c>missed=M</c> counts the contacts they made (must be 0).
/// </summary>
internal static class PhysicsProfileReport
{
    public static bool Enabled;
    public static bool CheckSkips;

    public static void Read(string[] args)
    {
        CheckSkips = args.Contains("--check-skips");
        Enabled = CheckSkips || args.Contains("--physics-profile");
    }

    /// <summary>Turns the world's figures on and clears them: called as the measured frames begin.</summary>
    public static void Start(Engine engine)
    {
        if (!Enabled) return;
        var profile = engine.Physics.Profile;
        profile.Enabled = true;
        profile.CheckSkips = CheckSkips;
        profile.Reset();
    }

    public static void Print(string name, Engine engine)
    {
        if (!Enabled) return;
        var p = engine.Physics.Profile;
        double steps = Math.Max(1, p.Steps);
        double Us(double ms) => ms * 1000.0 / steps;
        double total = 0;
        for (int i = 0; i < (int)World.Timings.Last; i++) total += p.JitterMs((World.Timings)i);
        var line = FormattableString.Invariant(
            $"physics={name} steps={p.Steps} jitter_us={Us(total):0.0} narrow_us={Us(p.JitterMs(World.Timings.NarrowPhase)):0.0} broad_us={Us(p.JitterMs(World.Timings.BroadPhase)):0.0} solve_us={Us(p.JitterMs(World.Timings.Solve)):0.0} update_us={Us(p.JitterMs(World.Timings.UpdateBodies) + p.JitterMs(World.Timings.UpdateContacts)):0.0} begin_us={Us(p.BeginMs):0.0} finish_us={Us(p.FinishMs):0.0} gather_us={Us(p.GatherMs):0.0} triangle_pairs={p.TrianglePairs / steps:0.0} rejected={p.TrianglePairsRejected / steps:0.0} reach_us={Us(p.ReachMs):0.0} convex_pairs={p.ConvexPairs / steps:0.0} field_pairs={p.HeightFieldPairs / steps:0.0} field_us={Us(p.HeightFieldMs):0.0} pair_table={p.Pairs}/{p.PairSlots} sweep_choice_us={Us(p.SweepChoiceMs):0.0} swept={(double)p.SweptBodies / steps:0.00}");
        if (CheckSkips) line += FormattableString.Invariant($" rejected_total={p.TrianglePairsRejected} missed={p.MissedContacts}");
        Console.WriteLine(line);
    }
}
