// What a path names, asked of the OS without opening it: opening a FIFO for reading blocks
// until some other process writes to it, and a device or socket is no settings file either.

using System.Runtime.InteropServices;

namespace Platform;

internal enum FileKind { Missing, Regular, Directory, Other }

internal static class FileKinds
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x0001;
    private const int ModeTypeMask = 0xF000;
    private const int ModeRegular = 0x8000;
    private const int ModeDirectory = 0x4000;
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28; // stx_mode: the same on every Linux architecture

    /// <summary>The kind of file at <paramref name="path"/>, following symbolic links.</summary>
    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                var buffer = new byte[StatxSize];
                if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0)
                    return File.Exists(path) || Directory.Exists(path) ? FileKind.Other : FileKind.Missing;
                int mode = BitConverter.ToUInt16(buffer, StatxModeOffset);
                return (mode & ModeTypeMask) switch
                {
                    ModeRegular => FileKind.Regular,
                    ModeDirectory => FileKind.Directory,
                    _ => FileKind.Other,
                };
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                // An old C library without statx: fall back to what .NET can tell.
            }
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    [DllImport("libc", EntryPoint = "statx")]
    private static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
