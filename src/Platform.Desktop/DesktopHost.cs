using System.Diagnostics;
using Platform.Desktop.Input;
using Platform.Desktop.Rendering;
using Platform.Desktop.Ui;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Runs the engine in a raylib window: the window's devices feed the input, the scene renderer draws
/// each frame, and the run ends on the close button, Escape, <see cref="Engine.Quit"/> or after the
/// asked number of frames.
/// </summary>
public static class DesktopHost
{
    /// <summary>Frames a screenshot run takes when only the path is given.</summary>
    public const int DefaultScreenshotFrames = 60;

    private const float ScreenshotFrameSeconds = 1f / 60f;

    /// <summary>
    /// What can be known before a window run starts: the display can be reached and offers OpenGL 3.3.
    /// False with a one-line reason otherwise (raylib would crash the process instead).
    /// </summary>
    public static bool CanOpenWindow(out string problem) => DisplayProbe.CanOpenWindow(out problem);

    /// <summary>
    /// Checks before a run that a screenshot can be written to <paramref name="path"/>: its folder
    /// is made if missing (as the run would) and a probe file is written and removed there.
    /// </summary>
    public static bool CanWriteScreenshot(string path, out string problem)
    {
        problem = string.Empty;
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = $"'{path}' is not a usable path: {ex.Message}";
            return false;
        }
        if (Directory.Exists(full))
        {
            problem = $"'{full}' is a folder";
            return false;
        }
        string folder = Path.GetDirectoryName(full)!;
        string probe = Path.Combine(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}.probe");
        try
        {
            Directory.CreateDirectory(folder);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"the folder '{folder}' cannot be written: {ex.Message}";
            return false;
        }
    }

    /// <summary>Runs until the end; returns 0 when fine, 1 when the run failed, 2 when no window could be opened.</summary>
    public static int Run(Engine engine, DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);

        string? screenshot = null;
        int frames = Math.Max(options.Frames, 0);
        if (!string.IsNullOrWhiteSpace(options.ScreenshotPath))
        {
            screenshot = Path.GetFullPath(options.ScreenshotPath);
            if (frames == 0) frames = DefaultScreenshotFrames;
        }

        // anti-aliasing happens in the renderer's own multisampled target, so the level can change while running
        var quality = engine.Quality.Current;
        var window = DesktopWindow.Open(options, engine.Store);
        if (window is null) return 2;
        Log.Info($"Renderer: quality {quality.Name}: " +
                 (quality.Shadows ? $"shadows {quality.ShadowMapSize} px over {quality.ShadowDistance:0} m" : "no shadows") +
                 $", MSAA {(quality.Msaa > 0 ? quality.Msaa + "x" : "off")}, draw distance {quality.DrawDistance:0} m, up to {quality.MaxLights} lamps");

        var previousDevice = engine.Input.Device;
        var previousDrawer = engine.Drawer;
        var previousClock = engine.Clock.RealTimeSource;
        bool previousMouseAsTouch = engine.Input.MouseAsTouch;
        var previousOutput = engine.Audio.Output;
        SceneRenderer? renderer = null;
        try
        {
            renderer = new SceneRenderer { OverlayVisible = options.ShowOverlay };
            using var ui = new UiRenderer(engine);
            renderer.DrawOverlay = ui.Draw;
            IInputDevice device = new RaylibInputDevice();
            if (options.HeldKeys.Count > 0) device = new HeldKeysDevice(device, options.HeldKeys);
            engine.Input.Device = device;
            engine.Drawer = renderer;
            engine.Clock.RealTimeSource = Raylib.GetTime;
            using var sound = RaylibAudioOutput.Open();
            engine.Audio.Output = sound;
            if (engine.Device.IsMobile) engine.Input.MouseAsTouch = true; // a phone run is played with the mouse as the finger
            return Loop(engine, renderer, window, options, frames, screenshot);
        }
        catch (Exception ex)
        {
            Log.Error($"Desktop run failed: {ex}");
            return 1;
        }
        finally
        {
            engine.Input.Device = previousDevice;
            engine.Drawer = previousDrawer;
            engine.Clock.RealTimeSource = previousClock;
            engine.Input.MouseAsTouch = previousMouseAsTouch;
            engine.Audio.Output = previousOutput;
            renderer?.Dispose();
            DesktopWindow.Close();
        }
    }

    private static int Loop(Engine engine, SceneRenderer renderer, DesktopWindow window, DesktopOptions options, int frames, string? screenshot)
    {
        int targetFps = int.MinValue;
        int frame = 0;
        var watch = Stopwatch.StartNew();
        var stats = new RunStats();
        while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
        {
            // screenshot and counted runs go as fast as they can: they are for tests and measuring
            int wanted = screenshot is null && frames == 0 ? Math.Max(engine.Quality.TargetFrameRate, 0) : 0;
            if (wanted != targetFps)
            {
                targetFps = wanted;
                Raylib.SetTargetFPS(wanted);
            }

            engine.Device.ScreenWidth = Raylib.GetScreenWidth();
            engine.Device.ScreenHeight = Raylib.GetScreenHeight();
            bool last = frames > 0 && frame == frames - 1;
            if (last && screenshot is not null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(screenshot)!);
                renderer.RequestCapture(screenshot);
            }

            int drawnBefore = renderer.FramesDrawn;
            engine.RunFrame(screenshot is null ? Raylib.GetFrameTime() : ScreenshotFrameSeconds);
            if (renderer.FramesDrawn == drawnBefore) DrawBlankFrame(); // the drawer was swapped out: keep the window alive
            frame++;
            if (frame == 1) Log.Info($"first_frame_ms={StartupClock.SinceProcessStart():0}");
            // the captured frame writes a PNG, which is no steady frame
            if (!(last && screenshot is not null)) stats.AddFrame(engine.Stats);

            if (last && screenshot is not null)
            {
                if (renderer.CaptureSucceeded != true)
                {
                    Log.Error($"Screenshot could not be written to {screenshot}");
                    return 1;
                }
                Log.Info($"Screenshot saved: {screenshot}");
            }
            if (last) break;
            if (options.EscapeQuits && engine.Input.GetKeyDown(Key.Escape)) break;
            window.Update(engine.Input);
        }

        if (stats.Summary(engine.Quality.LevelName) is { } summary) Log.Info(summary);
        double seconds = watch.Elapsed.TotalSeconds;
        Log.Info($"Desktop run ended after {frame} frames in {seconds:0.00} s ({(seconds > 0 ? frame / seconds : 0):0.0} fps)");
        return 0;
    }

    private static void DrawBlankFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
    }
}
