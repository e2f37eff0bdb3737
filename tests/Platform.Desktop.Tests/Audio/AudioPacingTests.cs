namespace Platform.Desktop.Tests.Audio;

public class AudioPacingTests
{
    private const int Rate = AudioMixer.SampleRate;
    private const int Target = RaylibAudioOutput.TargetFrames;

    [Fact]
    public void The_queue_is_kept_75_ms_ahead_and_a_slow_frame_is_made_up_at_once()
    {
        Assert.InRange(Target * 1000.0 / Rate, 50, 100);
        // Start: the queue is filled to the target at once.
        Assert.Equal(Target, RaylibAudioOutput.Pace(0.0, 0, 0));
        // Ten seconds in, a steady 60 fps frame: the card took 735 frames, as many are mixed.
        long written = 10L * Rate + Target;
        Assert.Equal(735, RaylibAudioOutput.Pace(10 + 1 / 60.0, Target - 735, written));
        written += 735;
        // A frame of 60 ms: the card played on from the queue (it never ran dry); the 2646 frames it took come now.
        int wanted = RaylibAudioOutput.Pace(10 + 1 / 60.0 + 0.06, Target - 2646, written);
        Assert.Equal(2646, wanted);
        Assert.True(Target - 2646 > 0); // the queue held more than the slow frame took
        // An hour on, a card whose clock runs a little fast is still fed what it takes.
        Assert.Equal(735, RaylibAudioOutput.Pace(3600.0, Target - 735, 3600L * Rate + 200 + Target - 735));
    }

    [Fact]
    public void A_card_that_takes_too_fast_or_none_at_all_gets_sound_at_the_clock_s_pace()
    {
        // A card that empties the queue at once (a null device) is never fed more than the clock allows
        // in the first second, by which it is found out and closed.
        long written = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            double seconds = frame / 60.0;
            written += RaylibAudioOutput.Pace(seconds, 0, written);
            Assert.InRange(written, (long)(seconds * Rate), (long)(seconds * Rate) + Target);
        }
        // No card: exactly the clock.
        Assert.Equal(441, RaylibAudioOutput.Pace(1.01, -1, Rate));
        Assert.Equal(0, RaylibAudioOutput.Pace(1.0, -1, Rate + 100));
    }

    [Theory]
    // A null device takes about a thousand times real time: found out within the first tenth of a second.
    [InlineData(0.12, 1000.0, true)]
    [InlineData(0.6, 1000.0, true)]
    // A real card may take its first buffers ahead of the clock (here 0.4 s in the first 0.15 s), never for long.
    [InlineData(0.15, 2.7, false)]
    [InlineData(0.05, 1000.0, false)]
    [InlineData(0.6, 1.2, false)]
    [InlineData(2.0, 3.5, true)]
    public void A_card_taking_far_faster_than_real_time_is_a_null_device(double seconds, double timesRealTime, bool closed)
    {
        long pulled = (long)(seconds * timesRealTime * Rate);
        Assert.Equal(closed, RaylibAudioOutput.TakesTooFast(seconds, pulled));
    }
}
