using Game.Play;
using Game.Tests.Support;
using Ruvex;
using Ruvex.GameBalance;
using Xunit.Abstractions;

namespace Game.Tests.Race;

/// <summary>The drift driver on the muscle car round a figure-eight of two linked bends.</summary>
[Collection(EngineCollection.Name)]
public sealed class DriftDriverTests(ITestOutputHelper output)
{
    /// <summary>Metres into a bend the slide has to build before it is held to account.</summary>
    private const float Entry = 15f;

    [Fact]
    public void Three_laps_holding_a_slide_through_every_bend_without_a_spin_and_allocating_nothing()
    {
        using var course = new DriftCourse(DriftDrivers.Tuning());
        var d = course.Driver;
        float lap = DriftCourse.LapLength;
        // Per lap and bend: least (from Entry metres in), mean and largest slide angle over the bend.
        var least = new float[6];
        var sum = new float[6];
        var most = new float[6];
        var samples = new int[6];
        Array.Fill(least, float.MaxValue);
        var lapTimes = new List<float>();
        float worst = 0f, offLine = 0f, slowest = float.MaxValue, time = 0f, lapStart = 0f;
        long allocated = 0;
        int laps = 0;
        while (laps < 3 && time < 150f)
        {
            // The first lap warms up every path on the way; the second and third are measured for allocations.
            long before = GC.GetAllocatedBytesForCurrentThread();
            course.Frames(1);
            if (laps > 0) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            time += DriftCourse.Step;
            int lapNo = (int)(d.ProgressDistance / lap);
            if (lapNo > laps)
            {
                lapTimes.Add(time - lapStart);
                lapStart = time;
                laps = lapNo;
            }
            if (laps >= 3) break;
            float slide = MathF.Abs(d.Car.VelocityAngle);
            worst = MathF.Max(worst, slide);
            offLine = MathF.Max(offLine, System.Numerics.Vector3.Distance(d.ProgressPoint.Position, d.Car.RB.Position));
            if (time > 5f) slowest = MathF.Min(slowest, d.Car.CurrentSpeed);
            float at = d.ProgressDistance % lap;
            for (int b = 0; b < 2; b++)
            {
                float start = DriftCourse.BendStart(b);
                if (at < start || at > start + DriftCourse.BendLength) continue;
                int k = laps * 2 + b;
                if (at > start + Entry) least[k] = MathF.Min(least[k], slide);
                most[k] = MathF.Max(most[k], slide);
                sum[k] += slide;
                samples[k]++;
            }
        }
        for (int k = 0; k < 6; k++)
            output.WriteLine($"lap {k / 2 + 1} bend {k % 2 + 1}: slide min {least[k]:0.0} mean {sum[k] / Math.Max(samples[k], 1):0.0} max {most[k]:0.0} degrees");
        output.WriteLine($"laps {string.Join(", ", lapTimes.Select(t => t.ToString("0.00")))} s; largest slide {worst:0} degrees, least speed {slowest:0.0} m/s, at most {offLine:0.0} m off the line; {allocated} bytes over laps 2 and 3");

        Assert.Equal(3, laps);
        Assert.True(worst < 100f, $"spun: slide of {worst:0} degrees");
        Assert.True(slowest > 5f, $"nearly stopped: {slowest:0.0} m/s");
        Assert.Equal(0, d.Reverses + d.StuckResets);
        for (int k = 0; k < 6; k++)
            Assert.True(least[k] > 20f, $"lap {k / 2 + 1} bend {k % 2 + 1}: the slide fell to {least[k]:0} degrees");
        Assert.Equal(0, allocated);
    }
}
