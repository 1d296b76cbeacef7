/*
 * Draws a page into an RGB image, three bytes per pixel, row by row from the top. Fill and Line
 * convert millimetres to pixels; Polyline and Text break down into Line calls, which end in
 * Stroke. Fill overwrites pixels while Stroke blends with what is there, so the order of calls
 * decides what shows.
 */
using EcgTrainer.Signals.Imaging;
using EcgTrainer.Signals.Trace;

namespace EcgTrainer.Signals.Printing;

/// <summary>A page drawn into pixels: lines anti-aliased by their distance to each pixel's centre, text in strokes.</summary>
internal sealed class RasterCanvas(int width, int height, double pxPerMm) : IPageCanvas
{
    public RgbImage Image { get; } = new(width, height);

    public void Fill(double x, double y, double w, double h, Rgb colour)
    {
        // Both edges are rounded, not the width, so rectangles sharing an edge meet without gap or
        // overlap. The end is exclusive and clipped to the image.
        int x0 = Math.Max(0, (int)Math.Round(x * pxPerMm)), x1 = Math.Min(Image.Width, (int)Math.Round((x + w) * pxPerMm));
        int y0 = Math.Max(0, (int)Math.Round(y * pxPerMm)), y1 = Math.Min(Image.Height, (int)Math.Round((y + h) * pxPerMm));
        byte[] px = Image.Pixels;
        for (int r = y0; r < y1; r++)
            for (int c = x0; c < x1; c++)
            {
                int i = 3 * (r * Image.Width + c);
                px[i] = colour.R;
                px[i + 1] = colour.G;
                px[i + 2] = colour.B;
            }
    }

    /// <summary>
    /// Stroke takes half the width, at least 0.5 pixel, so fine lines don't fade away. A 0.1 mm
    /// line has a half width of 0.59 pixel at 300 dpi; at 150 dpi 0.295 is raised to 0.5.
    /// </summary>
    public void Line(double x0, double y0, double x1, double y1, double widthMm, Rgb colour) =>
        Stroke(x0 * pxPerMm, y0 * pxPerMm, x1 * pxPerMm, y1 * pxPerMm, Math.Max(0.5, widthMm * pxPerMm / 2), colour);

    public void Polyline(ReadOnlySpan<(double X, double Y)> points, double widthMm, Rgb colour)
    {
        for (int i = 1; i < points.Length; i++) Line(points[i - 1].X, points[i - 1].Y, points[i].X, points[i].Y, widthMm, colour);
    }

    public void Text(string text, double x, double y, double size, bool bold, Rgb colour) =>
        StrokeFont.Strokes(text, (float)x, (float)y, (float)size, (a, b, c, d) => Line(a, b, c, d, size * (bold ? 0.16 : 0.11), colour));

    public double Measure(string text, double size, bool bold) => StrokeFont.Measure(text, (float)size);

    // Coverage falls off over one pixel at the edge; each pixel blends once per stroke.
    private void Stroke(double x0, double y0, double x1, double y1, double hw, Rgb colour)
    {
        // Coverage ends at hw + 0.5, so this box holds all the pixels the stroke can touch.
        double reach = hw + 1;
        int minX = Math.Max(0, (int)Math.Floor(Math.Min(x0, x1) - reach)), maxX = Math.Min(Image.Width - 1, (int)Math.Ceiling(Math.Max(x0, x1) + reach));
        int minY = Math.Max(0, (int)Math.Floor(Math.Min(y0, y1) - reach)), maxY = Math.Min(Image.Height - 1, (int)Math.Ceiling(Math.Max(y0, y1) + reach));
        double dx = x1 - x0, dy = y1 - y0, len2 = dx * dx + dy * dy;
        byte[] px = Image.Pixels;
        for (int y = minY; y <= maxY; y++)
        {
            double cy = y + 0.5;
            for (int x = minX; x <= maxX; x++)
            {
                double cx = x + 0.5;
                // Position of the nearest point along the segment. Clamping gives round ends, and
                // a zero-length segment becomes a dot.
                double t = len2 > 0 ? Math.Clamp(((cx - x0) * dx + (cy - y0) * dy) / len2, 0, 1) : 0;
                double ex = cx - (x0 + t * dx), ey = cy - (y0 + t * dy);
                // With hw at 0.5, coverage is 1 on the line, 0.5 at half a pixel and 0 from one
                // pixel away.
                double a = Math.Clamp(hw + 0.5 - Math.Sqrt(ex * ex + ey * ey), 0, 1);
                if (a <= 0) continue;
                int i = 3 * (y * Image.Width + x);
                // As a lies between 0 and 1, the result stays between the old and new values and
                // fits a byte.
                px[i] = (byte)Math.Round(px[i] + (colour.R - px[i]) * a);
                px[i + 1] = (byte)Math.Round(px[i + 1] + (colour.G - px[i + 1]) * a);
                px[i + 2] = (byte)Math.Round(px[i + 2] + (colour.B - px[i + 2]) * a);
            }
        }
    }
}
