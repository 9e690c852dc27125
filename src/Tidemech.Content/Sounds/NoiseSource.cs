namespace Tidemech.Content.Sounds;

/// <summary>Seeded white noise (xorshift32): the same seed gives the same samples on every machine.</summary>
internal struct NoiseSource
{
    private uint _state;

    public NoiseSource(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Next sample, uniform in [-1, 1).</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Uniform integer in [0, max).</summary>
    public int Below(int max) => (int)((Next() + 1f) * 0.5f * max) % max;
}
