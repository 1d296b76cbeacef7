using System.Globalization;
using System.Text.RegularExpressions;
using EcgTrainer.Platform.Services;
using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Printing;
using EcgTrainer.Signals.Trace;

namespace EcgTrainer.Ecg;

/// <summary>
/// A 12-lead page of an ECG as a clinician hands it round: its title, where it came from, the measurements and the
/// student's reading, written as PDF or PNG (by the file's extension) true to scale.
/// </summary>
public static partial class EcgPrintout
{
    public const double PngDpi = 300;

    /// <summary>The page of one window of <paramref name="layout"/>; <paramref name="measurements"/> are lines of text in the caller's language.</summary>
    public static PrintPage Page(TraceLayout layout, string title, IEnumerable<string> source, IEnumerable<string> measurements, IReadOnlyList<string> reading, PaperSize paper, int window, string foot) =>
        new(layout, title, [.. source.Where(l => l.Length > 0), .. measurements.Where(l => l.Length > 0)], paper, Math.Clamp(window, 0, Math.Max(0, layout.WindowCount - 1)))
        {
            Reading = reading,
            Foot = foot,
        };

    /// <summary>Rich text (the measurement card's) as plain lines.</summary>
    public static IEnumerable<string> PlainLines(string rich) =>
        rich.Split("<br>", StringSplitOptions.RemoveEmptyEntries).Select(l => Tags().Replace(l, "").Trim());

    /// <summary>Writes the page to <paramref name="path"/>: .png as a picture at 300 dpi, anything else as PDF. Throws IOException or UnauthorizedAccessException.</summary>
    public static void Save(PrintPage page, string path, string? fontFolder)
    {
        ArgumentNullException.ThrowIfNull(page);
        if (fontFolder is not null) EcgPrint.UseFonts(fontFolder);
        byte[] bytes = path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? EcgPrint.Png(page, PngDpi) : EcgPrint.Pdf(page);
        // A failed write leaves no torn page behind.
        AtomicFile.Write(path, bytes, durable: false);
    }

    /// <summary>The measurements in English, for the command line (which runs without the interface's languages).</summary>
    public static IEnumerable<string> EnglishMeasurements(MeasurementSummary s)
    {
        var inv = CultureInfo.InvariantCulture;
        string Ms(double v) => double.IsNaN(v) ? "-" : Math.Round(v).ToString(inv) + " ms";
        if (!s.Measurable)
        {
            yield return "Rate: not measurable";
            yield break;
        }
        string axis = double.IsNaN(s.AxisDegrees) ? "-" : (s.AxisDegrees > 0 ? "+" : "") + Math.Round(s.AxisDegrees).ToString(inv) + "\u00b0";
        yield return $"Rate {Math.Round(s.VentricularRate).ToString(inv)}/min, {(s.Regular ? "regular" : "irregular")} \u00b7 Axis {axis}";
        yield return $"PR {Ms(s.PrMs)} \u00b7 QRS {Ms(s.QrsMs)} \u00b7 QT {Ms(s.QtMs)} \u00b7 QTc {Ms(s.QtcBazettMs)} (Bazett), {Ms(s.QtcFridericiaMs)} (Fridericia)";
    }

    [GeneratedRegex("<[^>]*>")]
    private static partial Regex Tags();
}
