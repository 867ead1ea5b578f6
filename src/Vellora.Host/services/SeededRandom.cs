namespace Vellora.Host.Services;

/// <summary>A seedable uniform source (xorshift), so runs replay.</summary>
public sealed class SeededRandom : IRandomSource
{
    private ulong state;

    public SeededRandom(int seed) => state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x2545F4914F6CDD1DUL;

    /// <summary>Where the sequence stands: a recorded run starts its copy from here.</summary>
    public ulong State
    {
        get => state;
        // xorshift never leaves 0, and never reaches it
        set => state = value != 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "a xorshift state cannot be 0");
    }

    private ulong Next()
    {
        state ^= state << 13;
        state ^= state >> 7;
        state ^= state << 17;
        return state;
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(Next() % span));
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        // 24 bits over [0, 1] inclusive of both ends
        float u = (Next() >> 40) / (float)((1 << 24) - 1);
        return minInclusive + (maxInclusive - minInclusive) * u;
    }
}
