using EcgTrainer.Platform.Services;

namespace EcgTrainer.Desktop;

/// <summary>
/// Measures with the fonts the renderer draws with. Widths are taken at one large reference size and scaled,
/// because advances grow linearly with the size; the layout then matches the drawing at every window size.
/// </summary>
public sealed class FontStashTextMeasurer : ITextMeasurer
{
    private const float ReferenceSize = 64;

    private readonly Task<DesktopFonts> fonts;

    public FontStashTextMeasurer(DesktopFonts fonts) : this(Task.FromResult(fonts)) { }

    /// <summary>Fonts still loading: the host builds the app meanwhile, and the first measurement waits for them.</summary>
    internal FontStashTextMeasurer(Task<DesktopFonts> fonts) => this.fonts = fonts;

    public float MeasureWidth(ReadOnlySpan<char> run, float fontSize, bool bold)
    {
        if (run.IsEmpty || fontSize <= 0) return 0;
        var font = fonts.GetAwaiter().GetResult().Text(ReferenceSize, bold);
        return font.MeasureString(run.ToString()).X * fontSize / ReferenceSize;
    }
}
