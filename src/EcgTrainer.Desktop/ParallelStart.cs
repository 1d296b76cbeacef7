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
    private readonly Task<Parts> parts;

    private ParallelStart(DesktopGraphics graphics, Task<Parts> parts, Task<Engine> engine)
    {
        Graphics = graphics;
        this.parts = parts;
        this.engine = engine;
    }

    /// <summary>What the window's renderer needs from the start: the assets folder, the fonts being loaded, the measurer.</summary>
    public sealed record Parts(string Assets, Task<DesktopFonts> Fonts, TrueTypeTextMeasurer Measurer);

    public DesktopGraphics Graphics { get; }

    /// <summary>The parts, known as soon as the worker has begun.</summary>
    public Parts Ready => parts.GetAwaiter().GetResult();

    /// <summary>True once the factory and the first frame are done (or failed).</summary>
    public bool EngineReady => engine.IsCompleted;

    public static ParallelStart Begin(DesktopOptions options, FixedScreen screen, Func<DesktopServices, Engine> createEngine)
    {
        var graphics = new DesktopGraphics();
        var parts = new TaskCompletionSource<Parts>(TaskCreationOptions.RunContinuationsAsynchronously);
        var engine = new TaskCompletionSource<Engine>(TaskCreationOptions.RunContinuationsAsynchronously);
        // A thread of its own, so not even the thread pool's start is the main thread's work; the profile, the
        // assets and the font load start here too, and the main thread goes straight to the window.
        var worker = new Thread(() =>
        {
            try { engine.SetResult(Build()); }
            catch (Exception e) { engine.SetException(e); }
        });
        worker.IsBackground = true;
        worker.Name = "app start";
        worker.Start();
        return new ParallelStart(graphics, parts.Task, engine.Task);

        Engine Build()
        {
            DesktopServices services;
            try
            {
                ProcessSetup.StartProfile(options);
                var assets = options.AssetsFolder ?? DesktopOptions.FindAssetsFolder();
                // The scene is built while the fonts load; the measurer reads its own copy of the text fonts on its first measurement.
                var fonts = Task.Run(() => new DesktopFonts(assets));
                var measurer = new TrueTypeTextMeasurer(assets);
                services = new DesktopServices(graphics, measurer, screen, new NullRenderer(), assets);
                parts.SetResult(new Parts(assets, fonts, measurer));
            }
            catch (Exception fault)
            {
                parts.SetException(fault);
                throw;
            }
            var e = createEngine(services);
            // The first frame (first layout, starts and updates, with the time step the host would give it and no
            // input yet) runs here, drawing nothing.
            e.Step(options.Offscreen ? options.OffscreenFrameSeconds : 0, new FrameInput());
            return e;
        }
    }

    /// <summary>Waits for the engine; faults of the workers (a missing font, a throwing factory) surface here, as they would have in line.</summary>
    public Engine Join(GraphicsDevice device)
    {
        var e = engine.GetAwaiter().GetResult();
        Graphics.Device = device;
        return e;
    }
}
