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
            Owner?.Invalidate();
        }
    }

    public float FontSize { get => fontSize; set { if (fontSize != value) { fontSize = value; Owner?.Invalidate(); } } }
    public bool Bold { get => bold; set { if (bold != value) { bold = value; Owner?.Invalidate(); } } }
    public TextAlign Alignment { get => alignment; set { if (alignment != value) { alignment = value; Owner?.Invalidate(); } } }
    public bool WordWrap { get; set; } = true;

    /// <summary>Grow the rectangle's height to fit the text (for long texts in a scroll view).</summary>
    public bool FitHeight { get; set; }

    /// <summary>Line spacing as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.3f;
}
