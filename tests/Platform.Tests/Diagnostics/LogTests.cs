/*
 * Tests the static Log through its two kinds of output: an in-memory capture and a file sink. One
 * test sends messages at several levels and reads them back from the capture, the other writes to
 * a temporary file and reads that. Both switch off console output first, a static setting that
 * outlives the test.
 */
using Platform;

namespace Platform.Tests.Diagnostics;

public class LogTests
{
    [Fact]
    public void Lines_are_captured_with_their_level_and_formatted_with_invariant_numbers()
    {
        Log.ConsoleEnabled = false;
        using var cap = Log.Capture();
        Log.Info("plain");
        Log.WarningFormat("[{0}] VehicleSFX without VehicleController in parent", "Car");
        // The number must print as 1.5 even where the current culture uses a decimal comma.
        Log.ErrorFormat("speed {0}", 1.5f);
        // The format asks for two arguments and gets one, which makes string.Format throw. The log
        // catches this case and writes an entry that begins with the raw format text.
        Log.InfoFormat("broken {0} {1}", "only one"); // a bad format still logs, it does not throw

        Assert.True(cap.Contains(LogLevel.Info, "plain"));
        Assert.True(cap.Contains(LogLevel.Warning, "[Car] VehicleSFX without VehicleController in parent"));
        Assert.True(cap.Contains(LogLevel.Error, "speed 1.5"));
        Assert.Contains(cap.Entries, e => e.Message.StartsWith("broken {0} {1}", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_sink_writes_each_line_and_stops_when_disposed()
    {
        Log.ConsoleEnabled = false;
        // The folder is new for each run and is not created here, so the sink has to create it.
        var path = Path.Combine(Path.GetTempPath(), "ruvex-log-" + Guid.NewGuid().ToString("N"), "game.log");
        using (var sink = new FileLogSink(path))
        {
            Log.AddSink(sink);
            Log.Warning("into the file");
        }
        Log.Info("after the file closed"); // must not throw on a closed sink
        // Read only after the using block has disposed the sink, when its lines are on disk.
        var text = File.ReadAllText(path);
        Assert.Contains("WARN  into the file", text);
        Assert.DoesNotContain("after the file closed", text);
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }
}
