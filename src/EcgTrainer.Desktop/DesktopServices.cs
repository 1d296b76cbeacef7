using EcgTrainer.Platform.Loop;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Services;

namespace EcgTrainer.Desktop;

/// <summary>
/// The services the desktop host owns and hands to the app's engine factory: the app puts them into its
/// <see cref="AppServices"/> next to its own (log, settings, browser, ...).
/// </summary>
public sealed class DesktopServices
{
    internal DesktopServices(IGraphics graphics, ITextMeasurer textMeasurer, FixedScreen screen, IRenderer renderer, string assetsFolder)
    {
        Graphics = graphics;
        TextMeasurer = textMeasurer;
        Screen = screen;
        Renderer = renderer;
        AssetsFolder = assetsFolder;
    }

    public IGraphics Graphics { get; }
    public ITextMeasurer TextMeasurer { get; }
    /// <summary>Kept at the window's client size by the host.</summary>
    public FixedScreen Screen { get; }
    /// <summary>The host's renderer; pass it to the engine (the host installs it on the returned engine anyway).</summary>
    public IRenderer Renderer { get; }
    /// <summary>Where the host found its fonts.</summary>
    public string AssetsFolder { get; }
}
