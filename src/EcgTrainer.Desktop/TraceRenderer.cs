using EcgTrainer.Signals.Trace;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace EcgTrainer.Desktop;

/// <summary>
/// Draws the sweep of a <see cref="TraceLayout"/> at time t: the paper (grid pre-rendered once per target
/// size), the revealed trace as soft-edged triangle strips, the pen dot, calibration pulses and lead names (a
/// clip's stage label is the app's, in the current language). Vertex storage is kept per layout, so steady playback allocates nothing.
/// </summary>
internal sealed class TraceRenderer(GraphicsDevice device, SpriteBatch batch, ShapeTextures shapes, DesktopFonts fonts) : IDisposable
{
    private const float MarkCapMm = 2.2f;
    // The detector's marks in the accent red, apart from the reference's ink.
    private static readonly Color DetectorInk = new(0xC6, 0x28, 0x28);
    private readonly Dictionary<(float W, float H, int Pw, int Ph), RenderTarget2D> grids = [];
    private readonly BasicEffect effect = new(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    private VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[6 * 4096];
    private int count;
    private float scale, ox, oy, halfWidth;
    private Color ink;

    public void Draw(TraceLayout layout, double t, RenderTarget2D target)
    {
        int w = target.Width, h = target.Height;
        Place(layout.WidthMm, layout.HeightMm, w, h);
        var grid = GridFor(layout.WidthMm, layout.HeightMm, w, h);
        device.SetRenderTarget(target);
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(grid, Vector2.Zero, Color.White);
        batch.End();

        count = 0;
        var pulses = layout.CalibrationPulses;
        for (int i = 0; i < pulses.Count; i++) AddPolyline(pulses[i]);
        Span<PointRange> ranges = stackalloc PointRange[TraceLayout.MaxRangesPerRow];
        var points = layout.Points;
        float penX = TraceLayout.PenX(t);
        Span<float> penY = stackalloc float[Math.Min(layout.Rows.Count, 16)];
        for (int row = 0; row < layout.Rows.Count; row++)
        {
            int n = layout.GetVisibleRanges(row, t, ranges);
            float bestDx = float.MaxValue, y = layout.Rows[row].BaselineMm;
            for (int k = 0; k < n; k++)
            {
                var r = ranges[k];
                AddPolyline(points.Slice(r.Start, r.Count));
                var last = points[r.Start + r.Count - 1];
                float dx = Math.Abs(last.X - penX);
                if (dx < bestDx) { bestDx = dx; y = last.Y; }
            }
            if (row < penY.Length) penY[row] = bestDx < 1.5f ? y : float.NaN;
        }
        if (layout.HasMarks) AddDetectorTicks(layout, t);
        Flush(w, h);

        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        float dot = Math.Max(5, 1.4f * scale);
        var dotTex = shapes.RoundedRect((int)MathF.Round(dot / 2), 0);
        for (int row = 0; row < penY.Length; row++)
        {
            if (float.IsNaN(penY[row])) continue;
            var p = ToPixels(penX, penY[row]);
            batch.Draw(dotTex, new Rectangle((int)MathF.Round(p.X - dot / 2), (int)MathF.Round(p.Y - dot / 2), (int)dot, (int)dot), ink);
        }
        var labels = layout.LeadLabels;
        for (int i = 0; i < labels.Count; i++) DrawLabel(labels[i].Text, labels[i].X, labels[i].Y, labels[i].Height, bold: true);
        if (layout.HasMarks) DrawMarks(layout, t);
        batch.End();
    }

    /// <summary>
    /// Draws paper of that size in millimetres into <paramref name="target"/> (set by the caller) with one trace
    /// segment and a lead name, through the paths <see cref="Draw"/> takes; its grid is kept for the real sweeps.
    /// </summary>
    public void WarmUp(float widthMm, float heightMm, RenderTarget2D target)
    {
        int w = target.Width, h = target.Height;
        Place(widthMm, heightMm, w, h);
        var grid = GridFor(widthMm, heightMm, w, h);
        device.SetRenderTarget(target);
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(grid, Vector2.Zero, Color.White);
        batch.End();
        AddSegment(ToPixels(10, 10), ToPixels(20, 20));
        Flush(w, h);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        DrawLabel("aVR", 10, 10, TraceLayout.LabelHeightMm, bold: true);
        batch.End();
    }

    // Reference labels centred over their beats, rhythm changes in bold, the detector's score at the top right.
    private void DrawMarks(TraceLayout layout, double t)
    {
        var marks = layout.Marks;
        layout.GetVisibleSamples(layout.MarkSamples, t, out var current, out var previous);
        foreach (var (start, end, window) in (ReadOnlySpan<(int, int, int)>)[current, previous])
            for (int i = start; i < end; i++)
            {
                var m = marks[i];
                // A rhythm change starts its text at its sample on the line above the beat labels.
                if (m.IsRhythm) DrawLabel(m.Label, layout.MarkX(m.Sample, window), 0.8f, MarkCapMm, bold: true);
                else DrawLabel(m.Label, layout.MarkX(m.Sample, window), TraceLayout.MarkLabelTopMm, MarkCapMm, bold: false, centred: true);
            }
        if (layout.DetectorSummary is { } summary)
        {
            ink = DetectorInk;
            DrawLabel(summary, layout.WidthMm - TraceLayout.RightMarginMm, 0.8f, TraceLayout.LabelHeightMm * 0.8f, bold: false, rightAligned: true);
            ink = Paper.Ink.ToXna();
        }
    }

    private void AddDetectorTicks(TraceLayout layout, double t)
    {
        var beats = layout.DetectedBeats;
        if (beats.Length == 0) return;
        ink = DetectorInk;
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
        ink = Paper.Ink.ToXna();
    }

    private void DrawLabel(string text, float xMm, float yMm, float capMm, bool bold, bool centred = false, bool rightAligned = false)
    {
        // Noto Sans: cap height 0.714 em, ascender 1.069 em; FontStash places the ascender line at the position.
        float px = capMm * scale / 0.714f;
        if (px < 4) return;
        var font = fonts.Text(px, bold);
        var p = ToPixels(xMm, yMm);
        if (centred || rightAligned) p.X -= font.MeasureString(text).X * (centred ? 0.5f : 1f);
        font.DrawText(batch, text, new Vector2(MathF.Round(p.X), MathF.Round(p.Y - 0.355f * px)), ink);
    }

    private Vector2 ToPixels(float xMm, float yMm) => new(ox + xMm * scale, oy + yMm * scale);

    private void AddPolyline(ReadOnlySpan<TracePoint> pts)
    {
        if (pts.Length < 2) return;
        var prev = ToPixels(pts[0].X, pts[0].Y);
        for (int i = 1; i < pts.Length; i++)
        {
            var p = ToPixels(pts[i].X, pts[i].Y);
            // Several samples fall on one pixel: skip steps too short to show, but never the last one.
            if (i < pts.Length - 1 && Math.Abs(p.X - prev.X) < 0.7f && Math.Abs(p.Y - prev.Y) < 0.7f) continue;
            AddSegment(prev, p);
            prev = p;
        }
    }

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

    private void Flush(int w, int h)
    {
        if (count == 0) return;
        effect.Texture = shapes.LineProfile;
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, w, h, 0, 0, 1);
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = RasterizerState.CullNone;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserPrimitives(PrimitiveType.TriangleList, vertices, 0, count / 3);
        }
        count = 0;
    }

    private void Place(float widthMm, float heightMm, int w, int h)
    {
        scale = Math.Min(w / widthMm, h / heightMm);
        ox = (w - widthMm * scale) / 2;
        oy = (h - heightMm * scale) / 2;
        ink = Paper.Ink.ToXna();
        halfWidth = Math.Clamp(0.3f * scale, 1.3f, 3f) / 2 + 0.5f;
    }

    private RenderTarget2D GridFor(float widthMm, float heightMm, int w, int h)
    {
        var key = (widthMm, heightMm, w, h);
        if (grids.TryGetValue(key, out var grid) && !grid.IsDisposed) return grid;
        grid = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        device.SetRenderTarget(grid);
        device.Clear(Paper.Background.ToXna());
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        bool minor = scale >= 2.5f;
        for (int pass = 0; pass < 2; pass++)
        {
            bool major = pass == 1;
            if (!major && !minor) continue;
            var color = (major ? Paper.MajorGrid : Paper.MinorGrid).ToXna();
            float step = (float)(major ? Paper.MajorGridMm : Paper.MinorGridMm) * scale;
            int thick = major && scale >= 6 ? 2 : 1;
            for (float x = ox - MathF.Ceiling(ox / step) * step; x < w; x += step)
                batch.Draw(shapes.Pixel, new Rectangle((int)MathF.Round(x), 0, thick, h), color);
            for (float y = oy - MathF.Ceiling(oy / step) * step; y < h; y += step)
                batch.Draw(shapes.Pixel, new Rectangle(0, (int)MathF.Round(y), w, thick), color);
        }
        batch.End();
        grids[key] = grid;
        return grid;
    }

    public void Dispose()
    {
        foreach (var g in grids.Values) g.Dispose();
        effect.Dispose();
    }
}
