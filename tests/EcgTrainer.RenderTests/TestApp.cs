using EcgTrainer.Desktop;
using EcgTrainer.Platform.Services;

namespace EcgTrainer.RenderTests;

/// <summary>App services around the host's own, with a memory log and a temporary data folder.</summary>
public static class TestApp
{
    /// <summary>Starts the real app on the host, with the disclaimer accepted unless told otherwise.</summary>
    public static void StartApp(DesktopHost host, MemoryLogSink sink, bool accepted = true, Action<ISettingsStore>? settings = null) =>
        host.Start(desktop =>
        {
            var services = Services(desktop, sink, EcgTrainerApp.FindAssets(), s =>
            {
                if (accepted) s.SetInt("disclaimer_confirmed", 1);
                settings?.Invoke(s);
            });
            var engine = EcgTrainerApp.CreateEngine(services, desktop.Renderer);
            EcgTrainerApp.Start(engine);
            return engine;
        });

    public static AppServices Services(DesktopServices desktop, MemoryLogSink sink, string? assets = null, Action<ISettingsStore>? settings = null)
    {
        var log = new Log(sink);
        var data = Path.Combine(Path.GetTempPath(), "ecgtrainer-render-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var services = EcgTrainerApp.Services(log, data, desktop.Screen, desktop.Graphics, desktop.TextMeasurer, new SeededRandom(1),
            new SystemBrowser(log, _ => null), assetsFolder: assets ?? desktop.AssetsFolder);
        settings?.Invoke(services.Settings);
        return services;
    }
}
