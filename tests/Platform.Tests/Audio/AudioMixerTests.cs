/*
 * Renders sound block by block and checks the stereo samples the mixer returns, from pitch and
 * panning to voice limits, limiting, bus volumes and allocation. The usual path is a new
 * TestScene, sources built with the AudioTestKit helpers and started, MixBlocks to render, then
 * Channel with Mean, MaxStep or Spectrum to measure. A default block is 735 frames, a sixtieth of
 * a second at 44100 Hz. Checks of a steady level read the third block (from frame 1470, 735 long),
 * because the first block fades in and the limiter delays the output by its lookahead.
 */
using System.Numerics;
using Platform;
using Platform.Tests.Core;
using static Platform.Tests.Audio.AudioTestKit;

namespace Platform.Tests.Audio;

public class AudioMixerTests
{
    [Theory]
    [InlineData(1000f, 1.5f)]
    [InlineData(5000f, 0.7f)]
    [InlineData(3000f, 1.9f)]
    [InlineData(1500f, 1.2f, 22050)] // a clip at half the output's rate
    [InlineData(200f, 0.5f)]
    public void A_pitched_sine_comes_out_at_the_pitched_frequency_with_images_far_down(float hz, float pitch, int clipRate = 44100)
    {
        using var t = new TestScene();
        var s = Source(Sine(hz, 1f, 0.5f, rate: clipRate));
        s.Pitch = pitch;
        s.Play();
        var mix = MixBlocks(t.Engine.Audio, 30);
        // Thirty blocks give 22050 frames. Skipping 2048 leaves out the fade-in and the limiter's
        // delay, and 16384 is a power of two, as Spectrum demands.
        var spectrum = Spectrum(Channel(mix, 0, from: 2048, count: 16384));

        double binHz = 44100.0 / 16384;
        int peak = 0;
        for (int i = 1; i < spectrum.Length; i++) if (spectrum[i] > spectrum[peak]) peak = i;
        // A bin is about 2.69 Hz wide, so the peak may be some 5.4 Hz off. For 1000 Hz at pitch
        // 1.5 the tone belongs at 1500 Hz, near bin 557.
        Assert.InRange(peak * binHz, hz * pitch - 2 * binHz, hz * pitch + 2 * binHz);

        double worst = 0;
        // The lowest two bins are left out, as are 8 bins on either side of the peak, where the
        // window spreads the tone itself. What remains is images and noise; -40 dB means under a
        // hundredth of the peak's amplitude.
        for (int i = 2; i < spectrum.Length; i++)
            if (Math.Abs(i - peak) > 8) worst = Math.Max(worst, spectrum[i]);
        double db = 20 * Math.Log10(worst / spectrum[peak]);
        Assert.True(db < -40, $"strongest other component at {db:F1} dB");
    }

    public static TheoryData<string> Changes => new() { "volume down", "volume up", "pitch up", "pan across", "start", "stop" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_between_blocks_ramps_with_no_step_larger_than_the_signal_s_own(string change)
    {
        using var t = new TestScene();
        new SceneObject("Ears").AddComponent<AudioListener>();
        var s = Source(Sine(440f, 2f, 0.8f), at: new Vector3(-3, 0, 3), spatial: change == "pan across" ? 1f : 0f);
        // The source moves between (-3, 0, 3) and (3, 0, 3), both about 4.24 from the listener. A
        // minimum distance of 10 keeps distance from lowering the gain, so just the pan changes.
        s.MinDistance = 10f;
        if (change == "volume up") s.Volume = 0.1f;
        if (change != "start") s.Play();
        // The fastest the clip itself moves: at pitch 2 it moves twice as fast as it is.
        float own = MaxStep(Channel(MixBlocks(t.Engine.Audio, 4), 0)) * (change == "pitch up" ? 2f : 1f);
        // Nothing has played yet in this case, so the measured step is 0 and the bound comes from
        // the sine's steepest slope instead: 2 pi * 440 / 44100 * 0.8, about 0.050 a frame.
        if (change == "start") own = 2f * MathF.PI * 440f / 44100f * 0.8f;
        // The step was measured at volume 0.1 and the volume ends at 1, so the signal's own step
        // grows tenfold.
        if (change == "volume up") own *= 10f;

        // The change lands before the third of six blocks, so the steady sound, the change and
        // what follows it are all in the array that MaxStep scans.
        var mix = MixBlocks(t.Engine.Audio, 6, beforeBlock: b =>
        {
            if (b != 2) return;
            switch (change)
            {
                case "volume down": s.Volume = 0.05f; break;
                case "volume up": s.Volume = 1f; break;
                case "pitch up": s.Pitch = 2f; break;
                case "pan across": s.Transform.Position = new Vector3(3, 0, 3); break;
                case "start": s.Play(); break;
                case "stop": s.Stop(); break;
            }
        });
        // A click would show as a jump between neighbouring samples well above the tone's own; 2%
        // is allowed over it. Both channels are checked because a pan raises one while it lowers
        // the other.
        for (int ch = 0; ch < 2; ch++)
            Assert.True(MaxStep(Channel(mix, ch)) <= own * 1.02f, $"{change}: step {MaxStep(Channel(mix, ch)):F4} against {own:F4}");
    }

    [Fact]
    public void Past_the_voice_limit_the_quietest_are_dropped_and_priority_settles_ties()
    {
        using var t = new TestScene();
        var mixer = t.Engine.Audio;
        Assert.Equal(32, mixer.VoiceLimit);
        var level = Level(0.01f);
        for (int i = 1; i <= 40; i++) Source(level, volume: i / 40f).Play();
        var mix = MixBlocks(mixer, 3);
        // The 32 loudest (volumes 9/40 .. 40/40) sum to 19.6; the 8 quietest would add 0.9.
        Assert.Equal(0.196f, Mean(Channel(mix, 0), 2 * 735, 735), 4);
        // Voices over the limit are not mixed but still count as active: 40 play, 32 are heard.
        Assert.Equal(32, mixer.HeardVoices);
        Assert.Equal(40, mixer.ActiveVoices);

        // The default priority is 128 and the lower number wins, so 127 gets the odd source in and
        // 129 leaves it out.
        foreach (int priority in new[] { 129, 127 })
        {
            using var u = new TestScene();
            for (int i = 0; i < 32; i++) Source(level, volume: 0.5f).Play();
            // Its volume equals the others', which makes the tie, though its clip is ten times
            // louder. The clip's level does not win it a place, or it would be heard at priority
            // 129 too; it only makes the outcome visible in the mean.
            var odd = Source(Level(0.1f), volume: 0.5f);
            odd.Priority = priority;
            odd.Play();
            // Heard, it replaces one of the 32: 31 * 0.005 + 0.05 = 0.205. Dropped, the mix is 32
            // * 0.005 = 0.16.
            float expected = priority < 128 ? 31 * 0.005f + 0.05f : 32 * 0.005f;
            Assert.Equal(expected, Mean(Channel(MixBlocks(u.Engine.Audio, 3), 1), 2 * 735, 735), 4);
        }
    }

    [Theory]
    [InlineData(1f, 0.0005f, 1)]  // 66 dB under the loud one: masked, not mixed
    [InlineData(1f, 0.002f, 2)]   // 54 dB under: still mixed
    [InlineData(0f, 0.0005f, 1)]  // alone, however quiet, it is heard
    public void A_voice_60_db_under_the_loudest_is_not_mixed(float loudVolume, float faintVolume, int heard)
    {
        using var t = new TestScene();
        var mixer = t.Engine.Audio;
        var level = Level(0.5f);
        if (loudVolume > 0f) Source(level, volume: loudVolume).Play();
        Source(level, volume: faintVolume).Play();
        var mix = MixBlocks(mixer, 3);
        Assert.Equal(heard, mixer.HeardVoices);
        // The faint voice counts when both are heard or when it plays alone. The three rows give
        // 0.5, 0.501 and 0.00025, differences that need the six decimals compared below.
        float expected = 0.5f * (loudVolume + (heard == 2 || loudVolume == 0f ? faintVolume : 0f));
        Assert.Equal(expected, Mean(Channel(mix, 0), 2 * 735, 735), 6);
    }

    [Fact]
    public void Eighty_loud_voices_stay_within_full_scale_after_the_limiter()
    {
        using var t = new TestScene();
        for (int i = 0; i < 80; i++)
        {
            // Spread frequencies (60 to 2983 Hz), phases and pitches make the voices' peaks line
            // up at irregular moments, which gives the limiter a constantly changing load.
            var s = Source(Sine(60f + 37f * i, 1f, 1f, phase: i), volume: 1f);
            s.Pitch = 0.8f + 0.01f * i;
            s.Play();
        }
        // Raising the limit from 32 to 80 halfway through the two seconds also tests the limiter
        // against many voices joining at once.
        var mix = MixBlocks(t.Engine.Audio, 120, beforeBlock: b => t.Engine.Audio.VoiceLimit = b < 60 ? 32 : 80);
        float peak = 0f;
        foreach (var x in mix) peak = MathF.Max(peak, MathF.Abs(x));
        // The lower bound keeps the test from passing on silence or on a mix turned down far too
        // much.
        Assert.InRange(peak, 0.5f, 1f);
    }

    [Fact]
    public void A_sudden_loud_start_is_turned_down_smoothly_before_it_arrives()
    {
        using var t = new TestScene();
        var quiet = Source(Sine(440f, 2f, 0.3f));
        quiet.Play();
        var loud = new List<AudioSource>();
        for (int i = 0; i < 10; i++) loud.Add(Source(Sine(440f, 2f, 1f)));
        // Block 3 begins at frame 2205, exactly 22 cycles into the 440 Hz tone. The ten loud
        // voices therefore start in phase with the quiet one and add up to an amplitude near 10.3,
        // far over the ceiling.
        var mix = MixBlocks(t.Engine.Audio, 8, beforeBlock: b => { if (b == 3) foreach (var s in loud) s.Play(); });
        var left = Channel(mix, 0);
        float peak = 0f;
        foreach (var x in left) peak = MathF.Max(peak, MathF.Abs(x));
        // The peak must reach close to the 0.95 ceiling but not pass it, apart from a small
        // rounding allowance.
        Assert.InRange(peak, 0.9f, 0.9501f);
        // The limited tone's own fastest step at the ceiling; the glide adds no jump beyond it.
        float own = 2f * MathF.PI * 440f / 44100f * 0.95f;
        Assert.True(MaxStep(left) <= own * 1.1f, $"step {MaxStep(left):F4} against {own:F4}");
    }

    /// <summary>
    /// The gain is the minimum distance, 1 by default, over the distance, and 1 inside it. A source
    /// straight to one side gives the far ear a fifth of the near one, so at 10 units the ears get
    /// 0.1 and 0.02. The default maximum of 500 silences the source at 600.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f, 0f, 1f, 1f)]       // inside the minimum distance: full, centred
    [InlineData(0f, 0f, 5f, 0f, 0.2f, 0.2f)]     // ahead: 1 / 5 on both sides
    [InlineData(0f, 0f, -5f, 0f, 0.2f, 0.2f)]    // behind
    [InlineData(10f, 0f, 0f, 0f, 0.02f, 0.1f)]   // to the right: 1 / 10, mostly right
    [InlineData(-10f, 0f, 0f, 0f, 0.1f, 0.02f)]  // to the left
    [InlineData(0f, 0f, -10f, 90f, 0.02f, 0.1f)] // turned to face +X: -Z is on the right
    [InlineData(0f, 0f, 600f, 0f, 0f, 0f)]       // beyond the maximum distance
    public void A_3d_source_fades_with_distance_and_pans_to_its_side(float x, float y, float z, float listenerYaw, float left, float right)
    {
        using var t = new TestScene();
        var ears = new SceneObject("Ears");
        ears.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, listenerYaw * MathF.PI / 180f);
        ears.AddComponent<AudioListener>();
        Source(Level(0.5f), at: new Vector3(x, y, z), spatial: 1f).Play();
        var mix = MixBlocks(t.Engine.Audio, 3);
        Assert.Equal(0.5f * left, Mean(Channel(mix, 0), 2 * 735, 735), 3);
        Assert.Equal(0.5f * right, Mean(Channel(mix, 1), 2 * 735, 735), 3);
    }

    [Fact]
    public void Bus_volumes_live_in_the_settings_store_and_scale_their_sources()
    {
        using var t = new TestScene();
        // The random part of the name keeps runs that overlap from sharing a store file.
        var path = Path.Combine(Path.GetTempPath(), $"audio-store-{Guid.NewGuid():N}.json");
        t.Engine.Store = new PersistentStore(path);
        var mixer = t.Engine.Audio;
        var music = Source(Level(0.2f));
        music.Bus = AudioBus.Music;
        music.Play();
        Source(Level(0.1f)).Play();

        mixer.MasterVolume = 0.5f;
        mixer.MusicVolume = 0.5f;
        mixer.EffectsVolume = 2f; // kept to 0..1
        Assert.Equal(0.5f, t.Engine.Store.GetFloat("MasterVolume"));
        Assert.Equal(1f, t.Engine.Store.GetFloat("EffectsVolume"));
        // Music gives 0.2 * 0.5 * 0.5 = 0.05. The other source is on the default effects bus,
        // whose volume was cut to 1, and gives 0.1 * 0.5 = 0.05.
        Assert.Equal(0.05f + 0.05f, Mean(Channel(MixBlocks(mixer, 3), 0), 2 * 735, 735), 4);

        // Written straight to the store, past the mixer's property: the mix has to follow the
        // stored value, which leaves the effects source alone at 0.05.
        t.Engine.Store.SetFloat("MusicVolume", 0f);
        Assert.Equal(0.05f, Mean(Channel(MixBlocks(mixer, 3), 0), 2 * 735, 735), 4);
        mixer.Muted = true;
        Assert.Equal(1, t.Engine.Store.GetInt(AudioMixer.MuteKey));
        Assert.Equal(0f, Mean(Channel(MixBlocks(mixer, 3), 0), 2 * 735, 735), 4);
        File.Delete(path);
    }

    /// <summary>
    /// Changes the pitch and volume of its layers in every frame, starts one-shots and moves its
    /// object, so that the allocation test measures a mixer at work and not one at rest.
    /// </summary>
    private sealed class EngineNoise : Behaviour
    {
        public readonly List<AudioSource> Layers = new();
        public AudioClip? Bang;
        private int _frame;

        protected internal override void OnFrame()
        {
            _frame++;
            for (int i = 0; i < Layers.Count; i++)
            {
                var s = Layers[i];
                // Pitch swings between 0.6 and 1.1 and volume between 0.3 and 0.6. Adding i shifts
                // the layers against each other, so the order of loudness keeps changing.
                s.Pitch = 0.6f + 0.5f * MathF.Abs(MathF.Sin(_frame * 0.05f + i));
                s.Volume = 0.3f + 0.3f * MathF.Abs(MathF.Cos(_frame * 0.03f + i));
            }
            // With 40 layers, the multiples of 20 pick layers 20 and 0 in turn.
            if (_frame % 20 == 0) Layers[_frame % Layers.Count].PlayOneShot(Bang!, 0.7f);
            Transform.Position = new Vector3(MathF.Sin(_frame * 0.01f) * 20f, 0, 10);
        }
    }

    [Theory]
    [InlineData(1, 0.73f)]
    [InlineData(1, 1.37f)]
    [InlineData(2, 0.73f)]
    [InlineData(2, 1.37f)]
    [InlineData(3, 1.37f)] // only the first two channels are heard
    // A long clip: whole blocks read far from its ends, where the taps need no wrapping.
    [InlineData(1, 0.73f, 20011)]
    [InlineData(1, 2.53f, 20011)]
    [InlineData(1, 1f, 20011)]
    [InlineData(2, 1f, 20011)]
    [InlineData(2, 0.73f, 20011)]
    [InlineData(2, 1.37f, 20011)]
    public void Each_output_frame_is_the_catmull_rom_of_its_four_clip_neighbours_in_each_channel(int channels, float pitch, int length = 501)
    {
        // A short loop, so reads cross its end (the taps wrap) many times within the blocks compared.
        var samples = new float[length * channels];
        // The sine closes over the loop but the cosine does not, so the seam has a jump and a tap
        // that fails to wrap reads a clearly wrong value. Both terms depend on the channel, so
        // swapped channels show as well.
        for (int f = 0; f < length; f++)
            for (int c = 0; c < channels; c++)
                samples[f * channels + c] = 0.4f * MathF.Sin(2f * MathF.PI * (3 + 5 * c) * f / length) + 0.1f * MathF.Cos(0.37f * f * (c + 1));
        using var t = new TestScene();
        var s = Source(new AudioClip("loop", samples, channels, 44100), volume: 0.5f);
        s.Pitch = pitch;
        s.Play();
        var mix = MixBlocks(t.Engine.Audio, 4);

        // Wraps a frame index into the clip, also below zero: in a clip of 501 frames, -1 reads
        // frame 500.
        float Tap(int frame, int channel) => samples[(((frame % length) + length) % length) * channels + channel];
        float step = pitch * 44100 / (float)AudioMixer.SampleRate;
        double pos = 0;
        int checkedFrames = 0;
        // Clip position is followed from frame 0 even where nothing is compared, or it would be
        // wrong once checking starts. Source frame n appears in the mix PeakLimiterDelay frames
        // later, which shortens the loop by that much.
        for (int n = 0; n + PeakLimiterDelay < mix.Length / 2; n++, pos += step)
        {
            if (pos >= length) pos -= length * Math.Floor(pos / length);
            if (n < 735) continue; // the first block fades in
            int k = (int)pos;
            float frac = (float)(pos - k);
            for (int c = 0; c < 2; c++)
            {
                // A mono clip feeds both outputs; otherwise output c reads clip channel c.
                int from = channels == 1 ? 0 : c;
                float xm1 = Tap(k - 1, from), x0 = Tap(k, from), x1 = Tap(k + 1, from), x2 = Tap(k + 2, from);
                // The leading 0.5 is the source's volume. The cubic passes through the samples:
                // frac 0 gives x0 and frac 1 would give x1. At this level the sum stays under the
                // limiter's ceiling, so the limiter only delays it.
                float expected = 0.5f * (x0 + 0.5f * frac * (x1 - xm1 + frac * (2f * xm1 - 5f * x0 + 4f * x1 - x2 + frac * (3f * (x0 - x1) + x2 - xm1))));
                Assert.Equal(expected, mix[2 * (n + PeakLimiterDelay) + c], 5e-6f);
            }
            checkedFrames++;
        }
        // Guards against a loop that compares nothing. Four blocks are 2940 frames; less the 64 of
        // delay and the first 735, 2141 are checked.
        Assert.True(checkedFrames > 2000);
    }

    /// <summary>
    /// Frames by which the mixer's output trails the sound it was made from.
    /// </summary>
    private const int PeakLimiterDelay = PeakLimiter.Lookahead;

    [Fact]
    public void Mixing_frames_allocates_nothing_in_steady_state()
    {
        using var t = new TestScene();
        new SceneObject("Ears").AddComponent<AudioListener>();
        var car = new SceneObject("Car");
        var noise = car.AddComponent<EngineNoise>();
        noise.Bang = Sine(200f, 0.3f);
        // Forty layers exceed the default limit of 32 voices, so choosing which to drop is part of
        // what is measured.
        for (int i = 0; i < 40; i++)
        {
            var s = new SceneObject("Layer " + i, car).AddComponent<AudioSource>();
            s.Clip = Sine(100f + 10 * i, 0.5f);
            s.Loop = true;
            s.SpatialBlend = 1f;
            s.Play();
            noise.Layers.Add(s);
        }
        var wav = Path.Combine(Path.GetTempPath(), $"audio-alloc-{Guid.NewGuid():N}.wav");
        using (var recorder = new WavWriter(wav))
        {
            t.Engine.Audio.Recorder = recorder; // recording too, with its header brought up to date each second
            // Warm-up: buffers and lists grow to size and one-shots are started before the count
            // is taken. The next 600 frames must then add nothing on this thread.
            t.Host.RunFrames(200);
            long before = GC.GetAllocatedBytesForCurrentThread();
            t.Host.RunFrames(600);
            long after = GC.GetAllocatedBytesForCurrentThread();
            Assert.Equal(0, after - before);
            // Shows that the zero was reached while a full set of voices was being mixed.
            Assert.True(t.Engine.Audio.HeardVoices >= 32);
            // Detached while the writer is still open, so the mixer holds no recorder that has
            // been disposed.
            t.Engine.Audio.Recorder = null;
        }
        File.Delete(wav);
    }
}
