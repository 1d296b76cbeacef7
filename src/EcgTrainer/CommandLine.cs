using System.Globalization;

namespace EcgTrainer;

/// <summary>
/// The program's options: <c>--open PATH</c> (a recording to show), <c>--size WxH</c> (the window's client size) and
/// <c>--screenshot FILE</c> (draw offscreen, save the first settled frame as a PNG and exit), <c>--export FILE</c> with
/// <c>--paper a4|letter</c> (the recording's 12-lead page as a PDF or PNG, no window) and <c>--help</c>. Paths
/// are taken as given and only ever opened as files.
/// </summary>
public sealed record CommandLine
{
    public const int MinSize = 200, MaxSize = 16384;
    public const string Usage = "usage: EcgTrainer [--open RECORD] [--size WIDTHxHEIGHT] [--screenshot FILE.png] [--export FILE.pdf|FILE.png [--paper a4|letter]] [--help]";

    /// <summary>What <c>--help</c> prints: the usage line and one line per option.</summary>
    public const string Help = Usage + """

          --open RECORD          show a recording: a WFDB record (its .hea, its name without .hea, or its data
                                 file), or an EDF, BDF, HL7 aECG, XML, SCP-ECG, DICOM or CSV file
          --size WIDTHxHEIGHT    the window's size in pixels, each 200 to 16384 (default 1280x720)
          --screenshot FILE.png  draw without a window, save the first settled frame and exit (1 if it fails)
          --export FILE          print the --open recording's first 10 s as a 12-lead page, true to scale
                                 (25 mm/s, 10 mm/mV), to FILE.pdf or FILE.png (300 dpi), and exit
          --paper a4|letter      the export's paper, landscape (default a4)
          --help, -h             print this and exit
        """;

    public string? OpenPath { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string? ScreenshotPath { get; init; }
    public bool ShowHelp { get; init; }
    public string? ExportPath { get; init; }
    public EcgTrainer.Signals.Printing.PaperSize Paper { get; init; } = EcgTrainer.Signals.Printing.PaperSize.A4;

    /// <summary>The options, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var result = new CommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string option = args[i];
            if (option is "--help" or "-h")
            {
                result = result with { ShowHelp = true };
                continue;
            }
            if (option is not ("--open" or "--size" or "--screenshot" or "--export" or "--paper"))
            {
                error = $"unknown option '{option}'";
                return null;
            }
            // "--open --screenshot x.png" lacks the record: an option, known or not, is never taken for a value.
            if (i + 1 >= args.Count || args[i + 1].Length == 0 || IsOption(args[i + 1]))
            {
                error = $"{option} needs a value";
                return null;
            }
            string value = args[++i];
            switch (option)
            {
                case "--open":
                    result = result with { OpenPath = value };
                    break;
                case "--screenshot":
                    result = result with { ScreenshotPath = value };
                    break;
                case "--export":
                    if (!value.EndsWith(".pdf", StringComparison.OrdinalIgnoreCase) && !value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--export '{value}': the file must end in .pdf or .png";
                        return null;
                    }
                    result = result with { ExportPath = value };
                    break;
                case "--paper":
                    if (value.ToLowerInvariant() is not ("a4" or "letter"))
                    {
                        error = $"--paper '{value}': a4 or letter";
                        return null;
                    }
                    result = result with { Paper = value.Equals("letter", StringComparison.OrdinalIgnoreCase) ? EcgTrainer.Signals.Printing.PaperSize.Letter : EcgTrainer.Signals.Printing.PaperSize.A4 };
                    break;
                default:
                    if (!TryParseSize(value, out int w, out int h))
                    {
                        error = $"--size '{value}': expected WIDTHxHEIGHT, each {MinSize} to {MaxSize} pixels";
                        return null;
                    }
                    result = result with { Width = w, Height = h };
                    break;
            }
        }
        return result;
    }

    // "-" alone may name a file; "./-x" names one that starts with a dash.
    private static bool IsOption(string arg) => arg.Length > 1 && arg[0] == '-';

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        string[] parts = text.Split('x', 'X');
        return parts.Length == 2 &&
               int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width) &&
               int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height) &&
               width is >= MinSize and <= MaxSize && height is >= MinSize and <= MaxSize;
    }
}
