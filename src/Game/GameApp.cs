using Game.Data;
using Game.Play;
using Game.Scenes.Levels;
using Game.Scenes.Menu;
using Platform;
using Platform.Desktop;
using Ruvex;

namespace Game;

/// <summary>Start-up of the game: reads the switches, opens the log and the settings, loads the first scene and runs.</summary>
public static class GameApp
{
    /// <summary>Runs the game; returns the process exit code (0 fine, 1 failed, 2 bad command line or no display).</summary>
    public static int Run(IReadOnlyList<string> args)
    {
        var options = GameOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine("Game: " + error);
            Console.Error.WriteLine(GameOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(GameOptions.Usage);
            return 0;
        }

        string problem = string.Empty;
        if (!options.Headless && !options.CarReport && !options.CrashReport && !CanRunWindow(options, out problem))
        {
            Console.Error.WriteLine("Game: " + problem);
            return 2;
        }

        using var soundRecorder = options.RecordAudioPath is null ? null : OpenRecorder(options.RecordAudioPath, out problem);
        if (options.RecordAudioPath is not null && soundRecorder is null)
        {
            Console.Error.WriteLine("Game: " + problem);
            return 2;
        }

        if (options.LevelPicture is not null) return TakeLevelPicture(options.LevelPicture);
        using var logFile = OpenLogFile();
        if (options.CrashReport) return CrashReport.CrashReportRunner.Run(Console.Out, options.CrashReportPath ?? Path.Combine(GamePaths.StateFolder, "crash-report.png"));
        if (options.CarReport) return RunCarReport(options.CarReportPath ?? Path.Combine(GamePaths.StateFolder, "car-report.png"));
        // The sounds are made on worker threads while the window opens and the level is built; the
        // templates wait for the bank only if it is not ready by then.
        Data.Sounds.SoundBank.Start();
        using var engine = new Engine();
        engine.Audio.Recorder = soundRecorder;
        engine.Store = PersistentStore.OpenDefault(GamePaths.AppName);
        if (options.Mobile) engine.Device.Platform = RuntimePlatformKind.Android;
        // Before the car templates are built (with the settings, on the first level load).
        Data.Cars.CarEffects.Enabled = options.Effects;
        GameData.Register(engine);
        if (options.Quality is int q)
        {
            // The switch was checked against the default table; the game's own may be shorter.
            if (q >= engine.Quality.Levels.Count)
            {
                Console.Error.WriteLine($"Game: --quality needs a whole number from 0 to {engine.Quality.Levels.Count - 1} ({string.Join(", ", engine.Quality.Names)}), not '{q}'");
                return 2;
            }
            engine.Quality.Level = q;
        }
        GamePreferences.Apply(engine, qualityChosen: options.Quality is not null);
        LevelPictures.TakeMissing = options.Frames == 0;

        Game.Scenes.Levels.DaylightSetting.Current = options.Time;
        string scene = options.Scene ?? (options.DrivesACar ? GameData.DrivingScene : GameData.StartScene);
        scene = engine.Scenes.Resolve(scene) ?? scene;
        // Escape belongs to the menus; a scene without one keeps Escape as quit.
        engine.Scenes.Loaded += _ => QuitOnEscape.AddWhereNoMenu(engine);
        if (!engine.Scenes.Exists(scene))
        {
            Log.Error($"Scene '{scene}' does not exist; scenes: {string.Join(", ", engine.Scenes.Names)}");
            return 2;
        }
        SetUpRace(options, scene);
        // Before the load: the player's camera reads its view from the store when it is created.
        if (options.View is int view) engine.Store.SetInt(CameraController.CameraIndexKey + "0", view);
        if (!engine.Scenes.Load(scene)) return 1;
        Log.Info($"Scene '{scene}' loaded");
        if (options.Camera is not null && !UseCamera(engine, options.Camera)) return 2;
        if (options.Autodrive && !Autodrive(scene)) return 2;
        if (options.PaddockRun)
        {
            if (scene != CircuitLevel.Name)
            {
                Log.Error($"--paddock-run drives the {CircuitLevel.Name}'s paddock, not scene '{scene}'");
                return 2;
            }
            PaddockRun.TakeOver();
        }
        if (options.HandbrakeTurn) HandbrakeTurn.TakeOver();
        if (options.EngineHealth is not null || options.BreakWindshield is not null) PlayerCarDamage.Start(options.EngineHealth, options.BreakWindshield);

        if (options.Headless)
        {
            var host = new HeadlessHost(engine);
            if (options.Drive) host.Input.Hold(Key.W);
            // A headless run outpaces the songs being made; a recording of it waits for them, so it holds
            // the music from the first frame as a window run soon does.
            if (soundRecorder is not null) Task.WaitAll(Data.Sounds.Soundtrack.StartAll());
            var run = RunRecorder.Start();
            var memory = RunMemory.Now();
            int frames = host.RunSeconds(options.Seconds);
            Log.Info($"Headless run: {frames} frames, {engine.Clock.Time:0.00} s of game time in scene '{scene}'");
            Log.Info($"Costliest frame stages (mean us per frame): {engine.Stats.Stages.DescribeSinceReset(5)}");
            Log.Info(RunMemory.Describe(memory, RunMemory.Now()));
            Log.Info(RunEnd.Describe(engine, run));
            return 0;
        }

        return DesktopHost.Run(engine, new DesktopOptions
        {
            Title = "Ruvex",
            ScreenshotPath = options.ScreenshotPath is null ? null : Path.GetFullPath(options.ScreenshotPath),
            Frames = options.Frames,
            ShowOverlay = options.Overlay,
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            // a size asked for is a window: it ends a fullscreen kept from before
            Fullscreen = options.Fullscreen ? true : options.WindowWidth > 0 ? false : null,
            HeldKeys = options.Drive ? new[] { Key.W } : Array.Empty<Key>(),
            EscapeQuits = false,
        });
    }

    /// <summary>
    /// The menu's picture of a level: the level alone (no cars, player or panels) drawn through its
    /// overview camera in a hidden window, written next to the log's folder and moved into place whole.
    /// </summary>
    private static int TakeLevelPicture(string name)
    {
        var level = GameData.Levels.Find(l => string.Equals(l.Scene, name, StringComparison.OrdinalIgnoreCase));
        if (level is null)
        {
            Console.Error.WriteLine($"Game: --level-picture needs one of the levels {string.Join(", ", GameData.Levels.ConvertAll(l => l.Scene))}, not '{name}'");
            return 2;
        }
        if (!DesktopHost.CanOpenWindow(out string why))
        {
            Console.Error.WriteLine("Game: cannot open a window: " + why);
            return 2;
        }
        string path = LevelPictures.PathOf(level.Scene);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string partial = path[..^4] + ".part.png";
        using var engine = new Engine();
        GameData.Register(engine);
        const string view = "Level picture";
        engine.Scenes.Register(view, level.BuildView);
        if (!engine.Scenes.Load(view) || !UseCamera(engine, level.OverviewCamera)) return 1;
        int code = DesktopHost.Run(engine, new DesktopOptions
        {
            Title = "Ruvex",
            ScreenshotPath = partial,
            Frames = 20,
            Hidden = true,
            Width = LevelPictures.Width,
            Height = LevelPictures.Height,
            Fullscreen = false,
        });
        if (code != 0 || !File.Exists(partial)) return code != 0 ? code : 1;
        File.Move(partial, path, overwrite: true);
        Console.WriteLine($"Level picture {path}");
        return 0;
    }

    // What a window run needs and can be checked before anything loads: a screenshot it can write,
    // and a display with OpenGL 3.3 (without one the window library crashes the process).
    private static bool CanRunWindow(GameOptions options, out string problem)
    {
        if (options.ScreenshotPath is not null && !DesktopHost.CanWriteScreenshot(options.ScreenshotPath, out string why))
        {
            problem = "cannot save the screenshot: " + why;
            return false;
        }
        if (!DesktopHost.CanOpenWindow(out why))
        {
            problem = "cannot open a window: " + why;
            return false;
        }
        problem = string.Empty;
        return true;
    }

    /// <summary>The sound recording, created before the run so that a path it cannot write stops it at once.</summary>
    private static WavWriter? OpenRecorder(string path, out string problem)
    {
        problem = string.Empty;
        try
        {
            return new WavWriter(Path.GetFullPath(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot record the sound to '{path}': {ex.Message}";
            return null;
        }
    }

    private static int RunCarReport(string picturePath) => CarReport.CarReportRunner.Run(Console.Out, picturePath) ? 0 : 1;

    /// <summary>Makes the scene's camera object <paramref name="name"/> the main camera (enabling it); false when there is none.</summary>
    private static bool UseCamera(Engine engine, string name)
    {
        var chosen = engine.FindByName(name);
        var view = chosen != null ? chosen.GetComponent<Camera>() : null;
        if (view == null)
        {
            Log.Error($"Scene '{engine.Scenes.Active.Name}' has no camera object '{name}'");
            return false;
        }
        foreach (var camera in engine.Rendering.AllCameras)
            if (camera.CompareTag(Camera.MainCameraTag)) camera.SceneObject.Tag = SceneObject.Untagged;
        chosen!.Tag = Camera.MainCameraTag;
        view.Enabled = true;
        return true;
    }

    /// <summary>The Circuit is a race unless a scripted drive takes the player's car (it drives as before, alone with the second car).</summary>
    private static void SetUpRace(GameOptions options, string scene)
    {
        CircuitPursuit.Enabled = scene == CircuitLevel.Name && options.Pursuit;
        CircuitRace.Enabled = scene == CircuitLevel.Name && !options.ScriptedDrive && !options.Pursuit;
        CircuitRace.Opponents = options.Opponents ?? CircuitRace.DefaultOpponents;
        CircuitRace.Laps = options.Laps ?? CircuitRace.DefaultLaps;
        CircuitRace.MixedField = options.MixedField;
        if (!CircuitRace.Enabled && (options.Opponents is not null || options.Laps is not null))
            Log.Warning(scene != CircuitLevel.Name ? $"--opponents and --laps are for the {CircuitLevel.Name}'s race, not scene '{scene}'"
                : options.Pursuit ? "--opponents and --laps are for the race; --pursuit runs without one"
                : "--opponents and --laps are for the race; a scripted drive (--drive, --autodrive, --paddock-run, --handbrake-turn) runs without one");
    }

    /// <summary>Hands the player's car to the line-following driver; false when the scene has no road to follow.</summary>
    private static bool Autodrive(string scene)
    {
        var road = LevelRoad.Of(scene);
        if (road is null)
        {
            Log.Error($"Scene '{scene}' has no road for --autodrive to follow");
            return false;
        }
        LineFollower.TakeOver(road);
        return true;
    }

    // A log file that cannot be opened (read-only home, say) must not stop the game.
    private static FileLogSink? OpenLogFile()
    {
        try
        {
            var sink = new FileLogSink(GamePaths.LogFile);
            Log.AddSink(sink);
            return sink;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Log file {GamePaths.LogFile} cannot be written: {ex.Message}");
            return null;
        }
    }
}
