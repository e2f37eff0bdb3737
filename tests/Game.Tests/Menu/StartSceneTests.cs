/*
 * Runs the game as a process of its own, with a temporary folder as its home, and judges the start
 * by its exit code and the lines it prints. One test covers which scene the arguments open, the
 * other which quality wins when the settings file and the command line differ.
 */
using Game.Tests.Support;

namespace Game.Tests.Menu;

/// <summary>Which scene a start opens, and the stored quality in force at the next start.</summary>
public class StartSceneTests
{
    /// <summary>
    /// The expected names have the spelling the game prints; the output check is case-sensitive, so
    /// "circuit" has to come out as "Circuit".
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--seconds", "0.5" }, "m")]
    [InlineData(new[] { "--headless", "--seconds", "0.5", "--drive" }, "Circuit")]
    [InlineData(new[] { "--headless", "--seconds", "0.5", "--scene", "circuit" }, "Circuit")]
    [InlineData(new[] { "--headless", "--seconds", "0.5", "--scene", "BOXES" }, "Boxes")]
    public void A_start_opens_the_menu_unless_a_scene_or_a_drive_is_asked_for_and_scene_names_ignore_case(string[] args, string scene)
    {
        using var home = new TempFolder();
        var r = GameProcess.Run(home.Path, window: false, args);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        Assert.Contains($"Scene '{scene}' loaded", r.Output);
    }

    [Fact]
    public void The_quality_kept_in_the_settings_is_the_next_starts_unless_the_command_line_says_otherwise()
    {
        using var home = new TempFolder();
        var config = Path.Combine(home.Path, "config", "ruvex");
        Directory.CreateDirectory(config);
        // Written before the process starts, since it reads its settings then. Level 0 is reported
        // as Low.
        File.WriteAllText(Path.Combine(config, "settings.json"), "{\"version\": 1, \"ints\": {\"Quality\": 0}, \"floats\": {}, \"strings\": {}}");
        var r = GameProcess.Run(home.Path, window: true, "--scene", "Boxes", "--frames", "2");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        Assert.Contains("Renderer: quality Low", r.Output);
        // The same home still holds level 0, so Medium can only come from the argument.
        r = GameProcess.Run(home.Path, window: true, "--scene", "Boxes", "--frames", "2", "--quality", "1");
        Assert.Contains("Renderer: quality Medium", r.Output);
    }
}
