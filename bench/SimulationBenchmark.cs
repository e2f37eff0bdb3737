using System.Diagnostics;
using Bench.Vehicles;
using Platform;

namespace Bench;

/// <summary>
/// Whole-scene benchmarks run headless. Each scene prints one line that scripts can read, for example
/// <c>scene=empty frames=6000 frames_per_wall=123456 frame_us=8.1 bytes_per_frame=0</c>; the vehicle
/// runs follow, and their summary lines (one per vehicle count) come last.
/// Arguments: a frame count for the scenes (default 60000), <c>--quick</c> for a short run of everything,
/// <c>--level</c> for the levels' load lines alone, <c>--game-load</c> for each level loaded from the menu with its cars (<c>--verbose</c>: frame by frame), <c>--circuit-drive</c> for the played level and its stages
/// alone, <c>--city-drive</c>, <c>--hills-drive</c> and <c>--driftarena-drive</c> for the played City, Hills or drift arena and their stages alone, <c>--circuit-10</c> for the ten-car Circuit alone, <c>--race</c> for the Circuit's race alone, <c>--vehicles</c> for the vehicle runs alone,
/// <c>--audio</c> for the mixer's line alone, <c>--effects</c> for the particles' and trails' line alone and
/// <c>--crash</c> for the cost of a processed collision alone.
/// </summary>
public static class SimulationBenchmark
{
    public static int Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        bool quick = args.Contains("--quick");
        PhysicsProfileReport.Read(args);
        if (args.Contains("--level"))
        {
            LevelLoadBenchmark.Run();
            return 0;
        }
        if (args.Contains("--game-load"))
        {
            GameLoadBenchmark.Run(verbose: args.Contains("--verbose"));
            return 0;
        }
        if (args.Contains("--circuit-drive"))
        {
            ReportCircuitDrive(print: false);
            ReportCircuitDrive();
            return 0;
        }
        if (args.Contains("--city-drive"))
        {
            ReportCityDrive(print: false);
            ReportCityDrive();
            return 0;
        }
        if (args.Contains("--driftarena-drive"))
        {
            ReportArenaDrive(print: false);
            ReportArenaDrive();
            return 0;
        }
        if (args.Contains("--hills-drive"))
        {
            ReportHillsDrive(print: false);
            ReportHillsDrive();
            return 0;
        }
        int? given = null;
        foreach (var arg in args)
            if (int.TryParse(arg, out var f) && f > 0) given = f;
        if (args.Contains("--circuit-10"))
        {
            CircuitTen(quick, given);
            return 0;
        }
        if (args.Contains("--race"))
        {
            Race(quick, given);
            return 0;
        }
        if (args.Contains("--vehicles")) return Vehicles(quick);
        if (args.Contains("--crash"))
        {
            CrashBenchmark.Report(50, print: false);
            CrashBenchmark.Report(quick ? 100 : 1000);
            return 0;
        }
        int frames = given ?? (quick ? 6_000 : 60_000);
        if (args.Contains("--effects"))
        {
            Report("effects", frames, EffectsScene.Build, print: false);
            Report("effects", frames, EffectsScene.Build, effects: true);
            return 0;
        }
        if (args.Contains("--audio"))
        {
            Report("audio", frames, AudioScene.Build, print: false);
            Report("audio", frames, AudioScene.Build, mixer: true);
            return 0;
        }

        // One unmeasured pass first, so the measured ones run on fully compiled code.
        Report("empty", frames, static () => { }, print: false);
        Report("empty", frames, static () => { });
        Report("boxes", frames, static () => Game.Scenes.BoxesScene.Build());
        // 228 renderers through the visibility pass every frame
        Report("showroom", frames, static () => Game.Scenes.ShowroomScene.Build());
        Report("car", frames, static () => CarScene.Build());
        // The first level: terrain, road and a few hundred static and loose props; fewer frames, as each costs more.
        Report("circuit", Math.Max(1, frames / 10), static () => Game.Scenes.Levels.CircuitLevel.Build());
        // The game's own sports car parked in its yard, with the orbiting camera.
        Report("caryard", frames, static () => Game.Scenes.CarYardScene.Build(), Game.Data.GameData.Register);
        // The level as played: the player's car at full throttle up the start-finish straight with its
        // camera and panel. 15 s measured after 10 s of warm-up, before the straight runs out.
        // Its stages follow, one line each in frame order: stage=Physics us=85.2 (mean µs per frame).
        // Its 1,500 frames are too few for the runtime to finish compiling the level's code, so an
        // unmeasured run goes first.
        ReportCircuitDrive(print: false);
        ReportCircuitDrive();
        ReportCityDrive(print: false);
        ReportCityDrive();
        ReportHillsDrive(print: false);
        ReportHillsDrive();
        ReportArenaDrive(print: false);
        ReportArenaDrive();
        CircuitTen(quick, null);
        Race(quick, null);
        // The mixer with ten cars' worth of sounds; its own stage's cost follows on the line (mix_us).
        Report("audio", frames, AudioScene.Build, mixer: true);
        // Ten cars' smoke, exhaust and sparks and eight skid trails; the stage's cost follows (effects_us).
        Report("effects", frames, EffectsScene.Build, effects: true);
        LevelLoadBenchmark.Run();
        // One processed collision of the sports car: its dents, the write-back and the hull's rebuild.
        CrashBenchmark.Report(50, print: false);
        CrashBenchmark.Report(quick ? 100 : 1000);
        return Vehicles(quick);
    }

    // Ten sports cars round the Circuit, each on its own line-following driver, the camera on the first:
    // 30 s measured after 10 s of driving off (or the frames given with --circuit-10). Its stages follow as for circuit-drive.
    private static void CircuitTen(bool quick, int? frames) =>
        Report("circuit-10", frames ?? (quick ? 300 : 1800), static () => CircuitFleet.Build(), RegisterWithSongs, stages: true, simPerWall: true);

    // The Circuit's race: the player's car and seven computer drivers, the player's camera and panel,
    // 30 s measured after the countdown and 22 s of racing, when every car has been through the first
    // boost zone and its top gears (or the frames given with --race).
    private static void Race(bool quick, int? frames) =>
        Report("race", frames ?? (quick ? 300 : 1800), static () =>
        {
            Game.Scenes.Levels.CircuitRace.Enabled = true;
            Game.Scenes.Levels.CircuitRace.Opponents = 7;
            try
            {
                Game.Scenes.Levels.CircuitPlay.Build();
            }
            finally
            {
                Game.Scenes.Levels.CircuitRace.Enabled = false;
            }
        }, RegisterWithSongs, stages: true, simPerWall: true, warmUpFrames: 1500);

    private static int Vehicles(bool quick) => quick
        ? VehicleBenchmark.Report(BoxCar.Factory, warmUpSeconds: 1f, seconds: 5f, repeats: 1)
        : VehicleBenchmark.Report(BoxCar.Factory, warmUpSeconds: 2f, seconds: 60f, repeats: 3);

    private static void ReportCircuitDrive(bool print = true) =>
        Report("circuit-drive", 900, static () => Game.Scenes.Levels.CircuitPlay.Build(), RegisterWithSongs,
            print: print, drive: static host => host.Input.Hold(Key.W), stages: true, mixer: true);

    // The City as played: the line follower drives the player's car round the streets, through both
    // roundabouts, the camera and panel on it; 15 s measured after 10 s of warm-up. Its stages follow.
    private static void ReportCityDrive(bool print = true) =>
        Report("city-drive", 900, static () => Game.Scenes.Levels.CityPlay.Build(), RegisterWithSongs,
            print: print, drive: static _ => Game.Play.LineFollower.TakeOver(Game.Scenes.Levels.CityLevel.Road), stages: true, mixer: true);

    // The Hills as played: the line follower drives the player's car up the road from the start, over the crests and the jump.
    private static void ReportHillsDrive(bool print = true) =>
        Report("hills-drive", 900, static () => Game.Scenes.Levels.HillsPlay.Build(), RegisterWithSongs,
            print: print, drive: static _ => Game.Play.LineFollower.TakeOver(Game.Scenes.Levels.HillsLevel.Road), stages: true, mixer: true);

    // The drift arena as played: the line follower drives the player's car round the course of linked bends.
    private static void ReportArenaDrive(bool print = true) =>
        Report("driftarena-drive", 900, static () => Game.Scenes.Levels.ArenaPlay.Build(), RegisterWithSongs,
            print: print, drive: static _ => Game.Play.LineFollower.TakeOver(Game.Scenes.Levels.ArenaLevel.Road), stages: true, mixer: true);

    // The level's songs are made first: their one-time arrival would otherwise fall among the measured frames.
    private static void RegisterWithSongs(Engine engine)
    {
        Game.Data.GameData.Register(engine);
        Task.WaitAll(Game.Data.Sounds.Soundtrack.StartAll());
    }

    /// <summary>Runs a scene headless at 60 frames per second of game time; measures after a warm-up.</summary>
    private static void Report(string name, int frames, Action build, Action<Engine>? setup = null, bool print = true, Action<HeadlessHost>? drive = null, bool stages = false, bool mixer = false, bool effects = false, bool simPerWall = false, int warmUpFrames = 600)
    {
        using var engine = new Engine();
        setup?.Invoke(engine);
        engine.Scenes.Register(name, build);
        engine.Scenes.Load(name);
        var host = new HeadlessHost(engine);
        drive?.Invoke(host);
        host.RunFrames(warmUpFrames); // first-use caches

        GC.Collect();
        var times = engine.Stats.Stages;
        times.ResetTotals();
        PhysicsProfileReport.Start(engine);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp(); // a Stopwatch object would count in the bytes
        host.RunFrames(frames);
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        if (!print) return;
        var line = FormattableString.Invariant(
            $"scene={name} frames={frames} frames_per_wall={frames / seconds:0} frame_us={seconds * 1e6 / frames:0.00} bytes_per_frame={bytes / (double)frames:0.##}");
        if (simPerWall) line += FormattableString.Invariant($" sim_per_wall={frames * (double)host.FrameSeconds / seconds:0.0}");
        if (mixer) line += FormattableString.Invariant($" mix_us={times.MeanSinceReset(FrameStage.Audio):0.0} voices={engine.Audio.ActiveVoices} heard={engine.Audio.HeardVoices}");
        if (effects)
        {
            int particles = 0;
            foreach (var ps in engine.Effects.ParticleSystems) particles += ps.ParticleCount;
            int points = 0;
            foreach (var trail in engine.Effects.TrailRenderers) points += trail.PointCount;
            line += FormattableString.Invariant($" effects_us={times.MeanSinceReset(FrameStage.Effects):0.0} systems={engine.Effects.ParticleSystems.Count} particles={particles} trails={engine.Effects.TrailRenderers.Count} trail_points={points}");
        }
        Console.WriteLine(line);
        PhysicsProfileReport.Print(name, engine);
        if (!stages) return;
        for (int i = 0; i < StageTimes.Count; i++)
        {
            var stage = (FrameStage)i;
            Console.WriteLine(FormattableString.Invariant($"stage={StageTimes.NameOf(stage)} us={times.MeanSinceReset(stage):0.0}"));
        }
    }
}
