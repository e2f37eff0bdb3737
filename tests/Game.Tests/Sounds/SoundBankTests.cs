/*
 * Checks the game's bank of loops and one-shots: that making it is repeatable, that the clips keep
 * to common limits of format, level and length, and that related sounds differ in the intended
 * direction. Most tests read one static bank, walked whole through Everything() or by clip name.
 * Brightness is compared through MedianHz, the frequency that splits a clip's energy in half.
 */
using Game.Data;
using Game.Data.Sounds;
using Platform;

namespace Game.Tests.Sounds;

public class SoundBankTests
{
    /// <summary>
    /// Static, so the bank is made once although xUnit creates a new instance of the class for each
    /// test.
    /// </summary>
    private static readonly SoundBank Bank = SoundBank.Make();

    /// <summary>
    /// Loops come first and one-shots second; the repeatability test joins its second bank in the
    /// same order, because it compares clips by index.
    /// </summary>
    private static IEnumerable<AudioClip> Everything() => Bank.Loops().Concat(Bank.OneShots());

    [Fact]
    public void TwoMakesGiveTheSameSamples()
    {
        var again = SoundBank.Make();
        var first = Everything().ToArray();
        var second = again.Loops().Concat(again.OneShots()).ToArray();
        Assert.Equal(first.Length, second.Length);
        for (int i = 0; i < first.Length; i++)
        {
            Assert.Equal(first[i].Name, second[i].Name);
            // The comparison has no tolerance, so any unseeded randomness or dependence on timing
            // in the making of a clip would fail it.
            Assert.True(first[i].Samples.AsSpan().SequenceEqual(second[i].Samples), first[i].Name);
        }
    }

    [Fact]
    public async Task TheSharedBankIsMadeOnceInTheBackgroundAndMatchesAMakeInPlace()
    {
        Assert.Same(SoundBank.Start(), SoundBank.Start());
        var shared = await SoundBank.Start();
        Assert.Same(shared, await SoundBank.Start());
        // Two clips stand for the whole bank here: an engine layer and a one-shot.
        Assert.True(shared.SportsCarEngine.HighOnLoad.Samples.AsSpan().SequenceEqual(Bank.SportsCarEngine.HighOnLoad.Samples));
        Assert.True(shared.GlassShatter.Samples.AsSpan().SequenceEqual(Bank.GlassShatter.Samples));
    }

    [Fact]
    public void EveryClipIsMonoAtTheGameRateAndSoundsWithinFullScale()
    {
        var names = new HashSet<string>();
        foreach (var clip in Everything())
        {
            // Add returns false for a name already in the set, so duplicates are caught across
            // loops and one-shots together.
            Assert.True(names.Add(clip.Name), $"two clips named {clip.Name}");
            Assert.Equal(Synth.SampleRate, clip.Frequency);
            Assert.Equal(1, clip.Channels);
            // This runs before the peak check because NaN would otherwise spread through MathF.Max
            // and hide which rule was broken.
            Assert.DoesNotContain(clip.Samples, s => !float.IsFinite(s));
            float peak = ClipChecks.Peak(clip);
            Assert.InRange(peak, 0.3f, 1f);
            // The peak alone would accept a single spike in an otherwise silent clip; the RMS
            // level looks at all the samples.
            Assert.True(ClipChecks.Rms(clip) > 0.01, $"{clip.Name} is nearly silent");
        }
        foreach (var loop in Bank.Loops())
        {
            Assert.InRange(loop.Length, 1f, 5f);
            // An offset in a loop thumps whenever its source starts, stops or changes volume.
            Assert.True(MathF.Abs(loop.Samples.Average()) < 0.02f, $"{loop.Name} is offset by {loop.Samples.Average():F3}");
        }
        foreach (var shot in Bank.OneShots()) Assert.InRange(shot.Length, 0.02f, 2f);
    }

    [Fact]
    public void LoopsJoinWithoutAClick()
    {
        foreach (var loop in Bank.Loops())
        {
            var (seam, inside) = ClipChecks.LoopSteps(loop);
            Assert.True(seam <= inside, $"{loop.Name}: seam step {seam} > largest step inside {inside}");
        }
    }

    [Fact]
    public void OneShotsStartAndEndNearSilence()
    {
        foreach (var shot in Bank.OneShots())
        {
            Assert.True(MathF.Abs(shot.Samples[0]) < 0.05f, $"{shot.Name} starts at {shot.Samples[0]}");
            // The end is held to a tighter limit than the start, since a clip cut off at an
            // audible level would click as it stops.
            Assert.True(MathF.Abs(shot.Samples[^1]) < 0.01f, $"{shot.Name} ends at {shot.Samples[^1]}");
        }
    }

    [Fact]
    public void HarderHitsAreLouderAndImpactsLowerAndLonger()
    {
        // Both arrays must run from the lightest to the heaviest, because the loop below compares
        // each clip with the one before it.
        AudioClip[] knocks = [Bank.SuspensionLow, Bank.SuspensionMedium, Bank.SuspensionHigh];
        AudioClip[] impacts = [Bank.ImpactLight, Bank.ImpactMedium, Bank.ImpactHeavy];
        foreach (var set in new[] { knocks, impacts })
        {
            for (int i = 1; i < set.Length; i++)
            {
                Assert.True(ClipChecks.Peak(set[i]) > ClipChecks.Peak(set[i - 1]), $"{set[i].Name} not louder than {set[i - 1].Name}");
                Assert.True(set[i].Length > set[i - 1].Length, $"{set[i].Name} not longer than {set[i - 1].Name}");
            }
        }
        // Each heavier blow rings its panel lower: compare where half of the energy lies.
        double light = MedianHz(Bank.ImpactLight), medium = MedianHz(Bank.ImpactMedium), heavy = MedianHz(Bank.ImpactHeavy);
        Assert.True(light > medium && medium > heavy, $"median frequencies {light:F0}, {medium:F0}, {heavy:F0} Hz");
    }

    [Fact]
    public void BackfireVariantsDiffer()
    {
        Assert.True(Bank.Backfires.Length >= 3);
        // Each later variant is compared with the first one only, not with the others.
        for (int i = 1; i < Bank.Backfires.Length; i++)
            Assert.False(Bank.Backfires[i].Samples.AsSpan().SequenceEqual(Bank.Backfires[0].Samples));
    }

    /// <summary>
    /// The last row covers a ground name with no loop of its own, which falls back to asphalt.
    /// </summary>
    [Theory]
    [InlineData(Grounds.AsphaltCaption, "TyreAsphalt")]
    [InlineData(Grounds.GravelCaption, "TyreGravel")]
    [InlineData(Grounds.GrassCaption, "TyreGrass")]
    [InlineData(Grounds.SandCaption, "TyreSand")]
    [InlineData("Ice", "TyreAsphalt")]
    public void EachGroundHasItsRollingLoop(string ground, string clip) => Assert.Equal(clip, Bank.TyreRolling(ground).Name);

    [Fact]
    public void GroundsSoundApart()
    {
        // Asphalt is a low roar; gravel and sand carry their grit high up.
        double asphalt = MedianHz(Bank.TyreAsphalt), gravel = MedianHz(Bank.TyreGravel), sand = MedianHz(Bank.TyreSand);
        Assert.True(asphalt < 400, $"asphalt median {asphalt:F0} Hz");
        // The limits are relative to asphalt: with a median of 300 Hz there, gravel and sand would
        // both have to lie above 900 Hz.
        Assert.True(gravel > 3 * asphalt && sand > 3 * asphalt, $"gravel {gravel:F0} Hz, sand {sand:F0} Hz, asphalt {asphalt:F0} Hz");
    }

    private static double MedianHz(AudioClip clip)
    {
        // Each clip is brought to the same 65536 samples, so short and long clips are analysed at
        // the same frequency resolution. Shorter clips are filled up with zeros, and longer ones
        // are judged by their beginning only.
        var padded = new float[65536];
        Array.Copy(clip.Samples, padded, Math.Min(clip.Samples.Length, padded.Length));
        return new Spectrum(padded, clip.Frequency).Median();
    }
}
