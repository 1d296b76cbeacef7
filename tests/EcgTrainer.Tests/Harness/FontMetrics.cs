using EcgTrainer.Platform.Services;

namespace EcgTrainer.Tests.Harness;

/// <summary>The app's own text measurer over the repository's fonts, shared by the whole run (it is thread-safe).</summary>
public static class FontMetrics
{
    public static TrueTypeTextMeasurer Shared { get; } = new(AppHarness.RepoAssets);
}
