using System.Globalization;
using System.Text;
using EcgTrainer.Signals.Trace;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace EcgTrainer.Desktop;

/// <summary>
/// Draws the sweep of a <see cref="TraceLayout"/> at time t as a <see cref="TraceView"/> looks at it: the paper
/// grid as lines in paper units, the revealed trace from its samples as soft-edged triangle strips, the pen dot,
/// calibration pulses that follow the gain, lead names, the paper scale, reference and detector marks, and the
/// caliper (a clip's stage label is the app's, in the current language).
/// Everything is geometry at the view's zoom, so it stays sharp at every zoom; vertex storage is kept, so steady
/// playback, zooming, panning and caliper drags allocate nothing. The paper and the sweep are kept in a layer of
/// their own per target: when only the sweep moved on since (the same print, zoom, speed, size and theme, later in
/// the same window), only the strip the pen passed, the erase gap ahead of it and the marks that came or went are
/// drawn again, scissored over the rest. The caliper and the zoom factor are drawn over the layer, so moving a
/// caliper copies the layer back where the caliper was and is, and draws the caliper anew there.
/// </summary>
internal sealed class TraceRenderer(GraphicsDevice device, SpriteBatch batch, ShapeTextures shapes, DesktopFonts fonts) : IDisposable
{
    private const float MarkCapMm = 2.2f;
    // The detector's marks in the accent red, apart from the reference's ink.
    private static readonly Color DetectorInk = new(0xC6, 0x28, 0x28);
    private static readonly Color CaliperColor = new(0x15, 0x65, 0xC0);
    private static readonly Color MarchColor = new(0x15, 0x65, 0xC0, 0x90);
    private static readonly Color LabelBox = new(255, 255, 255, 220);
    // Show-me marks by kind: P and atrial waves purple, the QRS teal, T end orange, J+60 green, delta pink, spikes brown.
    private static readonly Color[] FindingInk =
    [
        new(0x7B, 0x1F, 0xA2), new(0x00, 0x83, 0x8F), new(0x00, 0x83, 0x8F), new(0xE6, 0x51, 0x00),
        new(0x2E, 0x7D, 0x32), new(0xAD, 0x14, 0x57), new(0x5D, 0x40, 0x37), new(0x7B, 0x1F, 0xA2),
        new(0x7B, 0x1F, 0xA2), new(0x7B, 0x1F, 0xA2),
    ];
    private static readonly string[] FindingLabel = ["P", "QRS", "J", "T", "", "\u03B4", "S", "P", "F", "f"];
    /// <summary>A show-me tick stands from this far above a strip's baseline to <see cref="FindingTickBelowMm"/> below it.</summary>
    public const float FindingTickAboveMm = 8, FindingTickBelowMm = 4;
    /// <summary>A stretch of a lead (fibrillatory baseline) is underlined this far below its baseline.</summary>
    public const float FindingBarBelowMm = 2.5f;

    private readonly BasicEffect effect = new(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    // Stands in for a view when the player has none: the whole print at the standard scale.
    private readonly TraceView plain = new();
    private readonly StringBuilder text = new(64);
    // Room for a zoomed-in 12-lead page: grown at a steady frame, it would allocate megabytes at once.
    private VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[6 * 16384];
    private int count, width, height;
    private float ppm, ox, oy, halfWidth, textScale = 1;
    // Per row: pixel = (ax + x * bx, ay + y * by) for a layout point (x, y).
    private float ax, bx, ay, by;
    private Color ink;
    // Segments wholly outside these pixel columns are left out (a partial redraw draws only a strip).
    private float cullLeft, cullRight;
    private readonly RasterizerState scissored = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    private readonly Dictionary<RenderTarget2D, Kept> kept = [];

    // What a target shows: the sweep at T of that print at that zoom, in its layer, and the caliper over it.
    private sealed class Kept : IDisposable
    {
        public RenderTarget2D? Layer;
        public TraceLayout? Layout;
        public float Ppm, Ox, Oy;
        public PaperScale Scale;
        public bool WholePage;
        public FindingMarks? Findings;
        public int Width, Height;
        // The user's text size the names on the layer were drawn at.
        public float UserTextScale;
        public char DecimalMark;
        public double T;
        public Platform.UI.Palette? Palette;
        public string? Summary;
        public int[]? Beats;
        // The caliper and zoom factor drawn over the layer, and where.
        public bool HasCaliper, MarchOut;
        public TracePoint CaliperA, CaliperB;
        public float Zoom, TextScale;
        public Rectangle Over;

        public void Dispose() => Layer?.Dispose();
    }

    // While set, the caliper and zoom factor are only measured (into measured), not drawn.
    private bool measuring;
    private Rectangle measured;

    /// <summary>The theme every colour of the paper is drawn through.</summary>
    public Platform.UI.Palette Palette { get; set; } = Platform.UI.Palette.Identity;

    private Color Themed(Rgb c) => Palette.Map(c.ToColor()).ToXna();

    private Color Themed(Color c) => Palette.Map(c.ToColor()).ToXna();

    /// <summary>The target no longer shows what this renderer drew into it (another picture was drawn there).</summary>
    public void Forget(RenderTarget2D target)
    {
        if (kept.Remove(target, out var k)) k.Dispose();
    }

    /// <summary>Every target is drawn whole next.</summary>
    public void ForgetAll()
    {
        foreach (var k in kept.Values) k.Dispose();
        kept.Clear();
    }

    /// <summary>
    /// Draws the sweep at t into <paramref name="target"/> and gives the part of it drawn again: all of it, only the
    /// strip that changed since the frame it shows, or nothing.
    /// </summary>
    public Rectangle Draw(TraceLayout layout, double t, RenderTarget2D target, TraceView? view = null)
    {
        int w = target.Width, h = target.Height;
        if (view is null || !ReferenceEquals(view.Print, layout))
        {
            plain.SetPrint(layout);
            view = plain;
        }
        view.SetViewport(w, h);
        var lay = view.Layout!;
        var scale = view.Scale;
        float p = view.PixelsPerMm;
        Place(w, h, p, w / 2f - view.CenterX * p, h / 2f - view.CenterY * p);
        textScale = view.TextScale;

        // At rest the whole page shows: the sweep as it stands at the page's end.
        if (view.WholePage) t = TraceLayout.WholePageTime(t);
        if (!kept.TryGetValue(target, out var k)) kept[target] = k = new Kept();
        var strip = ChangedStrip(k, lay, view, scale, t);
        bool overChanged = OverlayChanged(k, view);
        if (strip is { IsEmpty: true } && !overChanged) return Rectangle.Empty;
        if (k.Layer is not { IsDisposed: false } layer || layer.Width != w || layer.Height != h)
        {
            k.Layer?.Dispose();
            k.Layer = layer = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            strip = null;
        }
        if (strip is not { IsEmpty: true }) DrawSweep(layer, lay, view, scale, t, strip);

        // Over the layer: where it changed, and where the caliper was and is.
        measuring = true;
        measured = Rectangle.Empty;
        DrawOverlay(view);
        measuring = false;
        var region = strip ?? new Rectangle(0, 0, w, h);
        if (overChanged) region = Join(Join(region, k.Over), measured);
        k.Over = measured;
        region = Rectangle.Intersect(region, new Rectangle(0, 0, w, h));
        if (region.Width <= 0 || region.Height <= 0) return Rectangle.Empty;
        device.SetRenderTarget(target);
        device.ScissorRectangle = region;
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, scissored);
        batch.Draw(layer, region, region, Color.White);
        batch.End();
        if (!measured.IsEmpty)
        {
            batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, scissored);
            DrawOverlay(view);
            batch.End();
        }
        return region;
    }

    // The target's pixels and where the paper's origin lies on them, at ppm pixels per mm; the line width follows.
    private void Place(int w, int h, float pixelsPerMm, float originX, float originY)
    {
        width = w;
        height = h;
        ppm = pixelsPerMm;
        ox = originX;
        oy = originY;
        ink = Themed(Paper.Ink);
        halfWidth = Math.Clamp(0.3f * ppm, 1.3f, 3f) / 2 + 0.5f;
    }

    // Blank paper and its grid into the target: all of it, or only the strip given (scissored, the rest kept).
    private void DrawPaper(RenderTarget2D target, Rectangle? strip)
    {
        device.SetRenderTarget(target);
        var raster = RasterizerState.CullNone;
        if (strip is not { } region) device.Clear(Themed(Paper.Background));
        else
        {
            device.ScissorRectangle = region;
            raster = scissored;
        }
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, raster);
        if (strip is { } r) batch.Draw(shapes.Pixel, r, Themed(Paper.Background));
        DrawGrid();
        batch.End();
    }

    private static Rectangle Join(Rectangle a, Rectangle b) => a.IsEmpty ? b : b.IsEmpty ? a : Rectangle.Union(a, b);

    private void DrawOverlay(TraceView view)
    {
        if (view.HasCaliper) DrawCaliper(view);
        if (view.Zoom > TraceView.MinZoom) DrawZoom(view.Zoom, view.TargetPixelsPerScreenPixel * view.TextScale);
    }

    // The paper and the sweep at t into the layer: all of it, or only the strip given.
    private void DrawSweep(RenderTarget2D layer, TraceLayout lay, TraceView view, PaperScale scale, double t, Rectangle? strip)
    {
        int w = layer.Width, h = layer.Height;
        var region = strip ?? new Rectangle(0, 0, w, h);
        var raster = strip is null ? RasterizerState.CullNone : scissored;
        cullLeft = region.Left - 4;
        cullRight = region.Right + 4;
        DrawPaper(layer, strip);

        count = 0;
        Span<TracePoint> pulse = stackalloc TracePoint[6];
        Span<PointRange> ranges = stackalloc PointRange[TraceLayout.MaxRangesPerRow];
        var points = lay.Points;
        float penX = TraceLayout.PenX(t);
        Span<TracePoint> pens = stackalloc TracePoint[Math.Min(lay.Rows.Count, 16)];
        for (int row = 0; row < lay.Rows.Count; row++)
        {
            float b = lay.Rows[row].BaselineMm;
            // The pulse is drawn on the paper as it is: 1 mV high at the gain, 0.2 s wide at the speed. A channel in
            // units of its own (pressure, pleth) has its scale's ticks there instead.
            SetRow(PaperScale.Standard, 0);
            if (lay.Rows[row].Scale is null)
            {
                float top = b - (float)scale.MmPerMillivolt, right = 3 + scale.PulseWidthMm;
                pulse[0] = new(1, b); pulse[1] = new(3, b); pulse[2] = new(3, top);
                pulse[3] = new(right, top); pulse[4] = new(right, b); pulse[5] = new(right + 1, b);
                AddPolyline(pulse);
            }
            else
            {
                var own = lay.ScaleTicks;
                for (int i = 0; i < own.Count; i++)
                {
                    if (Math.Abs(own[i].Y - b) > 10) continue;
                    pulse[0] = new(0.5f, own[i].Y);
                    pulse[1] = new(2.5f, own[i].Y);
                    AddPolyline(pulse[..2]);
                }
            }

            SetRow(scale, b);
            int n = lay.GetVisibleRanges(row, t, ranges);
            float bestDx = float.MaxValue, y = b;
            for (int k = 0; k < n; k++)
            {
                var r = ranges[k];
                AddPolyline(points.Slice(r.Start, r.Count));
                var last = points[r.Start + r.Count - 1];
                float dx = Math.Abs(last.X - penX);
                if (dx < bestDx) { bestDx = dx; y = last.Y; }
            }
            // A page shown whole has no pen on it.
            if (row < pens.Length) pens[row] = bestDx < 1.5f && !view.WholePage ? new(ax + penX * bx, ay + y * by) : new(float.NaN, float.NaN);
        }
        if (lay.HasMarks) AddDetectorTicks(lay, scale, t);
        Flush(w, h, raster);

        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, raster);
        float dot = Math.Clamp(1.4f * ppm, 5, 12);
        var dotTex = shapes.RoundedRect((int)MathF.Round(dot / 2), 0);
        for (int row = 0; row < pens.Length; row++)
        {
            var p = pens[row];
            if (float.IsNaN(p.X) || float.IsNaN(p.Y)) continue;
            batch.Draw(dotTex, new Rectangle((int)MathF.Round(p.X - dot / 2), (int)MathF.Round(p.Y - dot / 2), (int)dot, (int)dot), ink);
        }
        var labels = lay.LeadLabels;
        for (int i = 0; i < labels.Count; i++) DrawLabel(labels[i].Text, scale.X(labels[i].X), labels[i].Y, labels[i].Height, bold: true);
        var ticks = lay.ScaleTicks;
        for (int i = 0; i < ticks.Count; i++) DrawLabel(lay.TickText(i, view.DecimalMark), ticks[i].X + 2.5f, ticks[i].Y - ticks[i].Height / 2, ticks[i].Height, bold: false);
        if (lay.HasMarks) DrawMarks(lay, scale, t);
        if (view.Findings is { Count: > 0 } findings) DrawFindings(lay, view, findings, scale, t);
        // The scale is printed on the paper, as a machine prints it under the trace.
        DrawLabel(scale.Label, scale.TraceLeftMm, lay.HeightMm - 4, 2.5f, bold: false);
        batch.End();
    }

    // Whether the caliper or zoom factor over the layer differ from what the target shows.
    private static bool OverlayChanged(Kept k, TraceView view)
    {
        bool same = k.HasCaliper == view.HasCaliper && k.MarchOut == view.MarchOut && k.CaliperA == view.CaliperA && k.CaliperB == view.CaliperB &&
                    k.Zoom == view.Zoom && k.TextScale == view.TargetPixelsPerScreenPixel * view.TextScale;
        k.HasCaliper = view.HasCaliper;
        k.MarchOut = view.MarchOut;
        k.CaliperA = view.CaliperA;
        k.CaliperB = view.CaliperB;
        k.Zoom = view.Zoom;
        k.TextScale = view.TargetPixelsPerScreenPixel * view.TextScale;
        return !same;
    }

    // The pixel columns that differ between what the target shows and the sweep at t, or null when all of it must be
    // drawn: the pen's way since, the erase gap ahead of it (with a pen dot, a line's width and a sample's step
    // either side) and the mark labels that came or went.
    private Rectangle? ChangedStrip(Kept k, TraceLayout lay, TraceView view, PaperScale scale, double t)
    {
        double window = TraceLayout.WindowSeconds, t0 = k.T;
        bool same = k.Layout == lay && k.Ppm == ppm && k.Ox == ox && k.Oy == oy && k.Scale == scale && k.WholePage == view.WholePage && k.Findings == view.Findings &&
                    k.Width == width && k.Height == height && k.UserTextScale == textScale && k.DecimalMark == view.DecimalMark &&
                    k.Palette == Palette && ReferenceEquals(k.Summary, lay.DetectorSummary) && ReferenceEquals(k.Beats, lay.DetectedBeats) &&
                    t0 <= t && Math.Floor(t0 / window) == Math.Floor(t / window);
        k.Layout = lay;
        k.Ppm = ppm;
        k.Ox = ox;
        k.Oy = oy;
        k.Scale = scale;
        k.WholePage = view.WholePage;
        k.Findings = view.Findings;
        k.Width = width;
        k.Height = height;
        k.UserTextScale = textScale;
        k.DecimalMark = view.DecimalMark;
        k.Palette = Palette;
        k.Summary = lay.DetectorSummary;
        k.Beats = lay.DetectedBeats;
        k.T = t;
        if (!same) return null;
        if (t0 == t) return Rectangle.Empty;
        SetRow(scale, 0);
        double start = Math.Floor(t / window) * window;
        float from = ax + TraceLayout.XOf(t0 - start) * bx, to = ax + TraceLayout.XOf(t - start + TraceLayout.EraseGapSeconds) * bx;
        float dot = Math.Clamp(1.4f * ppm, 5, 12);
        float pad = Math.Max(dot, 2 * halfWidth) + bx * (float)(Paper.MmPerSecond / lay.SamplingFrequency) + 3;
        float left = from - pad, right = to + pad;
        if (lay.HasMarks)
        {
            lay.GetVisibleSamples(lay.MarkSamples, t0, out var current0, out var previous0);
            lay.GetVisibleSamples(lay.MarkSamples, t, out var current, out var previous);
            // Marks of the sweep's window that the pen reached, and those of the window before that the gap passed.
            WidenByLabels(lay, scale, current0.End, current.End, current.Window, ref left, ref right);
            WidenByLabels(lay, scale, previous0.Start, previous.Start, previous.Window, ref left, ref right);
        }
        if (view.Findings is { Count: > 0 } findings)
        {
            lay.GetVisibleSamples(findings.Samples, t0, out var current0, out var previous0);
            lay.GetVisibleSamples(findings.Samples, t, out var current, out var previous);
            WidenByFindings(lay, scale, findings, current0.End, current.End, current.Window, ref left, ref right);
            WidenByFindings(lay, scale, findings, previous0.Start, previous.Start, previous.Window, ref left, ref right);
        }
        int x0 = Math.Max(0, (int)MathF.Floor(left)), x1 = Math.Min(width, (int)MathF.Ceiling(right));
        return x1 <= x0 ? Rectangle.Empty : new Rectangle(x0, 0, x1 - x0, height);
    }

    // A show-me mark's tick, dot and label lie within a few millimetres of its time; a delta wave's bar runs to its end.
    private void WidenByFindings(TraceLayout lay, PaperScale scale, FindingMarks findings, int from, int to, int window, ref float left, ref float right)
    {
        var marks = findings.Marks;
        float reach = Math.Max(40, 6 * ppm);
        for (int i = from; i < to; i++)
        {
            var m = marks[i];
            float x = ox + scale.X(lay.MarkX(m.Sample, window)) * ppm;
            float end = m.EndSample > m.Sample ? ox + scale.X(lay.MarkX(m.EndSample, window)) * ppm : x;
            left = Math.Min(left, x - reach);
            right = Math.Max(right, Math.Max(x, end) + reach);
        }
    }

    private void WidenByLabels(TraceLayout lay, PaperScale scale, int from, int to, int window, ref float left, ref float right)
    {
        var marks = lay.Marks;
        for (int i = from; i < to; i++)
        {
            var m = marks[i];
            float x = ox + scale.X(lay.MarkX(m.Sample, window)) * ppm;
            float px = Math.Min(MarkCapMm * ppm / 0.714f, 26);
            float labelWidth = px < 4 ? 0 : fonts.Text(px, m.IsRhythm).MeasureString(m.Label).X;
            float l = m.IsRhythm ? x : x - labelWidth / 2, r = m.IsRhythm ? x + labelWidth : x + labelWidth / 2;
            left = Math.Min(left, l - 2);
            right = Math.Max(right, r + 2);
        }
    }

    /// <summary>
    /// Draws paper of that size in millimetres into <paramref name="target"/> (set by the caller) with one trace
    /// segment and a lead name, through the paths <see cref="Draw"/> takes, so the driver's first-use work is done.
    /// </summary>
    public void WarmUp(float widthMm, float heightMm, RenderTarget2D target)
    {
        int w = target.Width, h = target.Height;
        float p = Math.Min(w / widthMm, h / heightMm);
        Place(w, h, p, (w - widthMm * p) / 2, (h - heightMm * p) / 2);
        DrawPaper(target, null);
        count = 0;
        AddSegment(new Vector2(ox + 10 * ppm, oy + 10 * ppm), new Vector2(ox + 20 * ppm, oy + 20 * ppm));
        Flush(width, height, RasterizerState.CullNone);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        DrawLabel("aVR", 10, 10, TraceLayout.LabelHeightMm, bold: true);
        batch.End();
    }

    // Reference labels centred over their beats, rhythm changes in bold, the detector's score at the top right.
    private void DrawMarks(TraceLayout layout, PaperScale scale, double t)
    {
        var marks = layout.Marks;
        layout.GetVisibleSamples(layout.MarkSamples, t, out var current, out var previous);
        foreach (var (start, end, window) in (ReadOnlySpan<(int, int, int)>)[current, previous])
            for (int i = start; i < end; i++)
            {
                var m = marks[i];
                float x = scale.X(layout.MarkX(m.Sample, window));
                // A rhythm change starts its text at its sample on the line above the beat labels.
                if (m.IsRhythm) DrawLabel(m.Label, x, 0.8f, MarkCapMm, bold: true);
                else DrawLabel(m.Label, x, TraceLayout.MarkLabelTopMm, MarkCapMm, bold: false, centred: true);
            }
        if (layout.DetectorSummary is { } summary)
        {
            ink = Themed(DetectorInk);
            DrawLabel(summary, scale.PaperWidthMm - TraceLayout.RightMarginMm, 0.8f, TraceLayout.LabelHeightMm * 0.8f, bold: false, rightAligned: true);
            ink = Themed(Paper.Ink);
        }
    }

    // Ticks across every strip at their time, dots on the lead's trace for a lead's mark, a bar under a delta wave.
    private void DrawFindings(TraceLayout layout, TraceView view, FindingMarks findings, PaperScale scale, double t)
    {
        var marks = findings.Marks;
        var rows = layout.Rows;
        float dot = Math.Clamp(1.2f * ppm, 6, 14);
        var dotTex = shapes.RoundedRect((int)MathF.Round(dot / 2), 0);
        int line = Math.Max(2, (int)MathF.Round(0.25f * ppm));
        var saved = ink;
        layout.GetVisibleSamples(findings.Samples, t, out var current, out var previous);
        foreach (var (start, end, window) in (ReadOnlySpan<(int, int, int)>)[current, previous])
            for (int i = start; i < end; i++)
            {
                var m = marks[i];
                var color = Themed(FindingInk[(int)m.Kind]);
                float x = scale.X(layout.MarkX(m.Sample, window));
                double seconds = m.Sample / layout.SamplingFrequency - window * TraceLayout.WindowSeconds;
                bool labelled = false;
                for (int r = 0; r < rows.Count; r++)
                {
                    float b = rows[r].BaselineMm;
                    if (PanelAt(rows[r], seconds) is not { } panel) continue;
                    if (m.Lead is not null)
                    {
                        if (panel.Label != m.Lead) continue;
                        if (m.EndSample > m.Sample)
                        {
                            // Underlined along the lead, up to the end of its panel.
                            double endSeconds = Math.Min(m.EndSample / layout.SamplingFrequency - window * TraceLayout.WindowSeconds, panel.EndSeconds);
                            int endSample = (int)((endSeconds + window * TraceLayout.WindowSeconds) * layout.SamplingFrequency);
                            var from = view.ToPixels(x, b + FindingBarBelowMm);
                            var to = view.ToPixels(scale.X(layout.MarkX(endSample, window)), b + FindingBarBelowMm);
                            batch.Draw(shapes.Pixel, new Rectangle((int)MathF.Round(from.X), (int)MathF.Round(from.Y) - line / 2, Math.Max(1, (int)MathF.Round(to.X - from.X)), line), color);
                        }
                        else
                        {
                            var at = view.ToPixels(x, scale.Y(b - (float)(m.Millivolts * Paper.MmPerMillivolt), b));
                            batch.Draw(dotTex, new Rectangle((int)MathF.Round(at.X - dot / 2), (int)MathF.Round(at.Y - dot / 2), (int)dot, (int)dot), color);
                        }
                        if (FindingLabel[(int)m.Kind].Length > 0)
                        {
                            ink = color;
                            DrawLabel(FindingLabel[(int)m.Kind], x, b - FindingTickAboveMm - 2.2f, 1.6f, bold: true, centred: true);
                        }
                        continue;
                    }
                    var top = view.ToPixels(x, b - FindingTickAboveMm);
                    var foot = view.ToPixels(x, b + FindingTickBelowMm);
                    batch.Draw(shapes.Pixel, new Rectangle((int)MathF.Round(top.X) - line / 2, (int)MathF.Round(top.Y), line, (int)MathF.Round(foot.Y - top.Y)), color);
                    if (m.Kind == FindingKind.Delta && m.EndSample > m.Sample)
                    {
                        var endAt = view.ToPixels(scale.X(layout.MarkX(m.EndSample, window)), b + FindingTickBelowMm);
                        batch.Draw(shapes.Pixel, new Rectangle((int)MathF.Round(foot.X), (int)MathF.Round(foot.Y) - line, (int)MathF.Round(endAt.X - foot.X) + 1, line), color);
                    }
                    if (!labelled && FindingLabel[(int)m.Kind].Length > 0)
                    {
                        ink = color;
                        DrawLabel(FindingLabel[(int)m.Kind], x, b - FindingTickAboveMm - 2.2f, 1.6f, bold: true, centred: true);
                        labelled = true;
                    }
                }
            }
        if (findings.Note is { } note)
        {
            ink = Themed(FindingInk[(int)FindingKind.AtrialWave]);
            DrawLabel(note, scale.TraceLeftMm, 0.8f, TraceLayout.LabelHeightMm * 0.8f, bold: true);
        }
        ink = saved;
    }

    private static TracePanel? PanelAt(TraceRow row, double seconds)
    {
        foreach (var p in row.Panels)
            if (seconds >= p.StartSeconds && seconds < p.EndSeconds) return p;
        return null;
    }

    private void AddDetectorTicks(TraceLayout layout, PaperScale scale, double t)
    {
        var beats = layout.DetectedBeats;
        if (beats.Length == 0) return;
        ink = Themed(DetectorInk);
        // Ticks stand at fixed heights on the paper: stretched with the speed, not with the gain.
        SetRow(scale.WithGain(Paper.MmPerMillivolt), 0);
        layout.GetVisibleSamples(beats, t, out var current, out var previous);
        Span<TracePoint> tick = stackalloc TracePoint[2];
        foreach (var (start, end, window) in (ReadOnlySpan<(int, int, int)>)[current, previous])
            for (int i = start; i < end; i++)
            {
                float x = layout.MarkX(beats[i], window);
                tick[0] = new TracePoint(x, TraceLayout.DetectorTickTopMm);
                tick[1] = new TracePoint(x, TraceLayout.DetectorTickTopMm + TraceLayout.DetectorTickMm);
                AddPolyline(tick);
            }
        ink = Themed(Paper.Ink);
    }

    private void DrawGrid()
    {
        // Fine lines under 2.5 px apart would only grey the paper.
        bool minor = ppm >= 2.5f;
        for (int pass = 0; pass < 2; pass++)
        {
            bool major = pass == 1;
            if (!major && !minor) continue;
            var color = Themed(major ? Paper.MajorGrid : Paper.MinorGrid);
            float step = (float)(major ? Paper.MajorGridMm : Paper.MinorGridMm);
            int thick = major && ppm >= 6 ? 2 : 1;
            // Lines sit on whole millimetres of the paper: index k is at k * step mm.
            for (float k = MathF.Ceiling(-ox / ppm / step); ; k++)
            {
                float x = ox + k * step * ppm;
                if (x >= width) break;
                batch.Draw(shapes.Pixel, new Rectangle((int)MathF.Round(x), 0, thick, height), color);
            }
            for (float k = MathF.Ceiling(-oy / ppm / step); ; k++)
            {
                float y = oy + k * step * ppm;
                if (y >= height) break;
                batch.Draw(shapes.Pixel, new Rectangle(0, (int)MathF.Round(y), width, thick), color);
            }
        }
    }

    private void DrawCaliper(TraceView view)
    {
        var a = view.ToPixels(view.CaliperA.X, view.CaliperA.Y);
        var b = view.ToPixels(view.CaliperB.X, view.CaliperB.Y);
        float left = Math.Min(a.X, b.X), right = Math.Max(a.X, b.X);
        if (view.MarchOut && right - left >= 4)
        {
            float step = right - left;
            for (float x = right + step; x < width; x += step) VLine(x, Themed(MarchColor));
            for (float x = left - step; x >= 0; x -= step) VLine(x, Themed(MarchColor));
        }
        VLine(a.X, Themed(CaliperColor));
        VLine(b.X, Themed(CaliperColor));
        HTick(a.X, a.Y);
        HTick(b.X, b.Y);
        float barY = Math.Max(28, Math.Min(a.Y, b.Y) - 24);
        Fill(new Rectangle((int)MathF.Round(left), (int)MathF.Round(barY), (int)MathF.Round(right - left) + 2, 2), Themed(CaliperColor));

        var r = view.Reading;
        var inv = CultureInfo.InvariantCulture;
        text.Clear();
        text.Append(inv, $"{Math.Round(r.IntervalMs):0} ms");
        if (!double.IsNaN(r.RatePerMinute) && r.IntervalMs >= 1) text.Append(inv, $"   {Math.Round(r.RatePerMinute):0}/min");
        text.Append(inv, $"   {r.AmplitudeMv:+0.00;-0.00;0.00} mV");
        // About 15 px on the screen whatever the target's size and how far it is stretched.
        float px = Math.Clamp(15 * view.TargetPixelsPerScreenPixel * view.TextScale, 10, 72);
        var font = fonts.Text(px, true);
        var size = font.MeasureString(text);
        float tx = Math.Clamp(left + 4, 4, Math.Max(4, width - size.X - 4));
        float ty = Math.Max(2, barY - size.Y - 2);
        Fill(new Rectangle((int)tx - 3, (int)ty - 1, (int)size.X + 6, (int)size.Y + 2), Themed(LabelBox));
        if (!measuring) font.DrawText(batch, text, new Vector2(MathF.Round(tx), MathF.Round(ty)), Themed(CaliperColor));
    }

    // The zoom factor in the bottom right corner, where the rhythm strip ends.
    private void DrawZoom(float zoom, float screenScale)
    {
        text.Clear();
        text.Append(CultureInfo.InvariantCulture, $"{zoom:0.0}\u00d7");
        var font = fonts.Text(Math.Clamp(13 * screenScale, 9, 60), true);
        var size = font.MeasureString(text);
        float x = width - size.X - 10, y = height - size.Y - 8;
        Fill(new Rectangle((int)x - 4, (int)y - 2, (int)size.X + 8, (int)size.Y + 4), Themed(LabelBox));
        if (!measuring) font.DrawText(batch, text, new Vector2(MathF.Round(x), MathF.Round(y)), ink);
    }

    private void VLine(float x, Color color) => Fill(new Rectangle((int)MathF.Round(x) - 1, 0, 2, height), color);

    private void HTick(float x, float y) => Fill(new Rectangle((int)MathF.Round(x) - 9, (int)MathF.Round(y) - 1, 18, 2), Themed(CaliperColor));

    // A rectangle over the layer; while measuring, only where it lies (a pixel more each way).
    private void Fill(Rectangle r, Color color)
    {
        if (!measuring) batch.Draw(shapes.Pixel, r, color);
        else measured = Join(measured, new Rectangle(r.X - 1, r.Y - 1, r.Width + 2, r.Height + 2));
    }

    private void DrawLabel(string label, float xMm, float yMm, float capMm, bool bold, bool centred = false, bool rightAligned = false)
    {
        // Noto Sans: cap height 0.714 em, ascender 1.069 em; FontStash places the ascender line at the position.
        // Zoomed in, names stay a readable size instead of growing with the paper.
        float px = Math.Min(capMm * ppm / 0.714f, 26) * textScale;
        if (px < 4) return;
        var font = fonts.Text(px, bold);
        var p = new Vector2(ox + xMm * ppm, oy + yMm * ppm);
        if (centred || rightAligned) p.X -= font.MeasureString(label).X * (centred ? 0.5f : 1f);
        font.DrawText(batch, label, new Vector2(MathF.Round(p.X), MathF.Round(p.Y - 0.355f * px)), ink);
    }

    private void SetRow(PaperScale scale, float baselineMm)
    {
        float k = scale.SpeedFactor, g = scale.GainFactor;
        bx = k * ppm;
        ax = ox + (scale.TraceLeftMm - TraceLayout.TraceLeftMm * k) * ppm;
        by = g * ppm;
        ay = oy + baselineMm * (1 - g) * ppm;
    }

    private void AddPolyline(ReadOnlySpan<TracePoint> pts)
    {
        if (pts.Length < 2) return;
        var prev = new Vector2(ax + pts[0].X * bx, ay + pts[0].Y * by);
        long prevCell = float.IsNaN(prev.Y) ? long.MinValue : Cell(prev);
        for (int i = 1; i < pts.Length; i++)
        {
            var p = new Vector2(ax + pts[i].X * bx, ay + pts[i].Y * by);
            // A missing sample: the line breaks on either side of it.
            if (float.IsNaN(p.Y) || float.IsNaN(prev.Y))
            {
                prev = p;
                prevCell = float.IsNaN(p.Y) ? long.MinValue : Cell(p);
                continue;
            }
            // Several samples fall on one pixel: a point is kept where it leaves the cell of the sample before it, and
            // the last one always. Which are kept does not hang on where the polyline starts, so the old trace, which
            // starts further on at every frame, stays the same but for its first step.
            long cell = Cell(p);
            bool leaves = cell != prevCell;
            prevCell = cell;
            if (!leaves && i < pts.Length - 1) continue;
            // Zoomed in, or drawing one strip again, most of the trace lies outside what is drawn.
            if (!(Math.Max(p.X, prev.X) < cullLeft || Math.Min(p.X, prev.X) > cullRight || Math.Max(p.Y, prev.Y) < -4 || Math.Min(p.Y, prev.Y) > height + 4))
                AddSegment(prev, p);
            prev = p;
        }
    }

    // Cells of 0.7 pixels each way.
    private static long Cell(Vector2 p) => ((long)MathF.Floor(p.X * (1 / 0.7f)) << 32) ^ (uint)(int)MathF.Floor(p.Y * (1 / 0.7f));

    private void AddSegment(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-3f) return;
        d /= len;
        var n = new Vector2(-d.Y, d.X) * halfWidth;
        // Overlapping the ends by half the width closes the joints between segments.
        a -= d * (halfWidth * 0.5f);
        b += d * (halfWidth * 0.5f);
        if (count + 6 > vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        var v0 = new VertexPositionColorTexture(new Vector3(a + n, 0), ink, new Vector2(0, 0.5f));
        var v1 = new VertexPositionColorTexture(new Vector3(a - n, 0), ink, new Vector2(1, 0.5f));
        var v2 = new VertexPositionColorTexture(new Vector3(b + n, 0), ink, new Vector2(0, 0.5f));
        var v3 = new VertexPositionColorTexture(new Vector3(b - n, 0), ink, new Vector2(1, 0.5f));
        vertices[count++] = v0; vertices[count++] = v1; vertices[count++] = v2;
        vertices[count++] = v2; vertices[count++] = v1; vertices[count++] = v3;
    }

    private void Flush(int w, int h, RasterizerState raster)
    {
        if (count == 0) return;
        effect.Texture = shapes.LineProfile;
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, w, h, 0, 0, 1);
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = raster;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserPrimitives(PrimitiveType.TriangleList, vertices, 0, count / 3);
        }
        count = 0;
    }

    public void Dispose()
    {
        ForgetAll();
        effect.Dispose();
        scissored.Dispose();
    }
}
