using System.Numerics;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Scene;

namespace EcgTrainer.Platform.UI;

/// <summary>
/// A vertical viewport over one content rectangle. The normalised position runs from 0 (scrolled to the
/// bottom) to 1 (at the top) and is kept inside that range. Vertical drags and the mouse wheel scroll it,
/// and a drag cancels the click of the button it started on. Content outside the viewport is clipped.
/// </summary>
public sealed class ScrollView : Components.Component, IDragHandler, IEndDragHandler, IScrollHandler, IDragFilter, ILayoutParticipant, IClipsChildren
{
    /// <summary>Content that is one growing label is measured at the viewport's width, then the content is placed.</summary>
    void ILayoutParticipant.AfterArrange(RectF rect, Services.ITextMeasurer measurer)
    {
        if (Content?.Owner.GetComponent<TextLabel>() is { FitHeight: true } label) label.FitTo(rect, measurer);
        Arrange();
    }

    private float normalized = 1;
    private RectTransform? content;
    private float dragStartNormalized;

    public RectTransform? Content
    {
        get => content;
        set
        {
            if (content == value) return;
            content = value;
            Owner?.Invalidate();
        }
    }

    public float VerticalNormalizedPosition
    {
        get => normalized;
        set
        {
            float v = float.IsNaN(value) ? 1 : Math.Clamp(value, 0, 1);
            if (normalized == v) return;
            normalized = v;
            Owner?.Invalidate();
        }
    }

    /// <summary>Layout units scrolled per wheel notch.</summary>
    public float WheelStep { get; set; } = 60;

    /// <summary>A wheel notch scrolls a page (the viewport less one <see cref="WheelStep"/>), for a long list of short rows.</summary>
    public bool WheelPages { get; set; }

    /// <summary>Content height minus viewport height, or 0 when everything fits.</summary>
    public float ScrollableHeight => content is null ? 0 : Math.Max(0, content.Height - Rect.Height);

    public bool AcceptsDrag(Vector2 delta) => Math.Abs(delta.Y) >= Math.Abs(delta.X);

    public void OnDrag(PointerEvent e)
    {
        e.ClickCancelled = true;
        if (e.FirstDrag) dragStartNormalized = normalized;
        float range = ScrollableHeight;
        if (range <= 0) return;
        float scale = Rect.World.Sy == 0 ? 1 : Rect.World.Sy;
        float dy = (e.Position.Y - e.PressPosition.Y) / scale;
        VerticalNormalizedPosition = dragStartNormalized + dy / range;
    }

    public void OnEndDrag(PointerEvent e) { }

    public void OnScroll(float notches)
    {
        float range = ScrollableHeight;
        if (range <= 0) return;
        if (WheelPages && content is not null && content.Owner.ChildList.Count > 0)
        {
            float offset = (1 - normalized) * range;
            for (int n = 0; n < Math.Abs(notches); n++) offset = PageFrom(offset, down: notches < 0);
            VerticalNormalizedPosition = 1 - offset / range;
            return;
        }
        float step = WheelPages ? Math.Max(WheelStep, Rect.Height - WheelStep) : WheelStep;
        VerticalNormalizedPosition = normalized + notches * step / range;
    }

    // A page of rows: down, the row cut at the foot comes to the top; up, the row cut at the top ends at the foot.
    // A row taller than a page's overlap is so never cut at both ends of every page.
    private float PageFrom(float offset, bool down)
    {
        float view = Rect.Height, target = down ? offset + Math.Max(WheelStep, view - WheelStep) : offset - Math.Max(WheelStep, view - WheelStep);
        var rows = content!.Owner.ChildList;
        var box = content.LocalRect;
        float edge = down ? offset + view : offset;
        for (int i = 0; i < rows.Count; i++)
        {
            if (!rows[i].ActiveSelf) continue;
            var r = rows[i].Rect.Compute(new RectF(0, 0, box.Width, box.Height));
            if (r.Y >= edge - 0.5f || r.Bottom <= edge + 0.5f || r.Height >= view) continue;
            target = down ? r.Y : r.Bottom - view;
            break;
        }
        return Math.Clamp(target, 0, ScrollableHeight);
    }

    /// <summary>Moves the content by <paramref name="units"/> layout units: positive further down the content.</summary>
    public void ScrollBy(float units)
    {
        float range = ScrollableHeight;
        if (range > 0) VerticalNormalizedPosition = normalized - units / range;
    }

    /// <summary>Places the content at its top edge shifted by the scroll offset; run by the layout pass.</summary>
    internal void Arrange()
    {
        if (content is null) return;
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = new Vector2(0.5f, 0);
        float offset = (1 - normalized) * ScrollableHeight;
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, -offset);
    }
}
