using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.Services;

namespace EcgTrainer.Platform.UI;

/// <summary>Computes every shown object's screen rectangle, running list layouts, sliders and scroll views first.</summary>
public static class LayoutPass
{
    public static void Run(SceneGraph scene, ITextMeasurer measurer)
    {
        var roots = scene.RootList;
        for (int r = 0; r < roots.Count; r++)
        {
            var root = roots[r];
            if (!root.ActiveSelf) continue;
            var rect = root.RootRect;
            float s = root.GetComponent<Canvas>()?.ScaleFactor ?? 1;
            var world = new Affine2(s, s, 0, 0);
            root.Rect.World = world;
            root.Rect.ScreenRect = world.Apply(rect);
            foreach (var child in root.ChildList)
                if (child.ActiveSelf) Arrange(child, rect, world, measurer);
        }
    }

    private static void Arrange(SceneObject node, RectF parentRect, Affine2 parentWorld, ITextMeasurer measurer)
    {
        var components = node.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case TextLabel { FitHeight: true } label:
                    FitLabel(label, parentRect, measurer);
                    break;
                case ListLayout list:
                    var own = node.Rect.Compute(parentRect);
                    var kids = node.ChildList;
                    for (int k = 0; k < kids.Count; k++)
                        if (kids[k].ActiveSelf && kids[k].GetComponent<TextLabel>() is { FitHeight: true } l) FitLabel(l, own, measurer);
                    list.Arrange();
                    break;
            }
        }
        var rect = node.Rect.Compute(parentRect);
        var world = parentWorld.Compose(node.Rect.ScaleTransform(rect));
        node.Rect.World = world;
        node.Rect.ScreenRect = world.Apply(rect);
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case ScrollView sv:
                    if (sv.Content?.Owner.GetComponent<TextLabel>() is { FitHeight: true } cl) FitLabel(cl, rect, measurer);
                    sv.Arrange();
                    break;
                case Slider slider:
                    slider.Arrange();
                    break;
            }
        }
        var children = node.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) Arrange(children[i], rect, world, measurer);
    }

    private static void FitLabel(TextLabel label, RectF parentRect, ITextMeasurer measurer)
    {
        var r = label.Rect;
        float width = r.Compute(parentRect).Width;
        float h = label.MeasuredHeight(width, measurer);
        float stretched = (r.AnchorMax.Y - r.AnchorMin.Y) * parentRect.Height;
        var size = new System.Numerics.Vector2(r.SizeDelta.X, h - stretched);
        r.SizeDelta = size;
    }
}
