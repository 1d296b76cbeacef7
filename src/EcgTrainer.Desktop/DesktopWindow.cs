using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Loop;
using EcgTrainer.Platform.Services;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace EcgTrainer.Desktop;

/// <summary>
/// The window loop: a MonoGame game that queues mouse and keyboard events into a <see cref="FrameInput"/>, hands the elapsed
/// time to <see cref="Engine.Step"/> and presents only the frames the engine drew. Nothing else in the app reads a
/// clock. Keys: F11 toggles full screen, Ctrl+R turns the device (swaps the window's width and height); every key,
/// these included, is also passed on to the loop (F12 asks for a screenshot).
/// </summary>
public sealed class DesktopWindow : Game
{
    private readonly DesktopOptions options;
    private readonly GraphicsDeviceManager graphicsManager;
    private readonly InputReader inputReader = new();
    private ParallelStart? start;
    private DesktopFonts? fonts;
    private DesktopGraphics? desktopGraphics;
    private MonoGameRenderer? renderer;
    private DesktopServices? services;
    private bool resizing;
    private bool firstFrameRun;
    // Updates left in which the window's real size is compared with the back buffer, and how long they differed.
    private int realSizeChecks, realSizeMismatches;
    private const int RealSizeWatch = 180, RealSizeGrace = 15, RealSizePollMilliseconds = 16;

    internal DesktopWindow(DesktopOptions options, FixedScreen screen, ParallelStart? start = null)
    {
        this.options = options;
        this.start = start;
        graphicsManager = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = options.VSync && !options.Offscreen,
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
            // Nothing is depth-tested: a depth buffer would only be allocated at start and cleared at every frame.
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        InactiveSleepTime = TimeSpan.Zero;
        Window.Title = options.Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        if (options.OnFilesDropped is { } dropped) Window.FileDrop += (_, e) => dropped(e.Files);
        Screen = screen;
    }

    /// <summary>The screen the app sees; the window keeps it at its client size.</summary>
    public FixedScreen Screen { get; }

    public Engine? Engine { get; private set; }

    public MonoGameRenderer Renderer => renderer ?? throw new InvalidOperationException("the host is not initialised yet");

    public DesktopServices HostServices => services ?? throw new InvalidOperationException("the host is not initialised yet");

    /// <summary>In offscreen mode the loop reads this instead of the devices.</summary>
    public FrameInput SimulatedInput { get; } = new();

    /// <summary>Frames handed to the screen so far.</summary>
    public int FramesPresented { get; private set; }

    /// <summary>Raised right after each presented frame.</summary>
    public event Action<DesktopWindow>? Presented;

    internal Engine Install(Engine engine)
    {
        engine.Renderer = Renderer;
        if (options.WaitForInput)
        {
            engine.WakeHandler = SdlEvents.PushWake;
            if (quitWatch is null)
            {
                quitWatch = OnSdlEvent;
                SdlEvents.AddWatch(quitWatch);
            }
        }
        Renderer.Log = engine.Services.Log;
        engine.InvalidateLayout();
        Engine = engine;
        return engine;
    }

    /// <summary>Sets the window's client size, as a user dragging its border would.</summary>
    public void Resize(int width, int height)
    {
        graphicsManager.PreferredBackBufferWidth = Math.Max(1, width);
        graphicsManager.PreferredBackBufferHeight = Math.Max(1, height);
        resizing = true;
        try { graphicsManager.ApplyChanges(); }
        finally { resizing = false; }
        realSizeChecks = RealSizeWatch;
        SyncScreen();
    }

    /// <summary>Swaps the window's width and height, as turning a phone does.</summary>
    public void TurnDevice()
    {
        var pp = GraphicsDevice.PresentationParameters;
        Resize(pp.BackBufferHeight, pp.BackBufferWidth);
    }

    protected override void LoadContent()
    {
        if (start is { } ready)
        {
            start = null;
            var parts = ready.Ready;
            fonts = parts.Fonts.GetAwaiter().GetResult();
            desktopGraphics = ready.Graphics;
            CreateRenderer(parts.Measurer, parts.Assets);
            // While the app's first frame may still be running on its worker.
            Renderer.WarmUp();
            var engine = ready.Join(GraphicsDevice);
            // The screen follows the back buffer only once the worker, which reads it, is done.
            SyncScreen();
            Install(engine);
            firstFrameRun = true;
            return;
        }
        var assets = options.AssetsFolder ?? DesktopOptions.FindAssetsFolder();
        fonts = new DesktopFonts(assets);
        desktopGraphics = new DesktopGraphics(GraphicsDevice);
        CreateRenderer(new TrueTypeTextMeasurer(assets), assets);
        SyncScreen();
    }

    private void CreateRenderer(TrueTypeTextMeasurer measurer, string assets)
    {
        renderer = new MonoGameRenderer(GraphicsDevice, fonts!, desktopGraphics!, measurer);
        services = new DesktopServices(desktopGraphics!, measurer, Screen, renderer, assets);
    }

    protected override void UnloadContent()
    {
        renderer?.Dispose();
        base.UnloadContent();
    }

    protected override void Update(GameTime gameTime)
    {
        Interlocked.Increment(ref turns);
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
        // The window's real size can land frames after the back buffer took it (a turn, F11): draw again then.
        if (inputReader.TakeRedrawRequest())
        {
            engine.InvalidateLayout();
            realSizeChecks = RealSizeWatch;
        }
        if (realSizeChecks > 0 && !options.Offscreen)
        {
            realSizeChecks--;
            FollowRealSize();
        }
        SyncScreen();
        if (!options.Offscreen) Pace(engine);
        var pp = GraphicsDevice.PresentationParameters;
        bool eventsLeft = false;
        var input = SimulatedInput;
        // Offscreen, events pushed into SDL's queue (a test's) join the simulated input.
        if (options.Offscreen) eventsLeft = inputReader.Drain(SimulatedInput);
        else input = inputReader.Read(pp.BackBufferWidth, pp.BackBufferHeight, IsActive, out eventsLeft);
        if (input.KeysPressed.Contains(Key.F11) && !options.Offscreen) ToggleFullScreen();
        if (input.KeysPressedWithControl.Contains(Key.R)) TurnDevice();
        double dt = options.Offscreen ? options.OffscreenFrameSeconds : StepSeconds();
        renderer.BeginFrame();
        bool drawn = engine.Step(dt, input);
        input.EndFrame();
        if (!drawn)
        {
            SuppressDraw();
            // Work that would otherwise slow the first ECG, done in the first pause after the first frame shows.
            if (FramesPresented > 0 && engine.Scene is { } scene) renderer.PrepareWhileIdle(scene);
            if (!eventsLeft) Idle(engine);
        }
    }

    // The loop's own clock: a wait in Pace belongs to the step that follows it, which MonoGame's timing would give
    // to the step after.
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private double lastStep = -1, lastPresent = double.NegativeInfinity;
    private const double RefreshSeconds = 1.0 / 60;

    private double StepSeconds()
    {
        double now = clock.Elapsed.TotalSeconds, dt = lastStep < 0 ? RefreshSeconds : now - lastStep;
        lastStep = now;
        return dt;
    }

    // At most one present per display refresh: input that comes sooner waits for the next one. While a clip plays,
    // input that comes shortly before its next frame waits for that frame, so one present shows both. Events that
    // come meanwhile are taken into the same frame.
    private void Pace(Engine engine)
    {
        double wait = lastPresent + RefreshSeconds - clock.Elapsed.TotalSeconds;
        if (inputReader.HasQueued && engine.SecondsToNextVideoFrame() is { } frame && frame < Math.Max(0, wait) + RefreshSeconds)
            wait = Math.Max(wait, frame);
        if (wait < 0.001 || closing) return;
        Thread.Sleep(TimeSpan.FromSeconds(wait));
        SdlEvents.Pump();
    }

    // MonoGame leaves its loop only after the update that follows a quit event: that update must not wait.
    private volatile bool closing;
    private SdlEvents.EventFilter? quitWatch;

    private int OnSdlEvent(nint userdata, nint sdlEvent)
    {
        uint type = (uint)System.Runtime.InteropServices.Marshal.ReadInt32(sdlEvent);
        if (type == SdlEvents.Quit) closing = true;
        // SDL queues its sentinel at every poll of the queue.
        if (type != SdlEvents.PollSentinel) queued.Set();
        return 1;
    }

    // Offscreen, SDL's wait polls its queue every millisecond; this is set by every event queued instead.
    private readonly AutoResetEvent queued = new(false);

    /// <summary>Loop turns so far (each one update); an idle window makes few.</summary>
    public long Turns => Interlocked.Read(ref turns);

    private long turns;

    // Until input comes or the engine's next work is due; a wake from another thread (a record read) ends it too.
    private void Idle(Engine engine)
    {
        if (options.WaitForInput && SdlEvents.CanWait)
        {
            double? seconds = engine.SecondsUntilWork();
            int ms = seconds is not { } s ? -1 : (int)Math.Min(int.MaxValue, Math.Ceiling(s * 1000));
            // While a requested size may still be refused, keep looking at the real one (no event says so); offscreen
            // there is no real window to look at.
            if (realSizeChecks > 0 && !options.Offscreen) ms = ms < 0 ? RealSizePollMilliseconds : Math.Min(ms, RealSizePollMilliseconds);
            if (ms == 0 || closing) return;
            if (options.Offscreen) queued.WaitOne(ms);
            else SdlEvents.Wait(ms);
        }
        else if (options.IdleSleepMilliseconds > 0) Thread.Sleep(options.IdleSleepMilliseconds);
    }

    /// <summary>From any thread: closes the window as its close button does (the app then ends as after a close).</summary>
    public void RequestClose()
    {
        if (!SdlEvents.PushQuit()) Exit();
    }

    protected override void Draw(GameTime gameTime)
    {
        // A frame whose cameras all drew into targets (a screenshot) still shows the screen.
        if (Engine?.Scene is { } scene && renderer is { BackBufferDrawn: false }) renderer.DrawScene(scene, null, MonoGameRenderer.ScreenBackground(Engine));
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        lastPresent = clock.Elapsed.TotalSeconds;
        FramesPresented++;
        options.OnPresented?.Invoke(this);
        Presented?.Invoke(this);
    }

    private void ToggleFullScreen()
    {
        graphicsManager.ToggleFullScreen();
        realSizeChecks = RealSizeWatch;
        SyncScreen();
    }

    // A size the window manager refused (full screen without one that grants it) leaves SDL, and so the back buffer,
    // at the size asked for; after a grace in which a slow manager may still grant it, draw for the real window.
    private void FollowRealSize()
    {
        if (!RealWindowSize.TryGet(out int w, out int h))
        {
            realSizeChecks = 0;
            return;
        }
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth == w && pp.BackBufferHeight == h)
        {
            realSizeMismatches = 0;
            return;
        }
        if (++realSizeMismatches < RealSizeGrace) return;
        realSizeMismatches = 0;
        pp.BackBufferWidth = w;
        pp.BackBufferHeight = h;
        GraphicsDevice.Viewport = new Viewport(0, 0, w, h);
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (resizing) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        // Also when the back buffer already has this size: the frame drawn before the window had it is wrong.
        Engine?.InvalidateLayout();
        realSizeChecks = RealSizeWatch;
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
}
