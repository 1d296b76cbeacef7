using System.Numerics;
using EcgTrainer.Platform.Scene;

namespace EcgTrainer.Platform.UI;

/// <summary>
/// Stacks the active children top to bottom at full width (less padding), or places them in a grid of
/// fixed cells, and sets its own height to fit them (so a scroll view knows its content's size).
/// </summary>
public sealed class ListLayout : Components.Component, ILayoutParticipant
{
    /// <summary>Items that grow to their text are measured at the list's width before the list stacks them.</summary>
    void ILayoutParticipant.BeforeArrange(RectF parentRect, Services.ITextMeasurer measurer)
    {
        var own = Rect.Compute(parentRect);
        var kids = Owner.ChildList;
        for (int k = 0; k < kids.Count; k++)
            if (kids[k].ActiveSelf && kids[k].GetComponent<TextLabel>() is { FitHeight: true } label) label.FitTo(own, measurer);
        this.measurer = measurer;
        Arrange();
    }

    private Services.ITextMeasurer? measurer;

    /// <summary>
    /// In a list of <see cref="ItemHeight"/>: an item whose text (its first label) needs more lines than that height
    /// holds at the text size the user chose grows to hold them, so a long entry wraps instead of shrinking.
    /// </summary>
    public bool ItemsGrowToText { get; set; }

    private float ItemHeightFor(SceneObject item, float width)
    {
        if (!ItemsGrowToText || measurer is null || FirstLabel(item) is not { } label) return ItemHeight;
        label.SizesLayout = true;
        label.HeightFollowsText = true;
        // The label's insets in an item of the normal height stay its insets in a taller one.
        var box = new RectF(0, 0, width, ItemHeight);
        var labelBox = label.Owner.Parent == item ? label.Owner.Rect.Compute(box) : box;
        float needed = label.MeasuredHeight(labelBox.Width, measurer) + (ItemHeight - labelBox.Height);
        return MathF.Max(ItemHeight, MathF.Ceiling(needed));
    }

    private static TextLabel? FirstLabel(SceneObject item)
    {
        var children = item.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf && children[i].GetComponent<TextLabel>() is { } label) return label;
        return null;
    }

    public float Spacing { get; set; } = 8;
    public float PaddingLeft { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingBottom { get; set; }

    /// <summary>Height of each item in a list; 0 keeps each child's own height.</summary>
    public float ItemHeight { get; set; }

    /// <summary>Cell size of a grid; a zero width means a one-column list.</summary>
    public Vector2 CellSize { get; set; }

    /// <summary>Grid columns; 0 fits as many cells as the width allows.</summary>
    public int Columns { get; set; }

    public bool FitHeight { get; set; } = true;

    /// <summary>
    /// With <see cref="Columns"/> set and <see cref="FitHeight"/> off: the rows share at most the list's own height,
    /// so cells that would grow taller at their shape in a wide list keep their width and get lower instead.
    /// </summary>
    public bool FitCellsToHeight { get; set; }

    internal void Arrange()
    {
        float width = Rect.Width;
        float y = PaddingTop;
        bool grid = CellSize.X > 0;
        int columns = grid ? (Columns > 0 ? Columns : Math.Max(1, (int)((width - PaddingLeft - PaddingRight + Spacing) / (CellSize.X + Spacing)))) : 1;
        int col = 0;
        float rowHeight = 0;
        float maxCellH = 0;
        if (grid && Columns > 0 && FitCellsToHeight && !FitHeight)
        {
            int rows = Math.Max(1, (ActiveChildCount() + columns - 1) / columns);
            maxCellH = Math.Max(1, (Rect.Height - PaddingTop - PaddingBottom - Spacing * (rows - 1)) / rows);
        }
        var children = Owner.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf) continue;
            var r = child.Rect;
            r.AnchorMin = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            if (grid)
            {
                float cellW = Columns > 0 ? (width - PaddingLeft - PaddingRight - Spacing * (columns - 1)) / columns : CellSize.X;
                float cellH = Columns > 0 && CellSize.X > 0 ? cellW * CellSize.Y / CellSize.X : CellSize.Y;
                if (maxCellH > 0) cellH = Math.Min(cellH, maxCellH);
                r.AnchorMax = Vector2.Zero;
                r.SizeDelta = new Vector2(cellW, cellH);
                r.AnchoredPosition = new Vector2(PaddingLeft + col * (cellW + Spacing), y);
                rowHeight = cellH;
                if (++col == columns)
                {
                    col = 0;
                    y += rowHeight + Spacing;
                    rowHeight = 0;
                }
            }
            else
            {
                float h = ItemHeight > 0 ? ItemHeightFor(child, width - PaddingLeft - PaddingRight) : r.SizeDelta.Y;
                r.AnchorMax = new Vector2(1, 0);
                r.SizeDelta = new Vector2(-(PaddingLeft + PaddingRight), h);
                r.AnchoredPosition = new Vector2(PaddingLeft, y);
                y += h + Spacing;
            }
        }
        if (grid && col > 0) y += rowHeight + Spacing;
        if (y > PaddingTop) y -= Spacing;
        if (FitHeight) Rect.SizeDelta = new Vector2(Rect.SizeDelta.X, y + PaddingBottom - StretchedHeight());
    }

    private int ActiveChildCount()
    {
        int n = 0;
        var children = Owner.ChildList;
        for (int i = 0; i < children.Count; i++) if (children[i].ActiveSelf) n++;
        return n;
    }

    // With vertically stretched anchors the size delta adds to the parent's height; fit the total instead.
    private float StretchedHeight()
    {
        var r = Rect;
        if (r.AnchorMin.Y == r.AnchorMax.Y) return 0;
        return r.ParentRect().Height * (r.AnchorMax.Y - r.AnchorMin.Y);
    }
}
