namespace EcgTrainer.Platform.UI;

/// <summary>
/// Rich text: "&lt;b&gt;", "&lt;/b&gt;" and "&lt;br&gt;" are understood, any other tag is shown as written.
/// Wraps at word boundaries inside its rectangle.
/// </summary>
public sealed class TextLabel : Graphic
{
    private string text = "";
    private float fontSize = 18;
    private bool bold;
    private TextAlign alignment = TextAlign.Left;

    public TextLabel() => RaycastTarget = false;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (text == value) return;
            text = value;
            Changed();
        }
    }

    public float FontSize { get => fontSize; set { if (fontSize != value) { fontSize = value; Changed(); } } }
    public bool Bold { get => bold; set { if (bold != value) { bold = value; Changed(); } } }
    public TextAlign Alignment { get => alignment; set { if (alignment != value) { alignment = value; Owner?.Redraw(); } } }

    // Only a label that sizes itself to its text moves anything else.
    private void Changed()
    {
        if (FitHeight) Owner?.Invalidate();
        else Owner?.Redraw();
    }
    public bool WordWrap { get; set; } = true;

    /// <summary>Grow the rectangle's height to fit the text (for long texts in a scroll view).</summary>
    public bool FitHeight { get; set; }

    /// <summary>Line spacing as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.3f;

    private (string Text, float Width, float Size, bool Bold, float Spacing, bool Wrap, float Height) measured;

    /// <summary>The laid-out height at a width; remembered until the text or its style changes, so steady frames measure nothing.</summary>
    public float MeasuredHeight(float width, Services.ITextMeasurer measurer)
    {
        var m = measured;
        if (ReferenceEquals(m.Text, text) && m.Width == width && m.Size == fontSize && m.Bold == bold && m.Spacing == LineSpacing && m.Wrap == WordWrap)
            return m.Height;
        float h = TextLayout.MeasureHeight(text, fontSize, bold, width, LineSpacing, measurer, WordWrap);
        measured = (text, width, fontSize, bold, LineSpacing, WordWrap, h);
        return h;
    }
}
