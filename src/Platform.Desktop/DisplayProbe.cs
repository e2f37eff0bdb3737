/*
 * Answers whether a window can be attempted, by trying on Linux what a window needs, from the
 * cheapest check to the most telling. Probe looks at the environment, loads libX11 and opens a
 * connection, which it lends to HasOpenGl33 for the GLX checks and a trial context. The native
 * functions are looked up by name at run time and called through function pointers, so a missing
 * library becomes a message rather than a load failure. The first failed check decides the reason,
 * and CanOpenWindow keeps the verdict and reason in static fields for later calls.
 */
using System.Runtime.InteropServices;

namespace Platform.Desktop;

/// <summary>
/// Checks on Linux that an X display can be reached and that it offers OpenGL 3.3 before raylib
/// tries: the bundled raylib talks X11 only (through GLFW), and when GLFW fails to start (no
/// display, no GLX, an older OpenGL) it goes on and crashes the process.
/// </summary>
internal static unsafe class DisplayProbe
{
    // GLX and GLX_ARB_create_context constants.
    private const int GlxXRenderable = 0x8012, GlxDrawableType = 0x8010, GlxWindowBit = 1;
    /// <summary>
    /// GlxRenderType and GlxDoubleBuffer are attribute names; GlxRgbaBit is a value that goes with
    /// the first.
    /// </summary>
    private const int GlxRenderType = 0x8011, GlxRgbaBit = 1, GlxDoubleBuffer = 5;
    private const int GlxContextMajor = 0x2091, GlxContextMinor = 0x2092;
    private const int GlxContextProfileMask = 0x9126, GlxContextCoreProfileBit = 1;

    private static bool _probed;
    private static bool _canOpen;
    private static string _problem = string.Empty;
    /// <summary>
    /// Static because the native error callback gets no state of ours; HasOpenGl33 zeroes it before
    /// the trial and reads it after.
    /// </summary>
    private static int _xErrors;

    /// <summary>True when a window can be attempted; otherwise the reason. Asks the display once per process.</summary>
    public static bool CanOpenWindow(out string problem)
    {
        if (!_probed)
        {
            // The flag is set only after Probe returns, so a probe that throws is not remembered
            // and the next call tries again.
            _canOpen = Probe(out _problem);
            _probed = true;
        }
        problem = _problem;
        return _canOpen;
    }

    private static bool Probe(out string problem)
    {
        problem = string.Empty;
        // Other systems pass unprobed, with an empty reason.
        if (!OperatingSystem.IsLinux()) return true;

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // WAYLAND_DISPLAY only chooses the wording; without DISPLAY the answer is false either
            // way.
            problem = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY and WAYLAND_DISPLAY are not set"
                : "DISPLAY is not set (the window library needs X11; on Wayland, XWayland provides DISPLAY)";
            return false;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            problem = "libX11.so.6 cannot be loaded, so no X11 window can be opened";
            return false;
        }
        try
        {
            // Being unable to probe is not counted as a failure: a missing export gives true here
            // and in HasOpenGl33.
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return true; // an odd libX11: let raylib try
            nint connection = ((delegate* unmanaged<byte*, nint>)open)(null); // null: the display named by DISPLAY
            if (connection == 0)
            {
                problem = $"the X display '{display}' cannot be reached";
                return false;
            }
            // The nested finally blocks fix the order: the connection is closed while libX11 is
            // still loaded, since the close pointer points into that library.
            try
            {
                return HasOpenGl33(x11, connection, display, out problem);
            }
            finally
            {
                ((delegate* unmanaged<nint, int>)close)(connection);
            }
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    // Asks GLX for a 3.3 core context, the one the window library will ask for; X errors on the way
    // are caught here instead of ending the process.
    private static bool HasOpenGl33(nint x11, nint connection, string display, out string problem)
    {
        problem = string.Empty;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
        {
            problem = "libGL.so.1 cannot be loaded, so there is no OpenGL (install Mesa: libgl1-mesa-dri)";
            return false;
        }
        // libGL stays loaded: it hooks the display's closing, and the window library loads it anyway.

        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var queryExtension) ||
            !NativeLibrary.TryGetExport(gl, "glXQueryVersion", out var queryVersion) ||
            !NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out var chooseConfig) ||
            !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc) ||
            !NativeLibrary.TryGetExport(gl, "glXDestroyContext", out var destroyContext) ||
            !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen) ||
            !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setErrorHandler) ||
            !NativeLibrary.TryGetExport(x11, "XSync", out var sync) ||
            !NativeLibrary.TryGetExport(x11, "XFree", out var free))
            return true; // an odd libGL: let raylib try

        // The call needs both addresses to write to, but only its return value is used.
        int errorBase, eventBase;
        if (((delegate* unmanaged<nint, int*, int*, int>)queryExtension)(connection, &errorBase, &eventBase) == 0)
        {
            problem = $"the X display '{display}' has no GLX extension, so it offers no OpenGL";
            return false;
        }
        int major, minor;
        // 1.2 is refused, while 1.3, 1.4 and any 2.x pass.
        if (((delegate* unmanaged<nint, int*, int*, int>)queryVersion)(connection, &major, &minor) == 0 || major < 1 || (major == 1 && minor < 3))
        {
            problem = $"the X display '{display}' offers GLX {major}.{minor}; OpenGL 3.3 needs GLX 1.3 or later";
            return false;
        }

        int screen = ((delegate* unmanaged<nint, int>)defaultScreen)(connection);
        // Four name and value pairs, then the 0 that ends the list; without it GLX would read past
        // the array.
        int* configAttributes = stackalloc int[] { GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0 };
        int count = 0;
        nint* configs = ((delegate* unmanaged<nint, int, int*, int*, nint*>)chooseConfig)(connection, screen, configAttributes, &count);
        if (configs == null || count == 0)
        {
            problem = $"the X display '{display}' has no OpenGL framebuffer for a window";
            return false;
        }
        try
        {
            nint create;
            // The native side reads the name up to its zero byte, and the bytes need to stay
            // pinned only for this call.
            fixed (byte* name = "glXCreateContextAttribsARB\0"u8)
                create = ((delegate* unmanaged<byte*, nint>)getProc)(name);
            // A non-zero pointer does not prove support, as GLX may return one for a function the
            // display lacks; the trial context below settles it.
            if (create == 0)
            {
                problem = $"the X display's OpenGL cannot make a 3.3 core context (no GLX_ARB_create_context)";
                return false;
            }

            int* contextAttributes = stackalloc int[] { GlxContextMajor, 3, GlxContextMinor, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0 };
            _xErrors = 0;
            // Xlib has one error handler for the whole process, so the previous one is kept and
            // put back even if the trial throws.
            nint previous = ((delegate* unmanaged<delegate* unmanaged<nint, nint, int>, nint>)setErrorHandler)(&CountXError);
            nint context;
            try
            {
                // Uses the first matching config, shares with no other context and asks for direct
                // rendering. X errors can arrive after the call returns, so the sync that follows
                // must run while CountXError is still installed; its 0 keeps queued events.
                context = ((delegate* unmanaged<nint, nint, nint, int, int*, nint>)create)(connection, configs[0], 0, 1, contextAttributes);
                ((delegate* unmanaged<nint, int, int>)sync)(connection, 0);
            }
            finally
            {
                ((delegate* unmanaged<nint, nint>)setErrorHandler)(previous);
            }
            if (context != 0) ((delegate* unmanaged<nint, nint, void>)destroyContext)(connection, context);
            // Both signs are checked, because a handle can come back although the server reported
            // an error.
            if (context == 0 || _xErrors > 0)
            {
                problem = $"the X display '{display}' offers OpenGL below 3.3 (no 3.3 core context can be made)";
                return false;
            }
            return true;
        }
        finally
        {
            ((delegate* unmanaged<nint, int>)free)((nint)configs);
        }
    }

    /// <summary>
    /// The attribute lets the method's address be handed to Xlib as a plain C callback; managed
    /// code cannot call it directly.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int CountXError(nint display, nint errorEvent)
    {
        _xErrors++;
        return 0;
    }
}
