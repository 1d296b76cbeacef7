/*
 * Lays out a page's title, scale, text lines, grid, traces and foot in millimetres and sends them
 * to an IPageCanvas. TextScale finds how far the text lines must shrink, GridOrigin uses that to
 * place the grid below them, and Draw checks the fit before painting. Later marks cover earlier
 * ones, so the white page comes first and the traces follow the grid. TextScale, GridOrigin and
 * Draw each count the same margins and line steps, so a change to one has to be carried into the
 * others.
 */
using EcgTrainer.Signals.Imaging;
using EcgTrainer.Signals.Trace;

namespace EcgTrainer.Signals.Printing;

/// <summary>Lays out and draws a <see cref="PrintPage"/>: one millimetre of the layout is one millimetre of paper.</summary>
internal static class PageDrawing
{
    /// <summary>
    /// TitleMm and LineMm are cap heights, as the canvas expects. An unscaled text line advances
    /// 2.8 + 1.6 = 4.4 mm.
    /// </summary>
    public const double MarginMm = 10, TitleMm = 4.2, LineMm = 2.8, LineGapMm = 1.6;
    public const double MinorLineMm = 0.1, MajorLineMm = 0.2, TraceLineMm = 0.3;
    private static readonly Rgb Text = Rgb.FromHex(0x1A1A1A), Faint = Rgb.FromHex(0x5A5A5A);

    /// <summary>Where the paper's grid starts on the page (its top-left corner), in millimetres.</summary>
    public static (double X, double Y) GridOrigin(PrintPage page) => GridOrigin(page, TextScale(page));

    private static (double X, double Y) GridOrigin(PrintPage page, double scale)
    {
        var (w, _) = PrintPage.SizeMm(page.Paper);
        int lines = page.Lines.Count + page.Reading.Count;
        // Four lines at full scale give 10 + 4.2 + 1.6 + 4 * 4.4 + 2 = 35.4, which is rounded up
        // to 36 so the grid never moves into the text.
        double top = MarginMm + TitleMm + LineGapMm + lines * (LineMm + LineGapMm) * scale + 2;
        // Whole millimetres from the page's corner: the grid lines fall on the paper's own millimetres.
        return (Math.Round((w - page.Layout.WidthMm) / 2), Math.Ceiling(top));
    }

    // Many lines (a recording's metadata, a reading of every step) are set smaller rather than pushing the paper off the page.
    private static double TextScale(PrintPage page)
    {
        var (_, h) = PrintPage.SizeMm(page.Paper);
        int lines = page.Lines.Count + page.Reading.Count;
        // Height left for the lines after margins, title and grid. The 3 mm covers GridOrigin's 2
        // mm gap and its rounding up; the 6 mm keeps space under the grid for the foot.
        double room = h - MarginMm - page.Layout.HeightMm - 6 - (MarginMm + TitleMm + LineGapMm + 3);
        // On A4 with a 140 mm high layout the room is 35.2 mm; ten lines need 44 mm, so the scale
        // is 0.8. Below 0.55 shrinking stops and Draw's check decides whether the page fits.
        // Without lines, 1 avoids a division by zero.
        return lines == 0 ? 1 : Math.Clamp(room / (lines * (LineMm + LineGapMm)), 0.55, 1);
    }

    public static void Draw(PrintPage page, IPageCanvas c)
    {
        TraceLayout layout = page.Layout;
        var (pageW, pageH) = PrintPage.SizeMm(page.Paper);
        double k = TextScale(page);
        var (gx, gy) = GridOrigin(page, k);
        // Runs before the first Fill, so a refused page leaves the canvas untouched. On A4 a 287
        // mm wide layout starts at 5 mm and passes; a 289 mm one starts at 4 mm and is refused.
        if (gx < 5 || gy + layout.HeightMm > pageH - MarginMm)
            throw new ArgumentException($"a layout of {layout.WidthMm} x {layout.HeightMm} mm does not fit the {page.Paper} page", nameof(page));
        c.Fill(0, 0, pageW, pageH, new Rgb(255, 255, 255));

        double y = MarginMm;
        c.Text(page.Title, gx, y, TitleMm, true, Text);
        double scaleWidth = c.Measure(page.Scale, LineMm, true);
        // Right-aligned to the grid's edge, and lowered by the difference in cap height so that it
        // shares the title's baseline.
        c.Text(page.Scale, gx + layout.WidthMm - scaleWidth, y + TitleMm - LineMm, LineMm, true, Text);
        y += TitleMm + LineGapMm;
        foreach (string line in page.Lines)
        {
            c.Text(line, gx, y, LineMm * k, false, Text);
            // The same scaled step that GridOrigin counted; a different one would let the text run
            // into the grid or leave a gap.
            y += (LineMm + LineGapMm) * k;
        }
        foreach (string line in page.Reading)
        {
            c.Text(line, gx, y, LineMm * k, true, Text);
            y += (LineMm + LineGapMm) * k;
        }

        Grid(c, gx, gy, layout.WidthMm, layout.HeightMm);
        Traces(c, layout, page.Window, gx, gy);
        if (page.Foot.Length > 0) c.Text(page.Foot, gx, gy + layout.HeightMm + 2, LineMm * 0.8, false, Faint);
    }

    private static void Grid(IPageCanvas c, double x0, double y0, double w, double h)
    {
        c.Fill(x0, y0, w, h, Paper.Background);
        // The 1e-6 saves a whole square that division leaves just short, such as 49.9999999 for
        // 50. A partial square at the right or bottom gets background but no lines.
        int columns = (int)Math.Floor(w / Paper.MinorGridMm + 1e-6), rows = (int)Math.Floor(h / Paper.MinorGridMm + 1e-6);
        // Minor lines first, so the major ones lie over the crossings.
        for (int pass = 0; pass < 2; pass++)
        {
            bool major = pass == 1;
            // Runs to columns inclusive, so there is a line on both outer edges. Every fifth line,
            // counted from the left edge, is major.
            for (int k = 0; k <= columns; k++)
                if ((k % 5 == 0) == major) c.Line(x0 + k * Paper.MinorGridMm, y0, x0 + k * Paper.MinorGridMm, y0 + rows * Paper.MinorGridMm, major ? MajorLineMm : MinorLineMm, major ? Paper.MajorGrid : Paper.MinorGrid);
            for (int k = 0; k <= rows; k++)
                if ((k % 5 == 0) == major) c.Line(x0, y0 + k * Paper.MinorGridMm, x0 + columns * Paper.MinorGridMm, y0 + k * Paper.MinorGridMm, major ? MajorLineMm : MinorLineMm, major ? Paper.MajorGrid : Paper.MinorGrid);
        }
    }

    private static void Traces(IPageCanvas c, TraceLayout layout, int window, double x0, double y0)
    {
        Span<PointRange> ranges = stackalloc PointRange[TraceLayout.MaxRangesPerRow];
        var buffer = new List<(double, double)>();
        for (int r = 0; r < layout.Rows.Count; r++)
        {
            // Only the first n entries belong to this row. Each range becomes its own polyline, so
            // separate stretches of trace are not joined.
            int n = layout.GetWindowRanges(window, r, ranges);
            ReadOnlySpan<TracePoint> points = layout.Points;
            for (int k = 0; k < n; k++)
            {
                buffer.Clear();
                foreach (TracePoint p in points.Slice(ranges[k].Start, ranges[k].Count)) buffer.Add((x0 + p.X, y0 + p.Y));
                // The span looks straight into the list's storage, so a canvas has to finish with
                // it before returning: the next Clear and Add overwrite it.
                c.Polyline(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(buffer), TraceLineMm, Paper.Ink);
            }
        }
        foreach (TracePoint[] pulse in layout.CalibrationPulses)
        {
            buffer.Clear();
            foreach (TracePoint p in pulse) buffer.Add((x0 + p.X, y0 + p.Y));
            c.Polyline(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(buffer), TraceLineMm, Paper.Ink);
        }
        foreach (TraceLabel label in layout.LeadLabels) c.Text(label.Text, x0 + label.X, y0 + label.Y, label.Height, true, Paper.Ink);
    }
}
