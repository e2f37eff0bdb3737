using System.Diagnostics;
using System.Text;

namespace Game.Tests.Support;

/// <summary>
/// Runs the built game as a child process, with its settings and logs in a temporary folder.
/// Window runs go through xvfb-run when no display is set; with neither, the test fails and says what to install.
/// </summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static string GameDll
    {
        get
        {
            // The test's own output folder is .../tests/Game.Tests/bin/<Config>/net10.0/; the game sits at src/Game/bin/<Config>/net10.0/.
            var here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
            var framework = Path.GetFileName(here);
            var config = Path.GetFileName(Path.GetDirectoryName(here)!);
            var root = Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", ".."));
            var dll = Path.Combine(root, "src", "Game", "bin", config, framework, "Game.dll");
            if (!File.Exists(dll)) throw new FileNotFoundException($"The game is not built at {dll}; build the solution first.");
            return dll;
        }
    }

    // xvfb-run -a picks a free display by looking for lock files, so two started at once (here or by another
    // test run on the machine) can pick the same one and the loser cannot open its window: window runs from
    // this process go one at a time, and a run that lost such a race is started again.
    private static readonly object XvfbGate = new();
    private const int XvfbAttempts = 3;

    public const string DefaultScreen = "1280x720";

    public static Result Run(string home, bool window, params string[] args) => Run(home, window, DefaultScreen, args);

    /// <summary>A window run on an Xvfb screen of <paramref name="screen"/> ("WxH") pixels; a set DISPLAY is used as it is.</summary>
    public static Result RunOnScreen(string home, string screen, params string[] args) => Run(home, true, screen, args);

    /// <summary>A run as it is, with <paramref name="environment"/> added (a DISPLAY of the test's own, say).</summary>
    public static Result RunWithEnvironment(string home, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        Start(home, window: false, hasDisplay: true, DefaultScreen, args, environment);

    private static Result Run(string home, bool window, string screen, string[] args)
    {
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (!window || hasDisplay) return Start(home, window, hasDisplay, screen, args);
        lock (XvfbGate)
        {
            for (int attempt = 1; ; attempt++)
            {
                var result = Start(home, window, hasDisplay, screen, args);
                string said = result.Output + result.Error;
                bool lostDisplay = result.ExitCode != 0 && (said.Contains("Failed to open display", StringComparison.Ordinal) || said.Contains("cannot be reached", StringComparison.Ordinal));
                if (!lostDisplay || attempt == XvfbAttempts) return result;
            }
        }
    }

    private static Result Start(string home, bool window, bool hasDisplay, string screen, string[] args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (window && !hasDisplay)
        {
            var xvfb = FindOnPath("xvfb-run") ?? throw new InvalidOperationException(
                "Window tests need a display: set DISPLAY, or install Xvfb and Mesa (apt-get install xvfb xauth libgl1-mesa-dri).");
            psi.FileName = xvfb;
            foreach (var a in new[] { "-a", "-s", $"-screen 0 {screen}x24", "dotnet", GameDll }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = "dotnet";
            psi.ArgumentList.Add(GameDll);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        if (environment != null)
            foreach (var (name, value) in environment) psi.Environment[name] = value;

        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        var error = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (error) error.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // A guard against a hung game, not a timing goal: the car report drives seven vehicles and
        // laps the Circuit with the race driver, about two minutes on a quiet machine.
        if (!p.WaitForExit(TimeSpan.FromMinutes(8)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within 8 minutes; output so far:\n{output}\n{error}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, output.ToString(), error.ToString());
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>A temporary folder removed when the test ends.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ruvex-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
