using System.Numerics;
using System.Text.RegularExpressions;
using Game.Play;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Play;

/// <summary>
/// Runs that must repeat exactly: the scripted paddock drive ends alike in two processes, and every
/// headless run ends with its run_end line.
/// </summary>
public class ReproducibleRunTests
{
    private static readonly Regex RunEndLine = new(
        @"run_end t=(?<t>\d+\.\d\d) player_pos=(?<x>-?\d+\.\d\d),(?<y>-?\d+\.\d\d),(?<z>-?\d+\.\d\d) distance_m=(?<d>\d+\.\d) resets=(?<r>\d+) state_hash=(?<h>[0-9a-f]{16})$",
        RegexOptions.Multiline);

    /// <summary>
    /// Determinism: 30 s through the paddock's crates and barrels, in two processes at once. Contact order
    /// inside the physics differed per process before (Jitter2's pair table hashes with a per-process seed):
    /// the props ended metres apart.
    /// </summary>
    [Fact]
    [Trait("Category", "Determinism")]
    public async Task Determinism_two_processes_ploughing_through_the_paddock_props_end_with_the_same_pose_hash()
    {
        using var homeA = new TempFolder();
        using var homeB = new TempFolder();
        string[] args = { "--headless", "--seconds", "30", "--paddock-run" };
        var a = Task.Run(() => GameProcess.Run(homeA.Path, window: false, args));
        var b = Task.Run(() => GameProcess.Run(homeB.Path, window: false, args));
        var runs = await Task.WhenAll(a, b);
        var ends = new List<Match>();
        foreach (var r in runs)
        {
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            var end = RunEndLine.Matches(r.Output);
            Assert.Single(end);
            ends.Add(end[0]);
        }
        Assert.Equal("30.00", ends[0].Groups["t"].Value);
        Assert.Equal(ends[0].Value, ends[1].Value);
        // The route reaches the paddock: the car ends past the second crate stack.
        Assert.True(float.Parse(ends[0].Groups["z"].Value, System.Globalization.CultureInfo.InvariantCulture) > -60f, ends[0].Value);
    }

    [Fact]
    public void A_headless_run_ends_with_its_run_end_and_run_memory_lines()
    {
        using var home = new TempFolder();
        var r = GameProcess.Run(home.Path, window: false, "--headless", "--seconds", "2", "--drive");
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        var lines = r.Output.Split('\n').Select(l => l.TrimEnd()).Where(l => l.Length > 0).ToList();
        var end = RunEndLine.Match(lines[^1]);
        Assert.True(end.Success, lines[^1]);
        Assert.Equal("2.00", end.Groups["t"].Value);
        Assert.Equal("0", end.Groups["r"].Value);
        // Two seconds at full throttle from the grid.
        Assert.InRange(double.Parse(end.Groups["d"].Value, System.Globalization.CultureInfo.InvariantCulture), 3.0, 40.0);
        Assert.Matches(@"run_memory working_set_mb=\d+\.\d\.\.\d+\.\d gc_heap_mb=\d+\.\d\.\.\d+\.\d$", lines[^2]);
    }
}

/// <summary>What a run counts: the player's distance and resets, and the props the paddock drive knocks over.</summary>
[Collection(EngineCollection.Name)]
public class RunRecorderTests
{
    [Fact]
    public void Resets_count_R_the_level_bounds_and_F2_but_not_a_switch_of_car_and_no_jump_counts_as_distance()
    {
        using var d = new CircuitDrive();
        var recorder = RunRecorder.Start();
        d.Host.Input.Hold(Key.W);
        d.RunSeconds(3f);
        d.Host.Input.Release(Key.W);
        double driven = recorder.Distance;
        Assert.InRange(driven, 5.0, 60.0);
        Assert.Equal(0, recorder.Resets);

        d.Tap(Key.R);          // back on its wheels, 2 m up
        d.Car.RB.Position = new Vector3(-700f, 3f, 0f); // off the terrain: put back on the road
        d.RunSeconds(0.5f);
        d.Tap(Key.F2);         // a fresh copy
        d.RunSeconds(0.5f);
        d.Tap(Key.N);          // another car: no reset
        d.RunSeconds(0.5f);
        Assert.Equal(3, recorder.Resets);
        // The put-back moved the car hundreds of metres; none of it is distance driven.
        Assert.True(recorder.Distance - driven < 20.0, $"{recorder.Distance - driven:0.0} m added by resets");
    }

    [Fact]
    public void The_paddock_drive_knocks_over_crates_and_barrels_of_two_stacks()
    {
        using var d = new CircuitDrive();
        var props = Find.All<RigidBody>().Where(b => b.Name is "Crate" or "Barrel" or "Cone").ToList();
        var start = props.Select(b => b.Position).ToList();
        PaddockRun.TakeOver();
        d.RunSeconds(30f);
        int moved = props.Where((b, i) => Vector3.Distance(b.Position, start[i]) > 0.5f).Count();
        Assert.True(moved >= 8, $"{moved} props moved");
    }
}
