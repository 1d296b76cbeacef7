using System.Numerics;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Platform.Input;

/// <summary>
/// Keyboard focus: the controls shown (buttons that can be pressed and <see cref="Focusable"/> objects) in tree
/// order, which the builders keep in reading order; Tab and Shift+Tab go round them, inside the top
/// <see cref="FocusScope"/> while one shows; Enter and Space press the focused one; Esc closes the top scope; the
/// arrows, Home, End, Page Up and Page Down move within a list or grid and scroll the focused control into view.
/// A text view (a <see cref="Focusable"/> scroll view) is a stop of its own while it has something to scroll; with it
/// focused the arrows, Home, End and the page keys scroll it, and with a plain control focused the page keys, Home, End
/// and Up and Down scroll the one text view in reach, so a notice can be read while its button keeps the focus.
/// The ring shows only while the keyboard is in use: a pointer press hides it (and focuses what it pressed).
/// </summary>
public sealed class FocusManager : IKeyHandler
{
    private readonly Loop.Engine engine;
    private readonly List<SceneObject> order = [], group = [], stops = [];
    private readonly List<int> ranks = [];
    private readonly Dictionary<SceneObject, SceneObject> lastInGroup = [];
    private readonly List<(FocusScope Scope, SceneObject? Before)> scopes = [];
    private SceneObject? focused;
    private bool keyboard = true;
    // Where the focused control was, in fractions of the window, for when it goes (a turn, a finished quiz).
    private Vector2 lastSeen;
    private (int Width, int Height) lastSeenScreen;

    internal FocusManager(Loop.Engine engine) => this.engine = engine;

    public SceneObject? Focused => focused;

    /// <summary>Whether the ring is drawn (the keyboard was used last, or nothing was pressed yet).</summary>
    public bool RingVisible => keyboard;

    /// <summary>Ring colours: a dark ring with a light one inside, so it shows on any background (gap and widths in layout units).</summary>
    public static readonly Color RingOuter = new(0.05f, 0.25f, 0.75f, 1), RingInner = Color.White;
    public const float RingGap = 2, RingWidth = 3;

    /// <summary>The object to draw the ring round, or null.</summary>
    public SceneObject? RingTarget => keyboard && focused is { ActiveInHierarchy: true }
        ? focused.GetComponent<FocusRingArea>()?.Area is { ActiveInHierarchy: true } area ? area : focused
        : null;

    /// <summary>The scope in force: the last one shown in draw order.</summary>
    public FocusScope? TopScope => scopes.Count > 0 ? scopes[^1].Scope : null;

    /// <summary>The stops Tab goes through now, in order: each list or grid is one stop, its last focused entry.</summary>
    public IReadOnlyList<SceneObject> TabStops()
    {
        Collect();
        return stops;
    }

    public void Focus(SceneObject? node)
    {
        if (focused == node) return;
        focused = node;
        if (node is not null)
        {
            if (GroupOf(node) is { } g) lastInGroup[g] = node;
            ScrollIntoView(node);
            Remember(node);
        }
        engine.RequestRedraw();
    }

    internal void OnPointerPress(SceneObject? hit)
    {
        for (var n = hit; n is not null; n = n.Parent)
            if (IsFocusable(n))
            {
                focused = n;
                if (GroupOf(n) is { } g) lastInGroup[g] = n;
                Remember(n);
                break;
            }
        if (keyboard) engine.RequestRedraw();
        keyboard = false;
    }

    /// <summary>
    /// After each layout: a scope that showed takes the focus, one that went gives it back. While the keyboard is in
    /// use, a focused control that went (its screen changed, the window turned) or was disabled hands the focus to the control nearest
    /// to where it was, so the ring is never lost.
    /// </summary>
    internal void Track(SceneGraph scene)
    {
        FocusScope? top = null;
        var roots = scene.RootList;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].ActiveSelf) FindTop(roots[i], ref top);
        // A panel slid out of the window (the portrait menu swiped away) holds nothing.
        if (top is not null && !CentreOnScreen(top.Owner)) top = null;
        SceneObject? restore = null;
        bool closed = false;
        while (scopes.Count > 0 && !scopes[^1].Scope.Owner.ActiveInHierarchy)
        {
            restore = scopes[^1].Before;
            closed = true;
            scopes.RemoveAt(scopes.Count - 1);
        }
        if (top is not null && TopScope != top)
        {
            // A loop, not RemoveAll: a lambda capturing top would allocate at every layout.
            for (int i = scopes.Count - 1; i >= 0; i--)
                if (scopes[i].Scope == top) scopes.RemoveAt(i);
            scopes.Add((top, closed ? restore : focused));
            Collect();
            var first = top.InitialFocus is { ActiveInHierarchy: true } f ? f : stops.Count > 0 ? stops[0] : null;
            Focus(first);
        }
        else if (closed) Focus(restore is { ActiveInHierarchy: true } ? restore : restore is null ? null : NearestToLastSeen());
        // A control that stopped taking presses (dimmed where it does nothing) lets the focus go too.
        else if (keyboard && focused is not null && (!focused.ActiveInHierarchy || focused.GetComponent<Button>() is { Interactable: false })) Focus(NearestToLastSeen());
        if (focused is { ActiveInHierarchy: true } shown)
        {
            // The first layout after a resize still shows the old layout squeezed to the new shape: not where it was.
            var screen = (engine.Services.Screen.Width, engine.Services.Screen.Height);
            if (screen == lastSeenScreen) Remember(shown);
            lastSeenScreen = screen;
        }
    }

    private void Remember(SceneObject node) => lastSeen = Fraction(node.Rect.ScreenRect.Center);

    private SceneObject? NearestToLastSeen()
    {
        if (!keyboard) return null;
        Collect();
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var n in order)
        {
            float d = Vector2.DistanceSquared(Fraction(n.Rect.ScreenRect.Center), lastSeen);
            if (d < bestDistance) { bestDistance = d; best = n; }
        }
        return best;
    }

    private Vector2 Fraction(Vector2 p)
    {
        var screen = engine.Services.Screen;
        return new Vector2(p.X / Math.Max(1, screen.Width), p.Y / Math.Max(1, screen.Height));
    }

    private bool CentreOnScreen(SceneObject node)
    {
        var c = node.Rect.ScreenRect.Center;
        var screen = engine.Services.Screen;
        return c.X >= 0 && c.Y >= 0 && c.X < screen.Width && c.Y < screen.Height;
    }

    private static void FindTop(SceneObject node, ref FocusScope? top)
    {
        var comps = node.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is FocusScope s) top = s;
        var children = node.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) FindTop(children[i], ref top);
    }

    public bool OnKey(KeyPress press)
    {
        switch (press.Key)
        {
            case Key.Tab:
                Collect();
                if (stops.Count == 0) return true;
                int i = focused is null ? -1 : stops.IndexOf(focused);
                int next = i < 0 ? (press.Shift ? stops.Count - 1 : 0) : (i + (press.Shift ? -1 : 1) + stops.Count) % stops.Count;
                keyboard = true;
                Focus(stops[next]);
                engine.RequestRedraw();
                return true;
            case Key.Enter or Key.Space:
                if (!keyboard || focused is not { ActiveInHierarchy: true } target) return false;
                if (target.GetComponent<Button>() is { } b)
                {
                    if (!b.Interactable) return true;
                    // Chosen by key as by a tap: a title or answer shows itself chosen.
                    engine.Input.Select(target);
                    b.Click();
                }
                else if (target.GetComponent<Focusable>()?.Activate is { } activate) activate();
                // A text view has nothing to press: Space goes on to the shortcuts (play or pause).
                else return false;
                return true;
            case Key.Escape:
                if (TopScope is not { } scope) return false;
                // A scope without a close (the disclaimer) swallows Esc: it must be answered.
                scope.Close?.Invoke();
                return true;
            case Key.Up or Key.Down or Key.Left or Key.Right or Key.Home or Key.End or Key.PageUp or Key.PageDown:
                if (focused is { ActiveInHierarchy: true } f && TextView(f) is { } view) return Scroll(view, press.Key);
                if (Move(press.Key)) return true;
                return press.Key is not (Key.Left or Key.Right) && (focused is not { ActiveInHierarchy: true } || GroupOf(focused) is null)
                    && TextViewInReach() is { } only && Scroll(only, press.Key);
        }
        return false;
    }

    private bool Move(Key key)
    {
        if (focused is not { ActiveInHierarchy: true } from || GroupOf(from) is not { } g) return false;
        Collect();
        group.Clear();
        foreach (var n in order)
            if (GroupOf(n) == g) group.Add(n);
        int at = group.IndexOf(from);
        if (at < 0) return false;
        SceneObject? to = key switch
        {
            Key.Home => group[0],
            Key.End => group[^1],
            Key.PageUp => group[Math.Max(0, at - PageStep(g, from))],
            Key.PageDown => group[Math.Min(group.Count - 1, at + PageStep(g, from))],
            _ => Nearest(from, key),
        };
        if (to is null) return key is Key.Up or Key.Down;
        keyboard = true;
        Focus(to);
        engine.RequestRedraw();
        return true;
    }

    private static ScrollView? TextView(SceneObject node) =>
        node.GetComponent<Focusable>() is not null ? node.GetComponent<ScrollView>() : null;

    // The text view among the stops when there is just one (a notice, an explanation); with two none is guessed at.
    private ScrollView? TextViewInReach()
    {
        Collect();
        ScrollView? found = null;
        foreach (var s in stops)
        {
            if (TextView(s) is not { } v) continue;
            if (found is not null) return null;
            found = v;
        }
        return found;
    }

    private bool Scroll(ScrollView view, Key key)
    {
        float line = view.WheelStep, page = Math.Max(line, view.Rect.Height - line);
        switch (key)
        {
            case Key.Up: view.ScrollBy(-line); break;
            case Key.Down: view.ScrollBy(line); break;
            case Key.PageUp: view.ScrollBy(-page); break;
            case Key.PageDown: view.ScrollBy(page); break;
            case Key.Home: view.VerticalNormalizedPosition = 1; break;
            case Key.End: view.VerticalNormalizedPosition = 0; break;
            // Left and Right go on to the shortcuts (seeking the ECG beside the text).
            default: return false;
        }
        keyboard = true;
        engine.RequestRedraw();
        return true;
    }

    private SceneObject? Nearest(SceneObject from, Key key)
    {
        var c = from.Rect.ScreenRect.Center;
        Vector2 dir = key switch { Key.Up => new(0, -1), Key.Down => new(0, 1), Key.Left => new(-1, 0), _ => new(1, 0) };
        SceneObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var n in group)
        {
            if (n == from) continue;
            var d = n.Rect.ScreenRect.Center - c;
            float along = Vector2.Dot(d, dir);
            if (along < 1) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            // Straight on beats a nearer neighbour off to the side, so a grid moves by rows and columns.
            float score = along + 3 * across;
            if (score < bestScore) { bestScore = score; best = n; }
        }
        return best;
    }

    private static int PageStep(SceneObject g, SceneObject from)
    {
        float item = from.Rect.ScreenRect.Height;
        var view = ScrollViewOf(from)?.Owner.Rect.ScreenRect ?? g.Rect.ScreenRect;
        return item <= 0 ? 1 : Math.Max(1, (int)(view.Height / item) - 1);
    }

    private static SceneObject? GroupOf(SceneObject node)
    {
        for (var n = node.Parent; n is not null; n = n.Parent)
            if (n.GetComponent<FocusGroup>() is not null || n.GetComponent<ScrollView>() is not null) return n;
        return null;
    }

    private static ScrollView? ScrollViewOf(SceneObject node)
    {
        for (var n = node.Parent; n is not null; n = n.Parent)
            if (n.GetComponent<ScrollView>() is { } s) return s;
        return null;
    }

    private static void ScrollIntoView(SceneObject node)
    {
        var item = node.Rect.ScreenRect;
        for (var n = node.Parent; n is not null; n = n.Parent)
        {
            if (n.GetComponent<ScrollView>() is not { } s || s.ScrollableHeight <= 0) continue;
            var view = n.Rect.ScreenRect;
            float scale = n.Rect.World.Sy == 0 ? 1 : n.Rect.World.Sy;
            float shift = item.Y < view.Y ? item.Y - view.Y : item.Bottom > view.Bottom ? Math.Min(item.Bottom - view.Bottom, item.Y - view.Y) : 0;
            if (shift == 0) continue;
            float offset = (1 - s.VerticalNormalizedPosition) * s.ScrollableHeight + shift / scale;
            s.VerticalNormalizedPosition = 1 - offset / s.ScrollableHeight;
            item = new RectF(item.X, item.Y - shift, item.Width, item.Height);
        }
    }

    private void Collect()
    {
        order.Clear();
        ranks.Clear();
        stops.Clear();
        if (engine.Scene is not { } scene) return;
        if (TopScope is { } scope)
        {
            if (scope.Owner.ActiveInHierarchy) Collect(scope.Owner, null, 0);
        }
        else
        {
            var roots = scene.RootList;
            for (int i = 0; i < roots.Count; i++)
                if (roots[i].ActiveSelf) Collect(roots[i], null, 0);
        }
        SortByRank();
        foreach (var n in order)
        {
            if (GroupOf(n) is not { } g) { stops.Add(n); continue; }
            var remembered = lastInGroup.GetValueOrDefault(g);
            bool rememberedShown = remembered is not null && remembered != n && order.Contains(remembered);
            if (rememberedShown || StopOf(g) is not null) continue;
            stops.Add(n);
        }
    }

    private SceneObject? StopOf(SceneObject g)
    {
        foreach (var s in stops)
            if (GroupOf(s) == g) return s;
        return null;
    }

    // Stable: equal ranks keep tree order.
    private void SortByRank()
    {
        for (int i = 1; i < order.Count; i++)
        {
            var n = order[i];
            int r = ranks[i], j = i - 1;
            while (j >= 0 && ranks[j] > r)
            {
                order[j + 1] = order[j];
                ranks[j + 1] = ranks[j];
                j--;
            }
            order[j + 1] = n;
            ranks[j + 1] = r;
        }
    }

    private void Collect(SceneObject node, SceneObject? viewport, int rank)
    {
        if (node.GetComponent<FocusOrder>() is { } o) rank = o.Rank;
        if (IsFocusable(node) && OnScreen(viewport ?? node) && !Aliased(node))
        {
            order.Add(node);
            ranks.Add(rank);
        }
        if (node.GetComponent<ScrollView>() is not null) viewport = node;
        var children = node.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) Collect(children[i], viewport, rank);
    }

    // Inside a scroll view an entry counts while the view is on screen (Tab scrolls it in); elsewhere the control
    // itself must be, so a panel slid out of the window is skipped.
    private bool OnScreen(SceneObject node)
    {
        var r = node.Rect.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0) return false;
        var screen = engine.Services.Screen;
        return r.Right > 0 && r.Bottom > 0 && r.X < screen.Width && r.Y < screen.Height;
    }

    private bool Aliased(SceneObject node) =>
        node.GetComponent<FocusAlias>()?.Of is { ActiveInHierarchy: true } of && OnScreen(of);

    // A text view that shows all of its text (but for a rounding error) is no stop: there is nothing to do there.
    private static bool IsFocusable(SceneObject node) =>
        node.GetComponent<Button>() is { Interactable: true }
        || node.GetComponent<Focusable>() is not null && node.GetComponent<ScrollView>() is not { ScrollableHeight: < 0.5f };
}
