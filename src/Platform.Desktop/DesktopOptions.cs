namespace Platform.Desktop;

/// <summary>How <see cref="DesktopHost.Run"/> opens the window and when it stops.</summary>
public sealed class DesktopOptions
{
    /// <summary>Window size asked for; 0 opens at the size kept in the settings, else one that fits the screen.</summary>
    public int Width;
    public int Height;

    /// <summary>Start fullscreen (true) or windowed (false); null starts as the settings say.</summary>
    public bool? Fullscreen;
    public string Title = "Ruvex";

    /// <summary>Absolute path of a PNG of the last frame; with it every frame lasts exactly 1/60 s.</summary>
    public string? ScreenshotPath;

    /// <summary>Frames to run before exiting; 0 runs until the window is closed.</summary>
    public int Frames;

    public bool Hidden;

    /// <summary>Start with the F1 figures overlay showing.</summary>
    public bool ShowOverlay;

    /// <summary>Keys held down for the whole run, on top of the real keyboard.</summary>
    public IReadOnlyList<Key> HeldKeys = Array.Empty<Key>();

    /// <summary>Escape ends the run (raylib's own exit key is switched off either way).</summary>
    public bool EscapeQuits = true;
}
