using System.Diagnostics;
using System.Numerics;

namespace Platform;

/// <summary>
/// A seedable pseudo-random source: xoshiro128** seeded through SplitMix64. The algorithm is ours,
/// so a seed gives the same sequence on every .NET version and platform (replays, tests).
/// Allocation-free; not thread-safe, give each thread its own source.
/// </summary>
public sealed class RandomSource
{
    private uint _s0, _s1, _s2, _s3;

    public RandomSource(ulong seed) => Seed(seed);

    // Starts from a raw generator state, to check the generator against published reference output.
    internal RandomSource(uint s0, uint s1, uint s2, uint s3)
    {
        (_s0, _s1, _s2, _s3) = (s0, s1, s2, s3);
    }

    /// <summary>Restarts the sequence: afterwards the source draws exactly what a new RandomSource(seed) would.</summary>
    public void Seed(ulong seed)
    {
        ulong a = SplitMix64(ref seed);
        ulong b = SplitMix64(ref seed);
        _s0 = (uint)a;
        _s1 = (uint)(a >> 32);
        _s2 = (uint)b;
        _s3 = (uint)(b >> 32);
        // The all-zero state would only ever produce zeros.
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    /// <summary>Bytes of the generator's state in a snapshot.</summary>
    public const int StateSize = 4 * StateBuffer.IntSize;

    /// <summary>Writes the generator's state: after <see cref="RestoreState"/> it draws the same sequence again.</summary>
    public void SaveState(StateBuffer buffer)
    {
        buffer.Write(_s0);
        buffer.Write(_s1);
        buffer.Write(_s2);
        buffer.Write(_s3);
    }

    public void RestoreState(StateBuffer buffer)
    {
        _s0 = buffer.ReadUInt();
        _s1 = buffer.ReadUInt();
        _s2 = buffer.ReadUInt();
        _s3 = buffer.ReadUInt();
    }

    /// <summary>The next raw 32 random bits.</summary>
    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, 1): one of the 2^24 evenly spaced floats below 1.</summary>
    public float Value => (NextUInt() >> 8) * (1f / (1 << 24));

    /// <summary>
    /// Uniform in [min, max], both ends included (the order of the two does not matter).
    /// </summary>
    public float Range(float min, float max)
    {
        // 2^24 evenly spaced values from 0 to 1 inclusive, so max itself can come up.
        float u = (NextUInt() >> 8) / (float)((1 << 24) - 1);
        float value = min + (max - min) * u;
        // Rounding in the line above can land a hair outside the range.
        return min <= max ? Math.Clamp(value, min, max) : Math.Clamp(value, max, min);
    }

    /// <summary>Uniform integer in [minInclusive, maxExclusive), without bias; minInclusive when maxExclusive &lt;= minInclusive.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        uint span = (uint)((long)maxExclusive - minInclusive);

        // Lemire's multiply-and-reject: maps 32 random bits onto [0, span) with every result equally likely.
        ulong m = (ulong)NextUInt() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = (0u - span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return (int)((long)minInclusive + (long)(m >> 32));
    }

    /// <summary>True with probability p: never for p &lt;= 0, always for p &gt;= 1. Always draws once.</summary>
    public bool Chance(float p) => Value < p;

    /// <summary>Uniform inside the unit sphere (length &lt;= 1).</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Signed(), Signed(), Signed());
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    /// <summary>Uniform inside the unit circle (length &lt;= 1).</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Signed(), Signed());
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    // Uniform in [-1, 1).
    private float Signed() => Value * 2f - 1f;

    internal static ulong SplitMix64(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}

/// <summary>The game's shared random source, for draws where nobody needs their own sequence. Main thread only.</summary>
public static class Rand
{
    /// <summary>Seeded from the clock at start-up; <see cref="Seed"/> makes it repeatable.</summary>
    public static RandomSource Shared { get; } = new((ulong)DateTime.UtcNow.Ticks ^ (ulong)Stopwatch.GetTimestamp());

    /// <summary>Restarts <see cref="Shared"/> from a seed; references to it stay valid.</summary>
    public static void Seed(ulong seed) => Shared.Seed(seed);
}
