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

    /// <summary>The font size the lines were laid out at (smaller than the label's when it was shrunk to fit).</summary>
    public float FontSize { get; init; }

    /// <summary>The widest line.</summary>
    public float Width
    {
        get
        {
            float w = 0;
            for (int i = 0; i < Lines.Count; i++) w = MathF.Max(w, Lines[i].Width);
            return w;
        }
    }
}

/// <summary>
/// Parses the label's rich text ("&lt;b&gt;", "&lt;/b&gt;", "&lt;br&gt;"; other tags stay literal text) and breaks it
/// into lines with a measurer that needs no GPU. Lines break at spaces, and inside a compound only after its hyphen
/// ("AV-Knoten-" / "Reentry"); a word is never cut elsewhere, so a word wider than the line sticks out and the
/// label shrinks its font instead (<see cref="TextLabel.ShrinkToFit"/>).
/// </summary>
public static class TextLayout
{
    public static float MeasureHeight(string text, float fontSize, bool bold, float width, float lineSpacing, ITextMeasurer m, bool wrap = true) =>
        Layout(text, fontSize, bold, width, lineSpacing, m, wrap).Height;

    public static TextLayoutResult Layout(string text, float fontSize, bool bold, float width, float lineSpacing, ITextMeasurer m, bool wrap = true)
    {
        var result = new TextLayoutResult { LineHeight = fontSize * lineSpacing, FontSize = fontSize };
        var line = new TextLine();
        result.Lines.Add(line);
        float x = 0;
        float spaceW = m.MeasureWidth(" ", fontSize, false);
        bool pendingSpace = false;
        foreach (var token in Tokenize(text, bold))
        {
            switch (token.Kind)
            {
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
            var word = new Word(token.Pieces!, fontSize, m);
            int start = 0;
            while (true)
            {
                float lead = pendingSpace ? spaceW : 0;
                float rest = word.Width(start, word.Length);
                if (!wrap || x + lead + rest <= width)
                {
                    Place(line, word, start, word.Length, ref x, lead);
                    break;
                }
                int cut = word.LastCutWithin(start, width - x - lead);
                if (cut < 0 && x == 0) cut = word.FirstCut(start);
                if (cut > 0)
                {
                    Place(line, word, start, cut, ref x, lead);
                    start = cut;
                }
                else if (x == 0)
                {
                    // Nowhere to break: the word stays whole and overflows.
                    Place(line, word, start, word.Length, ref x, lead);
                    break;
                }
                line = new TextLine();
                result.Lines.Add(line);
                x = 0;
                pendingSpace = false;
            }
            pendingSpace = false;
        }
        return result;
    }

    private static void Place(TextLine line, Word word, int start, int end, ref float x, float lead)
    {
        x += lead;
        int offset = 0;
        foreach (var (text, isBold) in word.Pieces)
        {
            int a = Math.Max(start, offset), b = Math.Min(end, offset + text.Length);
            if (a < b)
            {
                var part = a == offset && b == offset + text.Length ? text : text[(a - offset)..(b - offset)];
                float w = word.Measure(part, isBold);
                line.Runs.Add(new TextRun(part, isBold, x, w));
                x += w;
            }
            offset += text.Length;
        }
        line.Width = x;
    }

    /// <summary>A word between spaces, in pieces of one weight each (tags may change the weight inside it).</summary>
    private sealed class Word(List<(string Text, bool Bold)> pieces, float fontSize, ITextMeasurer m)
    {
        private readonly string all = string.Concat(pieces.Select(p => p.Text));

        public List<(string Text, bool Bold)> Pieces => pieces;
        public int Length => all.Length;

        public float Measure(ReadOnlySpan<char> s, bool bold) => m.MeasureWidth(s, fontSize, bold);

        public float Width(int start, int end)
        {
            float w = 0;
            int offset = 0;
            foreach (var (text, isBold) in pieces)
            {
                int a = Math.Max(start, offset), b = Math.Min(end, offset + text.Length);
                if (a < b) w += Measure(text.AsSpan(a - offset, b - a), isBold);
                offset += text.Length;
            }
            return w;
        }

        /// <summary>The end of the longest piece from <paramref name="start"/> that ends after a hyphen and fits; -1 if none.</summary>
        public int LastCutWithin(int start, float room)
        {
            for (int i = all.Length - 2; i > start; i--)
                if (IsCut(i) && Width(start, i + 1) <= room) return i + 1;
            return -1;
        }

        public int FirstCut(int start)
        {
            for (int i = start + 1; i < all.Length - 1; i++)
                if (IsCut(i)) return i + 1;
            return -1;
        }

        // A hyphen joining two parts of a compound; a leading minus ("-30") or a dash between digits is no break.
        private bool IsCut(int i) => all[i] == '-' && char.IsLetterOrDigit(all[i - 1]) && char.IsLetter(all[i + 1]);
    }

    private enum TokenKind { Word, Space, Break }

    private readonly record struct Token(TokenKind Kind, List<(string Text, bool Bold)>? Pieces);

    private static IEnumerable<Token> Tokenize(string text, bool bold)
    {
        int i = 0;
        bool isBold = bold;
        var piece = new System.Text.StringBuilder();
        List<(string, bool)>? pieces = null;

        void EndPiece()
        {
            if (piece.Length == 0) return;
            (pieces ??= []).Add((piece.ToString(), isBold));
            piece.Clear();
        }

        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                var kind = TagAt(text, i, out int len);
                if (kind is not null)
                {
                    i += len;
                    if (kind == Tag.Break)
                    {
                        EndPiece();
                        if (pieces is not null) { yield return new Token(TokenKind.Word, pieces); pieces = null; }
                        yield return new Token(TokenKind.Break, null);
                        continue;
                    }
                    // A change of weight inside a word keeps the word together.
                    EndPiece();
                    isBold = kind == Tag.Bold || bold;
                    continue;
                }
            }
            if (c is '\n' or ' ' or '\t' or '\r')
            {
                EndPiece();
                if (pieces is not null) { yield return new Token(TokenKind.Word, pieces); pieces = null; }
                yield return new Token(c == '\n' ? TokenKind.Break : TokenKind.Space, null);
                i++;
                continue;
            }
            piece.Append(c);
            i++;
        }
        EndPiece();
        if (pieces is not null) yield return new Token(TokenKind.Word, pieces);
    }

    private enum Tag { Bold, EndBold, Break }

    /// <summary>
    /// Text from a file (a header's comment, a signal's name) as plain text: the tags a label would take as markup
    /// are dropped, a line break as a space, so a hundred of them cannot push the text out of its box.
    /// </summary>
    public static string WithoutMarkup(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.Contains('<', StringComparison.Ordinal)) return text;
        var sb = new System.Text.StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '<' && TagAt(text, i, out int length) is { } tag)
            {
                if (tag == Tag.Break && sb.Length > 0 && sb[^1] != ' ') sb.Append(' ');
                i += length - 1;
                continue;
            }
            sb.Append(text[i]);
        }
        return sb.ToString().Trim();
    }

    private static Tag? TagAt(string s, int i, out int length)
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

    private static readonly (string, Tag)[] Tags =
    [
        ("<b>", Tag.Bold), ("</b>", Tag.EndBold), ("<br>", Tag.Break), ("<br/>", Tag.Break), ("<br />", Tag.Break),
    ];
}
