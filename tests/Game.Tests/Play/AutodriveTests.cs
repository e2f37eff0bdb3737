/*
 * Checks LineFollower and LapCounter on the Circuit: following the road in the player's car, in
 * another car and in a separate game process started with --autodrive, then crossing the start
 * line back and forth by keyboard. Laps are recognised by their log lines, so the tests depend on
 * the exact form "Lap 1: 0.00 s". The in-process tests advance the simulation themselves through
 * the host and read the car's state between or during frames.
 */
using System.Numerics;
using Game.Play;
using Game.Scenes.Levels;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Play;

/// <summary>The line-following driver takes the player's car round the Circuit, and the lap counter times it.</summary>
[Collection(EngineCollection.Name)]
public class AutodriveTests
{
    [Fact]
    public void The_line_follower_drives_two_full_laps_without_a_reset_and_each_lap_is_logged()
    {
        using var d = new CircuitDrive();
        var driver = LineFollower.TakeOver(CircuitLevel.Road);
        var car = d.Car;
        float worstOffLine = 0f, fastest = 0f, worstAt = 0f;
        var laps = new List<string>();
        using (var capture = Log.Capture())
        {
            // Driving and lap timing allocate nothing between laps (the first crossing is in the first seconds).
            d.RunSeconds(10f);
            // The ten seconds before this take in the start and the first crossing, which may
            // allocate.
            long start = GC.GetAllocatedBytesForCurrentThread();
            d.RunSeconds(20f);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);

            // Two laps of about two minutes each, plus the run from the grid to the line.
            for (int second = 0; second < 330 && laps.Count < 2; second++)
            {
                d.Host.RunFrames(60, _ =>
                {
                    // Compared with the old maximum, so it must run before the next line raises
                    // it.
                    if (driver.OffLine > worstOffLine) worstAt = driver.Along;
                    worstOffLine = MathF.Max(worstOffLine, driver.OffLine);
                    fastest = MathF.Max(fastest, d.Kmh);
                });
                // The list is rebuilt from the whole capture each second, so a lap is not added
                // twice.
                laps = capture.Entries.Where(e => e.Message.StartsWith("Lap ", StringComparison.Ordinal)).Select(e => e.Message).ToList();
            }
        }

        Assert.Same(car, d.Car);
        Assert.Same(driver, car.CarControl);
        Assert.Equal(2, laps.Count);
        var counter = Find.First<LapCounter>()!;
        Assert.Equal(2, counter.Laps);
        for (int i = 0; i < 2; i++)
        {
            // The anchors and the two decimals pin the whole message, not just its beginning.
            var match = System.Text.RegularExpressions.Regex.Match(laps[i], @"^Lap (\d): (\d+\.\d\d) s$");
            Assert.True(match.Success, laps[i]);
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), match.Groups[1].Value);
            float seconds = float.Parse(match.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
            // 3.8 km at an average between 90 and 150 km/h.
            Assert.InRange(seconds, 90f, 155f);
        }
        // Splitting at ": " leaves the time with its unit, so the counter's value must match the
        // logged text to the hundredth.
        Assert.Equal(counter.LastLap.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s", laps[1].Split(": ")[1]);
        // Never beyond the kerbs.
        Assert.True(worstOffLine < CircuitLayout.HalfWidth, $"the car was {worstOffLine:0.0} m off the centre line at {worstAt:0} m");
        Assert.True(fastest > 150f, $"top speed {fastest:0} km/h");
        Log.Info($"Autodrive laps: {laps[0]}, {laps[1]}; at most {worstOffLine:0.0} m off the centre line; top speed {fastest:0} km/h");
    }

    [Fact]
    public void A_line_follower_given_its_own_car_drives_that_one_and_leaves_the_players_car_alone()
    {
        using var d = new CircuitDrive();
        var player = d.Car;
        // Any car but the player's will do.
        var other = d.Controller.AllCars.First(c => !ReferenceEquals(c, player));
        var driver = new SceneObject("Driver").AddComponent<LineFollower>();
        driver.Road = CircuitLevel.Road;
        driver.Drive(other);
        var playerStart = player.Transform.Position;
        var otherStart = other.Transform.Position;
        float worstOffLine = 0f;
        // 20 * 60 frames are 20 s of driving.
        d.Host.RunFrames(20 * 60, _ => worstOffLine = MathF.Max(worstOffLine, driver.OffLine));

        Assert.Same(driver, other.CarControl);
        Assert.NotSame(driver, player.CarControl);
        // The straight distance between start and end is at most the distance driven, so 250 m in
        // 20 s means an average of at least 45 km/h.
        float driven = Vector3.Distance(otherStart, other.Transform.Position);
        Assert.True(driven > 250f, $"the driven car covered {driven:0} m in 20 s");
        Assert.True(worstOffLine < CircuitLayout.HalfWidth, $"{worstOffLine:0.0} m off the centre line");
        // It only settles onto its wheels from the height it was placed at.
        var moved = player.Transform.Position - playerStart;
        // Height is left out because of that settling; only movement across the ground counts.
        Assert.True(MathF.Sqrt(moved.X * moved.X + moved.Z * moved.Z) < 0.1f, $"the player's car moved {moved} from {playerStart}");
    }

    [Fact]
    public void The_autodrive_switch_drives_a_headless_run_round_and_logs_its_laps_and_refuses_a_scene_without_a_road()
    {
        // The game runs with this folder as its home, so its log can be read back from there
        // below.
        using var home = new TempFolder();
        var r = GameProcess.Run(home.Path, window: false, "--headless", "--seconds", "300", "--autodrive");
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        // In multiline mode $ matches only before a line feed, so the optional \r lets Windows
        // line ends through.
        var laps = System.Text.RegularExpressions.Regex.Matches(r.Output, @"^Lap (\d+): \d+\.\d\d s\r?$", System.Text.RegularExpressions.RegexOptions.Multiline);
        Assert.True(laps.Count == 2, r.Output);
        Assert.Equal(new[] { "1", "2" }, laps.Select(m => m.Groups[1].Value));
        Assert.Contains("Lap 2: ", File.ReadAllText(Path.Combine(home.Path, "state", "ruvex", "game.log")));

        // A scene without a road must end with exit code 2 and a message on the error stream.
        r = GameProcess.Run(home.Path, window: false, "--scene", "Boxes", "--headless", "--autodrive");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Scene 'Boxes' has no road for --autodrive to follow", r.Error);
    }

    [Fact]
    public void Backing_over_the_start_line_and_crossing_it_again_is_no_lap()
    {
        using var d = new CircuitDrive();
        var counter = Find.First<LapCounter>()!;
        var path = CircuitLevel.Road.Path;
        // Metres along the road at the point nearest the car, measured afresh on each call.
        float Along()
        {
            var p = d.Car.Transform.Position;
            path.Nearest(new System.Numerics.Vector2(p.X, p.Z), out float along);
            return along;
        }
        // Holds a key one frame at a time until the car is where it should be, for at most 1200
        // frames. The key is released before the check, so the next call starts with none held.
        void DriveUntil(Key key, Func<float, bool> there)
        {
            d.Host.Input.Hold(key);
            for (int frame = 0; frame < 1200 && !there(Along()); frame++) d.Host.RunFrames(1);
            d.Host.Input.Release(key);
            Assert.True(there(Along()), $"holding {key} the car got only to {Along():0.0} m");
        }

        using var capture = Log.Capture();
        // From the pole, 12 m short of the line: over it, back behind it, and over it again.
        DriveUntil(Key.W, along => along > CircuitLayout.StartLine + 10f);
        Assert.True(counter.Timing, "the first crossing starts the clock");
        // S has to stop the car first and then back it over the line, to 5 m behind it.
        DriveUntil(Key.S, along => along < CircuitLayout.StartLine - 5f);
        DriveUntil(Key.W, along => along > CircuitLayout.StartLine + 10f);

        // The line was crossed forwards twice, so a counter that looked only at forward crossings
        // would report a lap after a few metres of driving.
        Assert.Equal(0, counter.Laps);
        Assert.DoesNotContain(capture.Entries, e => e.Message.StartsWith("Lap ", StringComparison.Ordinal));
    }
}
