namespace EcgTrainer.Signals.Trace;

/// <summary>
/// How a trace is looked at in a target of a given pixel size: the paper scale, the zoom (1 to 8) about a centre
/// on the paper, the lead in focus and the caliper. At zoom 1 and 25 mm/s the whole print fits the target, centred;
/// the view never leaves the paper that this shows (widened to the right by a faster speed). A focused lead spans the
/// width in a row as tall as the view, at a gain its waves fit; its millimetres stay square, as on paper, so wave
/// shapes are not distorted. Paper positions here are in mm on the paper as drawn at <see cref="Scale"/>, so the grid and the
/// caliper's mV stay in paper units; every per-frame call allocates nothing.
/// </summary>
public sealed class TraceView
{
    public const float MinZoom = 1, MaxZoom = 8;
    /// <summary>One wheel notch or key press zooms by this factor.</summary>
    public const float ZoomStep = 1.25f;

    private TraceLayout? print, focus;
    private float zoom = MinZoom, cx, cy;
    private int width = 1, height = 1;
    private float textScale = 1, userTextScale = 1;
    private double gainBeforeFocus = Paper.MmPerMillivolt, fittedGain;
    // Height per width of the view the focused lead was fitted to.
    private float focusShape;

    /// <summary>Bumped on every change of what the view shows.</summary>
    public int Version { get; private set; }

    /// <summary>The 12-lead print (or one strip per signal) of the record looked at; null before its samples are read.</summary>
    public TraceLayout? Print => print;
    /// <summary>What is drawn: the focused lead's layout, or the print.</summary>
    public TraceLayout? Layout => focus ?? print;
    public bool HasFocus => focus is not null;
    public PaperScale Scale { get; private set; } = PaperScale.Standard;
    public float Zoom => zoom;
    public float CenterX => cx;
    public float CenterY => cy;
    public int Width => width;

    /// <summary>
    /// Target pixels per pixel on the screen (the target is stretched over its view), so text drawn on the trace
    /// can be sized for the screen.
    /// </summary>
    public float TargetPixelsPerScreenPixel
    {
        get => textScale;
        set
        {
            if (!(value > 0) || value == textScale) return;
            textScale = value;
            Changed();
        }
    }
    public int Height => height;

    /// <summary>The user's text size (1 = 100 %): the names and notes printed on the paper grow with it.</summary>
    public float TextScale
    {
        get => userTextScale;
        set
        {
            if (!(value > 0) || value == userTextScale) return;
            userTextScale = value;
            Changed();
        }
    }

    /// <summary>The decimal mark of the interface language, for the values printed on the paper (a pressure's ticks).</summary>
    public char DecimalMark
    {
        get => decimalMark;
        set
        {
            if (value == decimalMark) return;
            decimalMark = value;
            Changed();
        }
    }
    private char decimalMark = '.';

    /// <summary>The whole page the pen is on is drawn, not the sweep up to the pen (paused, or asked for).</summary>
    public bool WholePage { get; private set; }

    public void SetWholePage(bool on)
    {
        if (on == WholePage) return;
        WholePage = on;
        Changed();
    }

    public bool HasCaliper { get; private set; }
    public TracePoint CaliperA { get; private set; }
    public TracePoint CaliperB { get; private set; }
    public bool MarchOut { get; private set; }

    public CaliperReading Reading => CaliperReading.Of(CaliperB.X - CaliperA.X, CaliperB.Y - CaliperA.Y, Scale);

    /// <summary>Pixels per mm at zoom 1: the print, or the focused lead's row, fits the target.</summary>
    public float BaseScale
    {
        get
        {
            var l = Layout;
            return l is null ? 1 : Math.Min(width / l.WidthMm, height / l.HeightMm);
        }
    }

    /// <summary>Pixels per mm across (time).</summary>
    public float PixelsPerMm => BaseScale * zoom;
    /// <summary>Pixels per mm upwards (voltage): the same as across, so the paper's millimetres are square.</summary>
    public float PixelsPerMmY => PixelsPerMm;
    public float VisibleWidthMm => width / PixelsPerMm;
    public float VisibleHeightMm => height / PixelsPerMm;

    /// <summary>Shows a record's print (null: none), back at the standard view. The same print again keeps the view.</summary>
    public void SetPrint(TraceLayout? layout)
    {
        if (ReferenceEquals(layout, print)) return;
        print = layout;
        focus = null;
        Scale = PaperScale.Standard;
        zoom = MinZoom;
        HasCaliper = false;
        MarchOut = false;
        Home();
    }

    /// <summary>The target's size in pixels; the view keeps its centre and zoom.</summary>
    public void SetViewport(int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (w == width && h == height) return;
        bool wasHome = zoom == MinZoom && Scale == PaperScale.Standard;
        width = w;
        height = h;
        // A focused lead fills a view of another shape (the other layout's) anew, at the gain that fits it there
        // unless the student chose another.
        if (focus is not null && print is not null && MathF.Abs((float)h / w - focusShape) > 0.01f * focusShape)
        {
            bool fitted = Scale.MmPerMillivolt == fittedGain;
            focus = print.ForLead(focus.FocusedSignal, focusShape = (float)h / w, out fittedGain);
            if (fitted) Scale = Scale.WithGain(fittedGain);
        }
        if (wasHome) Home(); else Clamp();
        Changed();
    }

    public void SetScale(PaperScale scale)
    {
        if (scale == Scale) return;
        // A caliper set on one scale reads wrongly on another, so it goes; the left edge stays on the same time.
        float half = VisibleWidthMm / 2;
        float t = Scale.LayoutX(cx - half);
        Scale = scale;
        HasCaliper = false;
        cx = Scale.X(t) + half;
        Clamp();
        Changed();
    }

    /// <summary>
    /// Shows one signal of the print alone (lead focus), filling the view at the gain that fits it; -1 or the focused
    /// one again returns to the print at the gain it had.
    /// </summary>
    public void Focus(int signal)
    {
        if (print is null) return;
        if (signal < 0 || focus?.FocusedSignal == signal)
        {
            if (focus is not null) Scale = Scale.WithGain(gainBeforeFocus);
            focus = null;
        }
        else
        {
            if (focus is null) gainBeforeFocus = Scale.MmPerMillivolt;
            focus = print.ForLead(signal, focusShape = (float)height / width, out fittedGain);
            Scale = Scale.WithGain(fittedGain);
        }
        zoom = MinZoom;
        HasCaliper = false;
        Home();
    }

    /// <summary>The signal shown at a pixel of the target (a lead of the print, or the focused one), or -1.</summary>
    public int SignalAt(float px, float py)
    {
        var l = Layout;
        if (l is null) return -1;
        var p = ToPaper(px, py);
        return l.PanelAt(Scale.LayoutX(p.X), p.Y) is { } panel ? panel.Signal : -1;
    }

    public TracePoint ToPixels(float xMm, float yMm) =>
        new(width / 2f + (xMm - cx) * PixelsPerMm, height / 2f + (yMm - cy) * PixelsPerMm);

    public TracePoint ToPaper(float px, float py) =>
        new(cx + (px - width / 2f) / PixelsPerMm, cy + (py - height / 2f) / PixelsPerMm);

    /// <summary>Zooms to <paramref name="newZoom"/> (clamped to 1..8) keeping the paper under the pixel where it is.</summary>
    public void ZoomAt(float px, float py, float newZoom)
    {
        newZoom = Math.Clamp(newZoom, MinZoom, MaxZoom);
        if (newZoom == zoom) return;
        var p = ToPaper(px, py);
        zoom = newZoom;
        cx = p.X - (px - width / 2f) / PixelsPerMm;
        cy = p.Y - (py - height / 2f) / PixelsPerMm;
        Clamp();
        Changed();
    }

    /// <summary>Moves the paper with the pointer by a distance in pixels.</summary>
    public void PanBy(float dxPx, float dyPx)
    {
        float x = cx, y = cy;
        cx -= dxPx / PixelsPerMm;
        cy -= dyPx / PixelsPerMm;
        Clamp();
        if (x != cx || y != cy) Changed();
    }

    /// <summary>While playing: when the pen leaves the view, turns the page so it comes in again near the left edge.</summary>
    public void FollowPen(double t)
    {
        float pen = Scale.X(TraceLayout.PenX(t));
        float half = VisibleWidthMm / 2;
        if (pen >= cx - half && pen <= cx + half) return;
        float x = cx;
        cx = pen - half + 0.05f * VisibleWidthMm;
        Clamp();
        if (x != cx) Changed();
    }

    public void SetCaliper(TracePoint a, TracePoint b)
    {
        if (HasCaliper && a == CaliperA && b == CaliperB) return;
        HasCaliper = true;
        CaliperA = a;
        CaliperB = b;
        Changed();
    }

    /// <summary>The show-me marks over the paper, or null.</summary>
    public FindingMarks? Findings { get; private set; }

    public void SetFindings(FindingMarks? findings)
    {
        if (ReferenceEquals(findings, Findings)) return;
        Findings = findings;
        Changed();
    }

    public void ClearCaliper()
    {
        if (!HasCaliper) return;
        HasCaliper = false;
        Changed();
    }

    public void SetMarchOut(bool on)
    {
        if (on == MarchOut) return;
        MarchOut = on;
        Changed();
    }

    /// <summary>The part of the paper the view may show: the zoom-1 view, widened by a faster speed.</summary>
    private (float X0, float X1, float Y0, float Y1) Bounds()
    {
        var l = Layout;
        if (l is null) return (0, 0, 0, 0);
        float hw = width / (2 * BaseScale), hh = height / (2 * BaseScale);
        float x0 = l.WidthMm / 2 - hw, x1 = l.WidthMm / 2 + hw + Math.Max(0, Scale.PaperWidthMm - l.WidthMm);
        return (x0, x1, l.HeightMm / 2 - hh, l.HeightMm / 2 + hh);
    }

    private void Home()
    {
        var b = Bounds();
        cx = b.X0 + VisibleWidthMm / 2;
        cy = (b.Y0 + b.Y1) / 2;
        Clamp();
        Changed();
    }

    private void Clamp()
    {
        var b = Bounds();
        float hw = VisibleWidthMm / 2, hh = VisibleHeightMm / 2;
        cx = b.X1 - b.X0 <= 2 * hw ? (b.X0 + b.X1) / 2 : Math.Clamp(cx, b.X0 + hw, b.X1 - hw);
        cy = b.Y1 - b.Y0 <= 2 * hh ? (b.Y0 + b.Y1) / 2 : Math.Clamp(cy, b.Y0 + hh, b.Y1 - hh);
    }

    private void Changed() => Version++;
}
