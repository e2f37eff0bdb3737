using System.Diagnostics;
using Platform;

namespace Bench;

/// <summary>
/// How long each level takes to load and settle, headless: prints
/// <c>level=NAME load_ms=L longest_frame_ms=F settle_ms=S</c>. The load is the scene's build plus
/// the frames up to its first physics step, where the world builds its shapes; F is the longest of
/// those pieces; S is the 100 frames after the load together (the level's first 1.7 s of play).
/// A level built in steps (the City, the Hills) counts each step as a piece of its own, as a loader that runs
/// one step a frame sees it, and the scene's staging after the last step as another; its line adds
/// <c>steps=N longest_step=NAME longest_step_ms=T staging_ms=G</c>.
/// </summary>
public static class LevelLoadBenchmark
{
    private const int SettleFrames = 100;

    /// <summary>One unmeasured load first, so the measured one runs on compiled code, as a level loaded from the menu does.</summary>
    public static void Run()
    {
        var circuit = new (string, Action)[] { ("Build", static () => Game.Scenes.Levels.CircuitLevel.Build()) };
        Measure("Circuit", circuit, print: false);
        Measure("Circuit", circuit, print: true);
        Measure("City", Game.Scenes.Levels.CityLevel.Steps(), print: false);
        Measure("City", Game.Scenes.Levels.CityLevel.Steps(), print: true);
        Measure("Hills", Game.Scenes.Levels.HillsLevel.Steps(), print: false);
        Measure("Hills", Game.Scenes.Levels.HillsLevel.Steps(), print: true);
        Measure("DriftArena", Game.Scenes.Levels.ArenaLevel.Steps(), print: false);
        Measure("DriftArena", Game.Scenes.Levels.ArenaLevel.Steps(), print: true);
    }

    private static void Measure(string name, IReadOnlyList<(string Name, Action Run)> steps, bool print)
    {
        using var engine = new Engine();
        double longest = 0, built = 0;
        string longestStep = "";
        engine.Scenes.Register(name, () =>
        {
            foreach (var (step, run) in steps)
            {
                long t = Stopwatch.GetTimestamp();
                run();
                double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                built += ms;
                if (ms > longest)
                {
                    longest = ms;
                    longestStep = step;
                }
            }
        });
        var host = new HeadlessHost(engine);

        long start = Stopwatch.GetTimestamp();
        engine.Scenes.Load(name);
        double load = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        // What the load did besides the steps: the scene going live.
        double staging = load - built;
        double longestStepMs = longest;
        longest = Math.Max(longest, staging);
        while (engine.Clock.FixedStepCount == 0)
        {
            double frame = TimeFrame(host);
            load += frame;
            longest = Math.Max(longest, frame);
        }

        double settle = 0;
        for (int i = 0; i < SettleFrames; i++) settle += TimeFrame(host);

        if (!print) return;
        var line = FormattableString.Invariant($"level={name} load_ms={load:0} longest_frame_ms={longest:0} settle_ms={settle:0}");
        if (steps.Count > 1) line += FormattableString.Invariant($" steps={steps.Count} longest_step={longestStep.Replace(' ', '_')} longest_step_ms={longestStepMs:0} staging_ms={staging:0}");
        Console.WriteLine(line);
    }

    private static double TimeFrame(HeadlessHost host)
    {
        long start = Stopwatch.GetTimestamp();
        host.RunFrames(1);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
