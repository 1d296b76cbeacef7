using System.Numerics;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Scenes;

/// <summary>Small helpers so the scene builders read like the screen they build.</summary>
public static class UiKit
{
    /// <summary>A new child object; layout defaults to filling the parent.</summary>
    public static SceneObject Node(this SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Rect.Stretch();
        parent.Add(o);
        return o;
    }

    /// <summary>A new child whose own children <paramref name="children"/> builds, so the code nests as the tree does.</summary>
    public static SceneObject Node(this SceneObject parent, string name, Action<SceneObject> children)
    {
        var o = parent.Node(name);
        children(o);
        return o;
    }

    /// <summary>Fills the parent with margins.</summary>
    public static SceneObject Fill(this SceneObject o, float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        o.Rect.Stretch(left, top, right, bottom);
        return o;
    }

    /// <summary>A fixed rectangle measured from the parent's top-left corner.</summary>
    public static SceneObject Place(this SceneObject o, float x, float y, float width, float height)
    {
        var r = o.Rect;
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(width, height);
        return o;
    }

    /// <summary>Full-width band of a fixed height, <paramref name="top"/> units below the parent's top edge.</summary>
    public static SceneObject Band(this SceneObject o, float top, float height, float left = 0, float right = 0) =>
        o.Anchor(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(left, top), new Vector2(-(left + right), height));

    /// <summary>Full-width band of a fixed height, <paramref name="bottom"/> units above the parent's bottom edge.</summary>
    public static SceneObject BottomBand(this SceneObject o, float bottom, float height, float left = 0, float right = 0) =>
        o.Anchor(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(left, -bottom), new Vector2(-(left + right), height));

    /// <summary>Full-height column of a fixed width at <paramref name="left"/> from the parent's left edge.</summary>
    public static SceneObject Column(this SceneObject o, float left, float width, float top = 0, float bottom = 0) =>
        o.Anchor(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0), new Vector2(left, top), new Vector2(width, -(top + bottom)));

    /// <summary>Full-height column of a fixed width at <paramref name="right"/> from the parent's right edge.</summary>
    public static SceneObject RightColumn(this SceneObject o, float right, float width, float top = 0, float bottom = 0) =>
        o.Anchor(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0), new Vector2(-right, top), new Vector2(width, -(top + bottom)));

    /// <summary>Any anchors, pivot, position and size.</summary>
    public static SceneObject Anchor(this SceneObject o, Vector2 min, Vector2 max, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var r = o.Rect;
        r.AnchorMin = min;
        r.AnchorMax = max;
        r.Pivot = pivot;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return o;
    }

    /// <summary>A fixed-size rectangle centred on a point given in fractions of the parent.</summary>
    public static SceneObject Centered(this SceneObject o, float fx, float fy, float width, float height) =>
        o.Anchor(new Vector2(fx, fy), new Vector2(fx, fy), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));

    public static T With<T>(this SceneObject o, Action<T>? init = null) where T : Component, new()
    {
        var c = new T();
        init?.Invoke(c);
        o.AddComponent(c);
        return c;
    }

    /// <summary>Adds a component and returns the object, for chaining.</summary>
    public static SceneObject And<T>(this SceneObject o, Action<T>? init = null) where T : Component, new()
    {
        o.With(init);
        return o;
    }

    /// <summary>The control is the one called <paramref name="key"/> in the other layout too (where the focus goes after a turn).</summary>
    public static SceneObject Twin(this SceneObject o, string key) => o.And<Navigation.FocusTwin>(t => t.key = key);

    /// <summary>Starts hidden (before the scene is live nothing is notified).</summary>
    public static SceneObject Hidden(this SceneObject o)
    {
        o.SetActive(false);
        return o;
    }

    public static Image Paint(this SceneObject o, Color color, float radius = 0) =>
        o.With<Image>(i => { i.Color = color; i.CornerRadius = radius; });

    public static TextLabel Text(this SceneObject o, string text, float size = Theme.Body, Color? color = null, TextAlign align = TextAlign.Left, bool bold = false) =>
        o.With<TextLabel>(t => { t.Text = text; t.FontSize = size; t.Color = color ?? Theme.Ink; t.Alignment = align; t.Bold = bold; });

    public static Image Icon(this SceneObject o, Picture icon, Color color) =>
        o.With<Image>(i => { i.Picture = icon; i.Color = color; i.PreserveAspect = true; i.RaycastTarget = false; });

    public static Button Tappable(this SceneObject o) => o.GetComponent<Button>() ?? o.With<Button>();
}
