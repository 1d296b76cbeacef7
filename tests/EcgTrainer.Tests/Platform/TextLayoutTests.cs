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

    [Fact]
    public void WordsWrapAtTheWidthAndALongWordIsSplit()
    {
        // 10 pt at 0.52 em per character: 5.2 units per character.
        var r = TextLayout.Layout("aaaa bbbb cccc", 10, false, 52, 1.2f, Mono);
        Assert.Equal("aaaa bbbb|cccc", Lines(r));
        var split = TextLayout.Layout("abcdefghijklmnop", 10, false, 52, 1.2f, Mono);
        Assert.True(split.Lines.Count >= 2);
        Assert.Equal("abcdefghijklmnop", string.Concat(split.Lines.SelectMany(l => l.Runs).Select(x => x.Text)));
        Assert.Equal(2 * 12, r.Height, 3);
    }
}
