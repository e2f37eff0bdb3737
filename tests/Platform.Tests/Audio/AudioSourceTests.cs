/*
 * Checks what a source does over its life: playing, pausing, ending, looping, being disabled,
 * cloned or destroyed, and keeping its settings in range. Most tests step the TestScene's host by
 * frames of a sixtieth of a second, which also mixes that much audio, so clip time can be counted
 * in frames. ActiveVoices and HeardVoices show whether the mixer agrees with the source's own
 * state.
 */
using System.Numerics;
using Platform;
using Platform.Tests.Core;
using static Platform.Tests.Audio.AudioTestKit;

namespace Platform.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void A_clip_plays_to_its_end_pauses_in_place_and_stops_with_its_source()
    {
        using var t = new TestScene();
        var s = Source(Level(0.5f, seconds: 0.5f), loop: false);
        Assert.False(s.IsPlaying);
        s.Play();
        Assert.True(s.IsPlaying);
        t.Host.RunFrames(12); // 0.2 s
        Assert.Equal(0.2f, s.Time, 4);

        s.Pause();
        Assert.False(s.IsPlaying);
        t.Host.RunFrames(30);
        Assert.InRange(s.Time, 0.2f, 0.21f); // only its few milliseconds of fade-out
        s.UnPause();
        Assert.True(s.IsPlaying);
        // 12 + 17 = 29 frames, about 0.483 s, and the fade-out adds at most 0.01 s, so the 0.5 s
        // clip is still just short of its end. Two more frames carry it past.
        t.Host.RunFrames(17);
        Assert.True(s.IsPlaying);
        t.Host.RunFrames(2);
        Assert.False(s.IsPlaying); // ended by itself after 0.5 s
        Assert.Equal(0, t.Engine.Audio.ActiveVoices);

        s.Loop = true;
        s.Play();
        t.Host.RunFrames(60);
        Assert.True(s.IsPlaying);
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        s.Enabled = true;
        // Disabling stopped the loop. With PlayOnAwake set, the next change from disabled to
        // enabled must start it again without a call to Play.
        s.PlayOnAwake = true;
        s.Enabled = false;
        s.Enabled = true;
        Assert.True(s.IsPlaying);
        // The one-shot gets a voice of its own beside the loop. It lasts 6 frames and only 4 have
        // run at the last check, so it is the destruction that ends it, not its length.
        s.PlayOneShot(Level(0.1f, 0.1f));
        t.Host.RunFrames(2);
        Assert.Equal(2, t.Engine.Audio.ActiveVoices);
        EngineObject.Destroy(s.SceneObject);
        t.Host.RunFrames(2);
        Assert.Equal(0, t.Engine.Audio.ActiveVoices);
    }

    [Fact]
    public void Play_in_a_scene_being_built_starts_once_the_scene_is_made()
    {
        using var t = new TestScene();
        AudioSource? built = null;
        t.Engine.Scenes.Register("Loud", () =>
        {
            built = Source(Level(0.2f));
            built.Play();
        });
        t.Engine.Scenes.Load("Loud");
        // Play was called inside the builder, while the scene was still being made; the request
        // must survive until Load returns and then be heard.
        Assert.True(built!.IsPlaying);
        t.Host.RunFrames(3);
        Assert.True(built.IsPlaying);
        Assert.Equal(1, t.Engine.Audio.HeardVoices);
    }

    [Fact]
    public void Headless_frames_mix_as_many_samples_as_the_time_they_last()
    {
        using var t = new TestScene();
        t.Host.RunFrames(60);
        Assert.Equal(44100, t.Engine.Audio.FramesMixed);
        // The count keeps running across the change of frame length: 60 * 735 = 44100 frames, then
        // 7 * 0.05 * 44100 = 15435 more.
        t.Host.FrameSeconds = 0.05f;
        t.Host.RunFrames(7);
        Assert.Equal(44100 + 15435, t.Engine.Audio.FramesMixed);
    }

    [Fact]
    public void A_clip_played_at_a_point_sounds_there_and_removes_its_object_when_done()
    {
        using var t = new TestScene();
        new SceneObject("Ears").AddComponent<AudioListener>();
        AudioSource.PlayClipAtPoint(Level(0.5f, 0.25f), new Vector3(0, 0, 4), 0.5f);
        var point = Find.ByName("One shot audio");
        Assert.True(point != null);
        var source = point!.GetComponent<AudioSource>()!;
        Assert.Equal(new Vector3(0, 0, 4), point.Transform.Position);
        Assert.Equal(1f, source.SpatialBlend);
        Assert.Equal(0.5f, source.Volume);
        var block = new float[2 * 735];
        t.Engine.Audio.Mix(block);
        t.Engine.Audio.Mix(block);
        // Index 1000 is the left sample of frame 500 in the second block, past the fade-in. Level
        // 0.5 times volume 0.5, over a distance of 4, is 0.0625.
        Assert.Equal(0.5f * 0.5f / 4f, block[1000], 3);
        // The clip is 15 blocks long and two were mixed by hand, so 16 more frames take it past
        // its end.
        t.Host.RunFrames(16);
        // The variable still holds the reference used above, so it is the engine's own == that
        // reports a destroyed object as null; a plain reference check would fail here.
        Assert.True(point == null);
    }

    [Fact]
    public void A_clone_copies_the_settings_but_not_what_plays()
    {
        using var t = new TestScene();
        var clip = Level(0.1f);
        var s = Source(clip, volume: 0.4f, spatial: 0.7f);
        s.Pitch = 1.3f;
        s.Mute = true;
        s.MinDistance = 3f;
        s.MaxDistance = 90f;
        s.Priority = 20;
        s.Bus = AudioBus.Music;
        s.Play();
        var copy = EngineObject.Instantiate(s);
        Assert.Same(clip, copy.Clip);
        Assert.Equal((0.4f, 1.3f, true, true, 0.7f, 3f, 90f, 20, AudioBus.Music),
            (copy.Volume, copy.Pitch, copy.Loop, copy.Mute, copy.SpatialBlend, copy.MinDistance, copy.MaxDistance, copy.Priority, copy.Bus));
        Assert.False(copy.IsPlaying);
        copy.Play();
        // The original still plays, so the clone's own voice makes two.
        Assert.Equal(2, t.Engine.Audio.ActiveVoices);
    }

    [Fact]
    public void Settings_stay_in_their_ranges()
    {
        using var t = new TestScene();
        var s = Source(Level(0.1f));
        // Volume and SpatialBlend were set by the Source helper; the other values are the defaults
        // of a new source.
        Assert.Equal((1f, 1f, false, 0f, 1f, 500f, 128, AudioBus.Effects), (s.Volume, s.Pitch, s.PlayOnAwake, s.SpatialBlend, s.MinDistance, s.MaxDistance, s.Priority, s.Bus));
        s.Volume = 3f;
        s.Pitch = 0f; // a fade to silence sets it to 0 before stopping
        s.SpatialBlend = -1f;
        s.Priority = 999;
        s.MinDistance = -2f;
        s.MaxDistance = 0.5f;
        // Pitch 0 is raised to MinPitch, and a maximum distance of 0.5 ends at 1, so that it does
        // not fall below the minimum.
        Assert.Equal((1f, AudioSource.MinPitch, 0f, 256, 1f, 1f), (s.Volume, s.Pitch, s.SpatialBlend, s.Priority, s.MinDistance, s.MaxDistance));
    }
}
