namespace EcgTrainer.Platform.UI;

/// <summary>
/// Rich text: "&lt;b&gt;", "&lt;/b&gt;" and "&lt;br&gt;" are understood, any other tag is shown as written.
/// Wraps at word boundaries inside its rectangle.
/// </summary>
public sealed class TextLabel : Graphic, ILayoutParticipant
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

    // Only a label that sizes itself, its row or its neighbours to its text moves anything else.
    private void Changed()
    {
        if (FitHeight || SizesLayout) Owner?.Invalidate();
        else Owner?.Redraw();
    }

    /// <summary>Set by a list that sizes its rows to their text, or a <see cref="TextSizeGroup"/>: a change of text needs a layout pass.</summary>
    internal bool SizesLayout { get; set; }

    /// <summary>Its box grows to its lines (a list's row): only its width can make it shrink.</summary>
    internal bool HeightFollowsText { get; set; }

    private float sharedSize = float.PositiveInfinity;

    /// <summary>The size its <see cref="TextSizeGroup"/> draws its labels at: no larger than the smallest of them needs.</summary>
    internal float SharedSize
    {
        get => sharedSize;
        set { if (sharedSize != value) { sharedSize = value; Owner?.Redraw(); } }
    }
    public bool WordWrap { get; set; } = true;

    /// <summary>Grow the rectangle's height to fit the text (for long texts in a scroll view).</summary>
    public bool FitHeight { get; set; }

    /// <summary>Line spacing as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.3f;

    /// <summary>
    /// Shrink the font (down to <see cref="MinFontScale"/> of its size) until the text fits the rectangle: no line
    /// wider than it and, unless the label grows to its text, no more lines than its height holds.
    /// </summary>
    public bool ShrinkToFit { get; set; } = true;

    public float MinFontScale { get; set; } = 0.5f;

    private (string Text, float Width, float Height, float Size, bool Bold, float Spacing, bool Wrap, bool Shrink, float MinScale, TextLayoutResult Result) fitted, alone;

    private bool Same((string Text, float Width, float Height, float Size, bool Bold, float Spacing, bool Wrap, bool Shrink, float MinScale, TextLayoutResult Result) f,
        float width, float height, float size) =>
        f.Result is not null && ReferenceEquals(f.Text, text) && Near(f.Width, width) && Near(f.Height, height) && f.Size == size && f.Bold == bold
        && f.Spacing == LineSpacing && f.Wrap == WordWrap && f.Shrink == ShrinkToFit && f.MinScale == MinFontScale;

    /// <summary>A label that grows to its text takes the height its text needs at the width the parent gives it.</summary>
    void ILayoutParticipant.BeforeArrange(RectF parentRect, Services.ITextMeasurer measurer)
    {
        if (FitHeight) FitTo(parentRect, measurer);
    }

    internal void FitTo(RectF parentRect, Services.ITextMeasurer measurer)
    {
        var r = Rect;
        float width = r.Compute(parentRect).Width;
        float h = MeasuredHeight(width, measurer);
        float stretched = (r.AnchorMax.Y - r.AnchorMin.Y) * parentRect.Height;
        r.SizeDelta = new System.Numerics.Vector2(r.SizeDelta.X, h - stretched);
    }

    /// <summary>The laid-out height at a width; remembered until the text or its style changes, so steady frames measure nothing.</summary>
    public float MeasuredHeight(float width, Services.ITextMeasurer measurer) => Fit(width, float.PositiveInfinity, measurer).Height;

    /// <summary>
    /// The lines as drawn in a rectangle of this size (the height counts only when the label does not grow to its
    /// text), at the font size that fits; remembered until something changes.
    /// </summary>
    public TextLayoutResult Fit(float width, float height, Services.ITextMeasurer measurer)
    {
        if (FitHeight) height = float.PositiveInfinity;
        float size = MathF.Min(ScaledSize, sharedSize);
        // Sizes within a hundredth: a scrolled list's rows come out a rounding error apart from frame to frame.
        if (Same(fitted, width, height, size)) return fitted.Result;
        var result = Layout(size, width, height, measurer);
        fitted = (text, width, height, size, bold, LineSpacing, WordWrap, ShrinkToFit, MinFontScale, result);
        return result;
    }

    private float ScaledSize => fontSize * (Owner?.Scene?.Engine?.TextScale ?? 1);

    /// <summary>The size the label would fit its box at on its own, before its group's: what the group takes the smallest of.</summary>
    internal float SizeAlone(float width, float height, Services.ITextMeasurer measurer)
    {
        if (FitHeight) height = float.PositiveInfinity;
        float size = ScaledSize;
        if (!Same(alone, width, height, size))
            alone = (text, width, height, size, bold, LineSpacing, WordWrap, ShrinkToFit, MinFontScale, Layout(size, width, height, measurer));
        return alone.Result.FontSize;
    }

    private TextLayoutResult Layout(float size, float width, float height, Services.ITextMeasurer measurer)
    {
        var full = TextLayout.Layout(text, size, bold, width, LineSpacing, measurer, WordWrap);
        if (!ShrinkToFit || text.Length == 0 || Fits(full, width, height)) return full;
        // Larger text may shrink back as far as the normal size may, so whatever fitted before still fits.
        float lo = Math.Min(size, fontSize) * MinFontScale, hi = size;
        var best = TextLayout.Layout(text, lo, bold, width, LineSpacing, measurer, WordWrap);
        if (!Fits(best, width, height)) return best;
        // Wrapping makes the fit a step function of the size: search it, to a tenth of a unit.
        while (hi - lo > 0.1f)
        {
            float mid = (lo + hi) / 2;
            var r = TextLayout.Layout(text, mid, bold, width, LineSpacing, measurer, WordWrap);
            if (Fits(r, width, height)) { lo = mid; best = r; }
            else hi = mid;
        }
        return best;
    }

    private static bool Near(float a, float b) => a == b || Math.Abs(a - b) < 0.01f;

    private static bool Fits(TextLayoutResult r, float width, float height) =>
        r.Width <= width + 0.01f && r.Height <= height + 0.01f;
}
