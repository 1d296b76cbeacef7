using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Platform.Loop;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.Services;
using EcgTrainer.Scenes;

namespace EcgTrainer;

/// <summary>Puts the app together on an engine: the start scene and the layout scene. The window and the test harness both start it here.</summary>
public static class EcgTrainerApp
{
    public const string StartScene = "Start";

    /// <summary>Makes an engine with both scenes registered; <see cref="Start"/> then opens the start scene.</summary>
    public static Engine CreateEngine(AppServices services, IRenderer? renderer = null, AppStart? start = null)
    {
        var engine = new Engine(services, renderer);
        engine.RegisterScene(StartScene, scene =>
        {
            var root = new SceneObject("SceneStarter");
            root.AddComponent(new SceneStarter());
            scene.AddRoot(root);
        });
        engine.RegisterScene(Layout001.Name, scene => Layout001.Build(scene, services, start));
        return engine;
    }

    public static void Start(Engine engine) => engine.LoadScene(StartScene);

    /// <summary>The layout scene's recordings, for a host that opens files from outside (dropped on the window); null before it is up.</summary>
    public static RecordingShelf? Recordings(Engine engine) => engine.Find("RecordingShelf")?.GetComponent<RecordingShelf>();

    /// <summary>The layout scene's message at the foot of the window; null before it is up.</summary>
    public static ScreenMessage? Messages(Engine engine) => engine.Find("Messages")?.GetComponent<ScreenMessage>();

    /// <summary>
    /// The app's services, the one place they are put together: the desktop, the test harnesses and the benchmarks
    /// differ only in what they pass. Settings live in the data folder; no browser or system info means the real ones, no clock a fixed day.
    /// </summary>
    public static AppServices Services(ILog log, string dataFolder, IScreen screen, IGraphics graphics, ITextMeasurer textMeasurer,
        IRandomSource random, IBrowser? browser = null, ISystemInfo? system = null, string? assetsFolder = null, IWallClock? clock = null) => new()
        {
            Log = log,
            Settings = new JsonSettingsStore(Path.Combine(dataFolder, "settings.json"), log),
            Screen = screen,
            Random = random,
            Browser = browser ?? new SystemBrowser(log),
            System = system ?? new SystemInfo(),
            Graphics = graphics,
            TextMeasurer = textMeasurer,
            // Only the desktop reads the system's calendar; elsewhere a fixed day keeps runs alike.
            Clock = clock ?? new ManualWallClock(new DateTime(2026, 1, 5, 9, 0, 0, DateTimeKind.Utc)),
            DataFolder = dataFolder,
            AssetsFolder = assetsFolder ?? FindAssets(),
        };

    /// <summary>The assets folder shipped beside the app, or the repository's when run from a build folder.</summary>
    public static string FindAssets()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(dir.FullName, "EcgTrainer.slnx")) && Directory.Exists(candidate)) return candidate;
        }
        return beside;
    }
}
