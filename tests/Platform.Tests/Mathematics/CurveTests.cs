/*
 * Checks keyframe curves: cubic Hermite evaluation between keys, end values held outside them, and
 * the upkeep of the key list. Evaluation relies on keys being in time order; AddKey and the
 * constructor keep that order, while direct edits of Keys need SortKeys afterwards. Expected
 * values are worked out by hand or from a known polynomial.
 */
namespace Platform.Tests.Mathematics;

/// <summary>
/// Keyframe arguments are time, value, in tangent, out tangent. A segment uses the out tangent of
/// its left key and the in tangent of its right key.
/// </summary>
public class CurveTests
{
    // Tangents the evaluation must never use are 99 / -99, so mixing up in and out shows at once.
    private static Curve Fixture(string name) => name switch
    {
        "empty" => new Curve(),
        "single" => new Curve(new Keyframe(2f, 7f, 99f, -99f)),
        "linear" => Curve.Linear(0f, 0f, 4f, 2f),
        "constant" => Curve.Constant(3f),
        "hermite" => new Curve(
            new Keyframe(0f, 0f, 99f, 2f),
            new Keyframe(2f, 1f, -1f, 1f),
            new Keyframe(5f, 4f, 2f, -99f)),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData("empty", -3f, 0f)]
    [InlineData("empty", 0f, 0f)]
    [InlineData("single", -5f, 7f)]
    [InlineData("single", 2f, 7f)]
    [InlineData("single", 9f, 7f)]
    [InlineData("constant", -100f, 3f)]
    [InlineData("constant", 100f, 3f)]
    [InlineData("linear", -1f, 0f)]
    [InlineData("linear", 0f, 0f)]
    [InlineData("linear", 1f, 0.5f)] // tangents scaled by the width 4 keep it a straight line
    [InlineData("linear", 2f, 1f)]
    [InlineData("linear", 3f, 1.5f)]
    [InlineData("linear", 4f, 2f)]
    [InlineData("linear", 10f, 2f)]
    [InlineData("hermite", -1f, 0f)]
    [InlineData("hermite", 0f, 0f)]
    [InlineData("hermite", 0.5f, 0.8125f)] // s=1/4: h10*2*2 + h01*1 + h11*2*(-1) = 0.5625 + 0.15625 + 0.09375
    [InlineData("hermite", 1f, 1.25f)]     // s=1/2: 0.125*2*2 + 0.5*1 - 0.125*2*(-1)
    [InlineData("hermite", 2f, 1f)]
    [InlineData("hermite", 3.5f, 2.125f)]  // s=1/2, width 3: 0.5*1 + 0.125*3*1 + 0.5*4 - 0.125*3*2
    [InlineData("hermite", 5f, 4f)]
    [InlineData("hermite", 6f, 4f)]
    public void Evaluate(string curve, float time, float expected)
    {
        // Times before the first key or after the last read that key's value, and a curve with no
        // keys reads 0.
        Assert.Equal(expected, Fixture(curve).Evaluate(time), 5);
    }

    [Fact]
    public void Hermite_segments_reproduce_a_polynomial_across_many_keys()
    {
        // A cubic Hermite segment is exact for any quadratic, so keys on y = t^2 - 3t with
        // tangents 2t - 3 must give the polynomial everywhere; a wrong segment lookup would not.
        var curve = new Curve();
        // Keys go in from the latest time to the earliest, so each insertion lands at the front
        // and the sorting in AddKey is exercised 101 times.
        for (int i = 100; i >= 0; i--)
        {
            float t = i * 0.5f;
            curve.AddKey(new Keyframe(t, t * t - 3f * t, 2f * t - 3f, 2f * t - 3f));
        }

        // The samples fall in segments at both ends and in the middle, and 25 sits exactly on a
        // key. Two decimals leave room for float rounding where values pass 2000.
        foreach (float t in new[] { 0.1f, 0.25f, 1.3f, 7.77f, 24.9f, 25f, 31.01f, 49.99f })
            Assert.Equal(t * t - 3f * t, curve.Evaluate(t), 2);
    }

    [Fact]
    public void AddKey_keeps_keys_sorted_and_replaces_a_key_at_the_same_time()
    {
        var curve = new Curve();
        // AddKey returns the index where the key ended up: 1 goes before 3 at index 0, and 2 then
        // goes between them at index 1.
        Assert.Equal(0, curve.AddKey(3f, 30f));
        Assert.Equal(0, curve.AddKey(1f, 10f));
        Assert.Equal(1, curve.AddKey(2f, 20f));
        Assert.Equal(3, curve.AddKey(4f, 40f));
        // The same time replaces the whole key, tangents included, and returns the existing index,
        // so the count stays at 4.
        Assert.Equal(0, curve.AddKey(new Keyframe(1f, 11f, 0.5f, 0.25f)));

        Assert.Equal(new[] { 1f, 2f, 3f, 4f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(new Keyframe(1f, 11f, 0.5f, 0.25f), curve[0]);
        Assert.Equal(new[] { 11f, 20f, 30f, 40f }, curve.Keys.Select(k => k.Value));

        // NaN has no place in a time order, so it is refused before the list changes.
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.AddKey(float.NaN, 1f));
        Assert.Equal(4, curve.Count);
    }

    [Fact]
    public void Constructor_and_SortKeys_restore_time_order()
    {
        var built = new Curve(new Keyframe(2f, 2f), new Keyframe(0f, 0f), new Keyframe(1f, 1f));
        Assert.Equal(new[] { 0f, 1f, 2f }, built.Keys.Select(k => k.Time));

        var edited = new Curve();
        edited.Keys.Add(new Keyframe(5f, 50f));
        edited.Keys.Add(new Keyframe(1f, 10f));
        // Keys added straight to the list are neither sorted nor merged. SortKeys does both, and
        // of the two keys at time 5 the later one, with value 55, survives.
        edited.Keys.Add(new Keyframe(5f, 55f));
        edited.SortKeys();
        Assert.Equal(new[] { 1f, 5f }, edited.Keys.Select(k => k.Time));
        Assert.Equal(55f, edited.Evaluate(5f));
    }

    [Fact]
    public void Clone_is_independent_of_the_original()
    {
        var original = Curve.Linear(0f, 0f, 1f, 1f);
        var copy = original.Clone();
        // One edit adds a key and the other overwrites one, so a shared key list would show up in
        // the original's count or in its values.
        copy.AddKey(0.5f, 5f);
        copy.Keys[0] = new Keyframe(0f, -1f);

        Assert.Equal(2, original.Count);
        Assert.Equal(0f, original.Evaluate(0f));
        Assert.Equal(0.5f, original.Evaluate(0.5f), 6);
        Assert.Equal(5f, copy.Evaluate(0.5f));
    }

    [Fact]
    public void Linear_with_equal_times_is_constant_instead_of_dividing_by_zero()
    {
        // With both keys at time 1 there is no width to take a slope over; the second value, 6,
        // holds on either side.
        var curve = Curve.Linear(1f, 2f, 1f, 6f);
        Assert.Equal(6f, curve.Evaluate(0f));
        Assert.Equal(6f, curve.Evaluate(3f));
    }

    [Fact]
    public void Evaluate_does_not_allocate()
    {
        var curve = new Curve();
        for (int i = 0; i < 16; i++) curve.AddKey(new Keyframe(i, i * 0.5f, 0.1f, -0.1f));
        float sink = curve.Evaluate(3.3f); // warm up

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The times run from -2 to just under 18 over keys at 0 to 15, so the paths before,
        // between and after the keys are all measured.
        for (int i = 0; i < 10000; i++) sink += curve.Evaluate(i * 0.002f - 2f);
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
        Assert.True(float.IsFinite(sink));
    }
}
