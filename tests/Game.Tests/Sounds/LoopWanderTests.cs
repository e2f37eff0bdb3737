/*
 * Checks that LoopWander gives a curve that repeats exactly after the loop length, fills the range
 * from -1 to 1 and averages to zero.
 */
using Game.Data.Sounds;

namespace Game.Tests.Sounds;

public class LoopWanderTests
{
    [Fact]
    public void RepeatsEachLoopStaysInRangeAndAveragesOut()
    {
        int frames = 44100;
        var wander = new LoopWander(frames, 3, 14, seed: 5);
        double sum = 0;
        float min = 0f, max = 0f, largestStep = 0f;
        for (int i = 0; i < frames; i++)
        {
            float v = wander.At(i);
            Assert.Equal(v, wander.At(i + frames));
            sum += v;
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
            // Frame 0 is left out, so the largest step covers only neighbours inside the loop and
            // can serve as the yardstick for the seam below.
            if (i > 0) largestStep = MathF.Max(largestStep, MathF.Abs(v - wander.At(i - 1)));
        }
        Assert.InRange(min, -1f, -0.3f);
        Assert.InRange(max, 0.3f, 1f);
        Assert.Equal(1f, MathF.Max(-min, max), 2);
        // Whole cycles per loop: a frequency wandered by it ends the loop on the phase it started with.
        Assert.True(Math.Abs(sum / frames) < 1e-3, $"mean {sum / frames}");
        Assert.True(MathF.Abs(wander.At(0) - wander.At(frames - 1)) <= largestStep);
    }
}
