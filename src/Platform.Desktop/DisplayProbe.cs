using System.Runtime.InteropServices;

namespace Platform.Desktop;

/// <summary>
/// Checks on Linux that an X display can be reached before raylib tries: the bundled raylib talks
/// X11 only (through GLFW), and when GLFW fails to start it goes on and crashes the process.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>True when a window can be attempted; otherwise the reason.</summary>
    public static bool CanOpenWindow(out string problem)
    {
        problem = string.Empty;
        if (!OperatingSystem.IsLinux()) return true;

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY and WAYLAND_DISPLAY are not set"
                : "DISPLAY is not set (the window library needs X11; on Wayland, XWayland provides DISPLAY)";
            return false;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
        {
            problem = "libX11.so.6 cannot be loaded, so no X11 window can be opened";
            return false;
        }
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return true; // an odd libX11: let raylib try
            nint connection = ((delegate* unmanaged<byte*, nint>)open)(null); // null: the display named by DISPLAY
            if (connection == 0)
            {
                problem = $"the X display '{display}' cannot be reached";
                return false;
            }
            ((delegate* unmanaged<nint, int>)close)(connection);
            return true;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
