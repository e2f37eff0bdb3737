using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// The game's one window: opened at a size that fits the screen (the asked one, the one kept in the
/// settings, or a default), resizable, and switched between windowed and borderless fullscreen at the
/// screen's size with F11. The windowed size and the fullscreen choice go to the settings store.
/// </summary>
internal sealed class DesktopWindow
{
    private const string Hint = "run under xvfb-run (for example: xvfb-run -a -s \"-screen 0 1280x720x24\" <command>) or set DISPLAY";

    private readonly PersistentStore? _store;

    private DesktopWindow(PersistentStore? store) => _store = store;

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Opens the window, or logs why not and returns null (the display is checked first: raylib would crash without one).</summary>
    public static DesktopWindow? Open(DesktopOptions options, PersistentStore? store)
    {
        if (!DisplayProbe.CanOpenWindow(out string problem))
        {
            Log.Error($"Cannot open a window, {problem}: {Hint}");
            return null;
        }

        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // Hidden until it has its size: the screen's size is known only once the window library runs.
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
            Raylib.InitWindow(WindowSize.MinWidth, WindowSize.MinHeight, options.Title ?? "");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Error($"The window library could not be loaded ({ex.Message}); {Hint}");
            return null;
        }

        if (!Raylib.IsWindowReady())
        {
            Log.Error($"The window could not be created (no usable display or OpenGL 3.3): {Hint}");
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowSize.MinWidth, WindowSize.MinHeight);

        var window = new DesktopWindow(store);
        window.Place(options);
        if (!options.Hidden) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        bool fullscreen = options.Fullscreen ?? (store != null && store.GetInt(WindowSize.FullscreenKey) == 1);
        if (fullscreen) window.ToggleFullscreen();
        else store?.SetInt(WindowSize.FullscreenKey, 0);
        return window;
    }

    /// <summary>Sizes and centres the window on its screen.</summary>
    private void Place(DesktopOptions options)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int screenWidth = Raylib.GetMonitorWidth(monitor), screenHeight = Raylib.GetMonitorHeight(monitor);
        int width, height;
        bool asked = options.Width > 0 && options.Height > 0;
        if (asked) (width, height) = (options.Width, options.Height);
        else if (_store != null && _store.GetInt(WindowSize.WidthKey) >= WindowSize.MinWidth && _store.GetInt(WindowSize.HeightKey) >= WindowSize.MinHeight)
            (width, height) = (_store.GetInt(WindowSize.WidthKey), _store.GetInt(WindowSize.HeightKey));
        else (width, height) = WindowSize.Default(screenWidth, screenHeight);

        var (fitWidth, fitHeight) = WindowSize.Fit(width, height, screenWidth, screenHeight);
        if ((fitWidth, fitHeight) != (width, height))
            Log.Warning($"Window: {width}x{height} does not fit the {screenWidth}x{screenHeight} screen; opening at {fitWidth}x{fitHeight}");
        Raylib.SetWindowSize(fitWidth, fitHeight);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + Math.Max(screenWidth - fitWidth, 0) / 2, (int)origin.Y + Math.Max(screenHeight - fitHeight, 0) / 2);
        Raylib.PollInputEvents(); // takes the new size in before the first frame
        if (asked) KeepSize(fitWidth, fitHeight);
        Log.Info($"Window: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} on a {screenWidth}x{screenHeight} screen");
    }

    /// <summary>Once a frame: F11 switches fullscreen, and a windowed size the player dragged to is kept.</summary>
    public void Update(InputState input)
    {
        if (input.GetKeyDown(Key.F11)) ToggleFullscreen();
        else if (Raylib.IsWindowResized() && !IsFullscreen) KeepSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Borderless at the screen's size, or back to the window's own size and place.</summary>
    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        Raylib.PollInputEvents();
        bool on = IsFullscreen;
        _store?.SetInt(WindowSize.FullscreenKey, on ? 1 : 0);
        Log.Info($"Window: {(on ? "fullscreen" : "windowed")} {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
    }

    private void KeepSize(int width, int height)
    {
        if (_store == null || width < WindowSize.MinWidth || height < WindowSize.MinHeight) return;
        _store.SetInt(WindowSize.WidthKey, width);
        _store.SetInt(WindowSize.HeightKey, height);
    }

    public static void Close() => Raylib.CloseWindow();
}
