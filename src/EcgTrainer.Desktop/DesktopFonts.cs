using FontStashSharp;

namespace EcgTrainer.Desktop;

/// <summary>
/// The text and icon fonts (Noto Sans regular and bold, Material Design Icons). Glyphs are rasterised per
/// pixel size on demand, so text drawn at any window size is sharp.
/// </summary>
public sealed class DesktopFonts
{
    public const string RegularFile = "fonts/NotoSans-Regular.ttf";
    public const string BoldFile = "fonts/NotoSans-Bold.ttf";
    public const string IconFile = "icons/MaterialDesignIcons.ttf";

    public DesktopFonts(string assetsFolder)
    {
        Regular = Load(assetsFolder, RegularFile);
        Bold = Load(assetsFolder, BoldFile);
        Icons = Load(assetsFolder, IconFile);
    }

    public FontSystem Regular { get; }
    public FontSystem Bold { get; }
    public FontSystem Icons { get; }

    /// <summary>
    /// FontStash sizes a font by its line height (ascender to descender); the app's sizes are em sizes, as in any
    /// text system. Noto Sans spans 1.069 + 0.293 em.
    /// </summary>
    public const float LineHeightPerEm = 1.362f;

    /// <summary>Pixel sizes are rounded so a slowly resized window does not fill the atlas with near-identical sizes.</summary>
    public static float PixelSize(float size) => MathF.Max(1, MathF.Round(size));

    /// <summary>The text font for an em size in pixels.</summary>
    public SpriteFontBase Text(float emPixels, bool bold) => (bold ? Bold : Regular).GetFont(PixelSize(emPixels * LineHeightPerEm));

    private static FontSystem Load(string folder, string file)
    {
        var path = Path.Combine(folder, file);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FileNotFoundException($"{path}: cannot read the font ({e.Message})", path, e);
        }
        var system = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true });
        system.AddFont(bytes);
        return system;
    }
}
