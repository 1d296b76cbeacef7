using EcgTrainer.Signals.Trace;

namespace EcgTrainer.Signals.Printing;

/// <summary>What a page is drawn on, in millimetres from the top left of the paper: the PDF and the PNG draw the same page.</summary>
internal interface IPageCanvas
{
    void Fill(double x, double y, double w, double h, Rgb colour);

    void Line(double x0, double y0, double x1, double y1, double widthMm, Rgb colour);

    void Polyline(ReadOnlySpan<(double X, double Y)> points, double widthMm, Rgb colour);

    /// <summary>Text with its top at <paramref name="y"/>, <paramref name="size"/> mm of cap height.</summary>
    void Text(string text, double x, double y, double size, bool bold, Rgb colour);

    double Measure(string text, double size, bool bold);
}
