namespace EcgTrainer.Signals.Imaging;

/// <summary>
/// A tiny single-stroke font for lead names and stage labels: glyphs are polylines on a 4 x 6 grid (y down, 6 is
/// the baseline). Lower-case letters without a glyph of their own are drawn as small capitals.
/// </summary>
public static class StrokeFont
{
    public const float GlyphHeight = 6, Spacing = 1.4f;

    private static readonly Dictionary<char, (float X, float Y)[][]> Glyphs = Build();

    /// <summary>Width of <paramref name="text"/> at cap height <paramref name="height"/>.</summary>
    public static float Measure(string text, float height)
    {
        float units = 0;
        foreach (char c in text) units += WidthOf(c) + Spacing;
        return Math.Max(0, units - Spacing) * height / GlyphHeight;
    }

    private static float WidthOf(char c)
    {
        var strokes = Find(c, out float small);
        if (strokes.Length == 0) return 3;
        float w = 0;
        foreach (var poly in strokes)
            foreach (var p in poly) w = Math.Max(w, p.X);
        return Math.Max(1, w) * small;
    }

    private static (float X, float Y)[][] Find(char c, out float small)
    {
        small = 1;
        if (Glyphs.TryGetValue(c, out var strokes)) return strokes;
        if (!Glyphs.TryGetValue(char.ToUpperInvariant(c), out strokes)) return Glyphs['?'];
        if (char.IsLower(c)) small = 0.7f;
        return strokes;
    }

    /// <summary>Calls <paramref name="line"/> for every stroke of the text, in the caller's units.</summary>
    public static void Strokes(string text, float x, float y, float height, Action<float, float, float, float> line)
    {
        float scale = height / GlyphHeight;
        float ox = x;
        foreach (char c in text)
        {
            var strokes = Find(c, out float small);
            float s = scale * small, oy = y + GlyphHeight * (scale - s);
            foreach (var poly in strokes)
                for (int i = 1; i < poly.Length; i++)
                    line(ox + poly[i - 1].X * s, oy + poly[i - 1].Y * s, ox + poly[i].X * s, oy + poly[i].Y * s);
            ox += (WidthOf(c) + Spacing) * scale;
        }
    }

    private static Dictionary<char, (float, float)[][]> Build()
    {
        var defs = new Dictionary<char, string>
        {
            ['A'] = "0,6 0,2 2,0 4,2 4,6;0,3.5 4,3.5",
            ['B'] = "0,6 0,0 3,0 4,1 4,2 3,3 0,3;3,3 4,4 4,5 3,6 0,6",
            ['C'] = "4,1 3,0 1,0 0,1 0,5 1,6 3,6 4,5",
            ['D'] = "0,0 0,6 2.5,6 4,4.5 4,1.5 2.5,0 0,0",
            ['E'] = "4,0 0,0 0,6 4,6;0,3 3,3",
            ['F'] = "4,0 0,0 0,6;0,3 3,3",
            ['G'] = "4,1 3,0 1,0 0,1 0,5 1,6 3,6 4,5 4,3.5 2.5,3.5",
            ['H'] = "0,0 0,6;4,0 4,6;0,3 4,3",
            ['I'] = "0,0 2,0;1,0 1,6;0,6 2,6",
            ['J'] = "4,0 4,5 3,6 1,6 0,5",
            ['K'] = "0,0 0,6;4,0 0,3.5;1.2,2.8 4,6",
            ['L'] = "0,0 0,6 4,6",
            ['M'] = "0,6 0,0 2,3 4,0 4,6",
            ['N'] = "0,6 0,0 4,6 4,0",
            ['O'] = "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0",
            ['P'] = "0,6 0,0 3,0 4,1 4,2 3,3 0,3",
            ['Q'] = "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0;2.5,4.5 4,6",
            ['R'] = "0,6 0,0 3,0 4,1 4,2 3,3 0,3;2,3 4,6",
            ['S'] = "4,1 3,0 1,0 0,1 0,2 1,3 3,3 4,4 4,5 3,6 1,6 0,5",
            ['T'] = "0,0 4,0;2,0 2,6",
            ['U'] = "0,0 0,5 1,6 3,6 4,5 4,0",
            ['V'] = "0,0 2,6 4,0",
            ['W'] = "0,0 1,6 2,3 3,6 4,0",
            ['X'] = "0,0 4,6;4,0 0,6",
            ['Y'] = "0,0 2,3 4,0;2,3 2,6",
            ['Z'] = "0,0 4,0 0,6 4,6",
            ['a'] = "0.5,2.5 1,2 3,2 3.5,2.5 3.5,6;3.5,3.8 1,3.8 0.3,4.5 0.3,5.3 1,6 2.5,6 3.5,5",
            ['0'] = "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0;0.5,5 3.5,1",
            ['1'] = "0,1 1,0 1,6;0,6 2,6",
            ['2'] = "0,1 1,0 3,0 4,1 4,2 0,6 4,6",
            ['3'] = "0,1 1,0 3,0 4,1 4,2 3,3 1.5,3;3,3 4,4 4,5 3,6 1,6 0,5",
            ['4'] = "3,6 3,0 0,4 4,4",
            ['5'] = "4,0 0,0 0,3 3,3 4,4 4,5 3,6 0,6",
            ['6'] = "3.5,0 1,0 0,1 0,5 1,6 3,6 4,5 4,4 3,3 0,3",
            ['7'] = "0,0 4,0 1.5,6",
            ['8'] = "1,0 3,0 4,1 4,2 3,3 1,3 0,2 0,1 1,0;1,3 0,4 0,5 1,6 3,6 4,5 4,4 3,3",
            ['9'] = "4,3 1,3 0,2 0,1 1,0 3,0 4,1 4,5 3,6 0.5,6",
            ['-'] = "1,3.5 3,3.5",
            ['+'] = "0.5,3 3.5,3;2,1.5 2,4.5",
            ['.'] = "0,5.7 0.6,5.7 0.6,6 0,6 0,5.7",
            [','] = "2.2,5.5 2.2,6 1.5,7",
            [':'] = "0.5,1.8 0.5,2.2;0.5,5.6 0.5,6",
            ['/'] = "0,6 4,0",
            ['('] = "1.5,0 0.5,1 0.5,5 1.5,6",
            [')'] = "0,0 1,1 1,5 0,6",
            ['%'] = "0,6 4,0;0.5,0.5 1,0.5;3,5.5 3.5,5.5",
            ['\u00b0'] = "0.6,0 1.4,0 2,0.6 2,1.4 1.4,2 0.6,2 0,1.4 0,0.6 0.6,0",
            ['_'] = "0,6 4,6",
            ['\''] = "0.5,0 0.5,1.5",
            ['?'] = "0,1 1,0 3,0 4,1 4,2 2,3.5 2,4.5;2,5.6 2,6",
            [' '] = "",
        };
        var result = new Dictionary<char, (float, float)[][]>();
        foreach (var (c, def) in defs)
            result[c] = def.Length == 0
                ? []
                : def.Split(';').Select(poly => poly.Split(' ').Select(p =>
                {
                    string[] xy = p.Split(',');
                    return (float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture),
                            float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture));
                }).ToArray()).ToArray();
        return result;
    }
}
