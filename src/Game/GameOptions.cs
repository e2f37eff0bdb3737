using System.Globalization;
using Game.Data.Player;

namespace Game;

/// <summary>The command line of the game. Switches are kept stable: tests and scripts use them.</summary>
public sealed class GameOptions
{
    public string? Scene;
    public string? Camera;
    public string? ScreenshotPath;
    public int Frames;
    public bool Headless;
    public float Seconds = 10f;
    public bool Mobile;
    public int? Quality;

    /// <summary>The light the level is built under (--time).</summary>
    public Game.Scenes.Levels.TimeOfDay Time;

    /// <summary>The cars' particles and skid marks (--effects; on by default).</summary>
    public bool Effects = true;

    /// <summary>Share of its health the player's car's engine starts with (--engine-health), or null: whole.</summary>
    public float? EngineHealth;

    /// <summary>Game seconds after the start at which the player's car's windshield breaks (--break-windshield).</summary>
    public float? BreakWindshield;
    public bool Overlay;
    public bool Help;

    /// <summary>Hold the throttle (W) for the whole run.</summary>
    public bool Drive;

    /// <summary>Let the line-following driver drive the player's car round the level's road.</summary>
    public bool Autodrive;

    /// <summary>Drive the player's car through the Circuit's paddock props on a fixed route (reproducible runs).</summary>
    public bool PaddockRun;

    /// <summary>The player's car speeds up to 60 km/h and makes a handbrake turn (smoke and skid marks).</summary>
    public bool HandbrakeTurn;

    /// <summary>Computer drivers in the Circuit's race (--opponents); null when not given.</summary>
    public int? Opponents;

    /// <summary>The Circuit's computer drivers in every make that races (--mixed-field).</summary>
    public bool MixedField;

    /// <summary>Laps of the Circuit's race (--laps); null when not given.</summary>
    public int? Laps;

    /// <summary>Chasers instead of the race on the Circuit (--pursuit).</summary>
    public bool Pursuit;

    /// <summary>A scripted drive takes the player's car: the Circuit is then no race.</summary>
    public bool ScriptedDrive => Drive || Autodrive || PaddockRun || HandbrakeTurn;

    /// <summary>Camera view to start with, stored as the player's choice.</summary>
    public int? View;
    public bool CarReport;
    public string? CarReportPath;

    /// <summary>Drive every car into a wall and a pole headless and print the damage (--crash-report [PATH]).</summary>
    public bool CrashReport;
    public string? CrashReportPath;

    /// <summary>Window size from --window (0 when not given: the kept or default size).</summary>
    public int WindowWidth, WindowHeight;
    public bool Fullscreen;

    /// <summary>Take the menu's picture of this level (its scene name) and exit: a hidden window run.</summary>
    public string? LevelPicture;

    /// <summary>A switch that drives the player's car: without --scene the run starts in the driving level, not the menu.</summary>
    public bool DrivesACar => Drive || Autodrive || PaddockRun || HandbrakeTurn;

    /// <summary>WAV file that gets everything the mixer outputs during the run.</summary>
    public string? RecordAudioPath;

    /// <summary>The longest headless run: a day of game time.</summary>
    public const float MaxSeconds = 86400f;

    /// <summary>The most frames a counted run takes: a day at 60 frames a second.</summary>
    public const int MaxFrames = 86400 * 60;

    public const string Usage =
        """
        Usage: Game [switches]
          --scene NAME          start in the scene NAME
          --camera NAME         look through the scene's camera object NAME
          --screenshot PATH     save a PNG of the last frame to PATH (with --frames)
          --frames N            render N frames as fast as possible, then exit (frame figures go to the log)
          --headless            run without a window (with --seconds)
          --seconds T           game seconds to run headless (default 10, at most 86400)
          --mobile              behave as a phone: on-screen controls, the mouse acts as one finger
          --quality N           quality level for this run: 0 Low, 1 Medium, 2 High (default), 3 Ultra
          --time NAME           light of the level: day (default) or dusk
          --effects on|off      the cars' particles and skid marks (default on)
          --engine-health F     the player's car starts with its engine at share F (0 to 1)
                                of its health: smoke below 0.75, fire below 0.25
          --break-windshield T  the player's car's windshield breaks T game seconds after
                                the start: a look at the glass burst
          --overlay             start with the F1 figures overlay showing
          --car-report [PATH]   drive every car through the test manoeuvres headless, print the
                                figures and draw the acceleration run to PATH (a PNG; default
                                car-report.png next to the log)
          --crash-report [PATH] drive every car headless into a wall at 30, 50 and 70 km/h and
                                into a pole at 50, print the damage, and with a display draw
                                each car after the 70 km/h hit to PATH (default crash-report.png
                                next to the log)
          --drive               hold the throttle for the whole run (screenshots, frame rates)
          --autodrive           a simple driver follows the road with the player's car
                                (a demo in a window, or a headless run); laps go to the log
          --paddock-run         a scripted drive through the Circuit's paddock props: two
                                headless runs of it end with the same state_hash
          --handbrake-turn      the player's car speeds up to 60 km/h and makes a handbrake
                                turn: a look at the tyre smoke and skid marks
          --opponents N         computer drivers in the Circuit's race (0 to 11, default 7)
          --laps N              laps of the Circuit's race (1 to 99, default 3)
          --mixed-field         the computer drivers race in every make in turn, not only
                                the sports car
          --pursuit             no race: pursuit cars wait beside the Circuit and chase you
          --view N              start with camera view N (0 chase, 1 far chase, 2 bonnet,
                                3 first person); kept as the chosen view, as the view key does
          --window WxH          open the window at W by H pixels (at least 320x240; cut to the
                                screen when larger); kept in the settings for the next start
          --fullscreen          start fullscreen (F11 switches); kept in the settings
          --record-audio PATH   write the run's sound (window or headless) to PATH, a 16-bit
                                stereo .wav file
          --level-picture NAME  take the menu's picture of level NAME (its overview camera) in a
                                hidden window, keep it under the state folder, and exit
          --help                show this text
        """;

    /// <summary>Parses the switches; on a mistake returns null and says what was wrong in <paramref name="error"/>.</summary>
    public static GameOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new GameOptions();
        error = string.Empty;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--scene":
                    if (!TakeValue(args, ref i, a, out o.Scene, out error)) return null;
                    break;
                case "--camera":
                    if (!TakeValue(args, ref i, a, out o.Camera, out error)) return null;
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, a, out o.ScreenshotPath, out error)) return null;
                    if (string.IsNullOrWhiteSpace(o.ScreenshotPath) || !o.ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
                        || Path.GetFileNameWithoutExtension(o.ScreenshotPath).Length == 0)
                    {
                        error = $"--screenshot needs the path of a .png file, not '{o.ScreenshotPath}'";
                        return null;
                    }
                    break;
                case "--record-audio":
                    if (!TakeValue(args, ref i, a, out o.RecordAudioPath, out error)) return null;
                    if (string.IsNullOrWhiteSpace(o.RecordAudioPath) || !o.RecordAudioPath.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)
                        || Path.GetFileNameWithoutExtension(o.RecordAudioPath).Length == 0)
                    {
                        error = $"--record-audio needs the path of a .wav file, not '{o.RecordAudioPath}'";
                        return null;
                    }
                    break;
                case "--frames":
                    if (!TakeInt(args, ref i, a, 1, MaxFrames, "", out o.Frames, out error)) return null;
                    break;
                case "--seconds":
                    if (!TakeValue(args, ref i, a, out var s, out error)) return null;
                    if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out o.Seconds) || !(o.Seconds >= 0f && o.Seconds <= MaxSeconds))
                    {
                        error = $"--seconds needs a number of seconds from 0 to {MaxSeconds:0} (a day), not '{s}'";
                        return null;
                    }
                    break;
                case "--quality":
                    if (!TakeInt(args, ref i, a, 0, DefaultQualityNames.Length - 1, $" ({string.Join(", ", DefaultQualityNames)})", out int q, out error)) return null;
                    o.Quality = q;
                    break;
                case "--time":
                    if (!TakeValue(args, ref i, a, out var time, out error)) return null;
                    if (!Game.Scenes.Levels.DaylightSetting.TryParse(time, out o.Time))
                    {
                        error = $"--time needs one of {string.Join(", ", Game.Scenes.Levels.DaylightSetting.Names)}, not '{time}'";
                        return null;
                    }
                    break;
                case "--effects":
                    if (!TakeValue(args, ref i, a, out var effects, out error)) return null;
                    if (!TryOnOff(effects, out o.Effects))
                    {
                        error = $"--effects needs on or off, not '{effects}'";
                        return null;
                    }
                    break;
                case "--engine-health":
                    if (!TakeValue(args, ref i, a, out var health, out error)) return null;
                    if (!float.TryParse(health, NumberStyles.Float, CultureInfo.InvariantCulture, out float share) || !(share >= 0f && share <= 1f))
                    {
                        error = $"--engine-health needs a share of health from 0 to 1, not '{health}'";
                        return null;
                    }
                    o.EngineHealth = share;
                    break;
                case "--break-windshield":
                    if (!TakeValue(args, ref i, a, out var breakAt, out error)) return null;
                    if (!float.TryParse(breakAt, NumberStyles.Float, CultureInfo.InvariantCulture, out float at) || !(at >= 0f && at <= MaxSeconds))
                    {
                        error = $"--break-windshield needs a number of seconds from 0 to {MaxSeconds:0}, not '{breakAt}'";
                        return null;
                    }
                    o.BreakWindshield = at;
                    break;
                case "--car-report":
                    o.CarReport = true;
                    // The picture path is optional: take the next argument unless it is a switch.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) o.CarReportPath = args[++i];
                    break;
                case "--opponents":
                    if (!TakeInt(args, ref i, a, 0, Game.Scenes.Levels.CircuitRace.MaxOpponents, "", out int opponents, out error)) return null;
                    o.Opponents = opponents;
                    break;
                case "--laps":
                    if (!TakeInt(args, ref i, a, 1, Game.Scenes.Levels.CircuitRace.MaxLaps, "", out int laps, out error)) return null;
                    o.Laps = laps;
                    break;
                case "--crash-report":
                    o.CrashReport = true;
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) o.CrashReportPath = args[++i];
                    break;
                case "--view":
                    if (!TakeInt(args, ref i, a, 0, CameraRigTemplate.ViewCount - 1, "", out int v, out error)) return null;
                    o.View = v;
                    break;
                case "--window":
                    if (!TakeValue(args, ref i, a, out var size, out error)) return null;
                    if (!Platform.Desktop.WindowSize.TryParse(size, out o.WindowWidth, out o.WindowHeight, out error)) return null;
                    break;
                case "--level-picture":
                    if (!TakeValue(args, ref i, a, out o.LevelPicture, out error)) return null;
                    break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--drive": o.Drive = true; break;
                case "--autodrive": o.Autodrive = true; break;
                case "--pursuit": o.Pursuit = true; break;
                case "--mixed-field": o.MixedField = true; break;
                case "--paddock-run": o.PaddockRun = true; break;
                case "--handbrake-turn": o.HandbrakeTurn = true; break;
                case "--headless": o.Headless = true; break;
                case "--mobile": o.Mobile = true; break;
                case "--overlay": o.Overlay = true; break;
                case "--help" or "-h": o.Help = true; break;
                default:
                    error = $"unknown switch '{a}'";
                    return null;
            }
        }
        if (o.ScreenshotPath is not null && o.Frames == 0) o.Frames = 60;
        if (o.CarReport && (o.ScreenshotPath is not null || o.Scene is not null))
        {
            error = "--car-report runs on its own test grounds; leave out --scene and --screenshot";
            return null;
        }
        if (o.CrashReport && (o.ScreenshotPath is not null || o.Scene is not null || o.CarReport))
        {
            error = "--crash-report runs on its own test ground; leave out --scene, --screenshot and --car-report";
            return null;
        }
        if (o.PaddockRun && o.Autodrive)
        {
            error = "--paddock-run and --autodrive both drive the car; give one";
            return null;
        }
        if (o.HandbrakeTurn && (o.PaddockRun || o.Autodrive))
        {
            error = "--handbrake-turn drives the car itself; leave out --paddock-run and --autodrive";
            return null;
        }
        if (o.LevelPicture is not null && (o.Headless || o.ScreenshotPath is not null || o.Scene is not null))
        {
            error = "--level-picture takes its own picture in a window; leave out --headless, --screenshot and --scene";
            return null;
        }
        if (o.ScreenshotPath is not null && o.Headless)
        {
            error = "--screenshot needs a window; leave out --headless";
            return null;
        }
        return o;
    }

    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string name, out string? value, out string error)
    {
        error = string.Empty;
        value = null;
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            error = $"{name} needs a value";
            return false;
        }
        value = args[++i];
        return true;
    }

    private static bool TryOnOff(string? value, out bool on)
    {
        on = string.Equals(value, "on", StringComparison.OrdinalIgnoreCase);
        return on || string.Equals(value, "off", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The quality table's names before any engine exists; the game checks the engine's own table again.</summary>
    private static readonly string[] DefaultQualityNames = Array.ConvertAll(Platform.QualityLevel.Defaults(), l => l.Name);

    // Every number switch follows one rule: a value out of range is refused, naming the range.
    private static bool TakeInt(IReadOnlyList<string> args, ref int i, string name, int min, int max, string meaning, out int value, out string error)
    {
        value = 0;
        if (!TakeValue(args, ref i, name, out var s, out error)) return false;
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) || value < min || value > max)
        {
            error = $"{name} needs a whole number from {min} to {max}{meaning}, not '{s}'";
            return false;
        }
        return true;
    }
}
