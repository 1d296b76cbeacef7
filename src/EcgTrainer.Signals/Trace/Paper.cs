/*
 * Fixes the standard scale that PaperScale divides by to get its stretch factors.
 */
namespace EcgTrainer.Signals.Trace;

/// <summary>Standard ECG paper: speed, sensitivity, grid and colours.</summary>
public static class Paper
{
    public const double MmPerSecond = 25;
    public const double MmPerMillivolt = 10;
    /// <summary>
    /// At 25 mm/s and 10 mm/mV, 1 mm is 40 ms or 0.1 mV.
    /// </summary>
    public const double MinorGridMm = 1;
    public const double MajorGridMm = 5;

    public static readonly Rgb Background = Rgb.FromHex(0xFFF8F6);
    public static readonly Rgb MinorGrid = Rgb.FromHex(0xF4C7C3);
    public static readonly Rgb MajorGrid = Rgb.FromHex(0xE8968F);
    public static readonly Rgb Ink = Rgb.FromHex(0x1A1A1A);
}
