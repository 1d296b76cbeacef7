/*
 * Walks the active tree depth first, parents before children and siblings in list order; the last
 * target containing the point replaces any earlier one, so a child beats its parent.
 */
using System.Numerics;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Platform.Input;

/// <summary>Finds the topmost interactive object under a point, in draw order, clipped by scroll views.</summary>
public static class HitTester
{
    public static SceneObject? Hit(SceneGraph scene, Vector2 p)
    {
        SceneObject? best = null;
        var roots = scene.RootList;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].ActiveSelf) Walk(roots[i], p, ref best);
        return best;
    }

    private static void Walk(SceneObject node, Vector2 p, ref SceneObject? best)
    {
        bool inside = node.Rect.ScreenRect.Contains(p);
        if (inside && IsTarget(node)) best = node;
        // Only a scroll view cuts off its subtree; elsewhere a child lying outside its parent's
        // rectangle can still be hit.
        if (!inside && node.GetComponent<ScrollView>() is not null) return;
        var children = node.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) Walk(children[i], p, ref best);
    }

    public static bool IsTarget(SceneObject node)
    {
        var comps = node.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // A Graphic counts by RaycastTarget alone, even if it also implements a handler; when
            // that is off, another component can still qualify the object.
            if (c is Graphic g) { if (g.RaycastTarget) return true; }
            else if (c is IPointerClickHandler or IPointerDownHandler or IPointerUpHandler or IDragHandler or IPointerEnterHandler or IScrollHandler) return true;
        }
        return false;
    }
}
