using EcgTrainer.Desktop;
using EcgTrainer.Platform.Loop;
using EcgTrainer.Platform.Services;

namespace EcgTrainer;

/// <summary>The app on the desktop: the host's screen, graphics and text measurer, the rest of the system's.</summary>
public static class DesktopApp
{
    public static AppServices Services(DesktopServices desktop, ILog log, string dataFolder, IRandomSource random) =>
        EcgTrainerApp.Services(log, dataFolder, desktop.Screen, desktop.Graphics, desktop.TextMeasurer, random, clock: new SystemWallClock());

    /// <summary>The engine factory handed to the desktop host: the app's engine, started on its first scene.</summary>
    public static Engine Start(DesktopServices desktop, ILog log, string dataFolder, IRandomSource random, AppStart? start = null)
    {
        // The fonts were read by the host before any log existed; what was wrong with them is told here, once.
        foreach (var problem in FontFiles.Load(desktop.AssetsFolder).Problems) log.Error(problem);
        var engine = EcgTrainerApp.CreateEngine(Services(desktop, log, dataFolder, random), desktop.Renderer, start);
        EcgTrainerApp.Start(engine);
        return engine;
    }
}
