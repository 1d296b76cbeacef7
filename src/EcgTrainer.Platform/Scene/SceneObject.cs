using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Platform.Scene;

/// <summary>
/// A named node of the scene tree with its own active flag, ordered children, components
/// and a layout rectangle. Active in the hierarchy = own flag and every ancestor's flag set.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private string name;

    public SceneObject(string name)
    {
        this.name = name;
        Rect = new RectTransform(this);
    }

    public string Name
    {
        get => name;
        set => name = value;
    }

    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;
    public RectTransform Rect { get; }

    /// <summary>The scene this object belongs to (through its root), or null while detached.</summary>
    public SceneGraph? Scene => Root.ownerScene;
    internal SceneGraph? ownerScene;

    public SceneObject Root
    {
        get
        {
            var n = this;
            while (n.Parent is not null) n = n.Parent;
            return n;
        }
    }

    /// <summary>The rectangle a root object lays out in (its canvas size).</summary>
    internal RectF RootRect => GetComponent<Canvas>()?.CanvasRect ?? new RectF(0, 0, Rect.SizeDelta.X, Rect.SizeDelta.Y);

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n is not null; n = n.Parent)
                if (!n.activeSelf) return false;
            return true;
        }
    }

    /// <summary>"Root/Child/Grandchild", for log lines.</summary>
    public string Path => Parent is null ? name : Parent.Path + "/" + name;

    /// <summary>Sets the own active flag; components under it are told when they become active or inactive.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool parentActive = Parent?.ActiveInHierarchy ?? true;
        activeSelf = value;
        var scene = Scene;
        if (scene is null || !scene.IsLive || !parentActive)
        {
            Invalidate();
            return;
        }
        if (value) scene.OnBecameActive(this);
        else scene.OnBecameInactive(this);
        Invalidate();
    }

    /// <summary>Adds a child at the end (or moves it here), keeping its local layout values.</summary>
    public SceneObject Add(SceneObject child)
    {
        child.SetParent(this);
        return child;
    }

    /// <summary>Moves this object under <paramref name="newParent"/> (null: detach).</summary>
    public void SetParent(SceneObject? newParent, bool keepWorldLayout = false)
    {
        if (newParent == Parent) return;
        for (var n = newParent; n is not null; n = n.Parent)
            if (n == this) throw new InvalidOperationException($"{Path} cannot become a child of its own descendant {newParent!.Path}");
        var before = keepWorldLayout ? Rect.ScreenRect : default;
        bool wasActive = ActiveInHierarchy && Scene?.IsLive == true;
        Parent?.children.Remove(this);
        Parent = newParent;
        newParent?.children.Add(this);
        if (keepWorldLayout && newParent is not null)
        {
            var parentWorld = newParent.Rect.World;
            var local = parentWorld.Sx == 0 ? Rect.LocalRect : new RectF(
                (before.X - parentWorld.Tx) / parentWorld.Sx, (before.Y - parentWorld.Ty) / parentWorld.Sy,
                before.Width / parentWorld.Sx, before.Height / parentWorld.Sy);
            var now = Rect.LocalRect;
            Rect.AnchoredPosition += new System.Numerics.Vector2(local.X - now.X, local.Y - now.Y);
        }
        var scene = Scene;
        bool isActive = ActiveInHierarchy && scene?.IsLive == true;
        if (scene is not null && isActive && !wasActive) scene.OnBecameActive(this);
        Invalidate();
    }

    /// <summary>Direct child by name, or a path of names separated by '/'; finds hidden objects too.</summary>
    public SceneObject? FindChild(string nameOrPath)
    {
        var node = this;
        foreach (var part in nameOrPath.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in node.children)
                if (c.name == part) { next = c; break; }
            if (next is null)
            {
                Scene?.Engine?.MissedLookups.Add(Path + "/" + nameOrPath);
                return null;
            }
            node = next;
        }
        return node;
    }

    /// <summary>First descendant of that name, depth first, hidden or not.</summary>
    public SceneObject? FindDescendant(string childName)
    {
        foreach (var c in children)
        {
            if (c.name == childName) return c;
            var d = c.FindDescendant(childName);
            if (d is not null) return d;
        }
        return null;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Owner is not null) throw new InvalidOperationException($"{component.GetType().Name} is already on {component.Owner.Path}");
        component.Owner = this;
        components.Add(component);
        var scene = Scene;
        if (scene is not null && scene.IsLive && ActiveInHierarchy) scene.Activate(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) yield return t;
    }

    /// <summary>Depth-first walk of this object and all descendants.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in children)
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    /// <summary>Its place, size or shown set changed: lay out again, then draw.</summary>
    internal void Invalidate() => Scene?.Engine?.InvalidateLayout();

    /// <summary>Only its look changed (a tint, a colour, a picture): draw again with the layout as it is.</summary>
    internal void Redraw() => Scene?.Engine?.RequestRedraw();

    internal List<SceneObject> ChildList => children;
    internal List<Component> ComponentList => components;
    internal void SetActiveSilently(bool value) => activeSelf = value;

    public override string ToString() => Path;
}
