using System.Diagnostics;
using Platform;

namespace Bench;

/// <summary>
/// A level loaded the way the menu loads it: the game's own stepped builder run in the background by
/// the scene manager, a budget of steps a frame, then the swap and the level's first frames. Prints
/// <c>load=NAME frames=N load_ms=L longest_frame_ms=F first_frame_ms=A second_frame_ms=B longest_piece_ms=P</c>,
/// where a piece is one step of the builder (the loader cannot split it); with <c>--verbose</c> each piece,
/// each frame with the progress after it, and the costliest stages of the first frames follow.
/// </summary>
public static class GameLoadBenchmark
{
    public static void Run(bool verbose)
    {
        foreach (var name in new[] { "Circuit", "City", "Hills", "DriftArena" })
        {
            Measure(name, print: false, verbose: false);
            Measure(name, print: true, verbose: verbose);
        }
    }

    private static void Measure(string name, bool print, bool verbose)
    {
        using var engine = new Engine();
        Game.Data.GameData.Register(engine);
        var host = new HeadlessHost(engine);
        engine.Scenes.Load(Game.Scenes.Menu.MenuScene.Name);
        host.RunFrames(2);

        // The registered builder, each of its steps timed.
        var pieces = new List<(float Done, double Ms)>();
        var steps = Builder(name);
        engine.Scenes.RegisterStepped(name, () => Timed(steps(), pieces));

        var op = engine.Scenes.LoadAsync(name)!;
        var frames = new List<double>();
        var progress = new List<float>();
        long start = Stopwatch.GetTimestamp();
        while (!op.IsDone)
        {
            long t = Stopwatch.GetTimestamp();
            host.RunFrames(1);
            frames.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            progress.Add(op.Progress);
        }
        double load = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var after = new double[3];
        var stages = new string[after.Length];
        for (int i = 0; i < after.Length; i++)
        {
            long t = Stopwatch.GetTimestamp();
            host.RunFrames(1);
            after[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            stages[i] = Describe(engine.Stats.Stages);
        }
        if (!print) return;
        double longestPiece = 0;
        foreach (var p in pieces) longestPiece = Math.Max(longestPiece, p.Ms);
        Console.WriteLine(FormattableString.Invariant(
            $"load={name} frames={frames.Count} load_ms={load:0} longest_frame_ms={Max(frames):0} first_frame_ms={after[0]:0} second_frame_ms={after[1]:0} longest_piece_ms={longestPiece:0}"));
        if (!verbose) return;
        Console.WriteLine("  pieces: " + string.Join(" ", pieces.Select(p => FormattableString.Invariant($"{p.Done:0.000}:{p.Ms:0.0}"))));
        Console.WriteLine("  frames: " + string.Join(" ", frames.Select((f, i) => FormattableString.Invariant($"{f:0.0}@{progress[i]:0.00}"))));
        for (int i = 0; i < after.Length; i++) Console.WriteLine(FormattableString.Invariant($"  after {i}: {after[i]:0.0} ms: {stages[i]}"));
    }

    private static Func<IEnumerable<float>> Builder(string name) => name switch
    {
        "Circuit" => Game.Scenes.Levels.CircuitPlay.BuildSteps,
        "City" => Game.Scenes.Levels.CityPlay.BuildSteps,
        "Hills" => Game.Scenes.Levels.HillsPlay.BuildSteps,
        _ => Game.Scenes.Levels.ArenaPlay.BuildSteps,
    };

    private static IEnumerable<float> Timed(IEnumerable<float> steps, List<(float, double)> pieces)
    {
        using var e = steps.GetEnumerator();
        while (true)
        {
            long t = Stopwatch.GetTimestamp();
            bool more = e.MoveNext();
            pieces.Add((more ? e.Current : 1f, Stopwatch.GetElapsedTime(t).TotalMilliseconds));
            if (!more) yield break;
            yield return e.Current;
        }
    }

    private static string Describe(StageTimes times)
    {
        var parts = new List<string>();
        for (int i = 0; i < StageTimes.Count; i++)
        {
            double us = times.Last((FrameStage)i);
            if (us > 2000) parts.Add(FormattableString.Invariant($"{StageTimes.NameOf((FrameStage)i)} {us / 1000:0.0}"));
        }
        return string.Join(", ", parts);
    }

    private static double Max(List<double> values)
    {
        double m = 0;
        foreach (var v in values) m = Math.Max(m, v);
        return m;
    }
}
