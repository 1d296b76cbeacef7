using EcgTrainer.Platform.Services;

namespace EcgTrainer.Desktop;

/// <summary>
/// Measures with the fonts the renderer draws with. Widths are taken at one large reference size and scaled,
/// because advances grow linearly with the size; the layout then matches the drawing at every window size.
/// </summary>
public sealed class FontStashTextMeasurer(DesktopFonts fonts) : ITextMeasurer
{
    private const float ReferenceSize = 64;

    public float MeasureWidth(ReadOnlySpan<char> run, float fontSize, bool bold)
    {
        if (run.IsEmpty || fontSize <= 0) return 0;
        var font = fonts.Text(ReferenceSize, bold);
        return font.MeasureString(run.ToString()).X * fontSize / ReferenceSize;
    }
}
