/*
 * Turns a PrintPage into the bytes of a one-page PDF, or into a pixel image and its PNG. Both
 * outputs run the same PageDrawing.Draw, which works in millimetres on an IPageCanvas; PdfCanvas
 * scales those to points and RasterCanvas to pixels. PDF lettering depends on process-wide state:
 * UseFonts has to succeed before Pdf is called, otherwise PdfCanvas draws its text in strokes. The
 * raster path uses stroke text whether or not fonts were set.
 */
using EcgTrainer.Signals.Imaging;
using EcgTrainer.Signals.Trace;
using PdfSharp.Drawing;
using PdfSharp.Fonts;
using PdfSharp.Pdf;

namespace EcgTrainer.Signals.Printing;

/// <summary>Writes a <see cref="PrintPage"/> as a one-page PDF (vector, true to scale) or as a PNG at a given resolution.</summary>
public static class EcgPrint
{
    /// <summary>
    /// An inch is 72 points and 25.4 mm, so 1 mm is about 2.835 points. Positions, line widths and
    /// font sizes in PdfCanvas are all scaled by this.
    /// </summary>
    private const double PointsPerMm = 72 / 25.4;
    private static readonly object FontGate = new();
    /// <summary>
    /// True once the global resolver is known to be a Fonts. Pdf reads it once per page, so
    /// measuring and drawing within a page use the same lettering.
    /// </summary>
    private static bool fontsSet;

    /// <summary>
    /// Gives the PDF writer the app's fonts (NotoSans regular and bold in <paramref name="folder"/>); without them the
    /// PDF's text is drawn in strokes. The writer's font setting is process-wide and can be made once.
    /// </summary>
    public static bool UseFonts(string folder)
    {
        // Testing and setting the global resolver under one lock keeps two callers from both
        // installing one.
        lock (FontGate)
        {
            if (fontsSet) return true;
            string regular = Path.Combine(folder, "NotoSans-Regular.ttf"), bold = Path.Combine(folder, "NotoSans-Bold.ttf");
            // Both faces are needed. If either file is absent nothing global has been touched, so
            // a later call with another folder can still succeed.
            if (!File.Exists(regular) || !File.Exists(bold)) return false;
            // A resolver installed earlier by other code is kept; the type test below then gives
            // false and text stays in strokes.
            if (GlobalFontSettings.FontResolver is null) GlobalFontSettings.FontResolver = new Fonts(File.ReadAllBytes(regular), File.ReadAllBytes(bold));
            fontsSet = GlobalFontSettings.FontResolver is Fonts;
            return fontsSet;
        }
    }

    public static byte[] Pdf(PrintPage page)
    {
        ArgumentNullException.ThrowIfNull(page);
        var document = new PdfDocument();
        document.Info.Title = page.Title;
        document.Info.Creator = "EcgTrainer";
        // Fixed dates, so the same page gives the same bytes.
        document.Info.CreationDate = new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        document.Info.ModificationDate = document.Info.CreationDate;
        PdfPage pdfPage = document.AddPage();
        var (w, h) = PrintPage.SizeMm(page.Paper);
        pdfPage.Width = XUnit.FromMillimeter(w);
        pdfPage.Height = XUnit.FromMillimeter(h);
        // The graphics object is disposed before Save, so the page's content is complete when the
        // document is written.
        using (XGraphics gfx = XGraphics.FromPdfPage(pdfPage))
            PageDrawing.Draw(page, new PdfCanvas(gfx, fontsSet));
        using var stream = new MemoryStream();
        document.Save(stream, false);
        return stream.ToArray();
    }

    public static RgbImage Raster(PrintPage page, double dpi = 300)
    {
        ArgumentNullException.ThrowIfNull(page);
        var (w, h) = PrintPage.SizeMm(page.Paper);
        double pxPerMm = dpi / 25.4;
        // At 300 dpi there are about 11.81 pixels per mm, so A4 at 297 x 210 mm becomes 3508 x
        // 2480 pixels.
        var canvas = new RasterCanvas((int)Math.Round(w * pxPerMm), (int)Math.Round(h * pxPerMm), pxPerMm);
        PageDrawing.Draw(page, canvas);
        return canvas.Image;
    }

    /// <summary>The PNG file of the page, with its resolution recorded so that it prints at its true size.</summary>
    public static byte[] Png(PrintPage page, double dpi = 300) => Imaging.Png.WithResolution(Imaging.Png.EncodeQuick(Raster(page, dpi)), dpi);

    private sealed class PdfCanvas(XGraphics gfx, bool fonts) : IPageCanvas
    {
        private static XPoint P(double x, double y) => new(x * PointsPerMm, y * PointsPerMm);

        private static XColor C(Rgb c) => XColor.FromArgb(c.R, c.G, c.B);

        public void Fill(double x, double y, double w, double h, Rgb colour) =>
            gfx.DrawRectangle(new XSolidBrush(C(colour)), x * PointsPerMm, y * PointsPerMm, w * PointsPerMm, h * PointsPerMm);

        public void Line(double x0, double y0, double x1, double y1, double widthMm, Rgb colour) =>
            gfx.DrawLine(new XPen(C(colour), widthMm * PointsPerMm), P(x0, y0), P(x1, y1));

        public void Polyline(ReadOnlySpan<(double X, double Y)> points, double widthMm, Rgb colour)
        {
            // Fewer than two points make no segment, so nothing is drawn.
            if (points.Length < 2) return;
            var xs = new XPoint[points.Length];
            for (int i = 0; i < xs.Length; i++) xs[i] = P(points[i].X, points[i].Y);
            // Round joins keep sharp peaks in a trace from growing long mitred spikes.
            gfx.DrawLines(new XPen(C(colour), widthMm * PointsPerMm) { LineJoin = XLineJoin.Round, LineCap = XLineCap.Round }, xs);
        }

        public void Text(string text, double x, double y, double size, bool bold, Rgb colour)
        {
            if (!fonts)
            {
                // Stroke text has a single weight here, 0.12 of the cap height, so bold makes no
                // difference.
                var pen = new XPen(C(colour), size * 0.12 * PointsPerMm) { LineCap = XLineCap.Round };
                StrokeFont.Strokes(text, (float)x, (float)y, (float)size, (a, b, c, d) => gfx.DrawLine(pen, P(a, b), P(c, d)));
                return;
            }
            // Cap height is about 0.714 of the em in NotoSans.
            var font = new XFont("NotoSans", size / 0.714 * PointsPerMm, bold ? XFontStyleEx.Bold : XFontStyleEx.Regular);
            // The caller gives the top of the capitals but the string is placed by its baseline,
            // one cap height lower.
            gfx.DrawString(text, font, new XSolidBrush(C(colour)), P(x, y + size), XStringFormats.BaseLineLeft);
        }

        public double Measure(string text, double size, bool bold)
        {
            if (!fonts) return StrokeFont.Measure(text, (float)size);
            // Must match the font built in Text, or right-aligned text would miss its edge. A cap
            // height of 2.8 mm gives an em of 2.8 / 0.714 = 3.92 mm, about 11.1 points.
            var font = new XFont("NotoSans", size / 0.714 * PointsPerMm, bold ? XFontStyleEx.Bold : XFontStyleEx.Regular);
            return gfx.MeasureString(text, font).Width / PointsPerMm;
        }
    }

    private sealed class Fonts(byte[] regular, byte[] bold) : IFontResolver
    {
        /// <summary>
        /// The requested family and italic are ignored. The face name returned here is the key that
        /// GetFont is given.
        /// </summary>
        public FontResolverInfo? ResolveTypeface(string familyName, bool isBold, bool isItalic) => new(isBold ? "NotoSans-Bold" : "NotoSans-Regular");

        public byte[]? GetFont(string faceName) => faceName == "NotoSans-Bold" ? bold : regular;
    }
}
