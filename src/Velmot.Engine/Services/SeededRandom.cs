namespace Velmot.Engine;

/// <summary>A seedable generator (xorshift128+): the same seed gives the same run, on every machine.</summary>
public sealed class SeededRandom : IRandom
{
    private ulong s0;
    private ulong s1;

    /// <summary>Creates the generator from a seed.</summary>
    public SeededRandom(int seed)
    {
        Seed = seed;
        ulong x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        s0 = SplitMix(ref x);
        s1 = SplitMix(ref x);
    }

    /// <summary>The seed the generator was made with.</summary>
    public int Seed { get; }

    /// <inheritdoc />
    public float Range(float min, float max)
    {
        // 24 random bits over 2^24 - 1 steps so that both ends can come out.
        float t = (float)(Next() >> 40) / 16777215f;
        return min + (max - min) * t;
    }

    /// <inheritdoc />
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(Next() % span));
    }

    private ulong Next()
    {
        ulong a = s0;
        ulong b = s1;
        s0 = b;
        a ^= a << 23;
        s1 = a ^ b ^ (a >> 17) ^ (b >> 26);
        return s1 + b;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
