/*
 * Starts the game as a separate process under conditions it cannot run in, and checks how it
 * refuses. Two cases block the screenshot path with a file or a folder; the other two give it an X
 * display without GLX or with too old an OpenGL version. Each result goes through
 * AssertStoppedWithOneLine, and the display cases run against a private Xvfb that OwnXServer
 * starts and ends.
 */
using System.Diagnostics;
using Game.Tests.Support;

namespace Game.Tests;

/// <summary>What a window run checks before it starts: each problem ends the run with exit code 2 and one line.</summary>
public class PreRunCheckTests
{
    private static void AssertStoppedWithOneLine(GameProcess.Result r, string reason)
    {
        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        // Blank entries are dropped and the rest trimmed, so a trailing newline does not count as
        // a second line, but a stack trace would fail.
        string line = Assert.Single(r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.StartsWith("Game: ", line);
        Assert.Contains(reason, line);
        Assert.DoesNotContain("Scene '", r.Output); // stopped before anything loaded
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_stops_the_run_before_it_starts()
    {
        using var home = new TempFolder();
        // A plain file stands where the screenshot's folder should be, so no file can be created
        // beneath it.
        string blocker = Path.Combine(home.Path, "not-a-folder");
        File.WriteAllText(blocker, "in the way");

        var r = GameProcess.Run(home.Path, window: false, "--screenshot", Path.Combine(blocker, "shot.png"));
        AssertStoppedWithOneLine(r, $"cannot save the screenshot: the folder '{blocker}' cannot be written");

        string folder = Path.Combine(home.Path, "shots");
        // This creates the shots folder as well, and puts a directory at the very path the
        // screenshot would take.
        Directory.CreateDirectory(Path.Combine(folder, "taken.png"));
        r = GameProcess.Run(home.Path, window: false, "--screenshot", Path.Combine(folder, "taken.png"));
        AssertStoppedWithOneLine(r, "is a folder");
        // GetFiles leaves out directories, so taken.png itself does not count and only a leftover
        // file would fail this.
        Assert.Empty(Directory.GetFiles(folder)); // the probe file is gone
    }

    [Fact]
    public void A_display_without_GLX_stops_the_run_with_a_reason_instead_of_crashing()
    {
        using var home = new TempFolder();
        using var x = OwnXServer.Start("-extension", "GLX");
        var r = GameProcess.RunWithEnvironment(home.Path, new Dictionary<string, string> { ["DISPLAY"] = x.Display }, "--frames", "5");
        AssertStoppedWithOneLine(r, $"cannot open a window: the X display '{x.Display}' has no GLX extension");
    }

    [Fact]
    public void OpenGL_below_3_3_stops_the_run_with_a_reason_instead_of_crashing()
    {
        using var home = new TempFolder();
        using var x = OwnXServer.Start();
        // The override makes Mesa report OpenGL 3.0, so the version check can be tested whatever
        // the machine supports.
        var environment = new Dictionary<string, string> { ["DISPLAY"] = x.Display, ["MESA_GL_VERSION_OVERRIDE"] = "3.0" };
        var r = GameProcess.RunWithEnvironment(home.Path, environment, "--frames", "5");
        AssertStoppedWithOneLine(r, "offers OpenGL below 3.3");
    }

    /// <summary>An Xvfb of the test's own on a free display number, ended with the test.</summary>
    private sealed class OwnXServer : IDisposable
    {
        private readonly Process _process;

        private OwnXServer(Process process, string display)
        {
            _process = process;
            Display = display;
        }

        public string Display { get; }

        public static OwnXServer Start(params string[] extra)
        {
            // The search begins at a random number from 120 to 319 and counts up, which makes it
            // less likely that parallel runs pick the same display.
            for (int n = 120 + Random.Shared.Next(200); ; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
                foreach (var a in extra) psi.ArgumentList.Add(a);
                var process = Process.Start(psi)!;
                // Both redirected streams are drained, because a full pipe would block the server.
                process.BeginErrorReadLine();
                process.BeginOutputReadLine();
                var wait = Stopwatch.StartNew();
                // The socket file shows that the server is listening. The wait ends early if the
                // process exits, for instance when another server took the number first; the loop
                // then tries the next one, and only a full 10 s wait throws.
                while (!process.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}") && wait.Elapsed < TimeSpan.FromSeconds(10))
                    Thread.Sleep(20);
                if (!process.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new OwnXServer(process, $":{n}");
                if (!process.HasExited) process.Kill();
                process.Dispose();
                if (wait.Elapsed >= TimeSpan.FromSeconds(10)) throw new InvalidOperationException("Xvfb did not start");
            }
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                // Waiting for the exit ensures the server is gone before the test ends.
                _process.WaitForExit();
            }
            _process.Dispose();
        }
    }
}
