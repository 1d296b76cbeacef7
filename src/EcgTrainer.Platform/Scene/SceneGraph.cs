using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Loop;

namespace EcgTrainer.Platform.Scene;

/// <summary>A loaded scene: its root objects and the life cycle of their components.</summary>
public sealed class SceneGraph
{
    private readonly List<SceneObject> roots = [];

    public SceneGraph(string name) => Name = name;

    public string Name { get; }
    public Engine? Engine { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => roots;

    internal List<SceneObject> RootList => roots;

    /// <summary>True once the scene has been loaded into an engine; before that nothing is created.</summary>
    public bool IsLive { get; internal set; }

    public SceneObject AddRoot(SceneObject root)
    {
        if (root.Parent is not null) throw new InvalidOperationException($"{root.Path} is not a root");
        root.ownerScene = this;
        roots.Add(root);
        if (IsLive && root.ActiveSelf) OnBecameActive(root);
        return root;
    }

    /// <summary>Depth-first over active objects only.</summary>
    public SceneObject? FindActive(string name)
    {
        foreach (var r in roots)
        {
            var f = FindActive(r, name);
            if (f is not null) return f;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject node, string name)
    {
        if (!node.ActiveSelf) return null;
        if (node.Name == name) return node;
        foreach (var c in node.ChildList)
        {
            var f = FindActive(c, name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Every component of the objects active in the hierarchy is created (and told it is enabled) first, depth first.</summary>
    internal void GoLive(Engine engine)
    {
        Engine = engine;
        IsLive = true;
        foreach (var r in roots.ToArray())
            if (r.ActiveSelf) OnBecameActive(r);
    }

    internal void OnBecameActive(SceneObject node)
    {
        var list = new List<Component>();
        Collect(node, list, active: true);
        foreach (var c in list)
        {
            if (!IsLive || Engine?.Scene != this) return;
            if (c.Owner.ActiveInHierarchy) Activate(c);
        }
    }

    internal void OnBecameInactive(SceneObject node)
    {
        var list = new List<Component>();
        Collect(node, list, active: false);
        foreach (var c in list)
        {
            if (!c.IsEnabledNotified) continue;
            c.IsEnabledNotified = false;
            Engine!.Safely(c, "OnDisabled", c.OnDisabled);
        }
    }

    internal void Activate(Component c)
    {
        var engine = Engine!;
        if (!c.IsCreated)
        {
            c.IsCreated = true;
            engine.Safely(c, "OnCreate", c.OnCreate);
            if (engine.Scene != this) return;
        }
        if (!c.IsEnabledNotified && c.Owner.ActiveInHierarchy)
        {
            c.IsEnabledNotified = true;
            engine.Safely(c, "OnEnabled", c.OnEnabled);
        }
        if (!c.IsStarted) engine.QueueStart(c);
    }

    // Collects components of the subtree whose objects are (or, for deactivation, were) active;
    // objects with their own flag clear are skipped with their subtree.
    private static void Collect(SceneObject node, List<Component> into, bool active)
    {
        if (node.ActiveSelf == false && active) return;
        into.AddRange(node.ComponentList);
        foreach (var child in node.ChildList)
        {
            if (!child.ActiveSelf) continue;
            Collect(child, into, active);
        }
    }
}
