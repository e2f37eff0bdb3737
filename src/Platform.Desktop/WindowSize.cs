using System.Globalization;

namespace Platform.Desktop;

/// <summary>
/// The window's size: read from "WxH", the default for a screen, fitting a size onto the screen,
/// and the settings keys that keep it from one run to the next.
/// </summary>
public static class WindowSize
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    /// <summary>Smallest window: below this the panel and the on-screen controls no longer fit.</summary>
    public const int MinWidth = 320, MinHeight = 240;

    /// <summary>Share of a too-small screen the default window takes, leaving room for a title bar and task bar.</summary>
    public const float ScreenShare = 0.9f;

    public const string WidthKey = "WindowWidth", HeightKey = "WindowHeight", FullscreenKey = "Fullscreen";

    /// <summary>Reads "1024x768"; false with the reason for anything else or anything smaller than the minimum.</summary>
    public static bool TryParse(string? text, out int width, out int height, out string error)
    {
        width = height = 0;
        error = string.Empty;
        int x = text is null ? -1 : text.IndexOfAny(['x', 'X']);
        if (x <= 0 ||
            !int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width) ||
            !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height))
        {
            width = height = 0;
            error = $"--window needs a size in pixels such as 1024x768, not '{text}'";
            return false;
        }
        if (width < MinWidth || height < MinHeight)
        {
            error = $"--window needs a size of at least {MinWidth}x{MinHeight}, not '{text}'";
            return false;
        }
        return true;
    }

    /// <summary>
    /// The size to open at when nothing is asked or kept: 1280x720 when the screen holds it, else the
    /// largest 16:9 size within <see cref="ScreenShare"/> of the screen (even numbers, at least the minimum).
    /// A screen of unknown size (0) gets 1280x720.
    /// </summary>
    public static (int Width, int Height) Default(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || (DefaultWidth <= screenWidth && DefaultHeight <= screenHeight))
            return (DefaultWidth, DefaultHeight);
        float w = screenWidth * ScreenShare, h = screenHeight * ScreenShare;
        if (w * 9f > h * 16f) w = h * 16f / 9f;
        else h = w * 9f / 16f;
        int width = Math.Max((int)w & ~1, MinWidth), height = Math.Max((int)h & ~1, MinHeight);
        return (Math.Min(width, screenWidth), Math.Min(height, screenHeight));
    }

    /// <summary>The size cut down to the screen (a window cannot be larger); a screen of unknown size (0) leaves it.</summary>
    public static (int Width, int Height) Fit(int width, int height, int screenWidth, int screenHeight) =>
        (screenWidth > 0 ? Math.Min(width, screenWidth) : width, screenHeight > 0 ? Math.Min(height, screenHeight) : height);
}
