/*
 * Checks a queue of stereo audio frames, first on one thread with exact counts, then with a reader
 * thread draining it while the test thread fills it. Both tests feed it from Frames, which puts
 * the frame's own number in both channels, so a lost, repeated or reordered frame shows in the
 * values read. Numbering starts at 1, which leaves 0 to mean silence.
 */
namespace Platform.Desktop.Tests.Audio;

public class AudioRingTests
{
    private static float[] Frames(int from, int count)
    {
        var s = new float[count * 2];
        for (int i = 0; i < count; i++) s[2 * i] = s[2 * i + 1] = from + i;
        return s;
    }

    [Fact]
    public void Frames_come_out_in_order_across_the_wrap_and_a_dry_queue_reads_as_silence()
    {
        var ring = new AudioRing(100);
        Assert.Equal(70, ring.Write(Frames(1, 70)));
        var out1 = new float[60 * 2];
        ring.Read(out1);
        Assert.Equal(Frames(1, 60), out1);
        Assert.Equal(90, ring.Write(Frames(71, 120))); // only the room there is: 100 - 10 queued
        Assert.Equal(100, ring.Queued);

        var out2 = new float[130 * 2];
        ring.Read(out2);
        Assert.Equal(Frames(61, 100), out2[..200]);
        Assert.All(out2[200..], x => Assert.Equal(0f, x));
        // The read asked for 130 frames and found 100, so 30 were missed. Pulled counts the silent
        // ones too: 60 + 130 = 190.
        Assert.Equal(30, ring.Underruns);
        Assert.Equal(0, ring.Queued);
        Assert.Equal(190, ring.Pulled);
    }

    [Fact]
    public void A_reader_on_another_thread_sees_every_frame_once_and_in_order()
    {
        var ring = new AudioRing(4410);
        const int total = 300_000;
        long seen = 0;
        bool ordered = true;
        var reader = new Thread(() =>
        {
            var block = new float[256 * 2];
            float last = 0f;
            // The loop ends once the last frame has been seen; if that frame were lost, the time
            // limit on Join would fail the test.
            while (Volatile.Read(ref seen) < total)
            {
                ring.Read(block);
                for (int i = 0; i < block.Length; i += 2)
                {
                    if (block[i] == 0f) continue;
                    if (block[i] != last + 1f || block[i + 1] != block[i]) ordered = false;
                    last = block[i];
                    Volatile.Write(ref seen, (long)last);
                }
            }
        });
        reader.Start();
        int next = 1;
        while (next <= total)
        {
            int n = Math.Min(700, total - next + 1);
            // Write may take fewer frames than offered, so next moves on by the accepted count and
            // the rest is offered again.
            next += ring.Write(Frames(next, n));
        }
        Assert.True(reader.Join(TimeSpan.FromSeconds(30)));
        Assert.True(ordered);
        Assert.Equal(total, seen);
    }
}
