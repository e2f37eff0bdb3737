using System.Diagnostics;
using Platform;

namespace Bench;

/// <summary>
/// Whole-scene benchmarks run headless. Each prints one line that scripts can read, for example
/// <c>scene=empty frames=6000 frames_per_wall=123456 frame_us=8.1 bytes_per_frame=0</c>.
/// </summary>
public static class SimulationBenchmark
{
    public static int Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 60_000;
        // One unmeasured pass first, so the measured ones run on fully compiled code.
        Report("empty", frames, static () => { }, print: false);
        Report("empty", frames, static () => { });
        Report("boxes", frames, static () => Game.Scenes.BoxesScene.Build());
        Report("car", frames, static () => CarScene.Build());
        // The first level: terrain, road and a few hundred static and loose props; fewer frames, as each costs more.
        Report("circuit", Math.Max(1, frames / 10), static () => Game.Scenes.Levels.CircuitLevel.Build());
        // The game's own sports car parked in its yard, with the orbiting camera.
        Report("caryard", frames, static () => Game.Scenes.CarYardScene.Build(), Game.Data.GameData.Register);
        // The level as played: the player's car at full throttle up the start-finish straight with its
        // camera and panel. 15 s measured after 10 s of warm-up, before the straight runs out.
        Report("circuit-drive", 900, static () => Game.Scenes.Levels.CircuitPlay.Build(), Game.Data.GameData.Register,
            drive: static host => host.Input.Hold(Key.W));
        return 0;
    }

    /// <summary>Runs a scene headless at 60 frames per second of game time; measures after a warm-up.</summary>
    private static void Report(string name, int frames, Action build, Action<Engine>? setup = null, bool print = true, Action<HeadlessHost>? drive = null)
    {
        using var engine = new Engine();
        setup?.Invoke(engine);
        engine.Scenes.Register(name, build);
        engine.Scenes.Load(name);
        var host = new HeadlessHost(engine);
        drive?.Invoke(host);
        host.RunFrames(600); // first-use caches

        GC.Collect();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.RunFrames(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        double seconds = sw.Elapsed.TotalSeconds;
        if (!print) return;
        Console.WriteLine(FormattableString.Invariant(
            $"scene={name} frames={frames} frames_per_wall={frames / seconds:0} frame_us={seconds * 1e6 / frames:0.00} bytes_per_frame={bytes / (double)frames:0.##}"));
    }
}
