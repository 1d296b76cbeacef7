namespace EcgTrainer.Platform.Services;

/// <summary>A font-free estimate (about half an em per character) for headless runs.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> run, float fontSize, bool bold) => run.Length * fontSize * (bold ? 0.56f : 0.52f);
}
