using EcgTrainer.Desktop;
using EcgTrainer.Platform.Services;

namespace EcgTrainer.Tests.Harness;

/// <summary>
/// The desktop fonts' measurer (it needs no GPU), loaded once for the whole test run. Tests run in parallel and the
/// font system's glyph cache is not thread-safe, so each measurement holds a lock.
/// </summary>
public sealed class FontMetrics : ITextMeasurer
{
    private static readonly Lazy<FontMetrics> Instance = new(() => new FontMetrics(new FontStashTextMeasurer(new DesktopFonts(AppHarness.RepoAssets))));

    private readonly FontStashTextMeasurer measurer;
    private readonly Lock gate = new();

    private FontMetrics(FontStashTextMeasurer measurer) => this.measurer = measurer;

    public static FontMetrics Shared => Instance.Value;

    public float MeasureWidth(ReadOnlySpan<char> run, float fontSize, bool bold)
    {
        lock (gate) return measurer.MeasureWidth(run, fontSize, bold);
    }
}
