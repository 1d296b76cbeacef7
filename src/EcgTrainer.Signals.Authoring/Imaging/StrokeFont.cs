/*
 * Turns text into line segments that a caller draws with its own line routine. Glyphs are written
 * as compact strings, which Build parses once when the type is initialised; it then composes
 * accented letters from a base letter and a mark and stores them in the same table. Find maps a
 * character to its strokes and a size factor. Measure and Strokes both rely on Find and WidthOf,
 * so a width measured beforehand matches what is drawn. Coordinates are in glyph units until
 * Measure or Strokes scales them by height / GlyphHeight.
 */
namespace EcgTrainer.Signals.Imaging;

/// <summary>
/// A tiny single-stroke font for lead names and stage labels: glyphs are polylines on a 4 x 6 grid (y down, 6 is
/// the baseline). Lower-case letters without a glyph of their own are drawn as small capitals.
/// </summary>
public static class StrokeFont
{
    /// <summary>
    /// Both are in glyph units. Spacing is the gap after a character and scales with the text
    /// height, but is not reduced for small capitals.
    /// </summary>
    public const float GlyphHeight = 6, Spacing = 1.4f;

    // Marks around x = 0, with y = 0 at the top of the letter they stand over (the cedilla and ogonek at its baseline).
    private static readonly Dictionary<char, string> Marks = new()
    {
        ['\u0300'] = "0.5,-0.3 -0.6,-1.3",
        ['\u0301'] = "-0.5,-0.3 0.6,-1.3",
        ['\u0302'] = "-1,-0.4 0,-1.3 1,-0.4",
        ['\u0303'] = "-1.2,-0.6 -0.6,-1.2 0.6,-0.6 1.2,-1.2",
        ['\u0304'] = "-1,-0.8 1,-0.8",
        ['\u0306'] = "-1,-1.3 -0.6,-0.5 0.6,-0.5 1,-1.3",
        ['\u0307'] = "0,-1 0,-0.6",
        ['\u0308'] = "-0.8,-1.1 -0.8,-0.6;0.8,-1.1 0.8,-0.6",
        ['\u030a'] = "-0.4,-1.4 0.4,-1.4 0.4,-0.5 -0.4,-0.5 -0.4,-1.4",
        ['\u030b'] = "-0.9,-0.3 -0.2,-1.3;0.4,-0.3 1.1,-1.3",
        ['\u030c'] = "-1,-1.3 0,-0.4 1,-1.3",
        ['\u0327'] = "0,0 0.6,0.6 0,1.2 -0.5,1.2",
        ['\u0328'] = "0.3,0 -0.3,0.6 0,1.2 0.6,1.2",
    };

    // Each accented letter after its letter, per mark (the app runs without ICU, so strings cannot be decomposed).
    private static readonly (char Mark, string Letters)[] Accented =
    [
        ('\u0300', "ÀAÈEÌIÒOÙUàaèeìiòoùu"),
        ('\u0301', "ÁAÉEÍIÓOÚUÝYáaéeíióoúuýyĆCćcĹLĺlŃNńnŔRŕrŚSśsŹZźz"),
        ('\u0302', "ÂAÊEÎIÔOÛUâaêeîiôoûuĈCĉcĜGĝgĤHĥhĴJĵjŜSŝsŴWŵwŶYŷy"),
        ('\u0303', "ÃAÑNÕOãañnõoĨIĩiŨUũu"),
        ('\u0308', "ÄAËEÏIÖOÜUäaëeïiöoüuÿyŸY"),
        ('\u030a', "ÅAåaŮUůu"),
        ('\u0327', "ÇCçcĢGģgĶKķkĻLļlŅNņnŖRŗrŞSşsŢTţt"),
        ('\u030c', "ČCčcĎDďdĚEěeŇNňnŘRřrŠSšsŤTťtŽZžz"),
        ('\u0304', "ĀAāaĒEēeĪIīiŌOōoŪUūu"),
        ('\u0306', "ĂAăaĔEĕeĞGğgĬIĭiŎOŏoŬUŭu"),
        ('\u0307', "ĊCċcĖEėeĠGġgİIŻZżz"),
        ('\u030b', "ŐOőoŰUűu"),
        ('\u0328', "ĄAąaĘEęeĮIįiŲUųu"),
    ];

    // Built last: it draws on the tables above.
    private static readonly Dictionary<char, (float X, float Y)[][]> Glyphs = Build();

    /// <summary>Width of <paramref name="text"/> at cap height <paramref name="height"/>.</summary>
    public static float Measure(string text, float height)
    {
        // Spacing is added after every character and the last one is taken off again: "II" at
        // height 6 is 2 + 1.4 + 2 = 5.4. For empty text the subtraction would give -1.4, hence the
        // floor at zero.
        float units = 0;
        foreach (char c in text) units += WidthOf(c) + Spacing;
        return Math.Max(0, units - Spacing) * height / GlyphHeight;
    }

    private static float WidthOf(char c)
    {
        var strokes = Find(c, out float small);
        // A space is in the table but has no strokes, so its width cannot come from its points and
        // is fixed at 3 units.
        if (strokes.Length == 0) return 3;
        float w = 0;
        foreach (var poly in strokes)
            foreach (var p in poly) w = Math.Max(w, p.X);
        // The width is the largest x of any point, as glyphs start near x = 0. The minimum of 1
        // keeps thin ones such as '|' (x = 0.5) from crowding their neighbour. The size factor is
        // already applied in the result, so callers must not apply it again.
        return Math.Max(1, w) * small;
    }

    /// <summary>
    /// Tries the character's own glyph, then its upper-case form, then '?'. The fallback hands out
    /// the very array stored for '?', and Has depends on that because it compares references;
    /// returning a copy would make it report missing characters as present.
    /// </summary>
    private static (float X, float Y)[][] Find(char c, out float small)
    {
        small = 1;
        if (Glyphs.TryGetValue(c, out var strokes)) return strokes;
        if (!Glyphs.TryGetValue(char.ToUpperInvariant(c), out strokes)) return Glyphs['?'];
        // Only a lower-case letter borrowing its capital is shrunk, so 'b' is a 'B' at 0.7.
        // Letters with their own glyph, such as 'a', and composed accented ones have returned
        // above with a factor of 1.
        if (char.IsLower(c)) small = 0.7f;
        return strokes;
    }

    /// <summary>Whether <paramref name="c"/> is drawn as itself (a space too), not as the '?' of a character the font lacks.</summary>
    public static bool Has(char c) => c == '?' || char.IsWhiteSpace(c) || Find(c, out _) != Glyphs['?'];

    /// <summary>Calls <paramref name="line"/> for every stroke of the text, in the caller's units.</summary>
    public static void Strokes(string text, float x, float y, float height, Action<float, float, float, float> line)
    {
        float scale = height / GlyphHeight;
        float ox = x;
        foreach (char c in text)
        {
            var strokes = Find(c, out float small);
            // Small capitals are pushed down so that they share the baseline with full-size
            // letters. At height 6 and factor 0.7 the glyph is 4.2 tall and starts 1.8 lower, so
            // it still ends at y + 6.
            float s = scale * small, oy = y + GlyphHeight * (scale - s);
            foreach (var poly in strokes)
                for (int i = 1; i < poly.Length; i++)
                    line(ox + poly[i - 1].X * s, oy + poly[i - 1].Y * s, ox + poly[i].X * s, oy + poly[i].Y * s);
            // Uses scale rather than s because WidthOf already includes the small-capital factor.
            // The advance has to stay in step with Measure, or right-aligned text would miss its
            // edge.
            ox += (WidthOf(c) + Spacing) * scale;
        }
    }

    private static Dictionary<char, (float, float)[][]> Build()
    {
        // In each definition a semicolon separates strokes, a space separates points and a comma
        // separates x from y. 'T' is thus a bar from 0,0 to 4,0 and a stem from 2,0 to 2,6. Points
        // may lie outside the 0 to 6 height, as the tail of ',' does at y = 7.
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
            // What the five languages' texts, the measurements and a recording's fields print besides letters and digits.
            ['\u00b7'] = "0.2,3.2 0.7,3.2 0.7,3.7 0.2,3.7 0.2,3.2",
            ['\u2013'] = "0,3.5 3,3.5",
            ['\u2014'] = "0,3.5 5,3.5",
            ['\u2212'] = "0.5,3.5 3.5,3.5",
            ['\u2026'] = "0,5.7 0.5,5.7 0.5,6 0,6 0,5.7;1.7,5.7 2.2,5.7 2.2,6 1.7,6 1.7,5.7;3.4,5.7 3.9,5.7 3.9,6 3.4,6 3.4,5.7",
            ['"'] = "0.5,0 0.5,1.5;2,0 2,1.5",
            ['\u201e'] = "0.6,5.4 0.6,6 0,7;2,5.4 2,6 1.4,7",
            ['\u201c'] = "1,0 0.4,0.8 0.4,1.5;2.4,0 1.8,0.8 1.8,1.5",
            ['\u201d'] = "1,0 1,0.7 0.4,1.5;2.4,0 2.4,0.7 1.8,1.5",
            ['\u2018'] = "1,0 0.4,0.8 0.4,1.5",
            ['\u2019'] = "1,0 1,0.7 0.4,1.5",
            ['\u00ab'] = "1.5,2 0,3.5 1.5,5;3,2 1.5,3.5 3,5",
            ['\u00bb'] = "0,2 1.5,3.5 0,5;1.5,2 3,3.5 1.5,5",
            ['\u2039'] = "1.5,2 0,3.5 1.5,5",
            ['\u203a'] = "0,2 1.5,3.5 0,5",
            ['!'] = "0.5,0 0.5,4.4;0.5,5.6 0.5,6",
            ['\u00a1'] = "0.5,0 0.5,0.4;0.5,1.6 0.5,6",
            ['\u00bf'] = "4,5 3,6 1,6 0,5 0,4 2,2.5 2,1.5;2,0.4 2,0",
            [';'] = "0.5,1.8 0.5,2.2;0.7,5.4 0.7,6 0,7",
            ['='] = "0.5,2.5 3.5,2.5;0.5,4.5 3.5,4.5",
            ['['] = "1.5,0 0,0 0,6 1.5,6",
            [']'] = "0,0 1.5,0 1.5,6 0,6",
            ['{'] = "2,0 1,0.5 1,2.5 0,3 1,3.5 1,5.5 2,6",
            ['}'] = "0,0 1,0.5 1,2.5 2,3 1,3.5 1,5.5 0,6",
            ['<'] = "3,1.5 0,3.5 3,5.5",
            ['>'] = "0,1.5 3,3.5 0,5.5",
            ['*'] = "2,1.5 2,4.5;0.7,2.2 3.3,3.8;3.3,2.2 0.7,3.8",
            ['\u00d7'] = "0.5,2 3.5,5;3.5,2 0.5,5",
            ['\u00b1'] = "0.5,2.5 3.5,2.5;2,1 2,4;0.5,5.5 3.5,5.5",
            ['\u00b5'] = "0,7.5 0,2;0,5 1,6 2.5,6 3.5,5;3.5,2 3.5,6",
            ['\u2265'] = "0.5,1.5 3.5,3 0.5,4.5;0.5,6 3.5,6",
            ['\u2264'] = "3.5,1.5 0.5,3 3.5,4.5;0.5,6 3.5,6",
            ['\u2248'] = "0,2.8 1,2.2 2.5,3 3.5,2.4;0,4.6 1,4 2.5,4.8 3.5,4.2",
            ['~'] = "0,3.8 1,3.2 2.5,4 3.5,3.4",
            ['\u2192'] = "0,3.5 4,3.5;2.5,2 4,3.5 2.5,5",
            ['\u00ba'] = "0.5,0 1.5,0 2,0.5 2,1.5 1.5,2 0.5,2 0,1.5 0,0.5 0.5,0;0,3 2,3",
            ['\u00aa'] = "0,0.3 0.5,0 1.5,0 2,0.4 2,2;2,1 0.6,1 0,1.5 0.5,2 2,2;0,3 2,3",
            ['\u00b2'] = "0,0.5 0.5,0 1.5,0 2,0.5 2,1 0,3 2,3",
            ['\u00b3'] = "0,0.4 0.5,0 1.5,0 2,0.5 1.5,1.4 0.8,1.4;1.5,1.4 2,2 2,2.6 1.5,3 0.5,3 0,2.6",
            ['&'] = "4,6 1,2 1,1 1.8,0 2.6,0 3.2,0.8 3.2,1.6 0,4.2 0,5.2 0.8,6 2.2,6 4,3.8",
            ['#'] = "1.3,0.5 1,5.5;3,0.5 2.7,5.5;0,2 4,2;0,4 4,4",
            ['|'] = "0.5,0 0.5,7",
            ['\\'] = "0,0 4,6",
            ['@'] = "3,4 3,2 1.5,2 1,3 1,4 1.5,4.5 3,4 4,4 4,1 3,0 1,0 0,1 0,5 1,6 3,6",
            ['$'] = "4,1 3,0 1,0 0,1 0,2 1,3 3,3 4,4 4,5 3,6 1,6 0,5;2,-0.6 2,6.6",
            ['^'] = "1,1.5 2,0 3,1.5",
            ['`'] = "0,0 0.8,1",
            ['\u00df'] = "0,6 0,1 1,0 2.5,0 3.3,0.8 3.3,1.8 2,2.8 3.5,4 3.5,5.2 2.7,6 1.5,6",
            ['\u0152'] = "2.5,0 1,0 0,1 0,5 1,6 2.5,6;2.5,0 2.5,6;5,0 2.5,0;2.5,3 4.5,3;2.5,6 5,6",
            ['\u00c6'] = "0,6 0,2 2,0 5,0;2.5,0 2.5,6 5,6;2.5,3 4.5,3;0,3.5 2.5,3.5",
            ['\u00d8'] = "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0;0,6.3 4,-0.3",
            ['\u00d0'] = "0.6,0 0.6,6 2.6,6 4,4.5 4,1.5 2.6,0 0.6,0;0,3 1.8,3",
            ['\u0141'] = "0.6,0 0.6,6 4,6;0,3.8 2,2.4",
        };
        var result = new Dictionary<char, (float, float)[][]>();
        // All plain glyphs must be in the table before the accented ones are composed, since
        // Composed looks up its base letters there.
        foreach (var (c, def) in defs) result[c] = Parse(def);
        // Accented Latin letters: the letter (a small capital for a lower-case one) with its mark above or below.
        foreach (var (_, letters) in Accented)
            for (int i = 0; i < letters.Length; i += 2)
                if (!result.ContainsKey(letters[i]) && Composed(letters[i], result) is { } strokes) result[letters[i]] = strokes;
        // A glyph defined by hand wins over a composed one, because letters already present are
        // skipped. A letter that Composed cannot build is left out, and Find then treats it like
        // any other character without a glyph.
        return result;
    }

    /// <summary>
    /// An empty definition gives no strokes at all. Without that case, splitting would yield one
    /// empty point and float.Parse would throw.
    /// </summary>
    private static (float, float)[][] Parse(string def) => def.Length == 0
        ? []
        : def.Split(';').Select(poly => poly.Split(' ').Select(p =>
        {
            string[] xy = p.Split(',');
            // The invariant culture keeps '.' as the decimal separator; under a culture with a
            // decimal comma, "0.5" could be misread or rejected.
            return (float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture),
                    float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture));
        }).ToArray()).ToArray();

    /// <summary>
    /// Builds the strokes of an accented letter at their final size, or returns null when the
    /// letter is not listed or its base letter or mark has no definition.
    /// </summary>
    private static (float, float)[][]? Composed(char c, Dictionary<char, (float X, float Y)[][]> glyphs)
    {
        string parts = "";
        // Letters are stored in pairs, accented then base, so the step is 2 and each string needs
        // an even length. The result is the base letter followed by its mark; if a letter were
        // listed under two marks, the later entry would win.
        foreach (var (mark, letters) in Accented)
            for (int i = 0; i < letters.Length; i += 2)
                if (letters[i] == c) parts = $"{letters[i + 1]}{mark}";
        if (parts.Length < 2) return null;
        float small = 1;
        // Follows the same order as Find: 'á' is built on the own glyph of 'a', while 'é' finds
        // none for 'e' and takes 'E' at 0.7.
        if (!glyphs.TryGetValue(parts[0], out var letter))
        {
            if (!glyphs.TryGetValue(char.ToUpperInvariant(parts[0]), out letter)) return null;
            if (char.IsLower(parts[0])) small = 0.7f;
        }
        // The scaling and the shift to the baseline are baked into the points here, 1.8 units down
        // for a small capital. That is why Find reports a factor of 1 for composed letters;
        // another one would shrink them twice.
        float shift = GlyphHeight * (1 - small);
        var strokes = letter.Select(p => p.Select(q => (q.Item1 * small, shift + q.Item2 * small)).ToArray()).ToList();
        // Finds the letter's width, for centring, and its highest point, on which the mark stands.
        // The base letter must have at least one stroke, because Max and Min throw on an empty
        // sequence.
        float width = Math.Max(1, strokes.SelectMany(p => p).Max(p => p.Item1)), top = strokes.SelectMany(p => p).Min(p => p.Item2);
        foreach (char mark in parts[1..])
        {
            if (!Marks.TryGetValue(mark, out string? def)) return null;
            // Cedilla and ogonek hang from the baseline at 6, the other marks stand on the
            // letter's top. For 'é' the width is 2.8 and the top 1.8, so the acute runs from (0.9,
            // 1.5) to (2, 0.5). On a full capital, whose top is 0, the mark reaches negative y and
            // so rises above the y passed to Strokes.
            float y = mark is '\u0327' or '\u0328' ? GlyphHeight : top;
            // Marks are moved but not scaled, so they are as large over a small capital as over a
            // full one.
            strokes.AddRange(Parse(def).Select(p => p.Select(q => (width / 2 + q.Item1, y + q.Item2)).ToArray()));
        }
        return [.. strokes];
    }
}
