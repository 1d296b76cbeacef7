/*
 * Paints grid-lined paper straight into the RGB pixels, gathers all line work in a separate
 * coverage buffer, and blends that buffer over the paper in one ink colour at the end. Render
 * walks the row samples twice: first to find how much extra paper tall complexes need, since that
 * fixes the image size, then to draw them. Traces, calibration pulses, lead names and the stage
 * label all end in Stroke, with StrokeFont turning text into segments. Coordinates stay in
 * millimetres, y down, until Render's local Line function converts them to pixels.
 */
using EcgTrainer.Signals.Trace;

namespace EcgTrainer.Signals.Imaging;

/// <summary>Draws one window of a <see cref="TraceLayout"/>, fully revealed, on ECG paper (CPU, anti-aliased).</summary>
public static class EcgPictureRenderer
{
    public const double DefaultPixelsPerMm = 6;
    private const float TraceHalfWidthPx = 0.75f, TextHalfWidthPx = 0.7f;

    public static RgbImage Render(TraceLayout layout, int window = 0, double pixelsPerMm = DefaultPixelsPerMm)
    {
        ArgumentNullException.ThrowIfNull(layout);
        float scale = (float)pixelsPerMm;
        ReadOnlySpan<TracePoint> points = layout.Points;
        // Allocated once outside the loops and refilled for each row in both passes; only the
        // first n entries belong to the current row.
        Span<PointRange> ranges = stackalloc PointRange[TraceLayout.MaxRangesPerRow];
        // Complexes taller than the top row's room (or deeper than the bottom row's) get more paper, in whole
        // 5 mm squares so the grid stays aligned, rather than being cut off.
        float highest = 0, lowest = layout.HeightMm;
        for (int r = 0; r < layout.Rows.Count; r++)
        {
            int n = layout.GetWindowRanges(window, r, ranges);
            for (int k = 0; k < n; k++)
                foreach (TracePoint p in points.Slice(ranges[k].Start, ranges[k].Count))
                {
                    // NaN marks a gap in the trace. It must be skipped here because Math.Min and
                    // Math.Max return NaN once either argument is NaN, which would spoil the image
                    // height.
                    if (float.IsNaN(p.Y)) continue;
                    highest = Math.Min(highest, p.Y);
                    lowest = Math.Max(lowest, p.Y);
                }
        }
        float above = Headroom(-highest), below = Headroom(lowest - layout.HeightMm);
        float heightMm = above + layout.HeightMm + below;
        // The extra pixel holds the grid line on the far edge: 100 mm at 6 px/mm needs columns 0
        // to 600, so 601 of them.
        int width = (int)Math.Ceiling(layout.WidthMm * scale) + 1;
        int height = (int)Math.Ceiling(heightMm * scale) + 1;
        var image = new RgbImage(width, height);
        DrawPaper(image, layout.WidthMm, heightMm, scale);

        // One coverage value from 0 to 1 per pixel. Traces and text share it, so joints and
        // crossings are inked once instead of darkening with each overlapping segment.
        var ink = new float[width * height];
        // Pixel centres sit at half-integers, so a grid line at k mm covers exactly one pixel column.
        float Px(float mm) => mm * scale + 0.5f;
        // Takes layout millimetres and moves everything down by the paper added on top. The half
        // width hw is already in pixels, so lines keep their thickness at any scale.
        void Line(float x0, float y0, float x1, float y1, float hw) =>
            Stroke(ink, width, height, Px(x0), Px(y0 + above), Px(x1), Px(y1 + above), hw);

        for (int r = 0; r < layout.Rows.Count; r++)
        {
            int n = layout.GetWindowRanges(window, r, ranges);
            for (int k = 0; k < n; k++)
            {
                ReadOnlySpan<TracePoint> poly = points.Slice(ranges[k].Start, ranges[k].Count);
                // A segment needs a value at both ends, so a NaN breaks the line instead of being
                // bridged, and a single sample between two gaps leaves no mark.
                for (int i = 1; i < poly.Length; i++)
                    if (!float.IsNaN(poly[i - 1].Y) && !float.IsNaN(poly[i].Y))
                        Line(poly[i - 1].X, poly[i - 1].Y, poly[i].X, poly[i].Y, TraceHalfWidthPx);
            }
        }
        foreach (TracePoint[] pulse in layout.CalibrationPulses)
            for (int i = 1; i < pulse.Length; i++)
                Line(pulse[i - 1].X, pulse[i - 1].Y, pulse[i].X, pulse[i].Y, TraceHalfWidthPx);
        foreach (TraceLabel label in layout.LeadLabels)
            StrokeFont.Strokes(label.Text, label.X, label.Y, label.Height, (a, b, c, d) => Line(a, b, c, d, TextHalfWidthPx));
        // The label is looked up at the window's start time; a null result prints nothing.
        string? stage = StageText(layout.StageLabelAt(window * TraceLayout.WindowSeconds));
        if (stage != null)
        {
            float h = TraceLayout.LabelHeightMm;
            // Right-aligned: the measured width is taken off so that the text ends at the right
            // margin.
            float x = layout.WidthMm - TraceLayout.RightMarginMm - StrokeFont.Measure(stage, h);
            StrokeFont.Strokes(stage, x, 1.2f, h, (a, b, c, d) => Line(a, b, c, d, TextHalfWidthPx));
        }

        byte[] px = image.Pixels;
        Rgb inkColour = Paper.Ink;
        for (int i = 0; i < ink.Length; i++)
        {
            float a = ink[i];
            if (a <= 0) continue;
            int o = 3 * i;
            px[o] = Blend(px[o], inkColour.R, a);
            px[o + 1] = Blend(px[o + 1], inkColour.G, a);
            px[o + 2] = Blend(px[o + 2], inkColour.B, a);
        }
        return image;
    }

    // A stage id ("2h", "30min") printed as a time ("2 h"); the app shows the localized text instead.
    private static string? StageText(string? id)
    {
        if (id is null) return null;
        int digits = 0;
        while (digits < id.Length && char.IsAsciiDigit(id[digits])) digits++;
        // A space goes in only between leading digits and a unit that follows directly: "30min"
        // becomes "30 min", while "2 h", a plain number or an id without leading digits is
        // returned as it is.
        return digits > 0 && digits < id.Length && id[digits] != ' ' ? id[..digits] + " " + id[digits..] : id;
    }

    /// <summary>
    /// Rounds up to whole major squares: with 5 mm squares, 7 mm of overflow gives 10 and exactly 5
    /// gives 5. Zero or negative overflow means the trace already fits.
    /// </summary>
    private static float Headroom(float overflowMm) =>
        overflowMm <= 0 ? 0 : (float)(Math.Ceiling(overflowMm / Paper.MajorGridMm) * Paper.MajorGridMm);

    private static void DrawPaper(RgbImage image, float widthMm, float heightMm, float scale)
    {
        byte[] px = image.Pixels;
        int w = image.Width, h = image.Height;
        for (int i = 0; i < w * h; i++) Put(px, i, Paper.Background);
        // The small addend keeps the last line when the division lands just under a whole number,
        // for instance 24.9999999 instead of 25.
        int xLines = (int)Math.Floor(widthMm / Paper.MinorGridMm + 1e-6);
        int yLines = (int)Math.Floor(heightMm / Paper.MinorGridMm + 1e-6);
        for (int pass = 0; pass < 2; pass++)
        {
            // Minor lines first, major lines over them so crossings take the stronger colour.
            for (int k = 0; k <= xLines; k++)
            {
                bool major = k % 5 == 0;
                if (major != (pass == 1)) continue;
                int c = (int)Math.Round(k * Paper.MinorGridMm * scale);
                // Major lines are two pixels thick, growing to the right (downwards for the
                // horizontal ones below). The bound on c + t trims the second pixel where a line
                // sits on the image edge.
                for (int t = 0; t < (major ? 2 : 1) && c + t < w; t++)
                    for (int y = 0; y < h; y++) Put(px, y * w + c + t, major ? Paper.MajorGrid : Paper.MinorGrid);
            }
            for (int k = 0; k <= yLines; k++)
            {
                bool major = k % 5 == 0;
                if (major != (pass == 1)) continue;
                int r = (int)Math.Round(k * Paper.MinorGridMm * scale);
                for (int t = 0; t < (major ? 2 : 1) && r + t < h; t++)
                    for (int x = 0; x < w; x++) Put(px, (r + t) * w + x, major ? Paper.MajorGrid : Paper.MinorGrid);
            }
        }
    }

    // Anti-aliased capsule: coverage falls off over one pixel at the edge; overlaps keep the larger coverage.
    private static void Stroke(float[] ink, int w, int h, float x0, float y0, float x1, float y1, float hw)
    {
        // Coverage reaches zero at hw + 0.5 from the centre line, so this margin takes in every
        // affected pixel. Clamping the box to the image also makes a stroke wholly outside it loop
        // over nothing.
        float reach = hw + 1;
        int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(x0, x1) - reach));
        int maxX = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(x0, x1) + reach));
        int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(y0, y1) - reach));
        int maxY = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(y0, y1) + reach));
        float dx = x1 - x0, dy = y1 - y0, len2 = dx * dx + dy * dy;
        for (int y = minY; y <= maxY; y++)
        {
            float cy = y + 0.5f;
            for (int x = minX; x <= maxX; x++)
            {
                float cx = x + 0.5f;
                // Position of the nearest point along the segment; the clamp to 0..1 is what
                // rounds the ends. A zero-length segment would divide by zero, so it uses its
                // start point and becomes a dot.
                float t = len2 > 0 ? Math.Clamp(((cx - x0) * dx + (cy - y0) * dy) / len2, 0, 1) : 0;
                float ex = cx - (x0 + t * dx), ey = cy - (y0 + t * dy);
                // With hw = 0.75, a pixel centre on the line gets 1, one at distance 1 gets 0.25,
                // and from 1.25 outwards it gets 0.
                float cover = Math.Clamp(hw + 0.5f - MathF.Sqrt(ex * ex + ey * ey), 0, 1);
                ref float slot = ref ink[y * w + x];
                if (cover > slot) slot = cover;
            }
        }
    }

    /// <summary>
    /// With a between 0 and 1 the result stays between the two bytes, so the cast cannot overflow:
    /// 200 under 0 at a = 0.25 gives 150.
    /// </summary>
    private static byte Blend(byte under, byte over, float a) => (byte)MathF.Round(under + (over - under) * a);

    private static void Put(byte[] px, int i, Rgb c)
    {
        px[3 * i] = c.R;
        px[3 * i + 1] = c.G;
        px[3 * i + 2] = c.B;
    }
}
