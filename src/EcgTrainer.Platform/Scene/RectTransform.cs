using System.Numerics;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Platform.Scene;

/// <summary>
/// The layout rectangle of a scene object, placed inside its parent's rectangle:
/// each edge = parent edge + anchor * parent size, then size delta and anchored position
/// move it about its pivot. Local scale scales the object and its children about the pivot.
/// Coordinates grow rightwards and downwards; anchor (0, 0) is the parent's top-left corner.
/// </summary>
public sealed class RectTransform
{
    private Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition, sizeDelta = new(100, 100);
    private Vector3 localScale = Vector3.One;

    internal RectTransform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }

    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }
    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }
    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }
    public Vector2 AnchoredPosition { get => anchoredPosition; set => Set(ref anchoredPosition, value); }
    public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, value); }
    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale == value) return;
            localScale = value;
            Owner.Invalidate();
        }
    }

    /// <summary>World (screen pixel) transform of this object's content, from the last layout pass.</summary>
    public Affine2 World { get; internal set; } = Affine2.Identity;

    /// <summary>This object's rectangle in screen pixels, from the last layout pass.</summary>
    public RectF ScreenRect { get; internal set; }

    /// <summary>The rectangle in the parent's space, computed now from the parent chain.</summary>
    public RectF LocalRect => Owner.Parent is null ? Owner.RootRect : Compute(ParentRect());

    public float Width => LocalRect.Width;
    public float Height => LocalRect.Height;

    /// <summary>Stretches over the whole parent.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2, (top - bottom) / 2);
        return this;
    }

    public RectF Compute(RectF parent)
    {
        float minX = parent.X + anchorMin.X * parent.Width, maxX = parent.X + anchorMax.X * parent.Width;
        float minY = parent.Y + anchorMin.Y * parent.Height, maxY = parent.Y + anchorMax.Y * parent.Height;
        float w = maxX - minX + sizeDelta.X, h = maxY - minY + sizeDelta.Y;
        float px = minX + (maxX - minX) * pivot.X + anchoredPosition.X;
        float py = minY + (maxY - minY) * pivot.Y + anchoredPosition.Y;
        return new RectF(px - w * pivot.X, py - h * pivot.Y, w, h);
    }

    /// <summary>The transform that this object's local scale adds, about its pivot point.</summary>
    public Affine2 ScaleTransform(RectF rect)
    {
        if (localScale.X == 1 && localScale.Y == 1) return Affine2.Identity;
        var c = new Vector2(rect.X + rect.Width * pivot.X, rect.Y + rect.Height * pivot.Y);
        return Affine2.ScaleAbout(c, localScale.X, localScale.Y);
    }

    internal RectF ParentRect()
    {
        var parent = Owner.Parent;
        if (parent is null) return Owner.RootRect;
        return parent.Rect.LocalRect;
    }

    internal void CopyFrom(RectTransform o)
    {
        anchorMin = o.anchorMin; anchorMax = o.anchorMax; pivot = o.pivot;
        anchoredPosition = o.anchoredPosition; sizeDelta = o.sizeDelta; localScale = o.localScale;
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        Owner.Invalidate();
    }
}
