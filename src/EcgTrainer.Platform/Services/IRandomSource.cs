namespace EcgTrainer.Platform.Services;

public interface IRandomSource
{
    /// <summary>A random integer in [minInclusive, maxExclusive).</summary>
    int Range(int minInclusive, int maxExclusive);
}
