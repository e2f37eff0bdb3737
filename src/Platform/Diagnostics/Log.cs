using System.Globalization;

namespace Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>Receives every log line. Sinks run on the main thread, in the order they were added.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The one log of the process: information, warnings and errors, plain or formatted.
/// Lines go to every sink (console by default; the game adds a file; tests capture).
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = new() { new ConsoleLogSink() };
    private static readonly object Gate = new();

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void InfoFormat(string format, params object?[] args) => Write(LogLevel.Info, Format(format, args));
    public static void WarningFormat(string format, params object?[] args) => Write(LogLevel.Warning, Format(format, args));
    public static void ErrorFormat(string format, params object?[] args) => Write(LogLevel.Error, Format(format, args));

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (Gate)
        {
            for (int i = 0; i < Sinks.Count; i++)
                Sinks[i].Write(entry);
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) Sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) Sinks.Remove(sink);
    }

    /// <summary>Console output on or off (tests and the benchmark turn it off to keep their output readable).</summary>
    public static bool ConsoleEnabled
    {
        get { lock (Gate) return Sinks.Exists(s => s is ConsoleLogSink); }
        set
        {
            lock (Gate)
            {
                Sinks.RemoveAll(s => s is ConsoleLogSink);
                if (value) Sinks.Insert(0, new ConsoleLogSink());
            }
        }
    }

    /// <summary>Collects every line written until the capture is disposed.</summary>
    public static LogCapture Capture() => new();

    // A bad format string must not take the caller down: log what we can.
    private static string Format(string format, object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format + " [" + string.Join(", ", args) + "]";
        }
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var writer = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(entry.Level switch
        {
            LogLevel.Warning => "WARNING: " + entry.Message,
            LogLevel.Error => "ERROR: " + entry.Message,
            _ => entry.Message,
        });
    }
}

/// <summary>Appends log lines to a file; the file is opened once and flushed per line.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        _writer.Write(DateTime.Now.ToString("HH:mm:ss.fff ", CultureInfo.InvariantCulture));
        _writer.Write(entry.Level switch { LogLevel.Warning => "WARN  ", LogLevel.Error => "ERROR ", _ => "INFO  " });
        _writer.WriteLine(entry.Message);
    }

    public void Dispose()
    {
        Log.RemoveSink(this);
        _writer.Dispose();
    }
}

/// <summary>A sink that keeps what was logged while it is open.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = new();

    internal LogCapture() => Log.AddSink(this);

    public IReadOnlyList<LogEntry> Entries => _entries;

    public IEnumerable<string> Messages(LogLevel level) => _entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(LogLevel level, string message) => _entries.Exists(e => e.Level == level && e.Message == message);

    public void Clear() => _entries.Clear();

    public void Write(in LogEntry entry) => _entries.Add(entry);

    public void Dispose() => Log.RemoveSink(this);
}
