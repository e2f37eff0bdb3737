using System.Numerics;
using Game.Data;
using Game.Tests.Support;
using Platform;
using Xunit.Abstractions;
using Ruvex;

namespace Game.Tests.Sounds;

/// <summary>The sports car's sound, heard from the car and recorded, while a scripted driver drives it on the flat test ground.</summary>
[Collection(EngineCollection.Name)]
public class CarSoundTests
{
    private const float Step = 0.02f;
    private readonly ITestOutputHelper _output;

    public CarSoundTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void At_full_throttle_the_engine_note_follows_the_rpm_up_through_the_gears_and_drops_at_each_upshift()
    {
        using var run = new CarSoundRun(Grounds.Asphalt());
        run.Place(Vector3.Zero);
        // The engine's note: the layers, over the wind, without the backfire pops and knocks, and without
        // the tyres' road roar. The roar is noise from about 50 to 300 Hz, loud at speed; once the firing
        // rate falls to about 250 Hz after the 2-3 upshift, a note a quarter as high finds the engine's
        // fundamental as its fourth harmonic and the roar under its first three, and outscores the engine
        // while the mid and high layers share the note. Scrapes and glass still sound here.
        run.Sfx.OtherEffectsSource!.Mute = true;
        run.Driver.Acceleration = 1f;
        // With the knocks muted, a hull that struck the road as the car squats at a shift would go unheard.
        int contacts = 0;
        run.Car.CollisionAction += (_, _) => contacts++;
        var rpm = new List<float>();
        var gear = new List<int>();
        int mostLayers = 0;
        bool layersApart = false;
        for (int i = 0; i < 1250; i++)
        {
            run.Step();
            // The rolling sources are made on the first frame on each ground.
            foreach (var rolling in run.Sfx.WheelSounds.Values)
                if (rolling.Source != null) rolling.Source.Mute = true;
            rpm.Add(run.Car.EngineRPM);
            gear.Add(run.Car.CurrentGear);
            var layers = run.Sfx.EngineSources;
            int first = -1, last = -1, heard = 0;
            for (int l = 0; l < layers.Count; l++)
            {
                if (!layers[l].IsPlaying || layers[l].Volume <= 0f) continue;
                heard++;
                if (first < 0) first = l;
                last = l;
            }
            mostLayers = Math.Max(mostLayers, heard);
            if (heard == 2 && last - first != 1) layersApart = true;
        }
        Assert.Equal(0, contacts);
        Assert.True(float.IsNegativeInfinity(run.Car.GetComponentInChildren<VehicleDamageController>()!.LastHitTime), "the run on flat road counted as a hit");
        Assert.Equal(3, run.Sfx.EngineSources.Count);
        Assert.True(mostLayers is 1 or 2, $"{mostLayers} layers sounded at once");
        Assert.False(layersApart, "two layers that are not neighbours sounded together");

        var mono = run.Recording();
        // Six cylinders fire three times a turn: rpm / 20 pulses a second, 45 Hz at 900 rpm, 360 Hz at 7200.
        var heardHz = new List<double>();
        var firingHz = new List<double>();
        for (int i = 10; i < rpm.Count - 10; i += 5)
        {
            long centre = run.MixedAt[i] + (long)(Step * AudioMixer.SampleRate / 2);
            heardHz.Add(CarSoundRun.DominantHz(mono, centre, 30, 480));
            firingHz.Add(rpm[i] / 20.0);
        }
        double correlation = Correlation(heardHz, firingHz);
        _output.WriteLine($"engine note against rpm / 20 over {heardHz.Count} windows: r = {correlation:F4}");
        Assert.True(correlation > 0.95, $"dominant frequency against rpm / 20: r = {correlation:F3}");

        int upshifts = 0;
        for (int i = 20; i < gear.Count - 40; i++)
        {
            if (gear[i] <= gear[i - 1] || gear[i - 1] < 1) continue;
            upshifts++;
            // Compare the note just before the change with the note once the clutch is in again.
            long before = run.MixedAt[i - 8], after = run.MixedAt[i + 18];
            double hzBefore = CarSoundRun.DominantHz(mono, before, 30, 480), hzAfter = CarSoundRun.DominantHz(mono, after, 30, 480);
            _output.WriteLine($"upshift to {gear[i]} at {i * Step:F2} s: {hzBefore:F0} -> {hzAfter:F0} Hz");
            Assert.True(hzAfter < hzBefore * 0.9, $"upshift to {gear[i]} at {i * Step:F2} s: {hzBefore:F0} Hz before, {hzAfter:F0} Hz after (rpm {rpm[i - 8]:F0} -> {rpm[i + 18]:F0})");
        }
        Assert.True(upshifts >= 3, $"{upshifts} upshifts");
    }

    [Fact]
    public void A_handbrake_turn_squeals_with_the_slip_and_falls_silent_soon_after_the_car_straightens()
    {
        using var run = new CarSoundRun(Grounds.Asphalt());
        run.Place(Vector3.Zero);
        // The tyres alone: the engine's harmonics reach into the squeal's band.
        foreach (var layer in run.Sfx.EngineSources) layer.Mute = true;
        foreach (var twin in run.Car.GetComponentInChildren<EngineLoadSFX>()!.OffLoadSources) twin!.Mute = true;
        run.Sfx.OtherEffectsSource!.Mute = true;
        var squeal = GameSounds.Bank.TyreSqueal;
        run.Driver.Acceleration = 1f;
        while (run.Car.CurrentSpeed < 60f / 3.6f) run.Step();
        run.Driver.Acceleration = 0f;

        var slip = new List<float>();
        var level = new List<float>();
        var angle = new List<float>();
        void Sample()
        {
            float most = 0f;
            foreach (var w in run.Car.Wheels) most = MathF.Max(most, w.SlipNormalized);
            slip.Add(most);
            level.Add(SqueakLevel(run.Sfx, squeal));
            angle.Add(MathF.Abs(run.Car.VelocityAngle));
        }
        int start = run.MixedAt.Count;
        for (int i = 0; i < 10; i++) run.Step(Sample);
        // The report's handbrake turn: full lock and the handbrake for 0.7 s, then both let go.
        run.Driver.HandBrake = true;
        run.Driver.Horizontal = -1f;
        for (int i = 0; i < 35; i++) run.Step(Sample);
        run.Driver.HandBrake = false;
        run.Driver.Horizontal = 0f;
        int released = slip.Count;
        for (int i = 0; i < 200; i++) run.Step(Sample);

        float loudest = level.Max();
        Assert.True(loudest > 0.3f, $"skid level at most {loudest:F2}");
        // The skid sounds only from a slip of 0.9, and louder with more slip: its level moves toward slip - 0.5.
        for (int i = 0; i < level.Count; i++)
            if (level[i] > 0f) Assert.True(slip[i] >= 0.9f, $"skid at {level[i]:F2} with a slip of {slip[i]:F2}");
        double withSlip = Correlation(level.Select(x => (double)x).ToList(), slip.Select(x => (double)Math.Clamp(x - 0.5f, 0f, 1f)).ToList());
        Assert.True(withSlip > 0.8, $"skid level against slip - 0.5: r = {withSlip:F3}");

        // Straight again: the drift angle under 5 degrees for good.
        int straight = angle.FindLastIndex(x => x >= 5f) + 1;
        Assert.True(straight > released && straight < slip.Count - 20, $"the car straightened at step {straight} ({released} released)");
        int silent = level.FindIndex(released, x => x == 0f);
        Assert.True(silent >= 0 && (silent - straight) * Step <= 0.3f, $"skid still sounding {(silent - straight) * Step:F2} s after the car straightened");
        Assert.True(level.Skip(silent).All(x => x == 0f));

        // In the recording: the squeal's band (its tones lie at 0.9 to 1.5 kHz, pitched 0.7 to 1.2).
        var mono = run.Recording();
        double Band(int step) => new Spectrum(Slice(mono, run.MixedAt[start + step]), AudioMixer.SampleRate, 8192).EnergyBetween(600, 1900);
        int loudStep = level.IndexOf(loudest);
        double rolling = Band(0), during = Band(loudStep), after = Band(Math.Min(silent + 15, level.Count - 1));
        _output.WriteLine($"handbrake: loudest skid {loudest:F2} at {loudStep * Step:F2} s, slip {slip[loudStep]:F2}; straight {(straight - released) * Step:F2} s after release, silent {(silent - straight) * Step:F2} s after that; band energy {rolling:E2} rolling, {during:E2} skidding, {after:E2} after");
        Assert.True(during > 10 * rolling && after < 2 * rolling, $"squeal band {rolling:E2} rolling straight, {during:E2} during the skid, {after:E2} after");
    }

    [Fact]
    public void On_gravel_the_wheels_sound_of_gravel_and_a_skid_there_does_not_squeal()
    {
        using var run = new CarSoundRun(Grounds.Gravel());
        run.Place(Vector3.Zero);
        var bank = GameSounds.Bank;
        run.Driver.Acceleration = 1f;
        while (run.Car.CurrentSpeed < 50f / 3.6f) run.Step();
        run.Driver.Acceleration = 0f;
        run.Driver.HandBrake = true;
        run.Driver.Horizontal = 1f;
        float gravel = 0f;
        for (int i = 0; i < 60; i++)
        {
            run.Step();
            foreach (var data in run.Sfx.WheelSounds.Values)
            {
                var source = data.Source!;
                if (!source.IsPlaying) continue;
                Assert.NotSame(bank.TyreAsphalt, source.Clip);
                Assert.NotSame(bank.TyreSqueal, source.Clip);
                if (ReferenceEquals(source.Clip, bank.TyreGravel)) gravel = MathF.Max(gravel, source.Volume);
            }
        }
        Assert.True(gravel > 0.3f, $"gravel at most {gravel:F2}");
    }

    [Fact]
    public void Each_new_contact_knocks_once_louder_with_the_impact_speed_and_never_twice_within_the_minimum_gap()
    {
        var peaks = new Dictionary<float, float>();
        foreach (float speed in new[] { 6f, 10f, 16f })
        {
            using var run = new CarSoundRun(Grounds.Asphalt());
            var car = run.Place(Vector3.Zero);
            var wall = new SceneObject("Wall");
            wall.Transform.Position = new Vector3(0f, 1f, 8f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 2f, 1f);
            var sfx = run.Sfx;
            // The knocks alone: no scraping along the wall, no suspension knocks, the loops muted.
            sfx.FrictionEvents.Clear();
            sfx.DefaultFrictionClip = null;
            sfx.LowSuspensionClip = sfx.MediumSuspensionClip = sfx.HighSuspensionClip = null;
            var knocks = sfx.OtherEffectsSource!;
            void MuteLoops()
            {
                foreach (var source in car.GetComponentsInChildren<AudioSource>())
                    if (source != knocks) source.Mute = true;
            }
            MuteLoops();

            int contacts = 0, sounds = 0, repeatsHeard = 0;
            float lastSound = sfx.LastCollisionTime, firstSpeed = 0f;
            var gaps = new List<float>();
            car.CollisionAction += (_, contact) =>
            {
                contacts++;
                if (contacts == 1) firstSpeed = contact.RelativeVelocity.Length();
                // The same contact again at once: the gap holds, no second voice starts.
                int voices = run.Mixer.ActiveVoices;
                sfx.PlayCollisionSound(car, contact);
                if (run.Mixer.ActiveVoices != voices) repeatsHeard++;
            };
            car.RB.Velocity = car.Transform.Forward * speed;
            int impactStart = run.MixedAt.Count;
            for (int i = 0; i < 100; i++)
            {
                run.Step(MuteLoops);
                if (sfx.LastCollisionTime != lastSound)
                {
                    if (sounds > 0) gaps.Add(sfx.LastCollisionTime - lastSound);
                    sounds++;
                    lastSound = sfx.LastCollisionTime;
                }
            }
            Assert.True(contacts >= 1, $"{speed} m/s: the car never reached the wall");
            Assert.InRange(sounds, 1, contacts);
            Assert.Equal(0, repeatsHeard);
            Assert.All(gaps, g => Assert.True(g >= sfx.MinTimeBetweenCollisions, $"two knocks {g:F2} s apart"));
            var mono = run.Recording();
            float peak = 0f;
            // From the second step on: the loops fade out across the first block after muting.
            for (long i = run.MixedAt[impactStart + 2]; i < mono.Length; i++) peak = MathF.Max(peak, MathF.Abs(mono[i]));
            peaks[speed] = peak;
            _output.WriteLine($"impact at {firstSpeed:F1} m/s: {contacts} contacts, {sounds} knocks, peak {peak:F3}");
        }
        // 6 and 10 m/s fall in the medium band (4 to 12 m/s: volume = speed / 12); 16 m/s is a heavy knock.
        float ratio = peaks[10f] / peaks[6f];
        Assert.InRange(ratio, 1.3f, 2.1f);
        Assert.True(peaks[16f] > peaks[10f], $"heavy knock peak {peaks[16f]:F3} against {peaks[10f]:F3}");
    }

    [Fact]
    public void Ten_cars_at_full_throttle_stay_under_full_scale_and_within_the_voice_limit()
    {
        using var run = new CarSoundRun(Grounds.Asphalt());
        for (int i = 0; i < 10; i++) run.Place(new Vector3(i * 6f, 0f, 0f));
        run.Driver.Acceleration = 1f;
        float loudest = 0f;
        int mostHeard = 0, mostSounding = 0, mostActive = 0;
        for (int i = 0; i < 400; i++)
        {
            run.Step();
            loudest = MathF.Max(loudest, run.Mixer.LastPeak);
            mostHeard = Math.Max(mostHeard, run.Mixer.HeardVoices);
            mostSounding = Math.Max(mostSounding, run.Mixer.SoundingVoices);
            mostActive = Math.Max(mostActive, run.Mixer.ActiveVoices);
        }
        var mono = run.Recording();
        float recorded = mono.Max(MathF.Abs);
        _output.WriteLine($"ten cars: block peak {loudest:F3}, recorded peak {recorded:F3}, most voices sounding {mostSounding} of {run.Mixer.VoiceLimit} (with those fading out {mostHeard}), most active {mostActive} of {AudioMixer.PoolSize}");
        Assert.True(loudest <= 1f, $"block peak {loudest:F3}");
        Assert.True(recorded <= 1f, $"recorded peak {recorded:F3}");
        Assert.True(mostSounding <= run.Mixer.VoiceLimit, $"{mostSounding} voices sounding");
        Assert.True(mostActive < AudioMixer.PoolSize, $"{mostActive} voices active");
        // Every car is heard: more voices sound than one car alone plays.
        Assert.True(mostActive > 20, $"{mostActive} voices active");
    }

    [Fact]
    public void Lifting_off_the_throttle_hands_each_layer_to_its_off_load_twin_at_the_same_pitch()
    {
        using var run = new CarSoundRun(Grounds.Asphalt());
        run.Place(Vector3.Zero);
        var load = run.Car.GetComponentInChildren<EngineLoadSFX>()!;
        var layers = run.Sfx.EngineSources;
        var bank = GameSounds.Bank.SportsCarEngine;
        Assert.Equal(new[] { bank.LowOffLoad, bank.MidOffLoad, bank.HighOffLoad }, load.OffLoadSources.Select(s => s!.Clip));

        run.Driver.Acceleration = 1f;
        while (run.Car.EngineRPM < 4000f) run.Step();
        for (int i = 0; i < 25; i++) run.Step();
        (float On, float Off) Heard()
        {
            float on = 0f, off = 0f;
            for (int i = 0; i < layers.Count; i++)
            {
                if (layers[i].IsPlaying) on += layers[i].Volume * layers[i].Volume;
                var twin = load.OffLoadSources[i]!;
                if (twin.IsPlaying) off += twin.Volume * twin.Volume;
                if (twin.IsPlaying) Assert.Equal(layers[i].Pitch, twin.Pitch);
            }
            return (on, off);
        }
        var gas = Heard();
        run.Driver.Acceleration = 0f;
        for (int i = 0; i < 25; i++) run.Step();
        var lifted = Heard();
        _output.WriteLine($"power on / off load: on the gas {gas.On:F2} / {gas.Off:F2}, lifted {lifted.On:F2} / {lifted.Off:F2}");
        Assert.True(gas.On > 0.9f && gas.Off < 0.05f, $"on the gas: {gas}");
        Assert.True(lifted.Off > 0.9f && lifted.On < 0.05f, $"lifted: {lifted}");
    }

    /// <summary>Volume of the source playing the skid clip, 0 when none does.</summary>
    private static float SqueakLevel(VehicleSFX sfx, AudioClip squeal)
    {
        foreach (var data in sfx.WheelSounds.Values)
            if (data.Source != null && data.Source.IsPlaying && ReferenceEquals(data.Source.Clip, squeal)) return data.Source.Volume;
        return 0f;
    }

    private static float[] Slice(float[] mono, long start)
    {
        var window = new float[8192];
        Array.Copy(mono, Math.Clamp(start, 0, mono.Length - window.Length), window, 0, window.Length);
        return window;
    }

    internal static double Correlation(IReadOnlyList<double> a, IReadOnlyList<double> b)
    {
        double ma = a.Average(), mb = b.Average(), sab = 0, saa = 0, sbb = 0;
        for (int i = 0; i < a.Count; i++)
        {
            sab += (a[i] - ma) * (b[i] - mb);
            saa += (a[i] - ma) * (a[i] - ma);
            sbb += (b[i] - mb) * (b[i] - mb);
        }
        return sab / Math.Sqrt(saa * sbb);
    }
}
