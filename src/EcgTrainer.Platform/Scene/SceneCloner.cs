/*
 * Clones in two passes, because a component may refer to one that is copied later. CopyTree first
 * builds the detached tree and records each original with its copy in a map keyed by reference.
 * Clone then remaps the fields of all component copies, and only after that calls OnCloned, so
 * each hook sees finished references.
 */
using System.Reflection;
using EcgTrainer.Platform.Components;

namespace EcgTrainer.Platform.Scene;

/// <summary>
/// Copies a subtree: names, active flags, layout values and components with their field values.
/// References from a copied component to objects or components inside the template are redirected to
/// their copies; references outside stay as they are.
/// </summary>
internal static class SceneCloner
{
    private static readonly MethodInfo MemberwiseCloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];

    public static SceneObject Clone(SceneObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Original, Component Copy)>();
        var root = CopyTree(template, map, pairs);
        foreach (var (_, copy) in pairs) Remap(copy, map);
        foreach (var (_, copy) in pairs) copy.OnCloned(map);
        return root;
    }

    private static SceneObject CopyTree(SceneObject src, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var dst = new SceneObject(src.Name);
        dst.SetActiveSilently(src.ActiveSelf);
        dst.Rect.CopyFrom(src.Rect);
        map[src] = dst;
        map[src.Rect] = dst.Rect;
        foreach (var c in src.Components)
        {
            // A shallow copy made without running a constructor, so a list or array held in a
            // field is still shared with the template.
            var copy = (Component)MemberwiseCloneMethod.Invoke(c, null)!;
            copy.Owner = dst;
            // The flags came over with the clone; cleared, they let SceneGraph.Activate run
            // OnCreate and OnEnabled and queue the start for the copy.
            copy.IsCreated = copy.IsStarted = copy.IsEnabledNotified = false;
            dst.ComponentList.Add(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Children)
        {
            var cc = CopyTree(child, map, pairs);
            cc.SetParent(dst);
        }
        return dst;
    }

    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var v = f.GetValue(copy);
            // Tests the field's own value only; references inside a list are not followed here.
            if (v is not null && map.TryGetValue(v, out var replacement)) f.SetValue(copy, replacement);
        }
    }

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            // GetFields omits the private fields of base classes, so each level is read
            // separately, stopping before Component.
            for (var x = t; x is not null && x != typeof(Component); x = x.BaseType)
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType && f.FieldType != typeof(string)) list.Add(f);
            FieldCache[t] = fs = [.. list];
            return fs;
        }
    }
}
