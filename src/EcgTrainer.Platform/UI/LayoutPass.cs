/*
 * Walks the active objects of a scene depth first, turning anchors and sizes into rectangles. Run
 * seeds each root's scale, then Arrange recurses, handing every child its parent's rectangle and
 * transform. An inactive object is skipped with its whole subtree, whose stored rectangles stay as
 * they were.
 */
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.Services;

namespace EcgTrainer.Platform.UI;

/// <summary>Computes every shown object's screen rectangle; components that size or arrange things join through <see cref="ILayoutParticipant"/>.</summary>
public static class LayoutPass
{
    /// <summary>
    /// Layout hooks on a root itself are not called, only those on its descendants. At a canvas
    /// scale of 1.5, a root 1280 units wide covers 1920 pixels.
    /// </summary>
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
            if (components[i] is ILayoutParticipant p) p.BeforeArrange(parentRect, measurer);
        // Must follow the BeforeArrange hooks, which may change this node's size delta, as a
        // height-fitting label does.
        var rect = node.Rect.Compute(parentRect);
        var world = parentWorld.Compose(node.Rect.ScaleTransform(rect));
        node.Rect.World = world;
        node.Rect.ScreenRect = world.Apply(rect);
        // Must precede the recursion: a slider's hook, for instance, sets the anchors its fill and
        // handle are then computed from.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ILayoutParticipant p) p.AfterArrange(rect, measurer);
        var children = node.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) Arrange(children[i], rect, world, measurer);
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ILayoutParticipant p) p.AfterChildren(rect, measurer);
    }
}
