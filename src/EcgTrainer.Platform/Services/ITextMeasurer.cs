namespace EcgTrainer.Platform.Services;

/// <summary>Measures text without a GPU, so layout runs the same headless and on screen.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of a plain run (no tags) at a font size, in layout units.</summary>
    float MeasureWidth(ReadOnlySpan<char> run, float fontSize, bool bold);
}
