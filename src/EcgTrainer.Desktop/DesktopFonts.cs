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
