/*
 * Checks the random generator in three ways: exact outputs for known states and seeds, bounds and
 * rough statistics for each kind of draw, and no heap allocation while drawing. Seeds are fixed,
 * so the statistical tests give the same result on each run and their tolerances cannot fail by
 * chance. The helpers Next and Mixed turn a source into arrays that can be compared, and both
 * advance the source they are given.
 */
using System.Numerics;

namespace Platform.Tests.Mathematics;

public class RandomSourceTests
{
    /// <summary>
    /// The hit and bin limits below are absolute counts worked out for this number, so changing it
    /// means recalculating them.
    /// </summary>
    private const int Draws = 100_000;

    [Fact]
    public void Generator_matches_published_reference_output()
    {
        // xoshiro128** from a known state, and SplitMix64 from 0, as their reference code prints them.
        var raw = new RandomSource(0x964D4A0Cu, 0xD40AB895u, 0xAD7FDECBu, 0x3006F0F0u);
        // The four arguments are the raw state and skip seed expansion, so this checks the
        // generator step alone.
        Assert.Equal(new uint[] { 0xF1391922, 0x6FE53806, 0xA5BE2840, 0xF510EE70 }, Next(raw, 4));
        var raw2 = new RandomSource(0u, 1u, 2u, 3u);
        // The first value can be followed by hand from the second state word, 1: 1 * 5 = 5,
        // rotated left by 7 is 640, and 640 * 9 = 5760.
        Assert.Equal(new uint[] { 5760, 17280, 2966400, 32451840 }, Next(raw2, 4));

        ulong state = 0;
        Assert.Equal(0xE220A8397B1DCDAFUL, RandomSource.SplitMix64(ref state));

        // Pins how a seed becomes a state: saved replays and seeded tests depend on it.
        Assert.Equal(new uint[] { 1776835114, 4165204688, 17111135, 2317295270, 2792088233 }, Next(new RandomSource(42), 5));
    }

    [Fact]
    public void Same_seed_gives_the_same_sequence_and_Seed_restarts_it()
    {
        var a = new RandomSource(12345);
        var b = new RandomSource(12345);
        var first = Mixed(a);
        Assert.Equal(first, Mixed(b));

        // Mixed has moved the source on by many draws, so only a full reset of the state can give
        // the first sequence again.
        a.Seed(12345);
        Assert.Equal(first, Mixed(a));

        Rand.Seed(12345);
        var shared = Rand.Shared;
        Assert.Equal(first, Mixed(Rand.Shared));
        Rand.Seed(12345);
        // Reseeding must keep the same object, so that code holding a reference to the shared
        // source follows the new seed.
        Assert.Same(shared, Rand.Shared);
        Assert.Equal(first, Mixed(Rand.Shared));
    }

    [Theory]
    [InlineData(0UL, 1UL)]
    [InlineData(1UL, 2UL)]
    [InlineData(42UL, 43UL)]
    [InlineData(0UL, ulong.MaxValue)]
    public void Different_seeds_give_different_sequences(ulong seedA, ulong seedB)
    {
        // Neighbouring seeds differ in very few bits, yet their first eight outputs must not
        // match.
        Assert.NotEqual(Next(new RandomSource(seedA), 8), Next(new RandomSource(seedB), 8));
    }

    [Fact]
    public void Value_is_uniform_in_zero_to_one()
    {
        var rng = new RandomSource(7);
        var bins = new int[10];
        double sum = 0;
        for (int i = 0; i < Draws; i++)
        {
            float v = rng.Value;
            Assert.InRange(v, 0f, 1f);
            // InRange accepts both ends, so 1 is excluded separately. A value of 1 would also
            // index bin 10, past the end of the array.
            Assert.NotEqual(1f, v);
            sum += v;
            bins[(int)(v * 10)]++;
        }

        Assert.InRange(sum / Draws, 0.495, 0.505);
        // Each tenth should get about 10000 draws (standard deviation about 95).
        Assert.All(bins, count => Assert.InRange(count, 9500, 10500));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(-5, 5)]
    [InlineData(-3, 0)]
    [InlineData(7, 8)]
    [InlineData(int.MaxValue - 3, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 5)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Int_range_stays_in_bounds_and_reaches_every_value(int min, int maxExclusive)
    {
        var rng = new RandomSource(99);
        // Taken as long because the widest row spans 4294967295 values, which overflows int.
        long span = (long)maxExclusive - min;
        var seen = new HashSet<int>();
        int negatives = 0;
        for (int i = 0; i < 10_000; i++)
        {
            int v = rng.Range(min, maxExclusive);
            Assert.InRange(v, min, maxExclusive - 1);
            // Only short ranges can be checked for completeness: 10,000 draws easily reach all of
            // at most 10 values, but not the whole int range.
            if (span <= 20) seen.Add(v);
            if (v < 0) negatives++;
        }

        if (span <= 20) Assert.Equal(span, seen.Count);
        // Over the whole range about half the draws should be negative. An overflowing span would
        // skew this count or leave the bounds.
        if (min == int.MinValue && maxExclusive == int.MaxValue) Assert.InRange(negatives, 4500, 5500);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 2)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Int_range_returns_min_when_max_is_not_above_it(int min, int maxExclusive)
    {
        var rng = new RandomSource(5);
        // An empty or reversed range does not throw; Range(5, 2) gives 5.
        for (int i = 0; i < 100; i++) Assert.Equal(min, rng.Range(min, maxExclusive));
    }

    [Theory]
    [InlineData(-2f, 3f)]
    [InlineData(3f, -2f)] // reversed bounds still give values between them
    [InlineData(0f, 1e-6f)]
    [InlineData(-1e6f, 1e6f)]
    [InlineData(100f, 100.5f)]
    [InlineData(5f, 5f)]
    public void Float_range_stays_in_bounds_and_covers_them(float a, float b)
    {
        var rng = new RandomSource(3);
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        float seenMin = float.MaxValue, seenMax = float.MinValue;
        for (int i = 0; i < Draws; i++)
        {
            float v = rng.Range(a, b);
            Assert.InRange(v, lo, hi);
            seenMin = MathF.Min(seenMin, v);
            seenMax = MathF.Max(seenMax, v);
        }

        // A thousandth of the width at each end should receive about 100 of the 100,000 draws, so
        // the extremes seen must fall there. For -2 to 3 the slack is 0.005. For equal bounds it
        // is 0, and each draw must be exactly 5.
        float slack = (hi - lo) * 0.001f;
        Assert.InRange(seenMin, lo, lo + slack);
        Assert.InRange(seenMax, hi - slack, hi);
    }

    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(-1f, 0, 0)]
    [InlineData(1f, Draws, Draws)]
    [InlineData(2f, Draws, Draws)]
    [InlineData(0.25f, 24_400, 25_600)]
    [InlineData(float.NaN, 0, 0)]
    public void Chance_hits_with_the_given_probability(float p, int minHits, int maxHits)
    {
        var rng = new RandomSource(11);
        int hits = 0;
        for (int i = 0; i < Draws; i++)
            if (rng.Chance(p)) hits++;
        // For 0.25 the expected count is 25,000 with a standard deviation of about 137, so the
        // limits lie more than four deviations away. Probabilities outside 0 to 1 act like the
        // nearer end, and NaN never hits.
        Assert.InRange(hits, minHits, maxHits);
    }

    [Fact]
    public void Points_fill_the_unit_sphere_and_circle_evenly()
    {
        var rng = new RandomSource(2024);
        int sphereInner = 0, circleInner = 0;
        Vector3 sphereSum = default;
        Vector2 circleSum = default;
        for (int i = 0; i < Draws; i++)
        {
            var p = rng.InsideUnitSphere;
            var q = rng.InsideUnitCircle;
            Assert.True(p.LengthSquared() <= 1f, $"{p} is outside the sphere");
            Assert.True(q.LengthSquared() <= 1f, $"{q} is outside the circle");
            // Choosing the radius evenly would put half the points inside half the radius, far
            // above the 1/8 and 1/4 expected.
            if (p.Length() < 0.5f) sphereInner++;
            if (q.Length() < 0.5f) circleInner++;
            sphereSum += p;
            circleSum += q;
        }

        // Uniform in volume / area: the inner half radius holds 1/8 of the sphere and 1/4 of the disc.
        Assert.InRange(sphereInner / (double)Draws, 0.115, 0.135);
        Assert.InRange(circleInner / (double)Draws, 0.24, 0.26);
        // The average point must lie near the centre. This catches a cloud leaning to one side,
        // which the radius counts would miss.
        Assert.InRange((sphereSum / Draws).Length(), 0f, 0.01f);
        Assert.InRange((circleSum / Draws).Length(), 0f, 0.01f);
    }

    [Fact]
    public void Draws_do_not_allocate()
    {
        var rng = new RandomSource(1);
        float sink = Mixed(rng).Sum() + Rand.Shared.Value; // warm up, and create the shared source

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++)
        {
            sink += rng.Value + rng.Range(-1f, 1f) + rng.Range(0, 100) + (rng.Chance(0.5f) ? 1f : 0f);
            sink += rng.InsideUnitSphere.X + rng.InsideUnitCircle.Y;
            // Reseeding is inside the measured loop, so it has to reset the shared source in place
            // without creating a new one.
            Rand.Seed((ulong)i);
            sink += Rand.Shared.Value;
        }
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
        Assert.True(float.IsFinite(sink));
    }

    /// <summary>
    /// Returns raw 32-bit outputs, for tests that compare the generator exactly.
    /// </summary>
    private static uint[] Next(RandomSource rng, int count)
    {
        var values = new uint[count];
        for (int i = 0; i < count; i++) values[i] = rng.NextUInt();
        return values;
    }

    // A run through every kind of draw, flattened to floats for comparison.
    private static float[] Mixed(RandomSource rng)
    {
        var values = new List<float>();
        for (int i = 0; i < 50; i++)
        {
            // The order of these draws is part of the sequence, since each one advances the same
            // state. Every round adds 9 floats, 450 in all, so a draw that uses a different number
            // of outputs shifts whatever follows it.
            var p = rng.InsideUnitSphere;
            var q = rng.InsideUnitCircle;
            values.Add(rng.Value);
            values.Add(rng.Range(-10f, 10f));
            values.Add(rng.Range(0, 1000));
            values.Add(rng.Chance(0.3f) ? 1f : 0f);
            values.AddRange(new[] { p.X, p.Y, p.Z, q.X, q.Y });
        }
        return values.ToArray();
    }
}
