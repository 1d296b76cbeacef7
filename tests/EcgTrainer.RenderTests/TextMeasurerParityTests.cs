using System.Text.Json;
using System.Text.RegularExpressions;
using EcgTrainer.Desktop;
using EcgTrainer.Platform.Services;

namespace EcgTrainer.RenderTests;

/// <summary>
/// The headless measurer against the font system the screen draws with: every text of the five languages, its
/// words and a few awkward strings, in both weights, must come out to the same pixel at the layout's reference size
/// and at every size text is drawn at, with the same line heights. Needs no GPU: the font system measures without one.
/// </summary>
public sealed partial class TextMeasurerParityTests
{
    private static readonly string Assets = EcgTrainerApp.FindAssets();
    private static readonly DesktopFonts Fonts = new(Assets);
    private static readonly TrueTypeTextMeasurer Measurer = new(Assets);

    // The app's em sizes (12 to 40) drawn in windows from half to twice the design size, shrunk text included.
    private static readonly IEnumerable<float> DrawnSizes = Enumerable.Range(6, 105).Select(s => (float)s);

    private static readonly string[] Awkward =
    [
        " !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~",
        "AVATAR Wave To. Tyr LT Yo P. F, \"VA\"",
        "ÄÖÜäöüß ÀÂÇÉÈÊËÎÏÔÙÛŸàâçéèêëîïôùûÿ ÁÍÓÚÑáíóúñ¿¡ ÃÕãõ œŒ æ",
        "-30 mV · 0,12 s · 75/min · ≥ 120 ms · ±5 % · 1° AV-Block",
        "no\u00A0break\u2009thin\u2013dash\u2014dash \u201Cquoted\u201D \u2026",
        "glyphs it lacks: 中文 😀 \uFFFF end",
        "a short line\nand a longer second line\n",
        " ",
    ];

    [Fact]
    public void EveryTextMeasuresToThePixelAsTheFontSystemDrawsIt()
    {
        var texts = LanguageTexts().Concat(Awkward).Distinct().ToList();
        var words = texts.SelectMany(t => t.Split(' ', '\n')).Where(w => w.Length > 0).Distinct().ToList();
        var differences = new List<(float Delta, string What)>();

        void Compare(string text, float pixelSize, bool bold)
        {
            float expected = (bold ? Fonts.Bold : Fonts.Regular).GetFont(pixelSize).MeasureString(text).X;
            float actual = Measurer.Width(text, pixelSize, bold);
            if (actual != expected) differences.Add((Math.Abs(actual - expected), $"{(bold ? "bold" : "regular")} {pixelSize}px \"{text}\": {actual} instead of {expected}"));
        }

        foreach (bool bold in new[] { false, true })
        {
            // What layout measures: every word and whole text, through the measurer's own entry at the reference size.
            foreach (var text in texts.Concat(words))
            {
                float expected = Fonts.Text(64, bold).MeasureString(text).X;
                float actual = Measurer.MeasureWidth(text, 64, bold);
                if (actual != expected) differences.Add((Math.Abs(actual - expected), $"{(bold ? "bold" : "regular")} layout \"{text}\": {actual} instead of {expected}"));
            }
            foreach (float size in DrawnSizes)
            {
                foreach (var text in texts) Compare(text, size, bold);
                int lineHeight = (bold ? Fonts.Bold : Fonts.Regular).GetFont(size).LineHeight;
                if (Measurer.LineHeight(size, bold) != lineHeight) differences.Add((Math.Abs(Measurer.LineHeight(size, bold) - lineHeight), $"{(bold ? "bold" : "regular")} {size}px line height: {Measurer.LineHeight(size, bold)} instead of {lineHeight}"));
            }
        }

        if (differences.Count > 0)
            Assert.Fail($"{differences.Count} measurements differ, the largest by {differences.Max(d => d.Delta)} px:\n" +
                        string.Join("\n", differences.OrderByDescending(d => d.Delta).Take(10).Select(d => d.What)));
    }

    [Fact]
    public void MissingFontsWithNoSystemFontNameTheirPaths()
    {
        var folder = Path.Combine(Path.GetTempPath(), "no-fonts-" + Guid.NewGuid().ToString("N"));
        var e = Assert.Throws<FileNotFoundException>(() => FontFiles.Read(folder, []));
        Assert.Contains(Path.Combine(folder, TrueTypeTextMeasurer.RegularFile), e.Message);
    }

    /// <summary>Every value of the language files, cut at its tags into the plain runs layout measures.</summary>
    private static IEnumerable<string> LanguageTexts()
    {
        var files = Directory.GetFiles(Path.Combine(Assets, "languages"), "*.json");
        Assert.Equal(5, files.Length);
        foreach (var file in files)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String) continue;
                foreach (var run in Tag().Split(entry.Value.GetString()!))
                    if (run.Length > 0) yield return run;
            }
        }
    }

    [GeneratedRegex("<[^>]*>")]
    private static partial Regex Tag();
}
