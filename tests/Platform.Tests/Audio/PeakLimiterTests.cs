/*
 * Feeds the limiter a signal with a burst and a NaN, and checks that the output does not depend on
 * block size, stays under the ceiling and returns to an exact delayed copy. Signal makes the
 * interleaved stereo input and Limit runs it through a new limiter.
 */
using Platform;

namespace Platform.Tests.Audio;

public class PeakLimiterTests
{
    private const int Rate = AudioMixer.SampleRate;

    // A quiet tone, a burst far over full scale, a broken sample, then quiet again for three seconds.
    private static float[] Signal()
    {
        var s = new float[2 * 4 * Rate];
        for (int f = 0; f < s.Length / 2; f++)
        {
            float level = f >= 5000 && f < 6500 ? 2f : 0.3f;
            float x = level * MathF.Sin(2f * MathF.PI * 330f * f / Rate);
            s[2 * f] = x;
            s[2 * f + 1] = 0.5f * x;
        }
        s[2 * 20000] = float.NaN;
        return s;
    }

    private static float[] Limit(float[] input, int blockFrames, out PeakLimiter limiter)
    {
        // Process works in place, so a copy keeps the input whole for comparison.
        var output = (float[])input.Clone();
        limiter = new PeakLimiter(Rate);
        // The last block may be shorter: with 64 frames a block, 16 remain.
        for (int at = 0; at < output.Length; at += 2 * blockFrames)
            limiter.Process(output.AsSpan(at, Math.Min(2 * blockFrames, output.Length - at)));
        return output;
    }

    [Fact]
    public void Blocks_of_any_size_give_the_same_output_as_one_block()
    {
        var input = Signal();
        var whole = Limit(input, input.Length / 2, out _);
        foreach (int block in new[] { 735, 64, 1 })
            Assert.Equal(whole, Limit(input, block, out _));
        // MathF.Max passes NaN on, so a broken sample that got through would fail the range check
        // as well.
        float peak = 0f;
        foreach (var x in whole) peak = MathF.Max(peak, MathF.Abs(x));
        Assert.InRange(peak, 0.9f, PeakLimiter.Ceiling);
    }

    [Fact]
    public void After_a_loud_burst_the_gain_comes_all_the_way_back_and_quiet_sound_is_only_delayed()
    {
        var input = Signal();
        var output = Limit(input, 735, out var limiter);
        // Exactly 1, not nearly: the comparison below allows no tolerance. It starts about 2.85 s
        // after the burst.
        Assert.Equal(1f, limiter.Gain);
        // The last second: the input 64 frames earlier, untouched.
        for (int i = output.Length - 2 * Rate; i < output.Length; i++)
            Assert.Equal(input[i - 2 * PeakLimiter.Lookahead], output[i]);
    }
}
