using EcgTrainer.Platform.Services;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Tests.Platform;

public class TextLayoutTests
{
    private static readonly ITextMeasurer Mono = new ApproximateTextMeasurer();

    private static string Lines(TextLayoutResult r) =>
        string.Join("|", r.Lines.Select(l => string.Join(" ", l.Runs.Select(x => (x.Bold ? "*" : "") + x.Text))));

    [Theory]
    [InlineData("Sinus <b>rhythm</b> here", "Sinus *rhythm here")]
    [InlineData("one<br>two", "one|two")]
    [InlineData("end<br>", "end|")]
    [InlineData("a <i>tag</i> stays", "a <i>tag</i> stays")]
    [InlineData("<b>unclosed bold", "*unclosed *bold")]
    public void RichTextTagsAreUnderstoodAndUnknownOnesShownAsWritten(string text, string expected) =>
        Assert.Equal(expected, Lines(TextLayout.Layout(text, 10, false, 10000, 1.2f, Mono)));

    // 10 pt at 0.52 em per character: 5.2 units per character, so 52 units hold ten characters.
    [Theory]
    [InlineData("aaaa bbbb cccc", "aaaa bbbb|cccc")]
    [InlineData("abcdefghijklmnop", "abcdefghijklmnop")]
    [InlineData("aa abcdefghijklmnop b", "aa|abcdefghijklmnop|b")]
    [InlineData("AV-Knoten-Reentry-Tachykardie", "AV-Knoten-|Reentry-|Tachykardie")]
    [InlineData("xx AV-Knoten", "xx AV-|Knoten")]
    [InlineData("<b>EKG</b>-Bibliothek ab", "*EKG -|Bibliothek|ab")]
    [InlineData("aaaaaaa <b>bb</b>cc", "aaaaaaa|*bb cc")]
    [InlineData("Achse -30 bis +90", "Achse -30|bis +90")]
    public void LinesBreakAtSpacesOrAfterAHyphenNeverInsideAWord(string text, string expected)
    {
        var r = TextLayout.Layout(text, 10, false, 52, 1.2f, Mono);
        Assert.Equal(expected, Lines(r));
        Assert.Equal(r.Lines.Count * 12, r.Height, 3);
    }

    [Theory]
    // One line that is too wide shrinks to the width.
    [InlineData("Respuesta", false, 40, 100, 40 / (9 * 0.52f))]
    // A word wider than the box shrinks the whole text, however many lines there are.
    [InlineData("Myokardinfarkt ab", true, 52, 100, 52 / (14 * 0.52f))]
    // Too many lines for the height: smaller until three lines of two words fit.
    [InlineData("aa bb cc dd ee ff", true, 16, 24, 16 / (5 * 0.52f))]
    // Room enough: the label's own size.
    [InlineData("aa bb", true, 100, 20, 10)]
    public void ALabelShrinksToItsBoxInsteadOfOverflowing(string text, bool wrap, float width, float height, float expectedSize)
    {
        var label = new TextLabel { Text = text, FontSize = 10, WordWrap = wrap, LineSpacing = 1.2f };
        var r = label.Fit(width, height, Mono);
        Assert.InRange(r.FontSize, expectedSize - 0.15f, expectedSize + 0.001f);
        Assert.True(r.Width <= width + 0.01f && r.Height <= height + 0.01f, $"{r.Width} x {r.Height}");
    }

    [Fact]
    public void ALabelThatGrowsToItsTextOnlyShrinksForWidth()
    {
        var label = new TextLabel { Text = "aa bb cc dd ee ff", FontSize = 10, LineSpacing = 1.2f, FitHeight = true };
        Assert.Equal(10, label.Fit(16, 12, Mono).FontSize);
        label.ShrinkToFit = false;
        label.FitHeight = false;
        Assert.Equal(10, label.Fit(16, 12, Mono).FontSize);
    }
}
