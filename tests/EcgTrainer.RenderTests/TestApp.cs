using EcgTrainer.Desktop;
using EcgTrainer.Platform.Services;

namespace EcgTrainer.RenderTests;

/// <summary>App services around the host's own, with a memory log and a temporary data folder.</summary>
public static class TestApp
{
    /// <summary>Starts the real app on the host, with the disclaimer accepted unless told otherwise.</summary>
    public static void StartApp(DesktopHost host, MemoryLogSink sink, bool accepted = true) =>
        host.Start(desktop =>
        {
            var services = Services(desktop, sink, EcgTrainerApp.FindAssets(), s => { if (accepted) s.SetInt("disclaimer_confirmed", 1); });
            var engine = EcgTrainerApp.CreateEngine(services, desktop.Renderer);
            EcgTrainerApp.Start(engine);
            return engine;
        });

    public static AppServices Services(DesktopServices desktop, MemoryLogSink sink, string? assets = null, Action<ISettingsStore>? settings = null)
    {
        var log = new Log(sink);
        var data = Path.Combine(Path.GetTempPath(), "ecgtrainer-render-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var store = new JsonSettingsStore(Path.Combine(data, "settings.json"), log);
        settings?.Invoke(store);
        return new AppServices
        {
            Log = log,
            Settings = store,
            Screen = desktop.Screen,
            Random = new SeededRandom(1),
            Browser = new SystemBrowser(log, _ => null),
            System = new SystemInfo(),
            Graphics = desktop.Graphics,
            TextMeasurer = desktop.TextMeasurer,
            DataFolder = data,
            AssetsFolder = assets ?? desktop.AssetsFolder,
        };
    }
}
