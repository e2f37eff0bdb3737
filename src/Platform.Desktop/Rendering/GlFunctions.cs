using System.Runtime.InteropServices;

namespace Platform.Desktop.Rendering;

/// <summary>
/// OpenGL entry points rlgl does not wrap, fetched from the driver through glXGetProcAddress. Every
/// lookup gives zero when the library or the call is missing, so callers can fall back.
/// </summary>
internal static unsafe class GlFunctions
{
    private static bool _loaded;
    private static delegate* unmanaged<byte*, IntPtr> _getProc;

    /// <summary>The address of <paramref name="name"/>, or zero.</summary>
    public static IntPtr Get(string name)
    {
        if (!_loaded)
        {
            _loaded = true;
            if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libGL.so.1", out var gl) &&
                NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc))
                _getProc = (delegate* unmanaged<byte*, IntPtr>)getProc;
        }
        if (_getProc == null) return IntPtr.Zero;
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return _getProc(p);
    }
}
