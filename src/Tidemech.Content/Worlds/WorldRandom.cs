namespace Tidemech.Content.Worlds;

/// <summary>
/// The random numbers a generated world is made from: a SplitMix64 sequence from a seed, so a seed
/// gives the same world on every run and every machine, and never touches the game's own random
/// numbers (making a world leaves the play that follows as it was).
/// </summary>
public sealed class WorldRandom
{
    private ulong _state;

    public WorldRandom(ulong seed) => _state = seed;

    /// <summary>The next 64 random bits.</summary>
    public ulong NextBits()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A float in [0, 1).</summary>
    public float Next() => (NextBits() >> 40) / (float)(1UL << 24);

    /// <summary>A float in [<paramref name="low"/>, <paramref name="high"/>).</summary>
    public float Range(float low, float high) => low + (high - low) * Next();

    /// <summary>An integer in [0, <paramref name="count"/>).</summary>
    public int Below(int count) => (int)((NextBits() >> 33) % (ulong)count);
}
