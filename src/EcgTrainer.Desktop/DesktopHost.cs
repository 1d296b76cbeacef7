using System.Runtime;
using System.Runtime.InteropServices;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Loop;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Services;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace EcgTrainer.Desktop;

/// <summary>
/// The desktop edge of the app: a MonoGame window that reads mouse and keyboard into a <see cref="FrameInput"/>,
/// hands the elapsed time to <see cref="Platform.Loop.Engine.Step"/> and presents only the frames the engine drew.
/// Nothing else in the app reads a clock.
/// <para>
/// Starting the app: <c>DesktopHost.Run(new DesktopOptions(), desktop =&gt; { ... return engine; })</c>. The host
/// calls the factory once with the services it owns (<see cref="DesktopServices"/>: graphics, text measurer, the
/// screen kept at the window's client size, and the renderer); the factory builds the app's
/// <see cref="AppServices"/> around them, makes the engine, loads its first scene and returns the engine. The host
/// then installs its renderer on that engine. <see cref="Run"/> calls the factory, and runs the engine's first frame
/// (MonoGame's update before its loop, which is never presented), on a worker thread while the main thread opens
/// the window and brings up the GPU, so the factory must not draw or make GPU resources (render targets get their
/// GPU side on first draw) and must not rely on the renderer it is handed (a stand-in that draws nothing until the
/// host installs the real one). <see cref="Run"/> returns when the window closes.
/// </para>
/// <para>
/// Render tests and benchmarks: <see cref="CreateOffscreen"/> gives an initialised host on SDL's offscreen
/// driver, then <see cref="Start"/>, <see cref="RunFrames"/>, <see cref="Resize"/>, <see cref="CaptureScreen"/> and
/// <see cref="SavePng(RenderTarget, string)"/>. MonoGame allows one game per process and its GL context belongs
/// to the thread that made the host, so call all of these from that one thread.
/// </para>
/// Keys: F11 toggles full screen, Ctrl+R turns the device (swaps the window's width and height); every key,
/// these included, is also passed on to the loop (F12 asks for a screenshot).
/// </summary>
public sealed class DesktopHost : Game
{
    private readonly DesktopOptions options;
    private readonly GraphicsDeviceManager graphicsManager;
    private readonly InputReader inputReader = new();
    private Prepared? preparing;
    private DesktopFonts? fonts;
    private DesktopGraphics? desktopGraphics;
    private MonoGameRenderer? renderer;
    private DesktopServices? services;
    private bool resizing;
    private bool firstFrameRun;

    private DesktopHost(DesktopOptions options, FixedScreen screen)
    {
        this.options = options;
        graphicsManager = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = options.VSync && !options.Offscreen,
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        InactiveSleepTime = TimeSpan.Zero;
        Window.Title = options.Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Screen = screen;
    }

    /// <summary>Opens the window, runs the app made by <paramref name="createEngine"/> until the window closes.</summary>
    public static void Run(DesktopOptions options, Func<DesktopServices, Engine> createEngine)
    {
        PrepareProcess(options);
        var screen = new FixedScreen(options.Width, options.Height);
        // The app is built on another core while this thread opens the window and the GPU comes up.
        var preparing = Prepare(options, screen, createEngine);
        using var host = new DesktopHost(options, screen) { preparing = preparing };
        host.Run();
    }

    /// <summary>An initialised host on the offscreen driver, with no engine yet (see <see cref="Start"/>).</summary>
    public static DesktopHost CreateOffscreen(DesktopOptions options)
    {
        options = new DesktopOptions
        {
            Width = options.Width, Height = options.Height, Title = options.Title, Offscreen = true,
            OffscreenFrameSeconds = options.OffscreenFrameSeconds, AssetsFolder = options.AssetsFolder,
            IdleSleepMilliseconds = 0, VSync = false, OnPresented = options.OnPresented,
            StartupProfileFolder = options.StartupProfileFolder,
        };
        PrepareProcess(options);
        var host = new DesktopHost(options, new FixedScreen(options.Width, options.Height));
        host.RunOneFrame();
        return host;
    }

    /// <summary>The screen the app sees; the host keeps it at the window's client size.</summary>
    public FixedScreen Screen { get; }

    public Engine? Engine { get; private set; }

    public MonoGameRenderer Renderer => renderer ?? throw new InvalidOperationException("the host is not initialised yet");

    public DesktopServices HostServices => services ?? throw new InvalidOperationException("the host is not initialised yet");

    /// <summary>In offscreen mode the loop reads this instead of the devices; set it before <see cref="RunFrames"/>.</summary>
    public FrameInput SimulatedInput { get; } = new();

    /// <summary>Frames handed to the screen so far.</summary>
    public int FramesPresented { get; private set; }

    /// <summary>Raised right after each presented frame.</summary>
    public event Action<DesktopHost>? Presented;

    /// <summary>Makes the app's engine with the host's services and installs the renderer; replaces any earlier engine.</summary>
    public Engine Start(Func<DesktopServices, Engine> createEngine) => Install(createEngine(HostServices));

    private Engine Install(Engine engine)
    {
        engine.Renderer = Renderer;
        Renderer.Log = engine.Services.Log;
        engine.InvalidateLayout();
        Engine = engine;
        return engine;
    }

    /// <summary>Runs <paramref name="frames"/> whole frames (update, draw, present) at the offscreen frame time.</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) RunOneFrame();
    }

    /// <summary>Sets the window's client size, as a user dragging its border would.</summary>
    public void Resize(int width, int height)
    {
        graphicsManager.PreferredBackBufferWidth = Math.Max(1, width);
        graphicsManager.PreferredBackBufferHeight = Math.Max(1, height);
        resizing = true;
        try { graphicsManager.ApplyChanges(); }
        finally { resizing = false; }
        SyncScreen();
    }

    /// <summary>Swaps the window's width and height, as turning a phone does.</summary>
    public void TurnDevice()
    {
        var pp = GraphicsDevice.PresentationParameters;
        Resize(pp.BackBufferHeight, pp.BackBufferWidth);
    }

    /// <summary>The screen as the app would draw it now, as RGBA rows top first, at the window's size or the given one.</summary>
    public byte[] CaptureScreen(out int width, out int height, int? targetWidth = null, int? targetHeight = null)
    {
        var scene = Engine?.Scene ?? throw new InvalidOperationException("no scene to capture");
        width = targetWidth ?? Screen.Width;
        height = targetHeight ?? Screen.Height;
        using var target = new RenderTarget2D(GraphicsDevice, width, height, false, SurfaceFormat.Color, DepthFormat.None);
        var background = MonoGameRenderer.DefaultBackground;
        foreach (var camera in Engine.Cameras)
            if (camera.Target is null && camera.Owner.ActiveInHierarchy) { background = camera.Background; break; }
        Renderer.DrawScene(scene, target, background);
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
        File.WriteAllBytes(path, PngEncoder.Encode(w, h, rgba));
    }

    protected override void LoadContent()
    {
        if (preparing is { } ready)
        {
            // Faults of the workers (a missing font, a throwing factory) surface here, as they would have in line.
            preparing = null;
            fonts = ready.Fonts.GetAwaiter().GetResult();
            desktopGraphics = ready.Graphics;
            desktopGraphics.Device = GraphicsDevice;
            CreateRenderer(ready.Measurer, ready.Assets);
            // While the app's first frame may still be running on its worker.
            Renderer.WarmUp();
            var engine = ready.Engine.GetAwaiter().GetResult();
            // The screen follows the back buffer only once the worker, which reads it, is done.
            SyncScreen();
            Install(engine);
            firstFrameRun = true;
            return;
        }
        var assets = options.AssetsFolder ?? DesktopOptions.FindAssetsFolder();
        fonts = new DesktopFonts(assets);
        desktopGraphics = new DesktopGraphics(GraphicsDevice);
        CreateRenderer(new FontStashTextMeasurer(fonts), assets);
        SyncScreen();
    }

    private void CreateRenderer(FontStashTextMeasurer measurer, string assets)
    {
        renderer = new MonoGameRenderer(GraphicsDevice, fonts!, desktopGraphics!, measurer);
        services = new DesktopServices(desktopGraphics!, measurer, Screen, renderer, assets);
    }

    /// <summary>What <see cref="Run"/> starts off the main thread: the fonts, and the app's engine built with GPU-less services.</summary>
    private sealed record Prepared(Task<DesktopFonts> Fonts, DesktopGraphics Graphics, FontStashTextMeasurer Measurer, string Assets, Task<Engine> Engine);

    private static Prepared Prepare(DesktopOptions options, FixedScreen screen, Func<DesktopServices, Engine> createEngine)
    {
        var assets = options.AssetsFolder ?? DesktopOptions.FindAssetsFolder();
        // The scene is built while the fonts load; its first text measurement waits for them.
        var fonts = Task.Run(() => new DesktopFonts(assets));
        var graphics = new DesktopGraphics();
        var measurer = new FontStashTextMeasurer(fonts);
        var services = new DesktopServices(graphics, measurer, screen, new NullRenderer(), assets);
        var engine = Task.Run(() =>
        {
            var e = createEngine(services);
            // MonoGame runs one update before its loop and never presents it; that frame (first layout, starts and
            // updates, with the time step the host would give it and no input yet) runs here, drawing nothing.
            e.Step(options.Offscreen ? options.OffscreenFrameSeconds : 0, new FrameInput());
            return e;
        });
        return new Prepared(fonts, graphics, measurer, assets, engine);
    }

    protected override void UnloadContent()
    {
        renderer?.Dispose();
        base.UnloadContent();
    }

    protected override void Update(GameTime gameTime)
    {
        var engine = Engine;
        if (firstFrameRun)
        {
            // MonoGame's update before its loop, whose frame the worker already ran. No SuppressDraw: nothing is
            // drawn after this update, and a suppression would carry over to the first frame of the loop.
            firstFrameRun = false;
            return;
        }
        if (engine is null || renderer is null)
        {
            SuppressDraw();
            return;
        }
        SyncScreen();
        var pp = GraphicsDevice.PresentationParameters;
        var input = options.Offscreen ? SimulatedInput : inputReader.Read(pp.BackBufferWidth, pp.BackBufferHeight, IsActive);
        if (input.KeysPressed.Contains(Key.F11) && !options.Offscreen) ToggleFullScreen();
        if (input.KeysPressed.Contains(Key.R) && input.Control) TurnDevice();
        double dt = options.Offscreen ? options.OffscreenFrameSeconds : gameTime.ElapsedGameTime.TotalSeconds;
        renderer.BeginFrame();
        bool drawn = engine.Step(dt, input);
        input.EndFrame();
        if (!drawn)
        {
            SuppressDraw();
            if (options.IdleSleepMilliseconds > 0) Thread.Sleep(options.IdleSleepMilliseconds);
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        // A frame whose cameras all drew into targets (a screenshot) still shows the screen.
        if (Engine?.Scene is { } scene && renderer is { BackBufferDrawn: false }) renderer.DrawScene(scene, null, MonoGameRenderer.DefaultBackground);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        FramesPresented++;
        options.OnPresented?.Invoke(this);
        Presented?.Invoke(this);
    }

    private void ToggleFullScreen()
    {
        graphicsManager.ToggleFullScreen();
        SyncScreen();
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (resizing) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth == b.Width && pp.BackBufferHeight == b.Height) return;
        Resize(b.Width, b.Height);
    }

    // The screen follows the back buffer (the orientation follows the screen's shape); a new size needs a new layout.
    private void SyncScreen()
    {
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth == Screen.Width && pp.BackBufferHeight == Screen.Height) return;
        Screen.Resize(pp.BackBufferWidth, pp.BackBufferHeight);
        Engine?.InvalidateLayout();
    }

    /// <summary>The start-up JIT profile's file name in <see cref="DesktopOptions.StartupProfileFolder"/>.</summary>
    public const string StartupProfileFile = "startup.jitprofile";

    private static bool profileStarted;

    private static void PrepareProcess(DesktopOptions options)
    {
        // Most of a start is JIT work; with last start's profile the runtime compiles it on other cores meanwhile.
        if (!profileStarted && options.StartupProfileFolder is { } folder && Directory.Exists(folder))
        {
            profileStarted = true;
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(StartupProfileFile);
        }
        if (options.Offscreen)
        {
            // SDL reads the C environment, which Environment.SetEnvironmentVariable does not change on Unix.
            Environment.SetEnvironmentVariable("SDL_VIDEODRIVER", "offscreen");
            if (!OperatingSystem.IsWindows()) _ = NativeMethods.setenv("SDL_VIDEODRIVER", "offscreen", 1);
        }
        if (OperatingSystem.IsWindows())
        {
            // Per-monitor DPI awareness: the window is sized in real pixels and text is drawn at that size.
            try { _ = NativeMethods.SetProcessDpiAwarenessContext(-4); }
            catch (EntryPointNotFoundException) { }
        }
    }

    private static class NativeMethods
    {
        [DllImport("libc", CharSet = CharSet.Ansi)]
        public static extern int setenv(string name, string value, int overwrite);

        [DllImport("user32.dll")]
        public static extern bool SetProcessDpiAwarenessContext(nint value);
    }

}
