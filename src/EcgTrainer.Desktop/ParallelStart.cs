using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Loop;
using EcgTrainer.Platform.Services;
using Microsoft.Xna.Framework.Graphics;

namespace EcgTrainer.Desktop;

/// <summary>
/// The app built off the main thread while it opens the window and the GPU comes up: the fonts load on one
/// worker, the engine factory and the engine's first frame (MonoGame's update before its loop, never presented)
/// run on another with GPU-less services. <see cref="Join"/> waits for both and only then hands the GPU device to
/// the app's graphics, so nothing the factory or its first frame does can reach the GPU.
/// </summary>
internal sealed class ParallelStart
{
    private readonly Task<Engine> engine;

    private ParallelStart(Task<DesktopFonts> fonts, DesktopGraphics graphics, TrueTypeTextMeasurer measurer, string assets, Task<Engine> engine)
    {
        Fonts = fonts;
        Graphics = graphics;
        Measurer = measurer;
        Assets = assets;
        this.engine = engine;
    }

    public Task<DesktopFonts> Fonts { get; }
    public DesktopGraphics Graphics { get; }
    public TrueTypeTextMeasurer Measurer { get; }
    public string Assets { get; }

    /// <summary>True once the factory and the first frame are done (or failed).</summary>
    public bool EngineReady => engine.IsCompleted;

    public static ParallelStart Begin(DesktopOptions options, FixedScreen screen, Func<DesktopServices, Engine> createEngine)
    {
        var assets = options.AssetsFolder ?? DesktopOptions.FindAssetsFolder();
        // The scene is built while the fonts load; the measurer reads its own copy of the text fonts on its first measurement.
        var fonts = Task.Run(() => new DesktopFonts(assets));
        var graphics = new DesktopGraphics();
        var measurer = new TrueTypeTextMeasurer(assets);
        var services = new DesktopServices(graphics, measurer, screen, new NullRenderer(), assets);
        var engine = Task.Run(() =>
        {
            var e = createEngine(services);
            // The first frame (first layout, starts and updates, with the time step the host would give it and no
            // input yet) runs here, drawing nothing.
            e.Step(options.Offscreen ? options.OffscreenFrameSeconds : 0, new FrameInput());
            return e;
        });
        return new ParallelStart(fonts, graphics, measurer, assets, engine);
    }

    /// <summary>Waits for the engine; faults of the workers (a missing font, a throwing factory) surface here, as they would have in line.</summary>
    public Engine Join(GraphicsDevice device)
    {
        var e = engine.GetAwaiter().GetResult();
        Graphics.Device = device;
        return e;
    }
}
