/*
 * Checks the engine layers that EngineSounds.Make builds for three engines: firing pitch, harmonic
 * content, room for pitching up, loop joins, variation between firings and repeatability by seed.
 * The sets are made once in a static table, and the theories look them up by name and only read
 * them. Two private measures do the listening: HarmonicShare compares two energy bands of a
 * spectrum, and Unlikeness compares a sound with itself one firing later. Both are also run on a
 * synthetic tone whose answer is known, which shows that their thresholds can tell sounds apart.
 */
using Game.Data.Sounds;
using Platform;

namespace Game.Tests.Sounds;

public class EngineSoundTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the table is static to make
    /// the sets once. Its keys must match the names in Engines() and in the inline rows, or the
    /// lookup throws KeyNotFoundException.
    /// </summary>
    private static readonly Dictionary<string, EngineSoundSet> Sets = new()
    {
        ["SportsSix"] = EngineSounds.Make(EngineDescription.SportsSix),
        ["HatchbackFour"] = EngineSounds.Make(EngineDescription.HatchbackFour),
        ["MuscleV8"] = EngineSounds.Make(EngineDescription.MuscleV8),
    };

    public static TheoryData<string> Engines() => new() { "SportsSix", "HatchbackFour", "MuscleV8" };

    /// <summary>
    /// A cylinder fires once in two revolutions, so the expected frequency is rpm / 60 * cylinders
    /// / 2: 2500 / 60 * 3 = 125 Hz for the six, 2300 / 60 * 2 = 76.667 Hz for the four and 2000 /
    /// 60 * 4 = 133.333 Hz for the eight.
    /// </summary>
    [Theory]
    [InlineData("SportsSix", 2500f, 125f)]
    [InlineData("HatchbackFour", 2300f, 76.667f)]
    [InlineData("MuscleV8", 2000f, 133.333f)]
    public void EveryLayerFiresAtTheReferenceRpm(string engine, float referenceRpm, float firingHz)
    {
        var set = Sets[engine];
        Assert.Equal(referenceRpm, set.ReferenceRpm);
        Assert.Equal(firingHz, set.Engine.FiringFrequency(set.ReferenceRpm), 2);
        Assert.InRange(set.ReferenceRpm, set.Engine.IdleRpm, set.Engine.MaxRpm);
        foreach (var clip in set.Clips())
        {
            // The strongest component has to be the firing frequency itself and not one of its
            // harmonics. The 1% tolerance is 1.25 Hz at 125 Hz, while the next harmonic lies a
            // full 125 Hz away.
            double peak = new Spectrum(clip.Samples, clip.Frequency).Peak(20, 10000);
            Assert.True(Math.Abs(peak - firingHz) < firingHz * 0.01, $"{clip.Name}: strongest at {peak:F2} Hz, firing at {firingHz:F2} Hz");
        }
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public void LayersAreRichInHarmonicsNotSines(string engine)
    {
        var set = Sets[engine];
        float firing = set.Engine.FiringFrequency(set.ReferenceRpm);
        foreach (var clip in set.Clips())
            Assert.True(HarmonicShare(clip.Samples, firing) > 0.1, $"{clip.Name}: harmonic share {HarmonicShare(clip.Samples, firing):F3}");

        // The same measure on a pure sine at the firing frequency stays near zero.
        var sine = new float[65536];
        for (int i = 0; i < sine.Length; i++) sine[i] = 0.9f * MathF.Sin(Synth.Tau * firing * i / Synth.SampleRate);
        Assert.True(HarmonicShare(sine, firing) < 0.01);
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public void LoadAndSpeedBrightenTheSound(string engine)
    {
        var set = Sets[engine];
        float firing = set.Engine.FiringFrequency(set.ReferenceRpm);
        foreach (EngineBand band in Enum.GetValues<EngineBand>())
        {
            double on = HarmonicShare(set.Layer(band, true).Samples, firing), off = HarmonicShare(set.Layer(band, false).Samples, firing);
            Assert.True(on > off, $"{band}: on load {on:F2}, off load {off:F2}");
        }
        // Idle and high layers can be compared directly because both are recorded at the reference
        // rpm, so the same firing frequency sets the bands for each.
        double idle = HarmonicShare(set.IdleOnLoad.Samples, firing), high = HarmonicShare(set.HighOnLoad.Samples, firing);
        Assert.True(high > 1.5 * idle, $"high band {high:F2}, idle {idle:F2}");
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public void LayersHoldNothingThatFoldsBackWhenPitchedToTheTopOfTheirBand(string engine)
    {
        var set = Sets[engine];
        foreach (EngineBand band in Enum.GetValues<EngineBand>())
        {
            float pitch = EngineSounds.BandTopRpm(set.Engine, band) / set.ReferenceRpm;
            // Playing at pitch p multiplies each frequency by p, so content above half the sample
            // rate divided by p would pass the Nyquist limit and come back as a false lower tone.
            // At pitch 2 that limit is a quarter of the sample rate.
            double fold = Synth.SampleRate / 2.0 / pitch;
            // Past 20000 Hz hardly any range is left below the 22000 Hz end of the measurement,
            // and a fold beyond that end would reverse the range.
            if (fold > 20000) continue;
            foreach (bool onLoad in new[] { true, false })
            {
                var spectrum = new Spectrum(set.Layer(band, onLoad).Samples, Synth.SampleRate);
                double above = spectrum.EnergyBetween(fold, 22000), total = spectrum.EnergyBetween(20, 22000);
                Assert.True(above < 1e-3 * total, $"{band} {(onLoad ? "on" : "off")} load at pitch {pitch:F2}: {above / total:E1} of the energy above {fold:F0} Hz");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public void LayersLoopCleanlyAndDiffer(string engine)
    {
        var clips = Sets[engine].Clips().ToArray();
        Assert.Equal(8, clips.Length);
        Assert.Equal(8, clips.Select(c => c.Name).Distinct().Count());
        foreach (var clip in clips)
        {
            var (seam, inside) = ClipChecks.LoopSteps(clip);
            // The jump from the last sample to the first may be no larger than a step the waveform
            // already makes, so the join does not stand out as a click.
            Assert.True(seam <= inside, $"{clip.Name}: seam {seam} > inside {inside}");
            Assert.InRange(ClipChecks.Peak(clip), 0.5f, 1f);
            Assert.Equal(EngineSounds.LoopSeconds, clip.Length, 1);
        }
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public void NoFiringIsACopyOfTheOneBefore(string engine)
    {
        var set = Sets[engine];
        // The firing period is in samples and is rarely whole: at 44100 samples a second, 125 Hz
        // would give 352.8.
        double period = Synth.SampleRate / set.Engine.FiringFrequency(set.ReferenceRpm);
        var unlikeness = set.Clips().Select(c => (c.Name, Value: Unlikeness(c.Samples, period))).ToArray();
        Assert.True(unlikeness.All(u => u.Value > 0.005), string.Join(", ", unlikeness.Select(u => $"{u.Name} {u.Value:F3}")));

        // A tone that repeats exactly, firing after firing, stays near zero (the smoothest layers are near 0.01).
        var steady = new float[Synth.SampleRate];
        float firing = set.Engine.FiringFrequency(set.ReferenceRpm);
        // Eight harmonics at amplitude 1/k make a tone with a rich waveform but no change between
        // firings, so a low result shows that harmonics alone do not count as variation.
        for (int i = 0; i < steady.Length; i++)
            for (int k = 1; k <= 8; k++) steady[i] += MathF.Sin(Synth.Tau * k * firing * i / Synth.SampleRate + k) / k;
        Assert.True(Unlikeness(steady, period) < 0.002, $"steady tone: {Unlikeness(steady, period):F4}");
    }

    [Fact]
    public void TheSportsSixComesFromTheSportsCarsEngine()
    {
        var engine = Game.Data.Cars.SportsCar.Engine();
        Assert.Equal(6, EngineDescription.SportsSix.Cylinders);
        Assert.Equal(engine.MinRPM, EngineDescription.SportsSix.IdleRpm);
        Assert.Equal(engine.MaxRPM, EngineDescription.SportsSix.MaxRpm);
        // Pitched by rpm / reference, the idle and the top stay within what a resampling player handles well.
        var set = Sets["SportsSix"];
        Assert.InRange(set.PitchFor(engine.MinRPM), 0.3f, 1f);
        Assert.InRange(set.PitchFor(engine.MaxRPM), 1f, 3f);
    }

    [Fact]
    public void TheSameSeedMakesTheSameLayersAndAnotherSeedOthers()
    {
        var again = EngineSounds.Make(EngineDescription.MuscleV8);
        var other = EngineSounds.Make(EngineDescription.MuscleV8, seed: 2);
        Assert.True(again.MidOnLoad.Samples.AsSpan().SequenceEqual(Sets["MuscleV8"].MidOnLoad.Samples));
        Assert.False(other.MidOnLoad.Samples.AsSpan().SequenceEqual(Sets["MuscleV8"].MidOnLoad.Samples));
    }

    /// <summary>One minus the correlation of the sound with itself one firing later (read between samples).</summary>
    private static double Unlikeness(float[] samples, double period)
    {
        // This is a normalised correlation, so an exact copy gives 0 and so does a copy that is
        // only louder or quieter. Silence gives 0 / 0, which is NaN and fails both comparisons
        // made with the result.
        double xy = 0, xx = 0, yy = 0;
        // The extra 1 in the bound keeps samples[whole + 1] inside the array.
        for (int i = 0; i + period + 1 < samples.Length; i++)
        {
            double at = i + period;
            int whole = (int)at;
            // Linear interpolation: at position 352.8 the value is 0.2 of sample 352 plus 0.8 of
            // sample 353.
            double later = samples[whole] + (samples[whole + 1] - samples[whole]) * (at - whole);
            xy += samples[i] * later;
            xx += samples[i] * samples[i];
            yy += later * later;
        }
        return 1 - xy / Math.Sqrt(xx * yy);
    }

    /// <summary>Energy of the second to tenth harmonics (with the irregularity spread round them) against the fundamental's.</summary>
    private static double HarmonicShare(float[] samples, float firing)
    {
        var spectrum = new Spectrum(samples, Synth.SampleRate);
        // The band edges lie halfway between harmonics, so energy smeared round a harmonic stays
        // in its band. At 125 Hz this divides 187.5 to 1312.5 Hz by 62.5 to 187.5 Hz; the result
        // is a ratio and can exceed 1.
        return spectrum.EnergyBetween(1.5 * firing, 10.5 * firing) / spectrum.EnergyBetween(0.5 * firing, 1.5 * firing);
    }
}
