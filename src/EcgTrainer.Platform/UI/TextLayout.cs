using EcgTrainer.Platform.Services;

namespace EcgTrainer.Platform.UI;

/// <summary>A piece of one line: text in one weight, at an x offset from the line's start.</summary>
public readonly record struct TextRun(string Text, bool Bold, float X, float Width);

public sealed class TextLine
{
    public List<TextRun> Runs { get; } = [];
    public float Width { get; internal set; }
}

/// <summary>Lines of a rich text laid out for one width and size.</summary>
public sealed class TextLayoutResult
{
    public List<TextLine> Lines { get; } = [];
    public float LineHeight { get; init; }
    public float Height => Lines.Count * LineHeight;
}

/// <summary>
/// Parses the label's rich text ("&lt;b&gt;", "&lt;/b&gt;", "&lt;br&gt;"; other tags stay literal text) and breaks it
/// into lines at spaces with a measurer that needs no GPU. A word wider than the line is split by characters.
/// </summary>
public static class TextLayout
{
    public static float MeasureHeight(string text, float fontSize, bool bold, float width, float lineSpacing, ITextMeasurer m, bool wrap = true) =>
        Layout(text, fontSize, bold, width, lineSpacing, m, wrap).Height;

    public static TextLayoutResult Layout(string text, float fontSize, bool bold, float width, float lineSpacing, ITextMeasurer m, bool wrap = true)
    {
        var result = new TextLayoutResult { LineHeight = fontSize * lineSpacing };
        var line = new TextLine();
        result.Lines.Add(line);
        float x = 0;
        bool isBold = bold;
        float spaceW = m.MeasureWidth(" ", fontSize, false);
        bool pendingSpace = false;
        foreach (var token in Tokenize(text))
        {
            switch (token.Kind)
            {
                case TokenKind.Bold: isBold = true; continue;
                case TokenKind.EndBold: isBold = bold; continue;
                case TokenKind.Break:
                    line = new TextLine();
                    result.Lines.Add(line);
                    x = 0;
                    pendingSpace = false;
                    continue;
                case TokenKind.Space:
                    pendingSpace = x > 0;
                    continue;
            }
            var word = token.Text;
            float w = m.MeasureWidth(word, fontSize, isBold);
            float lead = pendingSpace ? spaceW : 0;
            if (wrap && x > 0 && x + lead + w > width)
            {
                line = new TextLine();
                result.Lines.Add(line);
                x = 0;
                lead = 0;
            }
            // Split a word longer than the whole line.
            while (wrap && x == 0 && w > width && word.Length > 1 && width > 0)
            {
                int n = word.Length - 1;
                while (n > 1 && m.MeasureWidth(word.AsSpan(0, n), fontSize, isBold) > width) n--;
                float pw = m.MeasureWidth(word.AsSpan(0, n), fontSize, isBold);
                line.Runs.Add(new TextRun(word[..n], isBold, 0, pw));
                line.Width = pw;
                line = new TextLine();
                result.Lines.Add(line);
                word = word[n..];
                w = m.MeasureWidth(word, fontSize, isBold);
            }
            x += lead;
            line.Runs.Add(new TextRun(word, isBold, x, w));
            x += w;
            line.Width = x;
            pendingSpace = false;
        }
        return result;
    }

    private enum TokenKind { Word, Space, Bold, EndBold, Break }

    private readonly record struct Token(TokenKind Kind, string Text);

    private static IEnumerable<Token> Tokenize(string text)
    {
        int i = 0;
        var word = new System.Text.StringBuilder();
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                var kind = TagAt(text, i, out int len);
                if (kind is not null)
                {
                    if (word.Length > 0) { yield return new Token(TokenKind.Word, word.ToString()); word.Clear(); }
                    yield return new Token(kind.Value, "");
                    i += len;
                    continue;
                }
            }
            if (c == '\n')
            {
                if (word.Length > 0) { yield return new Token(TokenKind.Word, word.ToString()); word.Clear(); }
                yield return new Token(TokenKind.Break, "");
                i++;
                continue;
            }
            if (c == ' ' || c == '\t' || c == '\r')
            {
                if (word.Length > 0) { yield return new Token(TokenKind.Word, word.ToString()); word.Clear(); }
                yield return new Token(TokenKind.Space, "");
                i++;
                continue;
            }
            word.Append(c);
            i++;
        }
        if (word.Length > 0) yield return new Token(TokenKind.Word, word.ToString());
    }

    private static TokenKind? TagAt(string s, int i, out int length)
    {
        foreach (var (tag, kind) in Tags)
        {
            if (string.CompareOrdinal(s, i, tag, 0, tag.Length) == 0)
            {
                length = tag.Length;
                return kind;
            }
        }
        length = 0;
        return null;
    }

    private static readonly (string, TokenKind)[] Tags =
    [
        ("<b>", TokenKind.Bold), ("</b>", TokenKind.EndBold), ("<br>", TokenKind.Break), ("<br/>", TokenKind.Break), ("<br />", TokenKind.Break),
    ];
}
