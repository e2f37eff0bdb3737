/*
 * Checks that LoopMaker.Loop hides the join of a take that does not repeat by itself, keeps
 * interleaved channels separate and refuses a take that is too short.
 */
using Game.Data.Sounds;
using Platform;

namespace Game.Tests.Sounds;

public class LoopMakerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATakeCutAnywhereLoopsWithoutAClick(bool equalPower)
    {
        // 110.3 Hz does not fit a whole number of periods into the loop: cut plainly, the seam jumps.
        var take = new float[Synth.Frames(1.2f)];
        // The loop ends 0.3 of a period in, near 0.8 * sin(0.6 * pi) = 0.76, while it starts at 0.
        for (int i = 0; i < take.Length; i++) take[i] = 0.8f * MathF.Sin(Synth.Tau * 110.3f * i / Synth.SampleRate);
        int loopFrames = Synth.Frames(1f), fade = Synth.Frames(0.1f);

        var plain = new AudioClip("plain", take[..loopFrames]);
        var (plainSeam, plainInside) = ClipChecks.LoopSteps(plain);
        // Without this control, a take that happened to join well would let the test pass whatever
        // the fade did.
        Assert.True(plainSeam > 2 * plainInside, "the fixture should click when cut plainly");

        var loop = new AudioClip("loop", LoopMaker.Loop(take, loopFrames, fade, equalPower: equalPower));
        var (seam, inside) = ClipChecks.LoopSteps(loop);
        Assert.Equal(loopFrames, loop.FrameCount);
        Assert.True(seam <= inside, $"seam {seam} > inside {inside}");
    }

    [Fact]
    public void StereoChannelsFadeApart()
    {
        int loopFrames = 1000, fade = 200;
        var take = new float[(loopFrames + fade) * 2];
        for (int f = 0; f < loopFrames + fade; f++) { take[f * 2] = 0.5f; take[f * 2 + 1] = -0.5f; }
        // Constant input has to come back unchanged, which needs fade weights that add up to one.
        // Any mixing of left and right would pull both levels towards zero.
        float[] loop = LoopMaker.Loop(take, loopFrames, fade, channels: 2, equalPower: false);
        for (int f = 0; f < loopFrames; f++)
        {
            Assert.Equal(0.5f, loop[f * 2], 5);
            Assert.Equal(-0.5f, loop[f * 2 + 1], 5);
        }
    }

    /// <summary>
    /// The loop and the fade together need 90 + 20 = 110 frames, and the take has 100.
    /// </summary>
    [Fact]
    public void ATakeShorterThanLoopAndFadeIsRefused() =>
        Assert.Throws<ArgumentException>(() => LoopMaker.Loop(new float[100], 90, 20));
}
