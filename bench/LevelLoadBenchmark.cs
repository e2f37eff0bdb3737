using System.Diagnostics;
using Platform;

namespace Bench;

/// <summary>
/// How long each level takes to load and settle, headless, loaded the way the menu loads a level: in
/// the background by the scene manager, its steps a frame's budget at a time, then its still collision
/// made ahead, the swap, and the frames up to its first physics step. Prints
/// <c>level=NAME load_ms=L longest_frame_ms=F settle_ms=S frames=N longest_piece=P longest_piece_ms=T first_step_ms=A</c>:
/// L from the start of the load to the end of the frame of the first step, F the longest frame of those,
/// S the 100 frames after (the level's first 1.7 s of play), N the frames of the load, P the longest
/// piece a loader cannot split (a named step, or the build's step up to the share it reached), A the
/// frame of the first step.
/// </summary>
public static class LevelLoadBenchmark
{
    private const int SettleFrames = 100;

    /// <summary>One unmeasured load first, so the measured one runs on compiled code, as a level loaded from the menu does.</summary>
    public static void Run()
    {
        foreach (var (name, steps) in Levels())
        {
            Measure(name, steps, print: false);
            Measure(name, steps, print: true);
        }
    }

    private static (string, Func<IEnumerable<(string, float)>>)[] Levels() =>
    [
        ("Circuit", static () => Shares(Game.Scenes.Levels.CircuitLevel.BuildSteps())),
        ("City", static () => Named(Game.Scenes.Levels.CityLevel.Steps())),
        ("Hills", static () => Shares(Game.Scenes.Levels.HillsLevel.BuildSteps())),
        ("DriftArena", static () => Named(Game.Scenes.Levels.ArenaLevel.Steps())),
    ];

    private static IEnumerable<(string, float)> Shares(IEnumerable<float> steps)
    {
        foreach (float done in steps) yield return (FormattableString.Invariant($"to_{done:0.00}"), done);
    }

    private static IEnumerable<(string, float)> Named(IReadOnlyList<(string Name, Action Run)> steps)
    {
        for (int i = 0; i < steps.Count; i++)
        {
            steps[i].Run();
            yield return (steps[i].Name.Replace(' ', '_'), (i + 1f) / steps.Count);
        }
    }

    private static void Measure(string name, Func<IEnumerable<(string Name, float Done)>> steps, bool print)
    {
        using var engine = new Engine();
        double longestPiece = 0;
        string longestName = "";
        engine.Scenes.RegisterStepped(name, () => Timed(steps(), (piece, ms) =>
        {
            if (ms <= longestPiece) return;
            longestPiece = ms;
            longestName = piece;
        }));
        var host = new HeadlessHost(engine);

        long start = Stopwatch.GetTimestamp();
        var op = engine.Scenes.LoadAsync(name)!;
        double longest = 0, frame = 0;
        int frames = 0;
        while (!op.IsDone)
        {
            frame = TimeFrame(host);
            longest = Math.Max(longest, frame);
            frames++;
        }
        long stepsAtSwap = engine.Clock.FixedStepCount;
        while (engine.Clock.FixedStepCount == stepsAtSwap)
        {
            frame = TimeFrame(host);
            longest = Math.Max(longest, frame);
        }
        double load = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

        double settle = 0;
        for (int i = 0; i < SettleFrames; i++) settle += TimeFrame(host);
        if (!print) return;
        Console.WriteLine(FormattableString.Invariant(
            $"level={name} load_ms={load:0} longest_frame_ms={longest:0} settle_ms={settle:0} frames={frames} longest_piece={longestName} longest_piece_ms={longestPiece:0} first_step_ms={frame:0}"));
    }

    // Each step of the build timed as the loader runs it (one MoveNext).
    private static IEnumerable<float> Timed(IEnumerable<(string Name, float Done)> steps, Action<string, double> timed)
    {
        using var e = steps.GetEnumerator();
        while (true)
        {
            long t = Stopwatch.GetTimestamp();
            bool more = e.MoveNext();
            timed(more ? e.Current.Name : "end", Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            if (!more) yield break;
            yield return e.Current.Done;
        }
    }

    private static double TimeFrame(HeadlessHost host)
    {
        long start = Stopwatch.GetTimestamp();
        host.RunFrames(1);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
