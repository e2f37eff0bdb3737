/*
 * Runs whole races on the Circuit through RaceRun and checks the computer drivers, the countdown
 * and panel, allocations, car switching and restarting. Each test creates its own RaceRun,
 * advances it in game seconds and reads the race's entries, order and state; disposing the run
 * puts the shared race settings back. AssertCleanAndEven holds the driving standard that both
 * full-length races must meet.
 */
using Game.Play;
using Game.Scenes.Levels;
using Game.Tests.Support;
using Platform;
using Xunit.Abstractions;

namespace Game.Tests.Race;

/// <summary>
/// RaceRun writes its settings to static members of CircuitRace and reads the static Race.Instance,
/// so two runs must not overlap; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RaceTests(ITestOutputHelper output)
{
    /// <summary>Laps of the long race: RUVEX_RACE_LAPS=10 runs the full ten (about two minutes here).</summary>
    private static int Laps => int.TryParse(Environment.GetEnvironmentVariable("RUVEX_RACE_LAPS"), out int n) && n > 0 ? n : 3;

    [Fact]
    public void Seven_computer_drivers_race_clean_even_laps_and_change_places()
    {
        using var run = new RaceRun(opponents: 7, laps: Laps);
        Assert.True(run.Loaded);
        Assert.Equal(8, run.Race.Entries.Count);
        // The limit allows 160 s a lap and 60 s on top: 540 s of game time for 3 laps.
        bool finished = run.RunUntilFinished(Laps * 160f + 60f);
        output.WriteLine(run.Describe());
        Assert.True(finished, "not every computer driver finished");

        AssertCleanAndEven(run);
        Assert.True(run.Race.PositionChanges >= 1, "nobody changed places");
        output.WriteLine($"AI-to-AI contacts: {run.Race.ComputerContacts} (all contacts between cars of the race: {run.Race.CarContacts})");

        // The finishers in the running order by their total times; the player, who never left pole, last.
        var order = run.Race.Order;
        // With 8 entries this compares places 1 to 7 pair by pair; the last place is left out
        // because the player there has no finishing time.
        for (int i = 1; i < order.Count - 1; i++) Assert.True(order[i - 1].TotalTime <= order[i].TotalTime, $"place {i} finished after place {i + 1}");
        Assert.True(order[^1].IsPlayer && !order[^1].Finished);
        // The race is over although the player has not finished.
        Assert.Equal(Game.Play.Race.Phase.Over, run.Race.State);
    }

    private const float WheelWidth = 0.25f;

    /// <summary>Every computer driver without a reverse or a reset, on the road, and lapping within 3 % of its best after the first lap.</summary>
    private static void AssertCleanAndEven(RaceRun run)
    {
        foreach (var e in run.Computer)
        {
            var driver = e.Driver!;
            // Recovery would hide a driving mistake, so a single reverse or reset fails the
            // driver.
            Assert.True(driver.StuckResets == 0 && driver.Reverses == 0, $"{e.Name}: {driver.Reverses} reverses, {driver.StuckResets} resets");
            // The outer wheels stay within a wheel's width of the kerb's outer edge.
            float halfTrack = e.Car.Wheels.Max(w => MathF.Abs(w.Transform.LocalPosition.X));
            // MostOffLine is compared as the car's middle, so half the track is taken off to place
            // the outer wheels. With a half-width of 6 m and wheels 0.8 m out, for example, the
            // limit would be 6 + 0.25 - 0.8 = 5.45 m.
            float limit = CircuitLayout.HalfWidth + WheelWidth - halfTrack;
            Assert.True(e.MostOffLine < limit, $"{e.Name} was {e.MostOffLine:0.00} m off the line (at {e.MostOffLineAt:0} m); the road allows {limit:0.00}");
            // Starts at index 1 to leave out the lap from the standing start. A best of 100 s
            // allows later laps up to 103 s.
            for (int lap = 1; lap < e.LapsDone; lap++)
                Assert.True(e.LapTimes[lap] <= e.BestLap * 1.03f, $"{e.Name}: lap {lap + 1} {e.LapTimes[lap]:0.00} s against a best of {e.BestLap:0.00} s");
        }
    }

    [Fact]
    public void A_field_of_every_racing_make_races_on_its_own_limits_without_leaving_the_road()
    {
        using var run = new RaceRun(opponents: 4, laps: 3, mixedField: true);
        Assert.True(run.Loaded);
        // One of each make that races, the quicker ones ahead on the grid; each under its model's name.
        var makes = run.Computer.Select(e => e.CarName).ToList();
        // The comparison is by position as well as by content, so a changed grid order fails here
        // even with the same four makes.
        Assert.Equal(new[] { Game.Data.Cars.SportsCar.Name, Game.Data.Cars.PoliceCar.Name, Game.Data.Cars.Pickup.Name, Game.Data.Cars.Hatchback.Name }, makes);
        bool finished = run.RunUntilFinished(3 * 160f + 60f);
        output.WriteLine(run.Describe());
        Assert.True(finished, "not every computer driver finished");
        AssertCleanAndEven(run);
        Assert.True(run.Race.PositionChanges >= 1, "nobody changed places");
        // The slowest make is not held to the sports car's pace: its laps are its own.
        var sports = run.Computer.First(e => e.CarName == Game.Data.Cars.SportsCar.Name);
        var hatchback = run.Computer.First(e => e.CarName == Game.Data.Cars.Hatchback.Name);
        // Requires a clear margin: against a sports car's best of 100 s the hatchback's best must
        // be over 105 s.
        Assert.True(hatchback.BestLap > sports.BestLap * 1.05f, $"hatchback {hatchback.BestLap:0.00} s against the sports car's {sports.BestLap:0.00} s");
    }

    [Fact]
    public void Countdown_holds_every_car_then_the_panel_follows_the_player()
    {
        using var run = new RaceRun(opponents: 3, laps: 2);
        var player = run.Race.Player!;
        var start = player.Car.Transform.Position;
        var panel = Find.First<RacePanel>()!;
        // The throttle is held from before the start, so the player's car tests the countdown's
        // hold, and the same key drives it away afterwards.
        run.Host.Input.Hold(Key.W);
        run.RunSeconds(2.5f);
        Assert.Equal(Game.Play.Race.Phase.Countdown, run.Race.State);
        Assert.Equal("1", panel.Countdown!.Chars.ToString());
        Assert.StartsWith("Lap 1/2   Position 1/4\n", panel.Panel!.Chars.ToString());
        foreach (var e in run.Race.Entries) Assert.True(e.Car.CurrentSpeed < 0.3f, $"{e.Name} rolls during the countdown");

        // Now 3.5 s in: the change from countdown to racing must fall between the two readings.
        run.RunSeconds(1f);
        Assert.Equal(Game.Play.Race.Phase.Racing, run.Race.State);
        Assert.Equal("GO", panel.Countdown!.Chars.ToString());
        run.RunSeconds(8f);
        Assert.True(player.Car.Transform.Position.Z > start.Z + 50f, "the player's car did not get away");
        // The text is checked in pieces around the position number, which depends on how the
        // others got away. No lap is complete yet, so the best lap is still a dash.
        string text = panel.Panel!.Chars.ToString();
        Assert.StartsWith("Lap 1/2   Position ", text);
        Assert.Contains($"/{run.Race.Entries.Count}\nLap time 0:", text);
        Assert.EndsWith("Best lap -", text);
    }

    [Fact]
    public void A_race_allocates_nothing_a_frame()
    {
        using var run = new RaceRun(opponents: 7, laps: 3);
        // The countdown, the start and the first use of everything on the way (top gears, the first boost zone).
        run.RunSeconds(20f);
        // The counter covers this thread only, and it is read again before the assertion, so just
        // the 500 frames between are measured. One small object in any of them fails the test.
        long start = GC.GetAllocatedBytesForCurrentThread();
        run.RunSeconds(10f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Switching_to_a_computer_drivers_car_leaves_it_its_driver_and_the_players_car_to_nobody()
    {
        using var run = new RaceRun(opponents: 2, laps: 1);
        // Long enough to be past the countdown, so the computer drivers are already racing when
        // the view changes.
        run.RunSeconds(5f);
        var controller = Ruvex.GameController.Instance!;
        var own = controller.PlayerCar1!;
        Assert.True(own.HasControl);
        run.Host.Input.Tap(Key.N);
        run.RunSeconds(1f);
        var watched = controller.PlayerCar1!;
        // Matched by reference; First throws if the switch did not land on a computer driver's
        // car.
        var computer = run.Computer.First(e => ReferenceEquals(e.Car, watched));
        Assert.Same(computer.Driver, watched.CarControl);
        Assert.False(own.HasControl, "the car left behind still has a driver");
        run.RunSeconds(3f);
        Assert.True(watched.CurrentSpeed > 10f, "the computer driver stopped driving its car");
    }

    [Fact]
    public void F3_starts_the_race_again_from_the_grid()
    {
        using var run = new RaceRun(opponents: 3, laps: 2);
        // Kept because Restart replaces run.Race, and the check below needs the old object to show
        // that a new race was built.
        var first = run.Race;
        run.RunSeconds(20f);
        // Proves the cars had left the grid, without which finding them there after the restart
        // would mean nothing.
        Assert.True(run.Computer.All(e => e.Progress > 100f), string.Join(", ", run.Computer.Select(e => $"{e.Name} {e.Progress:0}")));
        run.Restart();
        Assert.NotSame(first, run.Race);
        Assert.Equal(Game.Play.Race.Phase.Countdown, run.Race.State);
        Assert.Equal(4, run.Race.Entries.Count);
        // The layout's Y is compared with the world's Z, so each car must stand short of the start
        // line.
        Assert.All(run.Race.Entries, e => Assert.True(e.Car.CurrentSpeed < 0.5f && e.Car.Transform.Position.Z < CircuitLayout.Path.Start.Y + CircuitLayout.StartLine, $"{e.Name} is not on the grid"));
    }
}
