/*
 * Checks the rendered soundtrack for format, level, loop joins, stereo width and tempo, and the
 * sequencer for caching, pattern errors and note numbers. SoundtrackFixture renders the tracks
 * once and the full-track test reads them, while the tempo and caching tests render for
 * themselves. Tempo is measured from the audio: OnsetGrid finds the spacing of the hat strokes,
 * and the test turns it into beats per minute.
 */
using Game.Data.Sounds;
using Platform;
using Xunit.Abstractions;

namespace Game.Tests.Sounds;

/// <summary>Makes the soundtrack once, in the background as the game does, for every music test.</summary>
public sealed class SoundtrackFixture
{
    public SoundtrackFixture()
    {
        var tasks = Soundtrack.StartAll();
        // Waiting here means a failed render throws from the fixture, and reading Result below
        // does not block.
        Task.WaitAll(tasks);
        // The order of the tasks is kept, because the tests pair clip t with MusicTracks.All[t].
        Clips = tasks.Select(t => t.Result).ToArray();
    }

    public AudioClip[] Clips { get; }
}

public class MusicTests(SoundtrackFixture soundtrack, ITestOutputHelper output) : IClassFixture<SoundtrackFixture>
{
    [Fact]
    public void EachTrackIsAStereoMinuteAtFullScaleThatLoopsCleanly()
    {
        for (int t = 0; t < soundtrack.Clips.Length; t++)
        {
            var clip = soundtrack.Clips[t];
            var song = MusicTracks.All[t];
            Assert.Equal(song.Name, clip.Name);
            Assert.Equal(2, clip.Channels);
            Assert.Equal(Synth.SampleRate, clip.Frequency);
            Assert.True(clip.Length >= 60f, $"{clip.Name}: {clip.Length:F1} s");
            Assert.Equal(song.Seconds, clip.Length, 2);
            Assert.InRange(ClipChecks.Peak(clip), 0.5f, 1f);
            var (seam, inside) = ClipChecks.LoopSteps(clip);
            Assert.True(seam <= inside, $"{clip.Name}: seam {seam} > inside {inside}");
            Assert.True(SideLevel(clip) > 0.05, $"{clip.Name}: left and right are nearly the same");
        }
    }

    [Fact]
    public void TracksRunAtTheirOwnTempo()
    {
        var measured = new double[MusicTracks.All.Count];
        for (int t = 0; t < measured.Length; t++)
        {
            // The hats alone for four bars: their closest onsets are one sixteenth apart, a quarter of a beat.
            var song = MusicTracks.All[t];
            var hats = MusicSequencer.Render(song with { Sections = [new SongSection(4, SongParts.Hat)] });
            // A sixteenth lasts 60 / bpm / 4 = 15 / bpm seconds, so the tempo is 15 divided by the
            // grid: 0.125 s gives 120 bpm.
            measured[t] = 15.0 / OnsetGrid(hats);
            output.WriteLine($"{song.Name}: {measured[t]:F2} bpm measured, {song.Bpm} written");
            Assert.True(Math.Abs(measured[t] - song.Bpm) < 0.01 * song.Bpm, $"{song.Name}: measured {measured[t]:F1} bpm, written {song.Bpm}");
        }
        for (int a = 0; a < measured.Length; a++)
            for (int b = a + 1; b < measured.Length; b++)
                Assert.True(Math.Abs(measured[a] - measured[b]) > 0.1 * measured[a], $"tracks {a} and {b}: {measured[a]:F1} and {measured[b]:F1} bpm");
    }

    [Fact]
    public async Task TheBackgroundMakeIsCachedAndMatchesAMakeInPlace()
    {
        var song = MusicTracks.NightRain;
        // Both calls must return the very same task, so a second request does not start another
        // render.
        Assert.Same(Soundtrack.Start(song), Soundtrack.Start(song));
        var inPlace = MusicSequencer.Render(song);
        var background = await Soundtrack.Start(song);
        Assert.True(inPlace.Samples.AsSpan().SequenceEqual(background.Samples));
    }

    [Fact]
    public void APatternOfTheWrongLengthIsRefusedByName()
    {
        var song = MusicTracks.Overdrive with { Name = "Broken", Bass = "0 . 0" };
        var error = Assert.Throws<ArgumentException>(() => MusicSequencer.Render(song));
        Assert.Contains("bass", error.Message);
    }

    /// <summary>
    /// Seven degrees make an octave of 12 semitones: degree 7 is 57 + 12 = 69 and degree -7 is 57 -
    /// 12 = 45. Degree -1 is the top degree of the octave below, 55; it guards against C# integer
    /// division, which rounds towards zero and would leave -1 in octave 0.
    /// </summary>
    [Theory]
    [InlineData(0, 57)]
    [InlineData(2, 60)]
    [InlineData(7, 69)]
    [InlineData(-1, 55)]
    [InlineData(-7, 45)]
    public void ScaleDegreesClimbAndFallByOctave(int degree, int midi) => Assert.Equal(midi, MusicTracks.Overdrive.Note(degree));

    /// <summary>Level of left minus right against left plus right.</summary>
    private static double SideLevel(AudioClip clip)
    {
        // Identical channels give 0 and one silent channel gives 1. The indexing needs a stereo
        // clip, which the caller asserts first.
        double side = 0, mid = 0;
        for (int f = 0; f < clip.FrameCount; f++)
        {
            double l = clip.Samples[f * 2], r = clip.Samples[f * 2 + 1];
            side += (l - r) * (l - r);
            mid += (l + r) * (l + r);
        }
        return Math.Sqrt(side / mid);
    }

    /// <summary>
    /// Seconds of the grid the onsets (rises of the level past a quarter of the clip's peak) fall on:
    /// each gap counted in steps of the closest gap, the time from first to last onset over all the steps.
    /// </summary>
    private static double OnsetGrid(AudioClip clip)
    {
        float[] mono = ClipChecks.Mono(clip);
        float peak = ClipChecks.Peak(clip);
        // Low-passing the absolute value turns the waveform into a level that follows each stroke
        // instead of each cycle.
        var follower = new OnePole(300f);
        var onsets = new List<int>();
        bool armed = true;
        for (int i = 0; i < mono.Length; i++)
        {
            float level = follower.LowPass(MathF.Abs(mono[i]));
            // Two thresholds keep one stroke from counting twice: after an onset the level must
            // fall below a tenth of the peak before another can count, so ripple round the quarter
            // mark is ignored.
            if (armed && level > 0.25f * peak)
            {
                onsets.Add(i);
                armed = false;
            }
            else if (!armed && level < 0.1f * peak) armed = true;
        }
        int closest = int.MaxValue;
        for (int k = 1; k < onsets.Count; k++) closest = Math.Min(closest, onsets[k] - onsets[k - 1]);
        int steps = 0;
        // Rounding lets rests in the pattern count as several steps: with a closest gap of 5512
        // samples, a gap of 11025 counts as 2.
        for (int k = 1; k < onsets.Count; k++) steps += (int)Math.Round((onsets[k] - onsets[k - 1]) / (double)closest);
        // Dividing the whole span by all the steps evens out errors in single onsets. No onset at
        // all throws on the index, and a lone onset gives NaN, which fails the tempo assertion.
        return (onsets[^1] - onsets[0]) / (double)steps / clip.Frequency;
    }
}
