namespace EcgTrainer.Platform.Services;

/// <summary>A small deterministic generator (xorshift64*), so a seed gives the same sequence on every runtime.</summary>
public sealed class SeededRandom(ulong seed) : IRandomSource
{
    private ulong state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        ulong r = state * 2685821657736338717UL;
        return minInclusive + (int)((r >> 11) % (ulong)(maxExclusive - minInclusive));
    }
}
