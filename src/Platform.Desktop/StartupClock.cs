using System.Diagnostics;

namespace Platform.Desktop;

/// <summary>Time since the process started, for the log line of the first frame shown.</summary>
internal static class StartupClock
{
    /// <summary>Milliseconds since the operating system started this process (0 when it cannot tell).</summary>
    public static double SinceProcessStart()
    {
        try
        {
            using var process = Process.GetCurrentProcess();
            return Math.Max((DateTime.Now - process.StartTime).TotalMilliseconds, 0);
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }
}
