using System.Runtime.InteropServices;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Loop;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Services;
using Microsoft.Xna.Framework.Graphics;

namespace EcgTrainer.Desktop;

/// <summary>
/// The desktop edge of the app.
/// <para>
/// Starting the app: <c>DesktopHost.Run(new DesktopOptions(), desktop =&gt; { ... return engine; })</c>. The host
/// calls the factory once with the services it owns (<see cref="DesktopServices"/>: graphics, text measurer, the
/// screen kept at the window's client size, and the renderer); the factory builds the app's
/// <see cref="AppServices"/> around them, makes the engine, loads its first scene and returns the engine. The
/// factory and the engine's first frame run on a worker while the main thread opens the window and brings up the
/// GPU (<see cref="ParallelStart"/>), so the factory must not draw or make GPU resources (render targets get their
/// GPU side on first draw) and must not rely on the renderer it is handed (a stand-in that draws nothing until the
/// window installs the real one). <see cref="Run"/> returns when the window closes.
/// </para>
/// <para>
/// Render tests and benchmarks: <see cref="CreateOffscreen"/> gives an initialised host on SDL's offscreen
/// driver, then <see cref="Start"/>, <see cref="RunFrames"/>, <see cref="Resize"/>, <see cref="CaptureScreen"/> and
/// <see cref="SavePng(RenderTarget, string)"/>. MonoGame allows one game per process and its GL context belongs
/// to the thread that made the host, so call all of these from that one thread.
/// </para>
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly DesktopWindow window;

    private DesktopHost(DesktopWindow window) => this.window = window;

    /// <summary>The start-up JIT profile's file name in <see cref="DesktopOptions.StartupProfileFolder"/>.</summary>
    public const string StartupProfileFile = ProcessSetup.StartupProfileFile;

    /// <summary>Opens the window, runs the app made by <paramref name="createEngine"/> until the window closes.</summary>
    public static void Run(DesktopOptions options, Func<DesktopServices, Engine> createEngine)
    {
        // The profile is started on the start's worker: reading it is no work for the thread that opens the window.
        ProcessSetup.Apply(options, profile: false);
        var screen = new FixedScreen(options.Width, options.Height);
        var start = ParallelStart.Begin(options, screen, createEngine);
        using var window = new DesktopWindow(options, screen, start);
        // Ended from outside (kill, Ctrl+C, a session's logout): close as the window's close button does, so the
        // process ends normally and the start-up JIT profile is written.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, CloseOn(window));
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, CloseOn(window));
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, CloseOn(window));
        window.Run();
    }

    private static Action<PosixSignalContext> CloseOn(DesktopWindow window) => context =>
    {
        context.Cancel = true;
        window.RequestClose();
    };

    /// <summary>An initialised host on the offscreen driver, with no engine yet (see <see cref="Start"/>).</summary>
    public static DesktopHost CreateOffscreen(DesktopOptions options)
    {
        options = new DesktopOptions
        {
            Width = options.Width, Height = options.Height, Title = options.Title, Offscreen = true,
            OffscreenFrameSeconds = options.OffscreenFrameSeconds, AssetsFolder = options.AssetsFolder,
            IdleSleepMilliseconds = 0, WaitForInput = false, VSync = false, OnPresented = options.OnPresented,
            StartupProfileFolder = options.StartupProfileFolder,
        };
        ProcessSetup.Apply(options);
        var window = new DesktopWindow(options, new FixedScreen(options.Width, options.Height));
        window.RunOneFrame();
        return new DesktopHost(window);
    }

    /// <summary>The screen the app sees; the host keeps it at the window's client size.</summary>
    public FixedScreen Screen => window.Screen;

    public Engine? Engine => window.Engine;

    public MonoGameRenderer Renderer => window.Renderer;

    public DesktopServices HostServices => window.HostServices;

    public GraphicsDevice GraphicsDevice => window.GraphicsDevice;

    /// <summary>The loop reads this instead of the devices; set it before <see cref="RunFrames"/>.</summary>
    public FrameInput SimulatedInput => window.SimulatedInput;

    /// <summary>Frames handed to the screen so far.</summary>
    public int FramesPresented => window.FramesPresented;

    /// <summary>Makes the app's engine with the host's services and installs the renderer; replaces any earlier engine.</summary>
    public Engine Start(Func<DesktopServices, Engine> createEngine) => window.Install(createEngine(HostServices));

    /// <summary>Runs <paramref name="frames"/> whole frames (update, draw, present) at the offscreen frame time.</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) window.RunOneFrame();
    }

    /// <summary>Sets the window's client size, as a user dragging its border would.</summary>
    public void Resize(int width, int height) => window.Resize(width, height);

    /// <summary>Swaps the window's width and height, as turning a phone does.</summary>
    public void TurnDevice() => window.TurnDevice();

    /// <summary>The screen as the app would draw it now, as RGBA rows top first, at the window's size or the given one.</summary>
    public byte[] CaptureScreen(out int width, out int height, int? targetWidth = null, int? targetHeight = null)
    {
        var engine = Engine;
        var scene = engine?.Scene ?? throw new InvalidOperationException("no scene to capture");
        width = targetWidth ?? Screen.Width;
        height = targetHeight ?? Screen.Height;
        using var target = new RenderTarget2D(GraphicsDevice, width, height, false, SurfaceFormat.Color, DepthFormat.None);
        var background = MonoGameRenderer.ScreenBackground(engine);
        Renderer.DrawScene(scene, target, background);
        // Pictures and records are prepared off this thread; a capture shows them in place.
        if (Renderer.WorkPending)
        {
            Renderer.CompletePending();
            Renderer.DrawScene(scene, target, background);
        }
        var pixels = new byte[width * height * 4];
        target.GetData(pixels);
        return pixels;
    }

    /// <summary>Saves <see cref="CaptureScreen"/> as a PNG file.</summary>
    public void SaveScreenPng(string path, int? targetWidth = null, int? targetHeight = null)
    {
        var rgba = CaptureScreen(out int w, out int h, targetWidth, targetHeight);
        WritePng(path, w, h, rgba);
    }

    /// <summary>Saves a render target's pixels (a camera's or a video player's) as a PNG file.</summary>
    public void SavePng(RenderTarget target, string path) =>
        WritePng(path, target.Width, target.Height, HostServices.Graphics.ReadPixels(target));

    private static void WritePng(string path, int w, int h, byte[] rgba)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        // Through a temporary file and a rename, as the F12 screenshots are: a full disk leaves no empty picture.
        AtomicFile.Write(path, PngEncoder.Encode(w, h, rgba), durable: false);
    }

    public void Dispose() => window.Dispose();
}
