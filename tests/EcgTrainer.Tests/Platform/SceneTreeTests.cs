/*
 * Covers the object tree: lookup by name and by path, cloning, reparenting and loading a scene by
 * name. The lookup and clone tests start from the small tree built by Tree. Cloning is judged by
 * what the copy's references point to and where it lands, with Probe and Holder carrying
 * references between components and to objects.
 */
using System.Numerics;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Platform;

public class SceneTreeTests
{
    /// <summary>
    /// Builds Root &gt; A, with Hidden &gt; Inner and Shown under A. Only Hidden is switched off,
    /// so Inner is active in itself but not in the hierarchy. No frame is run.
    /// </summary>
    private static (MiniEngine mini, SceneObject root) Tree()
    {
        var mini = new MiniEngine();
        SceneObject root = null!;
        mini.Load(g =>
        {
            root = new SceneObject("Root");
            var a = new SceneObject("A");
            var hidden = new SceneObject("Hidden");
            hidden.SetActive(false);
            hidden.Add(new SceneObject("Inner"));
            a.Add(hidden);
            a.Add(new SceneObject("Shown"));
            root.Add(a);
            g.AddRoot(root);
        });
        return (mini, root);
    }

    [Fact]
    public void GlobalLookupFindsOnlyObjectsActiveInTheHierarchyButChildLookupFindsHiddenOnes()
    {
        var (mini, root) = Tree();
        Assert.NotNull(mini.Engine.Find("Shown"));
        Assert.Null(mini.Engine.Find("Hidden"));
        Assert.Null(mini.Engine.Find("Inner"));
        // A path lookup walks the children whatever their state, which makes it the way to reach
        // an object in order to show it.
        var inner = root.FindChild("A/Hidden/Inner");
        Assert.NotNull(inner);
        Assert.True(inner!.ActiveSelf);
        Assert.False(inner.ActiveInHierarchy);
        // A global lookup that fails leaves its name in this record.
        Assert.Contains("Inner", mini.Engine.MissedLookups);
        // Showing the ancestor is enough to make Inner findable; its own flag was on all along.
        root.FindChild("A/Hidden")!.SetActive(true);
        Assert.Same(inner, mini.Engine.Find("Inner"));
    }

    [Fact]
    public void CloneCopiesComponentsAndRedirectsInnerReferencesButKeepsOuterOnes()
    {
        var (mini, root) = Tree();
        // Lies outside the template's tree, so a reference to it must come through cloning
        // unchanged.
        var outside = root.FindChild("A/Shown")!;
        var template = new SceneObject("Template");
        var child = template.Add(new SceneObject("Text"));
        var probe = template.AddComponent(new Probe { Tag = "t" });
        // Added only to show that listeners are not carried over: the copy's count must be 0.
        template.AddComponent(new Button()).onClick.Add(() => { });
        probe.Peer = child.AddComponent(new Probe { Tag = "child" });
        var external = outside.AddComponent(new Probe { Tag = "ext" });
        // One reference leads out of the template and one stays within it, so both rules are
        // checked on the same component.
        var holder = child.AddComponent(new Holder { Target = outside, Inner = child });
        template.Rect.AnchoredPosition = new Vector2(10, 20);
        var copy = mini.Engine.Instantiate(template, root);
        var copyProbe = copy.GetComponent<Probe>()!;
        Assert.NotSame(probe, copyProbe);
        // The copied probe must point to the text object of its own copy; still pointing into the
        // template would let a change to the copy alter the original.
        Assert.Same(copy.FindChild("Text")!.GetComponent<Probe>(), copyProbe.Peer);
        var copyHolder = copy.FindChild("Text")!.GetComponent<Holder>()!;
        Assert.Same(outside, copyHolder.Target);
        Assert.Same(copy.FindChild("Text"), copyHolder.Inner);
        Assert.Equal(0, copy.GetComponent<Button>()!.onClick.Count);
        Assert.Equal(new Vector2(10, 20), copy.Rect.AnchoredPosition);
        Assert.Same(root, copy.Parent);
        Assert.NotNull(external);
        Assert.NotNull(holder);
    }

    [Fact]
    public void CloneUnderAParentCanKeepItsWorldPlaceInstead()
    {
        var mini = new MiniEngine();
        SceneObject parent = null!, template = null!;
        mini.Load(g =>
        {
            var root = new SceneObject("Root");
            root.AddComponent(new Canvas { ReferenceWidth = 1280, ReferenceHeight = 720 });
            parent = root.Add(new SceneObject("Parent"));
            parent.Rect.AnchorMin = parent.Rect.AnchorMax = parent.Rect.Pivot = Vector2.Zero;
            parent.Rect.AnchoredPosition = new Vector2(100, 50);
            parent.Rect.SizeDelta = new Vector2(400, 300);
            template = root.Add(new SceneObject("Template"));
            template.Rect.AnchorMin = template.Rect.AnchorMax = template.Rect.Pivot = Vector2.Zero;
            template.Rect.AnchoredPosition = new Vector2(300, 200);
            template.Rect.SizeDelta = new Vector2(40, 30);
            g.AddRoot(root);
        });
        // Gives the template a laid-out place on screen before a copy is asked to keep it.
        mini.Frames();
        var local = mini.Engine.Instantiate(template, parent);
        // By default the anchored position is copied, so it counts from the new parent: 100 + 300
        // = 400 on screen. Keeping the world place leaves the copy at (300, 200), where the
        // template is.
        var world = mini.Engine.Instantiate(template, parent, keepWorldLayout: true);
        mini.Frames();
        Assert.Equal(new Vector2(300, 200), local.Rect.AnchoredPosition);
        Assert.Equal(400, local.Rect.ScreenRect.X, 3);
        Assert.Equal(300, world.Rect.ScreenRect.X, 3);
        Assert.Equal(200, world.Rect.ScreenRect.Y, 3);
    }

    [Fact]
    public void LoadingAnUnknownSceneNamesIt()
    {
        var mini = new MiniEngine();
        var e = Assert.Throws<InvalidOperationException>(() => mini.Engine.LoadScene("Nope"));
        Assert.Contains("Nope", e.Message);
    }

    [Fact]
    public void AnObjectCannotBecomeItsOwnDescendantsChild()
    {
        var a = new SceneObject("a");
        var b = a.Add(new SceneObject("b"));
        // Allowing this would close a loop between a and b, and a walk up or down the tree would
        // not end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    /// <summary>
    /// Refers to objects where Probe.Peer refers to a component, so cloning is checked for both
    /// kinds of reference.
    /// </summary>
    private sealed class Holder : EcgTrainer.Platform.Components.Component
    {
        public SceneObject? Target;
        public SceneObject? Inner;
    }
}
