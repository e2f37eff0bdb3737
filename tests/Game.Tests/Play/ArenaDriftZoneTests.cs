/*
 * Checks the drift zone's geometry against the course and the pad, then simulates its two cars for
 * three laps in the arena scene. The run advances one frame at a time, turns each car's
 * ProgressDistance into laps and a place on the lap, and files its slide angle under the bend it
 * is in. The figures are printed before the final checks, so a failed run still shows how each
 * bend went.
 */
using System.Numerics;
using Game.Scenes.Levels;
using Game.Tests.Support;
using Ruvex;
using Xunit.Abstractions;

namespace Game.Tests.Play;

/// <summary>The drift arena's own drift cars round their figure-eight, in the arena scene as the game loads it.</summary>
[Collection(EngineCollection.Name)]
public sealed class ArenaDriftZoneTests(ITestOutputHelper output)
{
    /// <summary>Metres into a bend the slide has to build before it is held to account.</summary>
    private const float Entry = 15f;

    [Fact]
    public void The_zone_lies_on_the_pad_clear_of_the_course()
    {
        float nearest = float.MaxValue;
        var path = ArenaDriftZone.Path;
        for (float s = 0f; s < path.Length; s += 1f)
        {
            path.PoseAt(s, out var p, out _);
            // Nearest gives the distance between centre lines, so the limit below has to include
            // both half-widths.
            nearest = MathF.Min(nearest, ArenaLayout.Path.Nearest(p, out _));
            // The outer edge and the slide's reach past it stay inside the tyre walls.
            foreach (var corner in new[] { p + new Vector2(ArenaDriftZone.HalfWidth + 5f, 0f), p - new Vector2(ArenaDriftZone.HalfWidth + 5f, 0f),
                         p + new Vector2(0f, ArenaDriftZone.HalfWidth + 5f), p - new Vector2(0f, ArenaDriftZone.HalfWidth + 5f) })
                Assert.True(ArenaLayout.OnPad(corner), $"off the pad at {corner}");
        }
        output.WriteLine($"centre lines at least {nearest:0.0} m apart");
        // Both painted edges, and at least 5 m of bare asphalt between them.
        Assert.True(nearest > ArenaLayout.HalfWidth + ArenaDriftZone.HalfWidth + 5f, $"the zone comes within {nearest:0.0} m of the course's centre line");
    }

    [Fact]
    public void Both_drift_cars_drift_three_laps_through_every_bend_without_a_spin_or_meeting_and_allocating_nothing()
    {
        using var d = new CircuitDrive(scene: ArenaLevel.Name);
        Assert.True(d.Loaded);
        var drivers = new List<DriftAIControl>();
        d.Engine.FindAll(drivers);
        Assert.Equal(ArenaDriftZone.CarCount, drivers.Count);
        // Paint gives the default colour when it finds no paint material, so two cars lacking it
        // would be equal and fail here too.
        Assert.NotEqual(Paint(drivers[0]), Paint(drivers[1]));

        float lap = ArenaDriftZone.LapLength;
        // Three laps of two bends. A column is laps * 2 + b, so the second bend of the third lap
        // is 2 * 2 + 1 = 5.
        int n = drivers.Count, bends = 2 * 3;
        var least = new float[n, bends];
        var sum = new float[n, bends];
        var most = new float[n, bends];
        var samples = new int[n, bends];
        var start = new float[n];
        for (int c = 0; c < n; c++)
        {
            // Laps are counted from where each car stood at load, not from zero progress.
            start[c] = drivers[c].ProgressDistance;
            // A bend with no sample past Entry keeps this value and so passes the check on the
            // smallest slide.
            for (int k = 0; k < bends; k++) least[c, k] = float.MaxValue;
        }
        float worst = 0f, closest = float.MaxValue, nearestCourse = float.MaxValue, time = 0f;
        long allocated = 0;
        int done = 0;
        // The time limit ends the run if a car gets stuck; the count of finished cars then fails
        // the test.
        while (done < n && time < 200f)
        {
            // Only the frame itself is measured, so what this test allocates for its own
            // bookkeeping does not count.
            long before = GC.GetAllocatedBytesForCurrentThread();
            d.Host.RunFrames(1);
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            time += CircuitDrive.FrameSeconds;
            // The first two laps warm up every path on the way (a trail's or a pool's first long slide
            // included); the third lap's frames are counted for allocations.
            bool measured = true;
            done = 0;
            for (int c = 0; c < n; c++)
            {
                var driver = drivers[c];
                float run = driver.ProgressDistance - start[c];
                int laps = (int)(run / lap);
                // One car short of two laps keeps the whole frame out of the count, because the
                // bytes cannot be split between cars.
                if (laps < 2) measured = false;
                // A finished car is no longer sampled while the other completes its laps. The
                // count is rebuilt each frame.
                if (laps >= 3) { done++; continue; }
                // The sign is dropped because a figure-eight bends both ways and the car slides to
                // either side.
                float slide = MathF.Abs(driver.Car.VelocityAngle);
                var position = driver.Car.RB.Position;
                nearestCourse = MathF.Min(nearestCourse, ArenaLayout.Path.Nearest(new Vector2(position.X, position.Z), out _));
                // The first seconds, when the cars pull away from rest, are left out of the spin
                // check.
                if (time > 3f) worst = MathF.Max(worst, slide);
                // The second modulo keeps the place within the lap for negative progress too: -5
                // on a 100 m lap gives 95.
                float at = (driver.ProgressDistance % lap + lap) % lap;
                for (int b = 0; b < 2; b++)
                {
                    // A car that has driven less than its distance into the bend must have started
                    // inside it: 20 m in after 8 m driven, for example.
                    float from = ArenaDriftZone.BendStart(b);
                    // The bend a car stands in at the start is not held to account: no slide is held from rest.
                    if (at < from || at > from + ArenaDriftZone.BendLength || run < at - from) continue;
                    int k = laps * 2 + b;
                    // The minimum waits until the slide has had Entry metres to build, while the
                    // maximum and mean take in the whole bend.
                    if (at > from + Entry) least[c, k] = MathF.Min(least[c, k], slide);
                    most[c, k] = MathF.Max(most[c, k], slide);
                    sum[c, k] += slide;
                    samples[c, k]++;
                }
            }
            if (measured) allocated += frameBytes;
            // This is the distance between the bodies' positions, not the gap between their
            // panels.
            closest = MathF.Min(closest, Vector3.Distance(drivers[0].Car.RB.Position, drivers[1].Car.RB.Position));
        }
        for (int c = 0; c < n; c++)
            for (int k = 0; k < bends; k++)
                output.WriteLine(samples[c, k] == 0 ? $"{drivers[c].SceneObject.Name} lap {k / 2 + 1} bend {k % 2 + 1}: started in it"
                    : $"{drivers[c].SceneObject.Name} lap {k / 2 + 1} bend {k % 2 + 1}: slide min {least[c, k]:0.0} mean {sum[c, k] / samples[c, k]:0.0} max {most[c, k]:0.0} degrees");
        output.WriteLine($"{time:0.0} s; largest slide {worst:0} degrees; cars never closer than {closest:0.0} m; never nearer the course's centre line than {nearestCourse:0.0} m; {allocated} bytes in the third lap");

        Assert.Equal(n, done);
        Assert.True(worst < 70f, $"spun: slide of {worst:0} degrees");
        Assert.True(closest > 5f, $"the drift cars came within {closest:0.0} m");
        Assert.True(nearestCourse > ArenaLayout.HalfWidth + 2f, $"a drift car came onto the course, {nearestCourse:0.0} m from its centre line");
        // A car that reversed or was reset could still finish its laps, so both counters must be
        // zero.
        foreach (var driver in drivers) Assert.Equal(0, driver.Reverses + driver.StuckResets);
        for (int c = 0; c < n; c++)
            for (int k = 0; k < bends; k++)
                Assert.True(least[c, k] > 20f, $"{drivers[c].SceneObject.Name} lap {k / 2 + 1} bend {k % 2 + 1}: the slide fell to {least[c, k]:0} degrees");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Returns the main colour of the first renderer under the car that carries the paint material,
    /// or the default colour if there is none.
    /// </summary>
    private static Platform.Color Paint(DriftAIControl driver)
    {
        foreach (var r in driver.Car.SceneObject.GetComponentsInChildren<Platform.MeshRenderer>())
            if (r.Material != null && r.Material.Name == Game.Data.Cars.PaintVariant.PaintMaterialName) return r.Material.MainColor;
        return default;
    }
}
