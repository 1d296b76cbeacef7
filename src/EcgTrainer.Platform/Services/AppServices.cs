using EcgTrainer.Platform.Media;

namespace EcgTrainer.Platform.Services;

/// <summary>Everything the app reaches outside itself; the desktop and the test harness each fill it.</summary>
public sealed class AppServices
{
    public required ILog Log { get; init; }
    public required ISettingsStore Settings { get; init; }
    public required IScreen Screen { get; init; }
    public required IRandomSource Random { get; init; }
    public required IBrowser Browser { get; init; }
    public required ISystemInfo System { get; init; }
    public required IGraphics Graphics { get; init; }
    public required ITextMeasurer TextMeasurer { get; init; }
    public required IWallClock Clock { get; init; }
    /// <summary>The folder for settings, log and screenshots.</summary>
    public required string DataFolder { get; init; }
    /// <summary>The folder the app's own files (languages, ECG records, pictures, fonts) ship in.</summary>
    public required string AssetsFolder { get; init; }
}
