using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace EcgTrainer.Platform.Services;

/// <summary>
/// Measures with the text fonts themselves, read by the same TrueType reader the renderer's font system uses and
/// summed as it sums (whole-pixel advances and kerning, a glyph the font lacks counted as a space), so headless layout
/// breaks lines exactly where the screen does. Needs no GPU and no graphics library; safe to share between threads.
/// </summary>
public sealed class TrueTypeTextMeasurer : ITextMeasurer
{
    public const string RegularFile = FontFiles.RegularFile;
    public const string BoldFile = FontFiles.BoldFile;

    /// <summary>
    /// The font system sizes a font by its line height (ascender to descender); the app's sizes are em sizes, as in any
    /// text system. Noto Sans spans 1.069 + 0.293 em.
    /// </summary>
    public const float LineHeightPerEm = 1.362f;

    // Widths are taken at one large size and scaled, because advances grow linearly with the size; the layout then
    // matches the drawing at every window size.
    private const float ReferenceEm = 64;

    private readonly Lazy<(Face Regular, Face Bold)> faces;

    /// <summary>The fonts are read on the first measurement, so the host can build the app while it loads the rest.</summary>
    public TrueTypeTextMeasurer(string assetsFolder) =>
        faces = new(() =>
        {
            var fonts = FontFiles.Load(assetsFolder);
            return (Face.Load(fonts.Regular), Face.Load(fonts.Bold));
        });

    /// <summary>Pixel sizes are rounded so a slowly resized window does not fill the atlas with near-identical sizes.</summary>
    public static float PixelSize(float size) => MathF.Max(1, MathF.Round(size));

    public float MeasureWidth(ReadOnlySpan<char> run, float fontSize, bool bold)
    {
        if (run.IsEmpty || fontSize <= 0) return 0;
        return Width(run, PixelSize(ReferenceEm * LineHeightPerEm), bold) * fontSize / ReferenceEm;
    }

    /// <summary>The widest line of a text at a font-system size (a line height in pixels), as the renderer measures it.</summary>
    public float Width(ReadOnlySpan<char> text, float pixelSize, bool bold) => FaceOf(bold).Width(text, pixelSize);

    /// <summary>The line height in whole pixels at a font-system size.</summary>
    public int LineHeight(float pixelSize, bool bold) => FaceOf(bold).LineHeight(pixelSize);

    private Face FaceOf(bool bold) => bold ? faces.Value.Bold : faces.Value.Regular;

    private sealed class Face(IFontSource source)
    {
        // What the font system draws for a character the font has no glyph for.
        private const int Fallback = ' ';

        private readonly Dictionary<float, Sized> sizes = [];
        private readonly Lock gate = new();

        public static Face Load(byte[] font) => new(new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(font));

        public int LineHeight(float pixelSize)
        {
            lock (gate)
            {
                source.GetMetricsForSize(pixelSize, out _, out _, out int lineHeight);
                return lineHeight;
            }
        }

        public float Width(ReadOnlySpan<char> text, float pixelSize)
        {
            lock (gate)
            {
                var sized = SizedAt(pixelSize);
                int x = 0, widest = 0, previous = -1;
                for (int i = 0; i < text.Length; i++)
                {
                    int codepoint = text[i];
                    if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                        codepoint = char.ConvertToUtf32(text[i], text[++i]);
                    if (codepoint == '\n')
                    {
                        x = 0;
                        previous = -1;
                        continue;
                    }
                    if (!sized.TryGlyph(codepoint, out int glyph, out int advance)) continue;
                    // Kerning is truncated towards zero, advances rounded: as the font system does, so a run ends on
                    // the same pixel here and on screen.
                    if (previous >= 0) x += sized.Kerning(previous, glyph);
                    x += advance;
                    widest = Math.Max(widest, x);
                    previous = glyph;
                }
                return widest;
            }
        }

        private Sized SizedAt(float pixelSize)
        {
            if (!sizes.TryGetValue(pixelSize, out var sized)) sizes[pixelSize] = sized = new Sized(source, pixelSize);
            return sized;
        }

        /// <summary>Glyphs and kerning at one size, kept because layout measures the same words again and again.</summary>
        private sealed class Sized(IFontSource source, float pixelSize)
        {
            private readonly Dictionary<int, (int Glyph, int Advance)> glyphs = [];
            private readonly Dictionary<long, int> kernings = [];

            public bool TryGlyph(int codepoint, out int glyph, out int advance)
            {
                if (!glyphs.TryGetValue(codepoint, out var found))
                {
                    int? id = source.GetGlyphId(codepoint) ?? (codepoint == Fallback ? null : source.GetGlyphId(Fallback));
                    found = (-1, 0);
                    if (id is int g)
                    {
                        source.GetGlyphMetrics(g, pixelSize, out int a, out _, out _, out _, out _);
                        found = (g, a);
                    }
                    glyphs[codepoint] = found;
                }
                (glyph, advance) = found;
                return glyph >= 0;
            }

            public int Kerning(int previous, int glyph)
            {
                long key = ((long)previous << 32) | (uint)glyph;
                if (!kernings.TryGetValue(key, out int k)) kernings[key] = k = source.GetGlyphKernAdvance(previous, glyph, pixelSize);
                return k;
            }
        }
    }
}
