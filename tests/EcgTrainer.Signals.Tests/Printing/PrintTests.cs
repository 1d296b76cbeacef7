/*
 * Checks the printed ECG page in both output forms, PDF and 300 dpi raster, by measuring what was
 * drawn. Page builds the one teaching print that the tests share. Commands turns a PDF back into
 * line segments in millimetres, which the PDF test filters into grid lines. The raster test looks
 * for major grid lines by pixel colour, and takes the rows to scan from GridRows, which itself
 * renders the A4 PDF; a fault in the PDF grid can therefore fail the raster test too.
 */
using EcgTrainer.Signals.Imaging;
using EcgTrainer.Signals.Printing;
using EcgTrainer.Signals.Tests.Formats;
using EcgTrainer.Signals.Trace;
using PdfSharp.Pdf.Content;
using PdfSharp.Pdf.Content.Objects;
using PdfSharp.Pdf.IO;

namespace EcgTrainer.Signals.Tests.Printing;

public sealed class PrintTests
{
    /// <summary>
    /// PDF user space has 72 points to the inch and an inch is 25.4 mm, so one millimetre is about
    /// 2.835 points.
    /// </summary>
    private const double PointsPerMm = 72 / 25.4;

    private static PrintPage Page(PaperSize paper) =>
        new(TraceLayout.For(FormatFiles.Teaching()), "ecg01 normal sinus rhythm", ["Rate 72/min   PR 152 ms   QRS 92 ms   QT 372 ms   QTc 408 ms   Axis +60°"], paper)
        {
            Reading = ["Reading: sinus rhythm, normal ECG"],
        };

    /// <summary>The page's drawing commands: every straight segment (moveto, lineto) in millimetres, and the page's size.</summary>
    private static (double W, double H, List<(double X0, double Y0, double X1, double Y1)> Segments) Commands(byte[] pdf)
    {
        using var document = PdfReader.Open(new MemoryStream(pdf), PdfDocumentOpenMode.Import);
        var page = document.Pages[0];
        var segments = new List<(double, double, double, double)>();
        (double X, double Y) at = (0, 0);
        var numbers = new List<double>();
        // Only m and l are interpreted. Transformation operators are passed over, so the
        // coordinates are those written in the content stream.
        void Walk(CObject o)
        {
            switch (o)
            {
                case CSequence seq:
                    foreach (CObject child in seq) Walk(child);
                    break;
                case COperator op:
                    // The list is shared by the whole walk, so it must be emptied for each
                    // operator or old operands would spoil the count of two.
                    numbers.Clear();
                    foreach (CObject operand in op.Operands)
                        if (operand is CReal r) numbers.Add(r.Value);
                        else if (operand is CInteger i) numbers.Add(i.Value);
                    if (op.OpCode.Name == "m" && numbers.Count == 2) at = (numbers[0], numbers[1]);
                    else if (op.OpCode.Name == "l" && numbers.Count == 2)
                    {
                        segments.Add((at.X / PointsPerMm, at.Y / PointsPerMm, numbers[0] / PointsPerMm, numbers[1] / PointsPerMm));
                        // The end becomes the next start, so a polyline m, l, l yields two joined
                        // segments.
                        at = (numbers[0], numbers[1]);
                    }
                    break;
            }
        }
        Walk(ContentReader.ReadContent(page));
        return (page.Width.Millimeter, page.Height.Millimeter, segments);
    }

    [Theory]
    [InlineData(PaperSize.A4, 297, 210)]
    [InlineData(PaperSize.Letter, 279.4, 215.9)]
    public void ThePdfPageIsLandscapeAndItsGridIsOneMillimetreOnPaper(PaperSize paper, double width, double height)
    {
        var (w, h, segments) = Commands(EcgPrint.Pdf(Page(paper)));
        Assert.Equal(width, w, 1);
        Assert.Equal(height, h, 1);

        // The grid's vertical lines are the segments of equal x that span the paper's height (130 mm for a 12-lead print).
        var vertical = segments.Where(s => Math.Abs(s.X0 - s.X1) < 1e-6 && Math.Abs(s.Y1 - s.Y0) > 100).Select(s => s.X0).Distinct().Order().ToArray();
        // The 200 mm minimum leaves out short horizontal strokes; Distinct counts a line drawn
        // twice at one height once.
        var horizontal = segments.Where(s => Math.Abs(s.Y0 - s.Y1) < 1e-6 && Math.Abs(s.X1 - s.X0) > 200).Select(s => s.Y0).Distinct().Order().ToArray();
        // 266 lines at 1 mm pitch enclose 265 mm of paper.
        Assert.Equal(266, vertical.Length);
        Assert.All(vertical.Zip(vertical.Skip(1), (a, b) => b - a), pitch => Assert.Equal(1.0, pitch, 3));
        Assert.All(horizontal.Zip(horizontal.Skip(1), (a, b) => b - a), pitch => Assert.Equal(1.0, pitch, 3));
        Assert.InRange(horizontal.Length, 120, 150);
        // The page holds it whole.
        Assert.True(vertical[0] > 5 && vertical[^1] < width - 5);
    }

    [Fact]
    public void ThePngPageAt300DpiHasMajorGridLinesEveryFiveMillimetres()
    {
        RgbImage image = EcgPrint.Raster(Page(PaperSize.A4), 300);
        // 297 mm at 300 dpi is 3507.9 pixels, and 210 mm is 2480.3.
        Assert.Equal(3508, image.Width);
        Assert.Equal(2480, image.Height);
        // A major line's column is of the major colour over most of the grid's height; traces and labels cross it briefly.
        var (top, bottom) = GridRows();
        // Rounding inward keeps the scanned rows within the grid.
        int y0 = (int)Math.Ceiling(top * 300 / 25.4), y1 = (int)Math.Floor(bottom * 300 / 25.4);
        var major = (Paper.MajorGrid.R, Paper.MajorGrid.G, Paper.MajorGrid.B);
        var columns = new List<double>();
        for (int x = 0; x < image.Width; x++)
        {
            int hits = 0;
            for (int y = y0; y < y1; y++)
                if (image[x, y] == major) hits++;
            // Minor columns match the major colour only where major horizontals cross them, far
            // below half the rows.
            if (hits > (y1 - y0) / 2) columns.Add(x);
        }
        // Neighbouring columns of one line make one centre.
        var lines = new List<List<double>>();
        foreach (double x in columns)
            if (lines.Count > 0 && x - lines[^1][^1] <= 2) lines[^1].Add(x);
            else lines.Add([x]);
        double[] centres = [.. lines.Select(l => l.Average())];
        // 265 mm of grid in 5 mm squares has 53 gaps, hence 54 lines.
        Assert.Equal(54, centres.Length);
        // 5 mm is 59.06 pixels, so centres fall on uneven steps: 59 pixels give 4.995 mm and pass,
        // 60 give 5.08 and fail at one decimal.
        Assert.All(centres.Zip(centres.Skip(1), (a, b) => (b - a) * 25.4 / 300), mm => Assert.Equal(5.0, mm, 1));
    }

    private static (double Top, double Bottom) GridRows()
    {
        var (_, _, segments) = Commands(EcgPrint.Pdf(Page(PaperSize.A4)));
        var horizontal = segments.Where(s => Math.Abs(s.Y0 - s.Y1) < 1e-6 && Math.Abs(s.X1 - s.X0) > 200).Select(s => s.Y0).Order().ToArray();
        return (horizontal[0], horizontal[^1]);
    }
}
