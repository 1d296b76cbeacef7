/*
 * Gives platform tests a bare engine over fakes and a null renderer, without starting the app. A
 * test calls Load with a function that adds the scene's roots, then Frames to step it, and reads
 * the outcome from the scene, LogSink or Renderer.
 */
using EcgTrainer.Platform.Loop;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.Services;

namespace EcgTrainer.Tests.Harness;

/// <summary>An engine with a hand-built scene, for platform tests.</summary>
public sealed class MiniEngine
{
    public MiniEngine(int width = 1280, int height = 720)
    {
        Screen = new FixedScreen(width, height);
        // LogSink and Renderer are set by their initialisers, which run before this body, so both
        // can be used here.
        var log = new Log(LogSink);
        // The fixed seed and clock make runs repeatable, and the unique settings file name keeps
        // instances from sharing stored values.
        Engine = new Engine(new AppServices
        {
            Log = log,
            Settings = new JsonSettingsStore(Path.Combine(Path.GetTempPath(), "ecgtrainer-mini-" + Guid.NewGuid().ToString("N") + ".json"), log),
            Screen = Screen,
            Random = new SeededRandom(7),
            Browser = new FakeBrowser(log),
            System = new FakeSystemInfo(),
            Graphics = new NullGraphics(),
            TextMeasurer = new ApproximateTextMeasurer(),
            Clock = new ManualWallClock(new DateTime(2026, 1, 5, 9, 0, 0, DateTimeKind.Utc)),
            DataFolder = Path.GetTempPath(),
            AssetsFolder = AppHarness.RepoAssets,
        }, Renderer);
    }

    public MemoryLogSink LogSink { get; } = new();
    public FixedScreen Screen { get; }
    public NullRenderer Renderer { get; } = new();
    public Engine Engine { get; }

    /// <summary>Loads a scene made by <paramref name="build"/> (roots added to the graph).</summary>
    public SceneGraph Load(Action<SceneGraph> build, string name = "test")
    {
        Engine.RegisterScene(name, build);
        return Engine.LoadScene(name);
    }

    public void Frames(int n = 1, double dt = 1.0 / 60, EcgTrainer.Platform.Input.FrameInput? input = null)
    {
        for (int i = 0; i < n; i++)
        {
            // The same input serves all the frames; EndFrame closes each one after its step. With
            // null the engine steps without input.
            Engine.Step(dt, input);
            input?.EndFrame();
        }
    }
}
