using System.Numerics;
using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Media;
using EcgTrainer.Signals.Trace;

namespace EcgTrainer.Ecg;

/// <summary>
/// Examining the trace a player on the same object shows: the wheel (or + and -) zooms about the pointer, a drag
/// measures with the caliper (at zoom 1) or pans (zoomed in; the tool can be switched), a drag on the caliper moves
/// or resizes it, a click beside it or Esc removes it, a double-click shows that lead alone and another returns.
/// </summary>
public sealed class TraceExaminer : Component, IDragHandler, IEndDragHandler, IPointerClickHandler, IScrollHandler
{
    public const double DoubleClickSeconds = 0.4;
    /// <summary>How near (screen pixels) a press must be to a caliper line to take hold of it.</summary>
    public const float GripPixels = 10;

    private enum DragMode { None, Pan, NewCaliper, MoveA, MoveB, MoveBoth }

    [SetInScene] public AppModel model = null!;

    private VideoPlayer? player;
    private Examination? shown;
    private int drawnVersion = -1;
    private DragMode mode;
    private TracePoint grabA, grabB, grabAt;
    private double lastClick = double.NegativeInfinity;
    private Vector2 lastClickAt;

    /// <summary>
    /// The examination of the clip this examiner's section watches: the quiz's or infarction clip in those sections,
    /// else the library's ECG. The same one the other layout's examiner shows, so a turn keeps it.
    /// </summary>
    public Examination Examination => AppManager.instance?.currentSection is Section.training or Section.infarction
        ? model.SectionClip.Examination
        : model.Ecg.Examination;

    private WatchedClip Watched => AppManager.instance?.currentSection is Section.training or Section.infarction ? model.SectionClip : model.Ecg;

    public TraceView View => Examination.View;

    /// <summary>True: drags measure; false: drags pan. Zooming in from 1x switches to panning, back to 1x to measuring.</summary>
    public bool CaliperTool => Examination.CaliperTool;

    /// <summary>Bumped when anything the tool bar shows changes (scale, tool, march-out).</summary>
    public int StateVersion => Examination.StateVersion;

    protected override void OnCreate()
    {
        player = GetComponent<VideoPlayer>();
        if (player is not null) player.ContentView = View;
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (player is null) return;
        SyncPrint();
        var input = Engine.Input;
        if (input.WasPressed(Key.Plus)) ZoomByKey(TraceView.ZoomStep);
        if (input.WasPressed(Key.Minus)) ZoomByKey(1 / TraceView.ZoomStep);
        if (input.WasPressed(Key.Escape)) View.ClearCaliper();
        // Only while the clip is watched playing: a turn's section change plays the clip again from its start before
        // its controller puts it back where it stood, paused or not.
        if (player.IsPlaying && Watched.Playing && player.Clip is { FrameRate: > 0 } clip && mode == DragMode.None) View.FollowPen(player.Frame / clip.FrameRate);
        // At rest the student reads the whole page, not the sweep up to where it stopped.
        View.SetWholePage(WholePage || !player.IsPlaying);
        if (View.Version != drawnVersion)
        {
            drawnVersion = View.Version;
            player.RedrawView();
        }
    }

    // The view is the watched clip's, fitted to this player's target; the print is known once the renderer read the
    // samples, and only the watched clip's print goes into it.
    private void SyncPrint()
    {
        var exam = Examination;
        if (exam != shown)
        {
            shown = exam;
            player!.ContentView = exam.View;
            drawnVersion = -1;
        }
        var view = exam.View;
        var clip = player!.Clip;
        if (view.Print is null && clip is { IsContentLoaded: true, Content: TraceLayout layout } && clip == Watched.Clip) view.SetPrint(layout);
        if (player.TargetTexture is { } t) view.SetViewport(t.Width, t.Height);
        view.TargetPixelsPerScreenPixel = ToTargetScale().X;
        view.TextScale = Engine.TextScale;
        // Values on the paper (a pressure's ticks) are written as the card writes its figures.
        view.DecimalMark = LocalizationManager.instance?.DecimalMark is [var mark] ? mark : '.';
    }

    public void ZoomIn() => ZoomByKey(TraceView.ZoomStep);
    public void ZoomOut() => ZoomByKey(1 / TraceView.ZoomStep);

    public void NextSpeed() => Examination.NextSpeed();
    public void NextGain() => Examination.NextGain();

    public void ToggleTool() => Examination.SetTool(!CaliperTool);

    /// <summary>Whole pages while playing too: each page shows complete, the next when the pen reaches it.</summary>
    public bool WholePage => Examination.WholePage;

    public void ToggleWholePage() => Examination.ToggleWholePage();

    public void ToggleMarchOut() => Examination.ToggleMarchOut();

    private void SetTool(bool caliper) => Examination.SetTool(caliper);

    // Keys zoom about the pointer while it is over the trace, else about the middle.
    private void ZoomByKey(float factor)
    {
        var r = Owner.Rect.ScreenRect;
        var p = Engine.Input.Pointer;
        var at = r.Contains(p) ? p : new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        ZoomAt(at, View.Zoom * factor);
    }

    private void ZoomAt(Vector2 screen, float zoom)
    {
        float before = View.Zoom;
        var t = ToTarget(screen);
        View.ZoomAt(t.X, t.Y, zoom);
        if (before == TraceView.MinZoom && View.Zoom > before) SetTool(false);
        else if (View.Zoom == TraceView.MinZoom && before > View.Zoom) SetTool(true);
    }

    public void OnScroll(float notches)
    {
        if (View.Layout is null) return;
        ZoomAt(Engine.Input.Pointer, View.Zoom * MathF.Pow(TraceView.ZoomStep, notches));
    }

    public void OnDrag(PointerEvent e)
    {
        if (View.Layout is null) return;
        if (e.FirstDrag) mode = Grab(e.PressPosition);
        var now = ToTarget(e.Position);
        var p = View.ToPaper(now.X, now.Y);
        switch (mode)
        {
            case DragMode.Pan:
                var s = ToTargetScale();
                View.PanBy(e.Delta.X * s.X, e.Delta.Y * s.Y);
                break;
            case DragMode.NewCaliper: View.SetCaliper(grabAt, p); break;
            case DragMode.MoveA: View.SetCaliper(p, View.CaliperB); break;
            case DragMode.MoveB: View.SetCaliper(View.CaliperA, p); break;
            case DragMode.MoveBoth:
                float dx = p.X - grabAt.X, dy = p.Y - grabAt.Y;
                View.SetCaliper(new TracePoint(grabA.X + dx, grabA.Y + dy), new TracePoint(grabB.X + dx, grabB.Y + dy));
                break;
        }
    }

    public void OnEndDrag(PointerEvent e) => mode = DragMode.None;

    private DragMode Grab(Vector2 pressScreen)
    {
        var t = ToTarget(pressScreen);
        grabAt = View.ToPaper(t.X, t.Y);
        if (!CaliperTool) return DragMode.Pan;
        if (View.HasCaliper)
        {
            grabA = View.CaliperA;
            grabB = View.CaliperB;
            float grip = GripPixels * ToTargetScale().X;
            float xa = View.ToPixels(grabA.X, grabA.Y).X, xb = View.ToPixels(grabB.X, grabB.Y).X;
            if (Math.Abs(t.X - xa) <= grip) return DragMode.MoveA;
            if (Math.Abs(t.X - xb) <= grip) return DragMode.MoveB;
            if (t.X > Math.Min(xa, xb) && t.X < Math.Max(xa, xb)) return DragMode.MoveBoth;
        }
        return DragMode.NewCaliper;
    }

    public void OnPointerClick(PointerEvent e)
    {
        double now = Engine.Time;
        bool second = now - lastClick <= DoubleClickSeconds && Vector2.Distance(e.Position, lastClickAt) <= 2 * InputDispatcher.DragThreshold;
        lastClick = second ? double.NegativeInfinity : now;
        lastClickAt = e.Position;
        if (second)
        {
            FocusAt(e.Position);
            return;
        }
        var t = ToTarget(e.Position);
        if (View.HasCaliper && !OnCaliper(t)) View.ClearCaliper();
    }

    /// <summary>Lead focus: the lead under the point alone, or back to the print if a lead is focused already.</summary>
    public void FocusAt(Vector2 screen)
    {
        if (View.Layout is null) return;
        if (View.HasFocus) Examination.Focus(-1);
        else
        {
            var t = ToTarget(screen);
            int signal = View.SignalAt(t.X, t.Y);
            if (signal < 0) return;
            Examination.Focus(signal);
        }
    }

    private bool OnCaliper(Vector2 t)
    {
        float xa = View.ToPixels(View.CaliperA.X, View.CaliperA.Y).X, xb = View.ToPixels(View.CaliperB.X, View.CaliperB.Y).X;
        float grip = GripPixels * ToTargetScale().X;
        return t.X >= Math.Min(xa, xb) - grip && t.X <= Math.Max(xa, xb) + grip;
    }

    /// <summary>A screen pixel as a pixel of the player's target (the view stretches the target over the object).</summary>
    public Vector2 ToTarget(Vector2 screen)
    {
        var r = Owner.Rect.ScreenRect;
        var s = ToTargetScale();
        return new Vector2((screen.X - r.X) * s.X, (screen.Y - r.Y) * s.Y);
    }

    /// <summary>The screen point of a target pixel.</summary>
    public Vector2 ToScreen(float x, float y)
    {
        var r = Owner.Rect.ScreenRect;
        var s = ToTargetScale();
        return new Vector2(r.X + x / s.X, r.Y + y / s.Y);
    }

    private Vector2 ToTargetScale()
    {
        var r = Owner.Rect.ScreenRect;
        var t = player?.TargetTexture;
        if (t is null || r.Width <= 0 || r.Height <= 0) return Vector2.One;
        return new Vector2(t.Width / r.Width, t.Height / r.Height);
    }
}
