using EcgTrainer.Desktop;
using EcgTrainer.Platform.Loop;
using EcgTrainer.Platform.Services;

namespace EcgTrainer;

/// <summary>The app on the desktop: the host's screen, graphics and text measurer, the rest of the system's.</summary>
public static class DesktopApp
{
    public static AppServices Services(DesktopServices desktop, ILog log, string dataFolder, IRandomSource random) => new()
    {
        Log = log,
        Settings = new JsonSettingsStore(Path.Combine(dataFolder, "settings.json"), log),
        Screen = desktop.Screen,
        Random = random,
        Browser = new SystemBrowser(log),
        System = new SystemInfo(),
        Graphics = desktop.Graphics,
        TextMeasurer = desktop.TextMeasurer,
        DataFolder = dataFolder,
        AssetsFolder = EcgTrainerApp.FindAssets(),
    };

    /// <summary>The engine factory handed to the desktop host: the app's engine, started on its first scene.</summary>
    public static Engine Start(DesktopServices desktop, ILog log, string dataFolder, IRandomSource random)
    {
        var engine = EcgTrainerApp.CreateEngine(Services(desktop, log, dataFolder, random), desktop.Renderer);
        EcgTrainerApp.Start(engine);
        return engine;
    }
}
