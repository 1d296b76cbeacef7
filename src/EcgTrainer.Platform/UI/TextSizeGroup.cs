using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.Services;

namespace EcgTrainer.Platform.UI;

/// <summary>
/// Labels of one role under this object (a column of tabs, a list's entries, a row of choices) drawn at one size:
/// the largest at which each of them fits its box. A label that must shrink to fit takes its neighbours down with it,
/// so none of them stands smaller than the others. Settled in the layout pass, after the labels have their boxes.
/// </summary>
public sealed class TextSizeGroup : Components.Component, ILayoutParticipant
{
    /// <summary>Only labels on objects of this name belong to the group (null: every label under the object).</summary>
    public string? LabelName { get; set; }

    /// <summary>How deep under the object its labels lie at most (1: its children).</summary>
    public int MaxDepth { get; set; } = int.MaxValue;

    /// <summary>Only labels under children of this name belong to the group (null: under every child), as one role among others in a list.</summary>
    public string? ItemName { get; set; }

    private readonly List<TextLabel> members = [];

    void ILayoutParticipant.AfterChildren(RectF rect, ITextMeasurer measurer)
    {
        members.Clear();
        Collect(Owner, 1);
        float shared = float.PositiveInfinity;
        for (int i = 0; i < members.Count; i++)
        {
            var label = members[i];
            var world = label.Owner.Rect.World;
            var box = label.Owner.Rect.ScreenRect;
            if (world.Sx == 0 || world.Sy == 0) continue;
            label.SizesLayout = true;
            float height = label.HeightFollowsText ? float.PositiveInfinity : box.Height / world.Sy;
            if (label.Text.Length > 0) shared = MathF.Min(shared, label.SizeAlone(box.Width / world.Sx, height, measurer));
        }
        bool regrow = false;
        for (int i = 0; i < members.Count; i++)
        {
            var label = members[i];
            regrow |= label.HeightFollowsText && label.SharedSize != shared;
            label.SharedSize = shared;
        }
        // Rows measured at the old size take the new one's height in the same frame.
        if (regrow) Engine.LayoutAgain();
    }

    private void Collect(SceneObject node, int depth)
    {
        if (depth > MaxDepth) return;
        var children = node.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || (depth == 1 && ItemName is not null && child.Name != ItemName)) continue;
            if ((LabelName is null || child.Name == LabelName) && child.GetComponent<TextLabel>() is { } label) members.Add(label);
            Collect(child, depth + 1);
        }
    }
}
