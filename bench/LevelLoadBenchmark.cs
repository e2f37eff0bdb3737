using System.Diagnostics;
using Platform;

namespace Bench;

/// <summary>
/// How long the Circuit takes to load and settle, headless: prints
/// <c>level=Circuit load_ms=L longest_frame_ms=F settle_ms=S</c>. The load is the scene's build plus
/// the frames up to its first physics step, where the world builds its shapes; F is the longest of
/// those pieces; S is the 100 frames after the load together (the level's first 1.7 s of play).
/// </summary>
public static class LevelLoadBenchmark
{
    private const int SettleFrames = 100;

    /// <summary>One unmeasured load first, so the measured one runs on compiled code, as a level loaded from the menu does.</summary>
    public static void Run()
    {
        Measure(print: false);
        Measure(print: true);
    }

    private static void Measure(bool print)
    {
        using var engine = new Engine();
        engine.Scenes.Register("Circuit", static () => Game.Scenes.Levels.CircuitLevel.Build());
        var host = new HeadlessHost(engine);

        long start = Stopwatch.GetTimestamp();
        engine.Scenes.Load("Circuit");
        double load = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        double longest = load;
        while (engine.Clock.FixedStepCount == 0)
        {
            double frame = TimeFrame(host);
            load += frame;
            longest = Math.Max(longest, frame);
        }

        double settle = 0;
        for (int i = 0; i < SettleFrames; i++) settle += TimeFrame(host);

        if (!print) return;
        Console.WriteLine(FormattableString.Invariant(
            $"level=Circuit load_ms={load:0} longest_frame_ms={longest:0} settle_ms={settle:0}"));
    }

    private static double TimeFrame(HeadlessHost host)
    {
        long start = Stopwatch.GetTimestamp();
        host.RunFrames(1);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
