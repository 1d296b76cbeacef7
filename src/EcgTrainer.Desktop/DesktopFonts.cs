using EcgTrainer.Platform.Services;
using FontStashSharp;

namespace EcgTrainer.Desktop;

/// <summary>
/// The text and icon fonts (Noto Sans regular and bold, Material Design Icons). Glyphs are rasterised per
/// pixel size on demand, so text drawn at any window size is sharp.
/// </summary>
public sealed class DesktopFonts
{
    public const string RegularFile = TrueTypeTextMeasurer.RegularFile;
    public const string BoldFile = TrueTypeTextMeasurer.BoldFile;
    public const string IconFile = FontFiles.IconFile;

    public DesktopFonts(string assetsFolder)
    {
        var files = FontFiles.Load(assetsFolder);
        Regular = Load(files.Regular);
        Bold = Load(files.Bold);
        Icons = Load(files.Icons);
    }

    public FontSystem Regular { get; }
    public FontSystem Bold { get; }
    public FontSystem Icons { get; }

    /// <summary>The em rule of the layout's measurer, so drawn and measured text agree.</summary>
    public const float LineHeightPerEm = TrueTypeTextMeasurer.LineHeightPerEm;

    public static float PixelSize(float size) => TrueTypeTextMeasurer.PixelSize(size);

    /// <summary>The text font for an em size in pixels.</summary>
    public SpriteFontBase Text(float emPixels, bool bold) => (bold ? Bold : Regular).GetFont(PixelSize(emPixels * LineHeightPerEm));

    /// <summary>
    /// Glyphs are rasterised at most this large, so that one always fits an atlas page (a glyph larger than the page
    /// cannot be added to any); larger text, as a full-screen window on an 8K display shows, is drawn from these
    /// glyphs scaled up.
    /// </summary>
    public const float MaxRasterPixels = 256;

    /// <summary>The font to draw <paramref name="pixelSize"/> with, and the scale to draw it at (1 up to <see cref="MaxRasterPixels"/>).</summary>
    public static SpriteFontBase Sized(FontSystem system, float pixelSize, out float scale)
    {
        ArgumentNullException.ThrowIfNull(system);
        scale = pixelSize > MaxRasterPixels ? pixelSize / MaxRasterPixels : 1;
        return system.GetFont(pixelSize > MaxRasterPixels ? MaxRasterPixels : pixelSize);
    }

    /// <summary>The text font for an em size in pixels, and the scale to draw it at.</summary>
    public SpriteFontBase Text(float emPixels, bool bold, out float scale) =>
        Sized(bold ? Bold : Regular, PixelSize(emPixels * LineHeightPerEm), out scale);

    private const int AtlasSize = 512;

    private static FontSystem Load(byte[] bytes)
    {
        // A 512 x 512 atlas holds a screen's glyphs at any one size; a fuller one gets another beside it. A software
        // driver takes milliseconds to make a 1024 x 1024 texture, one per font, in the first frame.
        var system = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true, TextureWidth = AtlasSize, TextureHeight = AtlasSize });
        system.AddFont(bytes);
        return system;
    }
}
