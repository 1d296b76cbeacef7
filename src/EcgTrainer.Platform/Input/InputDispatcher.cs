using System.Numerics;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Loop;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Platform.Input;

/// <summary>
/// Turns the frame's pointer state into events: enter and exit along the hovered chain, down and up on
/// the pressed handler, a click when down and up meet the same click handler without a drag, drags after
/// a small threshold (the first handler up the tree that accepts the direction), the wheel on the nearest
/// scroll handler, and focus (select, deselect) on press.
/// </summary>
public sealed class InputDispatcher
{
    public const float DragThreshold = 8;

    private readonly Engine engine;
    private readonly PointerEvent evt = new();
    private readonly List<SceneObject> hoverChain = [], newChain = [];
    private SceneObject? pressed, dragTarget, selected;
    private bool down, dragging;
    private Vector2 last;
    private readonly HashSet<Key> keys = [];

    internal InputDispatcher(Engine engine) => this.engine = engine;

    public SceneObject? Hovered => hoverChain.Count > 0 ? hoverChain[0] : null;
    /// <summary>Where the pointer is, in screen pixels (a wheel handler zooms about it).</summary>
    public Vector2 Pointer => evt.Position;
    public SceneObject? Selected => selected;
    public bool IsDragging => dragging;

    /// <summary>True if the key went down in this frame and no keyboard handler used it.</summary>
    public bool WasPressed(Key key) => keys.Contains(key) && !engine.Keyboard.WasUsed(key);

    /// <summary>The characters typed in this frame, for the text field that has the focus.</summary>
    public string TypedText { get; private set; } = "";

    internal void Process(SceneGraph scene, FrameInput input)
    {
        keys.Clear();
        if (input.PressedSet.Count > 0) keys.UnionWith(input.PressedSet);
        TypedText = input.Text;
        // Each change in the order it happened (a press and a release inside one frame still click), then the state.
        var samples = input.PointerSamples;
        for (int i = 0; i < samples.Count; i++)
        {
            Apply(scene, samples[i].Position, samples[i].Down, input.PointerInside);
            // What a press or click showed must be hit-tested where it is, for the next change in the same frame.
            if (i < samples.Count - 1) engine.LayoutIfDirty(scene);
        }
        var hit = Apply(scene, input.Pointer, input.PointerDown, input.PointerInside);
        if (input.Wheel != 0 && hit is not null) Scroll(hit, input.Wheel);
        engine.Keyboard.Dispatch(input);
    }

    private SceneObject? Apply(SceneGraph scene, Vector2 p, bool pointerDown, bool inside)
    {
        var hit = inside ? HitTester.Hit(scene, p) : null;
        evt.Position = p;
        evt.Delta = p - last;
        UpdateHover(hit);

        if (pointerDown && !down) PressDown(hit, p);
        else if (pointerDown && down) Move(p);
        else if (!pointerDown && down) Release(hit, p);
        last = p;
        return hit;
    }

    private void Scroll(SceneObject hit, float notches)
    {
        var target = Nearest<IScrollHandler>(hit);
        if (target is null) return;
        var comps = target.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IScrollHandler h) continue;
            try { h.OnScroll(notches); }
            catch (Exception e) { engine.ReportFault(comps[i], "OnScroll", e); }
        }
    }

    private void UpdateHover(SceneObject? hit)
    {
        newChain.Clear();
        for (var n = hit; n is not null; n = n.Parent) newChain.Add(n);
        if (newChain.Count == hoverChain.Count && (newChain.Count == 0 || newChain[0] == hoverChain[0])) return;
        // A list scrolled under a still pointer changes the hovered entry every frame: no allocation here.
        foreach (var old in hoverChain)
            if (!newChain.Contains(old)) Hover(old, entering: false);
        foreach (var n in newChain)
            if (!hoverChain.Contains(n)) Hover(n, entering: true);
        hoverChain.Clear();
        hoverChain.AddRange(newChain);
        engine.RequestRedraw();
    }

    private void PressDown(SceneObject? hit, Vector2 p)
    {
        down = true;
        dragging = false;
        dragTarget = null;
        evt.PressPosition = p;
        evt.ClickCancelled = false;
        evt.Dragging = false;
        pressed = hit is null ? null : Nearest<IPointerDownHandler>(hit) ?? hit;
        if (pressed is not null)
            Each<IPointerDownHandler>(pressed, "OnPointerDown", static (h, e) => h.OnPointerDown(e));
        pressedOrigin = hit;
        engine.Focus.OnPointerPress(hit);
        Select(hit is null ? null : NearestSelectable(hit));
    }

    /// <summary>
    /// Makes <paramref name="node"/> the selected control, as a press on it does (Enter on the focused one too); an app
    /// moves the selection itself where a press did not choose what it asked for.
    /// </summary>
    public void Select(SceneObject? node)
    {
        if (node == selected) return;
        var old = selected;
        selected = node;
        if (old is not null)
            Each<IDeselectHandler>(old, "OnDeselect", static (h, _) => h.OnDeselect());
        if (node is not null)
            Each<ISelectHandler>(node, "OnSelect", static (h, _) => h.OnSelect());
    }

    private SceneObject? pressedOrigin;

    private void Move(Vector2 p)
    {
        if (!dragging)
        {
            var d = p - evt.PressPosition;
            if (d.Length() < DragThreshold || pressedOrigin is null) return;
            dragTarget = FindDragTarget(pressedOrigin, d);
            if (dragTarget is null) return;
            dragging = true;
            evt.Dragging = true;
            evt.FirstDrag = true;
        }
        else if (p == last) return;
        if (dragTarget is null) return;
        Drag(dragTarget);
        evt.FirstDrag = false;
    }

    private void Release(SceneObject? hit, Vector2 p)
    {
        down = false;
        if (pressed is not null)
            Each<IPointerUpHandler>(pressed, "OnPointerUp", static (h, e) => h.OnPointerUp(e));
        if (dragging && dragTarget is not null)
        {
            if (p != last) Drag(dragTarget);
            Each<IEndDragHandler>(dragTarget, "OnEndDrag", static (h, e) => h.OnEndDrag(e));
        }
        else if (hit is not null && pressedOrigin is not null)
        {
            var a = Nearest<IPointerClickHandler>(hit);
            var b = Nearest<IPointerClickHandler>(pressedOrigin);
            if (a is not null && a == b && a.ActiveInHierarchy)
                Each<IPointerClickHandler>(a, "OnPointerClick", static (h, e) => h.OnPointerClick(e));
        }
        dragging = false;
        evt.Dragging = false;
        pressed = dragTarget = pressedOrigin = null;
    }

    // Runs every frame of a drag (pan, caliper), so it makes no closure.
    private void Drag(SceneObject target)
    {
        var comps = target.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IDragHandler h) continue;
            try { h.OnDrag(evt); }
            catch (Exception e) { engine.ReportFault(comps[i], "OnDrag", e); }
        }
    }

    private static SceneObject? FindDragTarget(SceneObject from, Vector2 delta)
    {
        for (var n = from; n is not null; n = n.Parent)
        {
            bool has = false, accepts = true;
            foreach (var c in n.ComponentList)
            {
                if (c is IDragHandler) has = true;
                if (c is IDragFilter f && !f.AcceptsDrag(delta)) accepts = false;
            }
            if (has && accepts) return n;
        }
        return null;
    }

    private static SceneObject? Nearest<T>(SceneObject from) where T : class
    {
        for (var n = from; n is not null; n = n.Parent)
            if (n.GetComponent<T>() is not null) return n;
        return null;
    }

    private static SceneObject? NearestSelectable(SceneObject from)
    {
        for (var n = from; n is not null; n = n.Parent)
            if (n.GetComponent<Button>() is not null || n.GetComponent<ISelectHandler>() is not null) return n;
        return null;
    }

    private void Hover(SceneObject node, bool entering)
    {
        var comps = node.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            try
            {
                if (entering && comps[i] is IPointerEnterHandler enter) enter.OnPointerEnter(evt);
                else if (!entering && comps[i] is IPointerExitHandler exit) exit.OnPointerExit(evt);
            }
            catch (Exception e) { engine.ReportFault(comps[i], entering ? "OnPointerEnter" : "OnPointerExit", e); }
        }
    }

    // Handlers run on presses, releases and hovers of every drag and click, so no closure is made per call.
    private void Each<T>(SceneObject target, string what, Action<T, PointerEvent> call) where T : class
    {
        var comps = target.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h) continue;
            try { call(h, evt); }
            catch (Exception e) { engine.ReportFault(comps[i], what, e); }
        }
    }
}
