/*
 * Checks the window's size at three levels: parsing the option, computing the default for a
 * screen, and running the built game. The first two call GameOptions and WindowSize directly. The
 * others start the game through GameProcess and compare the size of the screenshot it saves. Each
 * of those tests has its own temporary home, where the child process keeps its settings, so runs
 * sharing a home show what is remembered between starts while separate tests don't affect each
 * other.
 */
using Game.Tests.Support;
using Platform.Desktop;

namespace Game.Tests;

/// <summary>The window's size: asked with --window, kept in the settings, fitted to small screens, fullscreen.</summary>
public class WindowTests
{
    /// <summary>
    /// The accepted rows cover the exact minimum, a capital X and a second option beside the size.
    /// A malformed size and one that is too small get different reasons: -1024x768 counts as
    /// malformed, not as small. The zeros in the rejected rows are placeholders and are not
    /// compared.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--window", "1024x768" }, 1024, 768, "")]
    [InlineData(new[] { "--window", "320X240", "--fullscreen" }, 320, 240, "")]
    [InlineData(new[] { "--window", "0x0" }, 0, 0, "--window needs a size of at least 320x240, not '0x0'")]
    [InlineData(new[] { "--window", "300x600" }, 0, 0, "--window needs a size of at least 320x240, not '300x600'")]
    [InlineData(new[] { "--window", "abc" }, 0, 0, "--window needs a size in pixels such as 1024x768, not 'abc'")]
    [InlineData(new[] { "--window", "1024x" }, 0, 0, "--window needs a size in pixels such as 1024x768, not '1024x'")]
    [InlineData(new[] { "--window", "-1024x768" }, 0, 0, "--window needs a size in pixels such as 1024x768, not '-1024x768'")]
    [InlineData(new[] { "--window" }, 0, 0, "--window needs a value")]
    public void The_window_size_is_read_or_rejected_with_a_reason(string[] args, int width, int height, string error)
    {
        var options = GameOptions.Parse(args, out var why);
        Assert.Equal(error, why);
        // Options must be null exactly when a reason is expected, so a caller can test either one.
        Assert.Equal(error == "", options is not null);
        if (options is not null) Assert.Equal((width, height), (options.WindowWidth, options.WindowHeight));
    }

    /// <summary>
    /// On the two mid-sized screens the expected width is about nine tenths of the screen's: 920 of
    /// 1024 and 720 of 800. The height follows at 16:9 and comes out even, so 720 * 9 / 16 = 405 is
    /// expected as 404.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(1280, 720, 1280, 720)]  // just holds it
    [InlineData(1024, 768, 920, 518)]   // narrower than 16:9: the width decides
    [InlineData(800, 600, 720, 404)]
    [InlineData(0, 0, 1280, 720)]       // a screen of unknown size
    [InlineData(300, 200, 300, 200)]    // a screen smaller than the smallest window: all of it
    public void The_default_size_is_1280x720_or_the_largest_16_to_9_within_most_of_a_smaller_screen(int screenW, int screenH, int w, int h)
    {
        var size = WindowSize.Default(screenW, screenH);
        Assert.Equal((w, h), (size.Width, size.Height));
    }

    [Fact]
    public void A_bad_window_size_exits_with_code_2_and_says_why()
    {
        using var home = new TempFolder();
        // Run with window: false, so xvfb-run is not needed: the size is refused and the game
        // exits without opening a window.
        var r = GameProcess.Run(home.Path, window: false, "--window", "0x0", "--scene", "Boxes");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--window needs a size of at least 320x240, not '0x0'", r.Error);
    }

    /// <summary>
    /// Three runs share one home: the first asks for a size, and the later two give none and must
    /// find it in the settings.
    /// </summary>
    [Fact]
    public void The_asked_size_is_the_screenshot_size_and_is_kept_for_the_next_start_without_font_warnings()
    {
        using var home = new TempFolder();
        var shot = Path.Combine(home.Path, "window.png");
        // The screen size applies only when GameProcess starts Xvfb itself. This one is larger
        // than the asked window, so nothing has to be cut.
        var r = GameProcess.RunOnScreen(home.Path, "1280x1024", "--scene", "Circuit", "--window", "1024x768", "--screenshot", shot, "--frames", "5");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        var png = Png.Load(shot);
        Assert.Equal((1024, 768), (png.Width, png.Height));
        // The level's panel draws text: every glyph it loads fits its atlas.
        Assert.Contains("Player for SportsCar is initialized", r.Output);
        // Both streams are searched, so the check holds whichever one a font warning goes to.
        Assert.DoesNotContain("FONT:", r.Output + r.Error);

        // No --window here: 1024x768 can only come from what the first run stored, as the default
        // for this screen would be another size.
        r = GameProcess.RunOnScreen(home.Path, "1280x1024", "--scene", "Boxes", "--screenshot", shot, "--frames", "2");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        png = Png.Load(shot);
        Assert.Equal((1024, 768), (png.Width, png.Height));

        // On a smaller screen the kept size is cut to it, with a warning.
        r = GameProcess.RunOnScreen(home.Path, "800x600", "--scene", "Boxes", "--screenshot", shot, "--frames", "2");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        Assert.Contains("Window: 1024x768 does not fit the 800x600 screen; opening at 800x600", r.Output + r.Error);
        png = Png.Load(shot);
        // A kept size is cut on each side to the screen, 1024 to 800 and 768 to 600; it does not
        // fall back to the 16:9 default of 720x404.
        Assert.Equal((800, 600), (png.Width, png.Height));
    }

    /// <summary>
    /// With an empty home there is no kept size, so the default computed for the screen decides.
    /// </summary>
    [Fact]
    public void The_first_start_fits_an_800x600_screen()
    {
        using var home = new TempFolder();
        var shot = Path.Combine(home.Path, "small.png");
        var r = GameProcess.RunOnScreen(home.Path, "800x600", "--screenshot", shot, "--frames", "3");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        var png = Png.Load(shot);
        // The same numbers as the 800x600 row of the default size test, here seen in a real
        // window.
        Assert.Equal((720, 404), (png.Width, png.Height));
        // The warning belongs to a size that was kept and had to be cut; a default is fitted
        // silently.
        Assert.DoesNotContain("does not fit", r.Output + r.Error);
    }

    /// <summary>
    /// The order of the three runs matters: the first turns fullscreen on, the second must inherit
    /// it, and the third must end it.
    /// </summary>
    [Fact]
    public void Fullscreen_fills_the_screen_is_kept_and_an_asked_window_size_ends_it()
    {
        using var home = new TempFolder();
        var shot = Path.Combine(home.Path, "full.png");
        var r = GameProcess.RunOnScreen(home.Path, "1920x1080", "--scene", "Boxes", "--fullscreen", "--screenshot", shot, "--frames", "2");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        Assert.Equal((1920, 1080), (Png.Load(shot).Width, Png.Load(shot).Height));

        // Neither --fullscreen nor --window is given, so filling the screen again shows that the
        // mode was stored.
        r = GameProcess.RunOnScreen(home.Path, "1920x1080", "--scene", "Boxes", "--screenshot", shot, "--frames", "2");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        Assert.Equal((1920, 1080), (Png.Load(shot).Width, Png.Load(shot).Height));

        r = GameProcess.RunOnScreen(home.Path, "1920x1080", "--scene", "Boxes", "--window", "1024x768", "--screenshot", shot, "--frames", "2");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        Assert.Equal((1024, 768), (Png.Load(shot).Width, Png.Load(shot).Height));
        // GameProcess points XDG_CONFIG_HOME at the config folder in this home, which is why the
        // settings are found here.
        var settings = File.ReadAllText(Path.Combine(home.Path, "config", "ruvex", "settings.json"));
        // Fullscreen is stored as a number. Checking the file as well shows that --window changed
        // the stored mode, not just this one run.
        Assert.Matches("\"Fullscreen\":\\s*0", settings);
        Assert.Matches("\"WindowWidth\":\\s*1024", settings);
    }
}
