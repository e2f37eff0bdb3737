/*
 * Checks which clips the music scripts play, in what order, and what they warn about. Each test
 * gets its own engine and host from Scene, sets up its scripts and runs frames so that they start
 * and have their audio source. Where order matters, Played then steps the host and lists the clips
 * as they start. Random orders are compared sorted, one cycle at a time, so the checks hold for
 * whatever order the shuffle gives.
 */
using Platform;
using Ruvex.Tests.Foundation;

namespace Ruvex.Tests.Feedback;

/// <summary>The three music scripts with short clips (0.1 s), run frame by frame at 0.02 s.</summary>
public class SoundtrackTests
{
    /// <summary>
    /// 4410 samples last 0.1 s, so a clip fills about five frames.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new float[4410]);

    /// <summary>
    /// The engine is handed back so that the test can dispose of it when it ends.
    /// </summary>
    private static (Engine Engine, HeadlessHost Host) Scene()
    {
        var engine = TestEngine.Create();
        return (engine, new HeadlessHost(engine, 0.02f));
    }

    /// <summary>Names of the clip playing now and of those that start after it, in order, over the next <paramref name="frames"/> frames.</summary>
    private static List<string> Played(HeadlessHost host, AudioSource source, int frames)
    {
        var played = new List<string>();
        AudioClip? last = source.Clip;
        bool wasPlaying = source.IsPlaying;
        // A clip already playing counts as the first entry, because the frame run before this call
        // may have started it.
        if (wasPlaying) played.Add(last!.Name);
        for (int i = 0; i < frames; i++)
        {
            host.RunFrames(1);
            bool playing = source.IsPlaying;
            // A start is either sound after silence or a different clip while playing. The same
            // clip starting again with no silent frame between would not be noticed.
            if (playing && (!wasPlaying || !ReferenceEquals(source.Clip, last))) played.Add(source.Clip!.Name);
            last = source.Clip;
            wasPlaying = playing;
        }
        return played;
    }

    [Fact]
    public void The_player_starts_muted_unmuting_plays_the_clip_after_the_index_and_muting_pauses()
    {
        var (engine, host) = Scene();
        using var _ = engine;
        var so = new SceneObject("Music");
        var manager = so.AddComponent<SoundtrackManager>();
        manager.audioClips.AddRange(new[] { Clip("a"), Clip("b"), Clip("c") });
        var slider = new SceneObject("Slider").AddComponent<Slider>();
        var mute = new SceneObject("Mute").AddComponent<Button>();
        var image = mute.SceneObject.AddComponent<Image>();
        // The manager must save this colour in originalColor before it tints the button as muted.
        image.Color = new Color(0.2f, 0.3f, 0.4f);
        var next = new SceneObject("Next").AddComponent<Button>();
        manager.volumeSlider = slider;
        manager.muteButton = mute;
        manager.nextButton = next;
        host.RunFrames(1);
        var source = manager.audioSource!;
        Assert.Equal(AudioBus.Music, source.Bus);
        Assert.Equal(0.5f, source.Volume);
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f), manager.originalColor);
        Assert.Equal(manager.mutedColor, image.Color);
        Assert.False(slider.SceneObject.ActiveSelf);
        Assert.False(source.IsPlaying);

        // Changes while muted are dropped.
        manager.SetVolume(0.9f);
        manager.ToggleMute();
        Assert.Equal(0.5f, source.Volume);
        // The index starts at 0 and unmuting moves it on before playing, so the first clip heard
        // is b and not a.
        Assert.Equal("b", source.Clip!.Name);
        Assert.True(source.IsPlaying);
        Assert.Equal(manager.unmutedColor, image.Color);
        Assert.True(slider.SceneObject.ActiveSelf && next.SceneObject.ActiveSelf);

        // It moves on when a clip ends and wraps round.
        Assert.Equal(new[] { "b", "c", "a" }, Played(host, source, 12));

        manager.ToggleMute();
        Assert.False(source.IsPlaying);
        Assert.True(source.Mute);
        // Unmuting moves on again instead of resuming: a was playing, so b follows.
        manager.ToggleMute();
        Assert.Equal("b", source.Clip!.Name);

        // Stepping back from index 0 wraps round to 2, the last of the three clips.
        manager.currentClipIndex = 0;
        manager.PlayPreviousClip();
        Assert.Equal(2, manager.currentClipIndex);
        // The same call that was dropped while muted is accepted now.
        manager.SetVolume(0.8f);
        Assert.Equal(0.8f, source.Volume);
    }

    [Fact]
    public void The_start_soundtrack_plays_its_first_clip_then_every_other_once_a_cycle_in_random_order()
    {
        var (engine, host) = Scene();
        using var _ = engine;
        var script = new SceneObject("Music").AddComponent<StartSoundtrackSC>();
        script.firstClip = Clip("first");
        script.randomClips.AddRange(new[] { Clip("a"), Clip("b"), Clip("c") });
        host.RunFrames(1);
        // Seven starts are needed, the first clip and two cycles of three; eight frames for each
        // leave room beyond the five or so a clip lasts.
        var played = Played(host, script.audioSource!, 7 * 8);
        Assert.True(played.Count >= 7, string.Join(" ", played));
        Assert.Equal("first", played[0]);
        // Cycle 0 takes entries 1 to 3 and cycle 1 entries 4 to 6. Sorting removes the random
        // order, so a clip repeated or left out within a cycle still fails.
        for (int cycle = 0; cycle < 2; cycle++)
            Assert.Equal(new[] { "a", "b", "c" }, played.Skip(1 + 3 * cycle).Take(3).OrderBy(n => n));
    }

    [Fact]
    public void The_start_soundtrack_and_the_shuffler_warn_when_they_have_nothing_to_play()
    {
        var (engine, host) = Scene();
        using var _ = engine;
        using var log = Log.Capture();
        new SceneObject("NoFirst").AddComponent<StartSoundtrackSC>();
        // Has a first clip but no others, so it gets past the first warning and runs into the
        // second.
        var onlyFirst = new SceneObject("OnlyFirst").AddComponent<StartSoundtrackSC>();
        onlyFirst.firstClip = Clip("first");
        new SceneObject("Empty").AddComponent<OtoSoundtrackSC>();
        // Ten frames are 0.2 s, twice the length of the first clip, so the script also gets to the
        // point of needing another one.
        host.RunFrames(10);
        var warnings = log.Messages(LogLevel.Warning).ToList();
        // Whole messages are compared, so a change of wording in the scripts has to be repeated
        // here.
        Assert.Contains("Birinci ses dosyası atanmamış.", warnings);
        Assert.Contains("Random çalınacak ses dosyası bulunamadı.", warnings);
        Assert.Contains("OtoSoundtrackSC script'ine atanan ses dosyası bulunamadı.", warnings);
    }

    [Fact]
    public void The_shuffler_plays_every_clip_once_a_round_and_skips_a_missing_entry_with_a_warning_each_time()
    {
        var (engine, host) = Scene();
        using var _ = engine;
        using var log = Log.Capture();
        var script = new SceneObject("Music").AddComponent<OtoSoundtrackSC>();
        // The null entry stands among real clips and must not end the round.
        script.audioClips.AddRange(new[] { Clip("a"), null, Clip("b") });
        host.RunFrames(1);
        // 36 frames are 0.72 s, enough for three rounds of two 0.1 s clips with some to spare.
        var played = Played(host, script.audioSource!, 6 * 3 * 2);
        var missing = log.Messages(LogLevel.Warning).Where(m => m.StartsWith("Index ", StringComparison.Ordinal)).ToList();
        Assert.True(played.Count >= 6, string.Join(" ", played));
        for (int round = 0; round < 3; round++)
            Assert.Equal(new[] { "a", "b" }, played.Skip(2 * round).Take(2).OrderBy(n => n));
        // The missing entry comes up in every round, so three rounds give at least three warnings.
        Assert.True(missing.Count >= 3, string.Join("; ", missing));
        // Shuffling can move the null entry to any of the three places, hence an index from 0 to
        // 2.
        Assert.All(missing, m => Assert.Matches(@"^Index [0-2] için ses dosyası null\.$", m));
    }

    [Fact]
    public void Shuffling_and_picking_songs_draws_nothing_from_the_shared_random_source()
    {
        // The songs arrive on a frame that depends on the machine: a draw from the shared source then
        // would change every later random number of a seeded run.
        var (engine, host) = Scene();
        using var _ = engine;
        var shuffler = new SceneObject("Shuffled").AddComponent<OtoSoundtrackSC>();
        shuffler.audioClips.AddRange(new[] { Clip("a"), Clip("b"), Clip("c") });
        var starter = new SceneObject("Started").AddComponent<StartSoundtrackSC>();
        starter.firstClip = Clip("first");
        starter.randomClips.AddRange(new[] { Clip("d"), Clip("e"), Clip("f") });
        // Seeded after the objects are built and before their first frame, so that draws made
        // while the scripts run would show.
        Rand.Seed(7);
        host.RunFrames(1);
        var played = Played(host, starter.audioSource!, 6 * 8);
        Assert.True(played.Count >= 7, string.Join(" ", played)); // both scripts shuffled and picked more than once
        // A fresh source with the same seed gives the first number of the sequence; a draw since
        // seeding would have put the shared one ahead of it.
        Assert.Equal(new RandomSource(7).NextUInt(), Rand.Shared.NextUInt());
    }
}
