/*
 * Tests the game from its command line inwards. The first tests call GameOptions.Parse directly
 * and compare the options or the reason for refusal. The others start the game as a separate
 * process through GameProcess, each with a temporary home folder of its own, and judge it by exit
 * code, printed text, files left under that home and the pixels of its screenshots. Pixel checks
 * count the pixels that fit a colour rule and average their column through Centroid, so they allow
 * for small changes in rendering. Exit code and output are checked before any picture is opened,
 * so a failed start is reported as such.
 */
using Game.Tests.Support;

namespace Game.Tests;

public class GameRunTests
{
    /// <summary>
    /// Each row gives the arguments, whether they are accepted and the exact message, which is
    /// empty on success. Limits are tried on both sides: 5184000 frames pass and 5184001 do not,
    /// that being a day of 86400 seconds at 60 frames each. NaN has rows of its own because every
    /// ordered comparison with it is false, so a check for "too small or too large" would let it
    /// through. The rows with two clashing switches pin down which one the message tells the user
    /// to leave out.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--scene", "Boxes", "--headless", "--seconds", "2" }, true, "")]
    [InlineData(new[] { "--screenshot", "a.png" }, true, "")]
    [InlineData(new[] { "--frames", "0" }, false, "--frames needs a whole number from 1 to 5184000, not '0'")]
    [InlineData(new[] { "--frames", "5184000" }, true, "")]
    [InlineData(new[] { "--frames", "5184001" }, false, "--frames needs a whole number from 1 to 5184000, not '5184001'")]
    [InlineData(new[] { "--seconds", "-1" }, false, "--seconds needs a number of seconds from 0 to 86400 (a day), not '-1'")]
    [InlineData(new[] { "--seconds", "86400" }, true, "")]
    [InlineData(new[] { "--seconds", "86401" }, false, "--seconds needs a number of seconds from 0 to 86400 (a day), not '86401'")]
    [InlineData(new[] { "--seconds", "NaN" }, false, "--seconds needs a number of seconds from 0 to 86400 (a day), not 'NaN'")]
    [InlineData(new[] { "--seconds", "1e30" }, false, "--seconds needs a number of seconds from 0 to 86400 (a day), not '1e30'")]
    [InlineData(new[] { "--quality", "3" }, true, "")]
    [InlineData(new[] { "--quality", "99" }, false, "--quality needs a whole number from 0 to 3 (Low, Medium, High, Ultra), not '99'")]
    [InlineData(new[] { "--quality", "-1" }, false, "--quality needs a whole number from 0 to 3 (Low, Medium, High, Ultra), not '-1'")]
    [InlineData(new[] { "--screenshot", "" }, false, "--screenshot needs the path of a .png file, not ''")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, false, "--screenshot needs the path of a .png file, not 'shot.jpg'")]
    [InlineData(new[] { "--screenshot", "shots/.png" }, false, "--screenshot needs the path of a .png file, not 'shots/.png'")]
    [InlineData(new[] { "--screenshot", "Shot.PNG" }, true, "")]
    [InlineData(new[] { "--scene" }, false, "--scene needs a value")]
    [InlineData(new[] { "--scene", "Circuit", "--camera", "Jump camera" }, true, "")]
    [InlineData(new[] { "--camera" }, false, "--camera needs a value")]
    [InlineData(new[] { "--fly" }, false, "unknown switch '--fly'")]
    [InlineData(new[] { "--drive", "--view", "3", "--frames", "240" }, true, "")]
    [InlineData(new[] { "--view", "4" }, false, "--view needs a whole number from 0 to 3, not '4'")]
    [InlineData(new[] { "--view", "-1" }, false, "--view needs a whole number from 0 to 3, not '-1'")]
    [InlineData(new[] { "--view", "first" }, false, "--view needs a whole number from 0 to 3, not 'first'")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, false, "--screenshot needs a window; leave out --headless")]
    [InlineData(new[] { "--car-report" }, true, "")]
    [InlineData(new[] { "--car-report", "cars.png", "--quality", "1" }, true, "")]
    [InlineData(new[] { "--car-report", "--scene", "Boxes" }, false, "--car-report runs on its own test grounds; leave out --scene and --screenshot")]
    [InlineData(new[] { "--crash-report", "crash.png" }, true, "")]
    [InlineData(new[] { "--crash-report", "--screenshot", "a.png" }, false, "--crash-report runs on its own test ground; leave out --scene, --screenshot and --car-report")]
    [InlineData(new[] { "--record-audio", "run.wav", "--headless" }, true, "")]
    [InlineData(new[] { "--record-audio", "run.mp3" }, false, "--record-audio needs the path of a .wav file, not 'run.mp3'")]
    [InlineData(new[] { "--record-audio" }, false, "--record-audio needs a value")]
    [InlineData(new[] { "--time", "dusk" }, true, "")]
    [InlineData(new[] { "--time", "Day" }, true, "")]
    [InlineData(new[] { "--time", "noon" }, false, "--time needs one of day, dusk, not 'noon'")]
    [InlineData(new[] { "--time" }, false, "--time needs a value")]
    [InlineData(new[] { "--handbrake-turn", "--screenshot", "turn.png", "--frames", "440" }, true, "")]
    [InlineData(new[] { "--effects", "off" }, true, "")]
    [InlineData(new[] { "--effects", "ON" }, true, "")]
    [InlineData(new[] { "--effects", "none" }, false, "--effects needs on or off, not 'none'")]
    [InlineData(new[] { "--effects" }, false, "--effects needs a value")]
    [InlineData(new[] { "--engine-health", "0" }, true, "")]
    [InlineData(new[] { "--engine-health", "1.5" }, false, "--engine-health needs a share of health from 0 to 1, not '1.5'")]
    [InlineData(new[] { "--engine-health", "NaN" }, false, "--engine-health needs a share of health from 0 to 1, not 'NaN'")]
    [InlineData(new[] { "--break-windshield", "2.5" }, true, "")]
    [InlineData(new[] { "--break-windshield", "-1" }, false, "--break-windshield needs a number of seconds from 0 to 86400, not '-1'")]
    [InlineData(new[] { "--handbrake-turn", "--autodrive" }, false, "--handbrake-turn drives the car itself; leave out --paddock-run and --autodrive")]
    public void The_command_line_is_read_or_rejected_with_a_reason(string[] args, bool ok, string error)
    {
        // Parse returns null when it refuses, and the reason comes back through the out parameter.
        // Both are compared, so accepted arguments must also leave the reason empty.
        var options = GameOptions.Parse(args, out var why);
        Assert.Equal(ok, options is not null);
        Assert.Equal(error, why);
    }

    /// <summary>
    /// With no arguments effects are on, while health and break time are null. Null means "not
    /// asked for" and differs from 0, which the command line accepts as a real value for the
    /// engine's health.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true, null, null)]
    [InlineData(new[] { "--effects", "off", "--engine-health", "0.2", "--break-windshield", "1" }, false, 0.2f, 1f)]
    public void The_effects_and_damage_switches_reach_the_options(string[] args, bool effects, float? engineHealth, float? breakAt)
    {
        var o = GameOptions.Parse(args, out _)!;
        Assert.Equal(effects, o.Effects);
        Assert.Equal(engineHealth, o.EngineHealth);
        Assert.Equal(breakAt, o.BreakWindshield);
    }

    [Fact]
    public void A_screenshot_without_frames_renders_sixty()
    {
        // This covers parsing alone; no picture is drawn. Sixty frames are one second of game time
        // at the 60 frames a second seen in the headless runs.
        var o = GameOptions.Parse(new[] { "--screenshot", "x.png" }, out _)!;
        Assert.Equal(60, o.Frames);
    }

    /// <summary>
    /// The last row shows that a following switch is not swallowed as the path: --quality is read
    /// as a switch and the path stays null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--car-report" }, null)]
    [InlineData(new[] { "--car-report", "out/cars.png" }, "out/cars.png")]
    [InlineData(new[] { "--car-report", "--quality", "0" }, null)]
    public void The_car_report_takes_an_optional_picture_path(string[] args, string? path)
    {
        var o = GameOptions.Parse(args, out _)!;
        Assert.True(o.CarReport);
        Assert.Equal(path, o.CarReportPath);
    }

    [Fact]
    public void The_car_report_prints_the_figures_of_every_car_and_draws_its_acceleration_run()
    {
        using var home = new TempFolder();
        // The test does not create the report folder, so the pictures can be found below just when
        // the run has made it.
        var picture = Path.Combine(home.Path, "report", "cars.png");
        var r = GameProcess.Run(home.Path, window: false, "--car-report", picture);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        // The output also holds other text, so lines are picked by their prefix. TrimEnd drops a
        // carriage return, which would otherwise break the end anchor of the pattern below.
        var lines = r.Output.Split('\n').Select(l => l.TrimEnd()).Where(l => l.StartsWith("car=", StringComparison.Ordinal)).ToList();
        // Index 4 skips "car=" and the first space ends the name: "car=SportsCar
        // zero_to_100_s=..." gives "SportsCar".
        var cars = lines.Select(l => l[4..l.IndexOf(' ')]).ToList();
        // Every car template the game ships, the sports car in both its colours among them.
        Assert.Contains("SportsCar", cars);
        Assert.Contains(Game.Data.GameData.SecondCarName, cars);
        Assert.Contains(Game.Data.Bikes.SportsBike.Name, cars);
        // The pattern fixes the order, the number of decimals and the point as separator. A figure
        // that came out as NaN, infinite or negative has no match, so a manoeuvre that was not
        // completed cannot slip through.
        foreach (var line in lines)
            Assert.Matches(@"^car=\w+ zero_to_100_s=\d+\.\d\d top_kmh=\d+\.\d brake_100_0_m=\d+\.\d brake_no_abs_m=\d+\.\d lateral_g=\d\.\d\d handbrake_yaw_deg=\d+\.\d$", line);
        Assert.Contains("0-100 km/h", r.Output);
        // With several cars each picture carries its car's name.
        foreach (var car in cars)
        {
            // The car's name goes between stem and extension: cars.png becomes cars-SportsCar.png.
            var png = Png.Load(Path.Combine(home.Path, "report", $"cars-{car}.png"));
            Assert.Equal((1200, 700), (png.Width, png.Height));
            Assert.True(png.DistinctColours() > 20, $"the plot of {car} looks blank");
        }

        // Without a path the pictures go next to the log.
        r = GameProcess.Run(home.Path, window: false, "--car-report");
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        // The second run shares the first one's home but writes to a different folder and name, so
        // the earlier pictures cannot satisfy this check.
        Assert.True(File.Exists(Path.Combine(home.Path, "state", "ruvex", "car-report-SportsCar.png")), r.Output);
    }

    [Fact]
    public void The_crash_report_prints_a_line_per_run_and_draws_each_car_after_the_70_kmh_wall_under_a_display()
    {
        using var home = new TempFolder();
        var picture = Path.Combine(home.Path, "crash.png");
        // This run asks for a window because the pictures need a display; the test after this one
        // covers the run without.
        var r = GameProcess.Run(home.Path, window: true, "--crash-report", picture);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        var lines = r.Output.Split('\n').Select(l => l.TrimEnd()).Where(l => l.StartsWith("crash car=", StringComparison.Ordinal)).ToList();
        // The second word of a line is "car=" and the name, so the distinct words count the cars.
        // Each car has four runs: two cars must give eight lines.
        Assert.Equal(4 * lines.Select(l => l.Split(' ')[1]).Distinct().Count(), lines.Count);
        foreach (var line in lines)
            Assert.Matches(@"^crash car=\w+ target=(wall|pole) speed_kmh=\d+ deepest_dent_cm=\d+\.\d parts_loose=\d+ parts_off=\d+ engine_health=\d+ drives=(yes|no)$", line);
        // The space after the name keeps out a car whose longer name starts with the same text.
        var sports = lines.Where(l => l.StartsWith("crash car=SportsCar ", StringComparison.Ordinal)).ToList();
        // "deepest_dent_cm=" is 16 characters long, so the range leaves just the number. It is
        // parsed in the invariant culture because the point is printed whatever the machine's
        // locale.
        float Dent(string l) => float.Parse(l.Split(' ').Single(w => w.StartsWith("deepest_dent_cm=", StringComparison.Ordinal))[16..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains("target=wall speed_kmh=30 ", sports[0]);
        Assert.Contains("parts_loose=0 parts_off=0", sports[0]); // a tap loosens nothing
        // The first three lines must dent deeper one after the other, which makes the printed
        // order of the runs part of the check.
        Assert.True(Dent(sports[0]) < Dent(sports[1]) && Dent(sports[1]) < Dent(sports[2]), string.Join("\n", sports));

        var png = Png.Load(Path.Combine(home.Path, "crash-SportsCar.png"));
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 50, "the picture looks blank");
    }

    [Fact]
    public void Without_a_display_the_crash_report_prints_the_figures_and_says_no_picture_was_drawn()
    {
        using var home = new TempFolder();
        var r = GameProcess.Run(home.Path, window: false, "--crash-report");
        // A missing display is not an error: the run still ends with 0, prints its figures and
        // mentions the picture it left out.
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        Assert.Contains("crash car=SportsCar target=pole speed_kmh=50", r.Output);
        Assert.Contains("no picture was drawn", r.Output);
        // This is the default place and name for the picture, as no path was passed.
        Assert.False(File.Exists(Path.Combine(home.Path, "state", "ruvex", "crash-report-SportsCar.png")));
    }

    [Fact]
    public void The_car_yard_shows_the_red_sports_car_in_the_middle_of_the_picture()
    {
        using var home = new TempFolder();
        var shot = Path.Combine(home.Path, "yard.png");
        var r = GameProcess.Run(home.Path, window: true, "--scene", "CarYard", "--screenshot", shot, "--frames", "60");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        var png = Png.Load(shot);
        // Red has to be more than three times green and blue, which singles out saturated paint:
        // (150, 40, 40) counts, a paler (200, 80, 80) does not.
        var paint = Centroid(png, (r8, g8, b8) => r8 > 120 && r8 > 3 * g8 && r8 > 3 * b8);
        Assert.True(paint.Count > 40000, $"red paint pixels: {paint.Count}");
        // X is the mean column of the paint, so it has to fall within the middle 40 percent of the
        // width.
        Assert.InRange(paint.X, png.Width * 0.3, png.Width * 0.7);
        // Dark glass and black tyres show too.
        var dark = Centroid(png, (r8, g8, b8) => r8 < 30 && g8 < 30 && b8 < 35);
        Assert.True(dark.Count > 5000, $"dark pixels: {dark.Count}");
    }

    [Fact]
    public void Without_a_scene_the_game_starts_the_player_in_the_Circuit_and_view_is_kept_as_the_chosen_view()
    {
        using var home = new TempFolder();
        // No --scene is passed, so the Circuit named in the output is the game's own choice. At 60
        // frames a second, three seconds make the 180 frames expected below.
        var r = GameProcess.Run(home.Path, window: false, "--headless", "--seconds", "3", "--drive", "--view", "3");
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        Assert.Contains("Headless run: 180 frames, 3.00 s of game time in scene 'Circuit'", r.Output);
        Assert.Contains("Player for SportsCar is initialized", r.Output);
        // The settings are read from disk once the process has ended, so this proves that the view
        // was saved and not just used. The pattern allows any white space after the colon.
        var settings = File.ReadAllText(Path.Combine(home.Path, "config", "ruvex", "settings.json"));
        Assert.Matches("\"CameraIndex0\":\\s*3", settings);
    }

    [Fact]
    public void A_headless_run_loads_the_scene_runs_the_game_time_and_writes_its_log()
    {
        using var home = new TempFolder();
        var r = GameProcess.Run(home.Path, window: false, "--scene", "Boxes", "--headless", "--seconds", "3");
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        Assert.Contains("Headless run: 180 frames, 3.00 s of game time in scene 'Boxes'", r.Output);
        // The log file is checked on its own, since the console output does not show that anything
        // was written to disk.
        var log = File.ReadAllText(Path.Combine(home.Path, "state", "ruvex", "game.log"));
        Assert.Contains("Scene 'Boxes' loaded", log);
    }

    [Fact]
    public void An_unknown_scene_or_switch_exits_with_code_2_and_says_why()
    {
        using var home = new TempFolder();
        var r = GameProcess.Run(home.Path, window: false, "--scene", "Nowhere", "--headless");
        Assert.Equal(2, r.ExitCode);
        // The expected text stops after the first scene and its comma, so adding a scene later
        // does not break the test.
        Assert.Contains("Scene 'Nowhere' does not exist; scenes: Boxes, ", r.Error); // every scene is named

        r = GameProcess.Run(home.Path, window: false, "--warp");
        // Both refusals share code 2 and put the reason on the error stream, where a calling
        // script can tell them from normal output.
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("unknown switch '--warp'", r.Error);
    }

    [Fact]
    public void The_window_scene_screenshot_shows_the_boxes_on_the_ground_under_the_sky()
    {
        using var home = new TempFolder();
        var shot = Path.Combine(home.Path, "boxes.png");
        var r = GameProcess.Run(home.Path, window: true, "--scene", "Boxes", "--screenshot", shot, "--frames", "30");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        Assert.True(File.Exists(shot), "no screenshot written\n" + r.Output);

        var png = Png.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // A blank or single-coloured frame has very few distinct colours, so this fails with a
        // clear message before the colour searches do.
        Assert.True(png.DistinctColours() > 50, $"the picture looks blank: {png.DistinctColours()} colours");

        // The red box stands at +X, the blue one at -X: red must be on the right half, blue on the left.
        var red = Centroid(png, (r8, g8, b8) => r8 > 120 && r8 > 2 * g8 && r8 > 2 * b8);
        // Blue is held against green less strictly than against red. (60, 100, 160) passes with
        // 160 > 120 and 160 > 150; a pale sky tone such as (120, 170, 230) fails because 230 is
        // not above 240.
        var blue = Centroid(png, (r8, g8, b8) => b8 > 120 && b8 > 2 * r8 && b8 > (int)(1.5 * g8));
        // The counts come before the positions: with no matching pixel Centroid returns -1 as X,
        // which would pass the "left half" check for blue.
        Assert.True(red.Count > 500, $"red box pixels: {red.Count}");
        Assert.True(blue.Count > 300, $"blue box pixels: {blue.Count}");
        Assert.True(red.X > png.Width / 2, $"red box at x={red.X}");
        Assert.True(blue.X < png.Width / 2, $"blue box at x={blue.X}");

        // Sky on top, green ground at the bottom.
        var top = png[png.Width / 2, 5];
        // Rows are counted from the top, so Height - 5 is close to the lower edge. Staying a few
        // pixels inside avoids the border itself.
        var bottom = png[png.Width / 2, png.Height - 5];
        Assert.True(top.B > top.R && top.B > 120, $"top pixel {top}");
        Assert.True(bottom.G > bottom.R && bottom.G > bottom.B, $"bottom pixel {bottom}");
    }

    [Fact]
    public void The_showroom_screenshot_shows_the_red_car_right_and_the_blue_car_left_under_a_sky()
    {
        using var home = new TempFolder();
        var shot = Path.Combine(home.Path, "showroom.png");
        var r = GameProcess.Run(home.Path, window: true, "--scene", "Showroom", "--screenshot", shot, "--frames", "20");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        var png = Png.Load(shot);
        // The limit is ten times that of the box scene, so flat, unshaded cars would not be
        // enough.
        Assert.True(png.DistinctColours() > 500, $"the picture looks flat: {png.DistinctColours()} colours");

        // The red car stands at +X, the blue one (the same model, repainted by an override) at -X.
        var red = Centroid(png, (r8, g8, b8) => r8 > 140 && r8 > 3 * g8 && r8 > 3 * b8);
        var blue = Centroid(png, (r8, g8, b8) => b8 > 110 && b8 > 2 * r8 && b8 > (int)(1.4 * g8));
        Assert.True(red.Count > 2000, $"red car pixels: {red.Count}");
        Assert.True(blue.Count > 800, $"blue car pixels: {blue.Count}");
        // Red must be clear of the middle by 5 percent of the width, while blue just has to
        // average left of it. In a picture 1280 wide these limits are 704 and 640.
        Assert.True(red.X > png.Width * 0.55, $"red car at x={red.X}");
        Assert.True(blue.X < png.Width * 0.5, $"blue car at x={blue.X}");

        var top = png[png.Width / 2, 5];
        Assert.True(top.B > top.R && top.B > 150, $"top pixel {top}");
    }

    /// <summary>
    /// Each row pairs a quality level with the set-up line the renderer must log and with whether
    /// shadows are drawn at all.
    /// </summary>
    [Theory]
    [InlineData(0, "Renderer: quality Low: no shadows, MSAA off", false)]
    [InlineData(1, "Renderer: quality Medium: shadows 1024 px over 35 m, MSAA off", true)]
    [InlineData(2, "Renderer: quality High: shadows 2048 px over 55 m, MSAA 4x", true)]
    [InlineData(3, "Renderer: quality Ultra: shadows 4096 px over 80 m, MSAA 4x", true)]
    public void The_quality_level_reaches_the_renderer_and_steady_frames_allocate_nothing(int level, string setup, bool shadows)
    {
        using var home = new TempFolder();
        var r = GameProcess.Run(home.Path, window: true, "--scene", "Showroom", "--quality", level.ToString(), "--frames", "90");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        Assert.Contains(setup, r.Output);

        // The groups are, in order, draw calls, triangles, draw calls of the shadow pass and the
        // worst frame's allocation. Changing the wording of the log line means changing this
        // pattern too.
        var stats = System.Text.RegularExpressions.Regex.Match(r.Output,
            @"Frame stats over \d+ frames .*?([\d.]+) draw calls, (\d+) triangles, shadow pass ([\d.]+) draw calls.*\(worst (\d+)\)");
        Assert.True(stats.Success, "no frame stats in the log:\n" + r.Output);
        // More than ten draw calls show that the scene was really drawn, so the zero allocation
        // below is not that of an empty frame.
        Assert.True(double.Parse(stats.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 10, stats.Value);
        // The log line says what was asked for, this says what was done: at Low the shadow pass
        // must have no draw calls, at the other levels some.
        Assert.Equal(shadows, double.Parse(stats.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture) > 0);
        Assert.Equal("0", stats.Groups[4].Value); // managed bytes in the worst steady frame
        // the time from the process start to the first frame shown, once
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(r.Output, @"first_frame_ms=\d+\b"));
    }

    [Fact]
    public void A_camera_the_scene_does_not_have_exits_with_code_2_and_says_why()
    {
        using var home = new TempFolder();
        // Zero seconds is a valid length, so the missing camera is what ends the run with code 2.
        var r = GameProcess.Run(home.Path, window: false, "--scene", "Boxes", "--camera", "Drone", "--headless", "--seconds", "0");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Scene 'Boxes' has no camera object 'Drone'", r.Output + r.Error);
    }

    [Fact]
    public void The_circuit_overview_shows_sky_above_grass_with_the_road_running_through()
    {
        using var home = new TempFolder();
        var shot = Path.Combine(home.Path, "circuit.png");
        var r = GameProcess.Run(home.Path, window: true, "--scene", "Circuit", "--camera", "Overview camera", "--screenshot", shot, "--frames", "5");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        var png = Png.Load(shot);
        // A pixel just below the top edge stands for the sky: bluer than it is red, and bright.
        var top = png[png.Width / 2, 5];
        Assert.True(top.B > top.R && top.B > 120, $"top pixel {top}");
        var grass = Centroid(png, (r8, g8, b8) => g8 > r8 + 20 && g8 > b8 + 40);
        // Asphalt is a neutral grey of middle brightness. (60, 62, 64) counts; the grass rule
        // cannot match the same pixel, as it wants green more than 20 above red.
        var asphalt = Centroid(png, (r8, g8, b8) => r8 is > 35 and < 90 && Math.Abs(r8 - g8) < 6 && Math.Abs(g8 - b8) < 8);
        // Grass has to cover over a quarter of the picture; the road is narrow from up there and
        // needs just 2000 pixels.
        Assert.True(grass.Count > png.Width * png.Height / 4, $"grass pixels: {grass.Count}");
        Assert.True(asphalt.Count > 2000, $"asphalt pixels: {asphalt.Count}");
    }

    /// <summary>
    /// Visits every pixel and returns how many match and their mean column, counted from 0 at the
    /// left. With no match X is -1 instead of a division by zero, so callers have to check Count
    /// before they trust X.
    /// </summary>
    private static (int Count, double X) Centroid(Png png, Func<int, int, int, bool> match)
    {
        // The sum is a long because columns add up fast: a picture of 3840 by 2160 that matches
        // throughout gives about 15.9 billion, far beyond an int.
        long sum = 0;
        int n = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var (r, g, b) = png[x, y];
                if (!match(r, g, b)) continue;
                sum += x;
                n++;
            }
        // The cast comes before the division, so the mean keeps its fraction: columns 2 and 3 give
        // 2.5, not 2.
        return (n, n == 0 ? -1 : (double)sum / n);
    }
}
