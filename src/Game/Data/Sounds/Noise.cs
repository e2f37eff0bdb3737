namespace Game.Data.Sounds;

/// <summary>Seeded white noise (xorshift): the same seed always gives the same samples.</summary>
public struct Noise
{
    private uint _state;

    public Noise(int seed)
    {
        // Spread small seeds so neighbouring seeds give unrelated sequences; the state must not be zero.
        _state = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        if (_state == 0) _state = 1;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (1f / 16777216f);
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next() => Next01() * 2f - 1f;

    /// <summary>Uniform in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * Next01();
}
