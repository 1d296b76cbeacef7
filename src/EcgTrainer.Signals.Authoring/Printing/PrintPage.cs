using EcgTrainer.Signals.Trace;

namespace EcgTrainer.Signals.Printing;

public enum PaperSize
{
    A4,
    Letter,
}

/// <summary>
/// What a printed 12-lead page shows: one 10 s window of a layout at 25 mm/s and 10 mm/mV, a title, lines of
/// text under it (the source, the measurements, in the caller's language), the student's reading where there is
/// one, and the speed and gain.
/// </summary>
public sealed record PrintPage(TraceLayout Layout, string Title, IReadOnlyList<string> Lines, PaperSize Paper = PaperSize.A4, int Window = 0)
{
    /// <summary>The student's reading, a line per step, printed under the measurements; empty when there is none.</summary>
    public IReadOnlyList<string> Reading { get; init; } = [];

    /// <summary>The speed and gain line ("25 mm/s  10 mm/mV"), in the caller's language.</summary>
    public string Scale { get; init; } = "25 mm/s   10 mm/mV";

    /// <summary>The foot line (what made the page, that it is for teaching).</summary>
    public string Foot { get; init; } = "";

    /// <summary>Landscape width and height of the paper in millimetres.</summary>
    public static (double Width, double Height) SizeMm(PaperSize paper) => paper == PaperSize.Letter ? (279.4, 215.9) : (297, 210);
}
