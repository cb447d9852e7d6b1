namespace Shopkeeper.Engine.Core;

/// <summary>The scene's source of random numbers; one seeded instance per run so that runs replay.</summary>
public interface IRandom
{
    /// <summary>Uniform in [0, 1).</summary>
    float Value { get; }

    /// <summary>Uniform in [min, max].</summary>
    float Range(float min, float max);

    /// <summary>Uniform in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);
}

/// <summary>xorshift128+ seeded through splitmix64: small, fast and the same on every machine.</summary>
public sealed class SeededRandom : IRandom
{
    private ulong _s0;
    private ulong _s1;

    public SeededRandom(int seed)
    {
        var x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
    }

    private static ulong SplitMix(ref ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        var z = x;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private ulong Next()
    {
        var s1 = _s0;
        var s0 = _s1;
        _s0 = s0;
        s1 ^= s1 << 23;
        _s1 = s1 ^ s0 ^ (s1 >> 17) ^ (s0 >> 26);
        return _s1 + s0;
    }

    public float Value => (Next() >> 40) / (float)(1UL << 24);

    public float Range(float min, float max) => min + (max - min) * ((Next() >> 40) / (float)((1UL << 24) - 1));

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }
        return minInclusive + (int)(Next() % (ulong)(maxExclusive - minInclusive));
    }
}
