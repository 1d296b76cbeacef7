using System.Reflection;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.Services;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Platform.Loop;

/// <summary>
/// The frame loop. Nothing here reads a clock: the backend (or a test) calls <see cref="Step"/> with the
/// time since the previous frame. One UI thread runs everything, so nothing is locked.
///
/// Frame order, fixed:
///   1. the clock advances by dt;
///   2. input is read and dispatched (pointer enter/exit, down, drag, up, click, wheel, focus; keys);
///   3. pending starts run (components activated since the last frame), in activation order;
///   4. updates run, in start order, for started components active in the hierarchy;
///   5. due delayed calls run, by due time and then scheduling order;
///   6. each running stepped routine steps once;
///   7. video players advance (a player whose frame changed tells its listeners and asks for a redraw);
///   8. layout is computed;
///   9. if anything changed or moves, cameras render, then post-render handlers run;
///  10. the frame is presented (by the backend, when <see cref="Step"/> returns true).
/// A callback that throws is logged at error level with its component and object path; the frame goes on.
/// </summary>
public sealed class Engine
{
    private readonly Dictionary<string, Action<SceneGraph>> sceneBuilders = new(StringComparer.Ordinal);
    private readonly List<Component> pendingStarts = [];
    private readonly List<Component> startBuffer = [];
    private readonly List<Component> updatables = [];
    private readonly List<Component> updateBuffer = [];
    private readonly List<Component> postRenderers = [];
    private readonly List<VideoPlayer> players = [];
    private readonly List<Camera> cameras = [];
    private readonly FrameInput noInput = new();
    private static readonly Dictionary<Type, (bool Update, bool PostRender)> Overrides = [];
    private bool redraw = true;

    public Engine(AppServices services, IRenderer? renderer = null)
    {
        Services = services;
        Renderer = renderer ?? new NullRenderer();
        Scheduler = new Scheduler(this);
        Input = new InputDispatcher(this);
        Keyboard = new KeyboardDispatch(this);
        Focus = new FocusManager(this);
        Keyboard.Register(Focus, KeyboardDispatch.FocusPriority);
    }

    public AppServices Services { get; }
    public IRenderer Renderer { get; set; }
    public Scheduler Scheduler { get; }
    public InputDispatcher Input { get; }
    /// <summary>Where key presses go: the focus first, then whatever registers (see its priorities).</summary>
    public KeyboardDispatch Keyboard { get; }
    public FocusManager Focus { get; }
    public SceneGraph? Scene { get; private set; }

    /// <summary>Seconds since the engine began, advanced only by <see cref="Step"/>.</summary>
    public double Time { get; private set; }
    public double DeltaTime { get; private set; }
    public long FrameNumber { get; private set; }
    public int FramesDrawn { get; private set; }
    /// <summary>Layout passes run so far; a change of look alone runs none.</summary>
    public int LayoutPasses { get; private set; }

    private float textScale = 1;

    /// <summary>The user's text size: every label's font is this many times its size (still shrunk to fit its box).</summary>
    public float TextScale
    {
        get => textScale;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 3f) : 1;
            if (v == textScale) return;
            textScale = v;
            InvalidateLayout();
        }
    }

    private Palette palette = Palette.Identity;

    /// <summary>The colour theme the renderer draws every colour through; a change redraws without a layout pass.</summary>
    public Palette Palette
    {
        get => palette;
        set
        {
            var v = value ?? Palette.Identity;
            if (v == palette) return;
            palette = v;
            redraw = true;
        }
    }

    /// <summary>Draw the next frame again though nothing moved (a video frame, a hover tint).</summary>
    public void RequestRedraw() => redraw = true;

    private int woken;

    /// <summary>
    /// From any thread: work done elsewhere (a picture or a record prepared off the UI thread) wants the next frame
    /// drawn. <see cref="WakeHandler"/> then runs on that thread, so a host waiting for input stops waiting.
    /// </summary>
    public void Wake()
    {
        Interlocked.Exchange(ref woken, 1);
        WakeHandler?.Invoke();
    }

    /// <summary>Set by the host: ends its wait for input (called on the thread that calls <see cref="Wake"/>).</summary>
    public Action? WakeHandler { get; set; }

    private double? wakeAt;

    /// <summary>
    /// For a component that counts time in its updates (a message shown for three seconds): the frame loop runs again
    /// within <paramref name="seconds"/> though no input comes, since the host waits for input between busy frames.
    /// </summary>
    public void WakeIn(double seconds)
    {
        double at = Time + Math.Max(0, seconds);
        if (wakeAt is not { } w || at < w) wakeAt = at;
    }

    /// <summary>
    /// How long the host may wait for input before a frame has work again: 0 when some is due now (a redraw, a layout,
    /// a start, a stepped routine, a wake from another thread), otherwise the time to the next delayed call, video
    /// frame or <see cref="WakeIn"/>; null when nothing is scheduled at all.
    /// </summary>
    public double? SecondsUntilWork()
    {
        if (redraw || layoutDirty || pendingStarts.Count > 0 || Scheduler.RunningRoutines > 0 || Volatile.Read(ref woken) != 0) return 0;
        double next = double.PositiveInfinity;
        if (Scheduler.NextDue is { } due) next = due - Time;
        if (wakeAt is { } at) next = Math.Min(next, at - Time);
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            if (p.IsPlaying && p.Owner.ActiveInHierarchy) next = Math.Min(next, p.SecondsToNextFrame);
        }
        return double.IsPositiveInfinity(next) ? null : Math.Max(0, next);
    }

    /// <summary>Seconds until the next frame of a playing clip shown, or null when none plays.</summary>
    public double? SecondsToNextVideoFrame()
    {
        double next = double.PositiveInfinity;
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            if (p.IsPlaying && p.Owner.ActiveInHierarchy) next = Math.Min(next, p.SecondsToNextFrame);
        }
        return double.IsPositiveInfinity(next) ? null : Math.Max(0, next);
    }

    /// <summary>Something moved, appeared or changed size: lay out again before the next hit test and draw.</summary>
    public void InvalidateLayout()
    {
        redraw = true;
        layoutDirty = true;
    }

    private bool layoutDirty = true, layoutAgain;

    /// <summary>From inside a layout pass: what it settled last changes sizes it placed earlier, so run it once more.</summary>
    internal void LayoutAgain() => layoutAgain = true;

    public bool RedrawPending => redraw;

    public void RegisterScene(string name, Action<SceneGraph> builder) => sceneBuilders[name] = builder;

    /// <summary>Builds the named scene and makes it current: every component on a shown object is created (and told it is enabled) before any starts.</summary>
    public SceneGraph LoadScene(string name)
    {
        if (!sceneBuilders.TryGetValue(name, out var build)) throw new InvalidOperationException($"No scene named \"{name}\"");
        var scene = new SceneGraph(name);
        build(scene);
        pendingStarts.Clear();
        updatables.Clear();
        postRenderers.Clear();
        players.Clear();
        cameras.Clear();
        if (Scene is not null) Scene.IsLive = false;
        Scene = scene;
        scene.GoLive(this);
        InvalidateLayout();
        return scene;
    }

    /// <summary>Global lookup: the first object of that name that is active in the hierarchy, depth first over the roots.</summary>
    public SceneObject? Find(string name)
    {
        var found = Scene?.FindActive(name);
        if (found is null) MissedLookups.Add(name);
        return found;
    }

    /// <summary>Names that a global lookup did not find, in order; the scene check reads them.</summary>
    public List<string> MissedLookups { get; } = [];

    /// <summary>Copies a template subtree with its components and their field values under <paramref name="parent"/>.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject parent, bool keepWorldLayout = false)
    {
        var copy = SceneCloner.Clone(template);
        if (keepWorldLayout) copy.Rect.ScreenRect = template.Rect.ScreenRect;
        copy.SetParent(parent, keepWorldLayout);
        return copy;
    }

    /// <summary>Runs one frame; returns true when a frame was drawn and should be presented.</summary>
    public bool Step(double dt, FrameInput? input = null)
    {
        input ??= noInput;
        DeltaTime = dt;
        Time += dt;
        FrameNumber++;
        var scene = Scene;
        if (scene is null) return false;
        if (Interlocked.Exchange(ref woken, 0) != 0) redraw = true;
        if (wakeAt is { } due && due <= Time + 1e-9) wakeAt = null;

        // Objects shown since the last frame must be hit-testable where they will be drawn.
        if (layoutDirty) Layout(scene);
        Input.Process(scene, input);
        RunPendingStarts();
        RunUpdates((float)dt);
        Scheduler.RunDueCalls();
        bool moving = Scheduler.RunningRoutines > 0;
        Scheduler.StepRoutines();
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            // A player asks for a frame only when the frame it shows changes, so a 30 fps clip draws 30 times a second.
            if (p.IsPlaying && p.Owner.ActiveInHierarchy) p.Advance(dt);
        }
        RunPendingStarts();
        if (layoutDirty) Layout(scene);
        if (!redraw && !moving) return false;
        redraw = false;
        Render(scene);
        return true;
    }

    internal void LayoutIfDirty(SceneGraph scene)
    {
        if (layoutDirty) Layout(scene);
    }

    private void Layout(SceneGraph scene)
    {
        layoutDirty = false;
        LayoutPasses++;
        LayoutPass.Run(scene, Services.TextMeasurer);
        // Sizes settled late in the pass (one text size for a list whose rows grow to their text) are laid out at once.
        for (int again = 0; again < 2 && layoutAgain; again++)
        {
            layoutAgain = false;
            LayoutPass.Run(scene, Services.TextMeasurer);
        }
        layoutAgain = false;
        Focus.Track(scene);
        // Laying out writes positions; those writes must not keep the next frame busy.
        layoutDirty = false;
    }

    private void Render(SceneGraph scene)
    {
        FramesDrawn++;
        if (cameras.Count == 0) Renderer.Render(scene, null);
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].Owner.ActiveInHierarchy) Renderer.Render(scene, cameras[i]);
        for (int i = 0; i < postRenderers.Count; i++)
        {
            var c = postRenderers[i];
            if (!c.Owner.ActiveInHierarchy) continue;
            try { c.OnPostRender(); }
            catch (Exception e) { ReportFault(c, "OnPostRender", e); }
        }
    }

    private void RunPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            startBuffer.Clear();
            startBuffer.AddRange(pendingStarts);
            pendingStarts.Clear();
            foreach (var c in startBuffer)
            {
                if (c.IsStarted || !c.Owner.ActiveInHierarchy || c.Owner.Scene != Scene) continue;
                c.IsStarted = true;
                var (update, post) = OverridesOf(c.GetType());
                if (update) updatables.Add(c);
                if (post) postRenderers.Add(c);
                try { c.OnStart(); }
                catch (Exception e) { ReportFault(c, "OnStart", e); }
            }
        }
    }

    /// <summary>Runs the pending starts now instead of at the next start phase: for a layout just shown whose components must hear an event raised at once, and for tests after building a scene.</summary>
    public void FlushStarts() => RunPendingStarts();

    private void RunUpdates(float dt)
    {
        updateBuffer.Clear();
        updateBuffer.AddRange(updatables);
        for (int i = 0; i < updateBuffer.Count; i++)
        {
            var c = updateBuffer[i];
            if (!c.Owner.ActiveInHierarchy) continue;
            try { c.OnUpdate(dt); }
            catch (Exception e) { ReportFault(c, "OnUpdate", e); }
        }
    }

    internal void QueueStart(Component c)
    {
        if (!pendingStarts.Contains(c)) pendingStarts.Add(c);
    }

    internal void RegisterPlayer(VideoPlayer p) => players.Add(p);

    /// <summary>True while any player of the scene has <paramref name="clip"/>.</summary>
    internal bool IsShown(VideoClip clip)
    {
        for (int i = 0; i < players.Count; i++)
            if (players[i].Clip == clip) return true;
        return false;
    }
    internal void RegisterCamera(Camera c) => cameras.Add(c);

    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>Runs one callback of a component, logging what it throws.</summary>
    public void Safely(Component c, string what, Action a)
    {
        try { a(); }
        catch (Exception e) { ReportFault(c, what, e); }
    }

    /// <summary>Logs a fault at error level with the component's type and object path.</summary>
    public void ReportFault(Component? c, string what, Exception e)
    {
        var where = c is null ? "(no component)" : $"{c.GetType().Name} on {c.Owner?.Path}";
        Services.Log.Error($"{where}: {what} threw {e.GetType().Name}: {e.Message}");
    }

    private static (bool, bool) OverridesOf(Type t)
    {
        lock (Overrides)
        {
            if (Overrides.TryGetValue(t, out var o)) return o;
            const BindingFlags f = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
            bool u = t.GetMethod("OnUpdate", f, [typeof(float)])?.DeclaringType != typeof(Component);
            bool p = t.GetMethod("OnPostRender", f, Type.EmptyTypes)?.DeclaringType != typeof(Component);
            Overrides[t] = o = (u, p);
            return o;
        }
    }
}
