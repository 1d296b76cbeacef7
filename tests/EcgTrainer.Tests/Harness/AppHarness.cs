using System.Numerics;
using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Legal;
using EcgTrainer.Model;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Loop;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.Services;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Tests.Harness;

/// <summary>
/// The real app on a fake clock, a null renderer, a temporary data folder and a log sink. Drive it as a
/// user would (tap, drag, turn, frames) and read back what shows.
/// </summary>
public sealed class AppHarness : IDisposable
{
    public const double FrameTime = 1.0 / 60;

    private readonly FrameInput input = new();
    private readonly bool ownsDataFolder;

    public AppHarness(int width = 1280, int height = 720, string? dataFolder = null, bool start = true, Action<AppHarness>? beforeStart = null, string? assetsFolder = null, AppStart? appStart = null)
    {
        ownsDataFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "ecgtrainer-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        LogSink = new MemoryLogSink();
        var log = new Log(LogSink);
        Screen = new FixedScreen(width, height);
        Random = new ScriptedRandom();
        Browser = new FakeBrowser(log);
        Graphics = new NullGraphics();
        Renderer = new NullRenderer();
        Services = EcgTrainerApp.Services(log, DataFolder, Screen, Graphics, FontMetrics.Shared, Random, Browser, SystemInfo, assetsFolder ?? RepoAssets);
        Engine = EcgTrainerApp.CreateEngine(Services, Renderer, (appStart ?? new AppStart()) with { MeasureRecord = appStart?.MeasureRecord ?? SharedMeasurements.Of });
        beforeStart?.Invoke(this);
        if (start) EcgTrainerApp.Start(Engine);
    }

    /// <summary>The app with the disclaimer already accepted, settled, so the screens underneath can be tapped.</summary>
    public static AppHarness Ready(int width = 1280, int height = 720, string? assetsFolder = null, string? dataFolder = null, AppStart? appStart = null) =>
        new AppHarness(width, height, dataFolder, assetsFolder: assetsFolder, appStart: appStart,
            beforeStart: h => h.Services.Settings.SetInt(Button_AcceptDisclaimer.SettingsKey, 1)).Settle();

    public static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "EcgTrainer.slnx"))) return dir.FullName;
            throw new InvalidOperationException("repository root not found");
        }
    }

    public static string RepoAssets => Path.Combine(RepoRoot, "assets");

    public string DataFolder { get; }
    public MemoryLogSink LogSink { get; }
    public FixedScreen Screen { get; }
    public ScriptedRandom Random { get; }
    public FakeBrowser Browser { get; }
    public FakeSystemInfo SystemInfo { get; } = new();
    public NullGraphics Graphics { get; }
    public NullRenderer Renderer { get; }
    public AppServices Services { get; }
    public Engine Engine { get; }
    public SceneGraph Scene => Engine.Scene ?? throw new InvalidOperationException("no scene loaded");

    /// <summary>The recordings the user opened, and the message at the window's foot.</summary>
    public RecordingShelf Recordings => Get<RecordingShelf>("Managers/RecordingShelf");
    public ScreenMessage Messages => Get<ScreenMessage>("Canvas_Overlay/Messages");

    /// <summary>The model both layouts draw.</summary>
    public AppModel Model => Recordings.model;

    public IEnumerable<string> Infos => LogSink.Infos;
    public IEnumerable<string> Errors => LogSink.Errors;

    /// <summary>
    /// Whether each frame first waits for a recording being read on a worker, so that it is shown at the next frame as
    /// if reading took no time (the default); off, a test sees the window while a file is being read.
    /// </summary>
    public bool AwaitLoads { get; set; } = true;

    private RecordingShelf? shelf;

    /// <summary>Opens a recording as a user does and runs the frame that shows it; true if it shows.</summary>
    public bool Open(string path)
    {
        var shown = Recordings.Open(path);
        Frames();
        return shown.IsCompletedSuccessfully && shown.Result;
    }

    /// <summary>Runs frames of <paramref name="dt"/> seconds each.</summary>
    public AppHarness Frames(int count = 1, double dt = FrameTime)
    {
        for (int i = 0; i < count; i++)
        {
            shelf ??= Engine.Scene is null ? null : TryObj("Managers/RecordingShelf")?.GetComponent<RecordingShelf>();
            if (AwaitLoads && shelf is { Loading: true } && !shelf.WaitForLoad(TimeSpan.FromSeconds(60)))
                throw new TimeoutException("a recording was not read within 60 s");
            Engine.Step(dt, input);
            input.EndFrame();
        }
        return this;
    }

    /// <summary>Runs 60 Hz frames until at least <paramref name="seconds"/> have passed.</summary>
    public AppHarness Advance(double seconds)
    {
        double end = Engine.Time + seconds - 1e-9;
        while (Engine.Time < end) Frames();
        return this;
    }

    /// <summary>Brings the app up: start-up delays (0.01 s and 0.1 s) are over and every panel is laid out.</summary>
    public AppHarness Settle() => Advance(0.25);

    /// <summary>Swaps the screen's width and height, as turning the device does, and runs a frame.</summary>
    public AppHarness Turn()
    {
        Screen.Resize(Screen.Height, Screen.Width);
        Engine.InvalidateLayout();
        return Frames(2);
    }

    public AppHarness Resize(int width, int height)
    {
        Screen.Resize(width, height);
        Engine.InvalidateLayout();
        return Frames(2);
    }

    /// <summary>Typing text in one frame, as the keyboard layout gives it.</summary>
    public AppHarness Type(string text)
    {
        input.AppendText(text);
        return Frames();
    }

    /// <summary>Pressing a key for one frame.</summary>
    public AppHarness Press(Key key, bool shift = false, bool control = false)
    {
        input.Press(key, control: control, shift: shift);
        return Frames();
    }

    // ---- finding objects ----

    /// <summary>An object by path from a root ("Canvas_Horizontal/Content_hor/HomeSection"), hidden or not; or by name anywhere if the text has no '/'.</summary>
    public SceneObject Obj(string pathOrName)
    {
        var o = TryObj(pathOrName);
        return o ?? throw new Xunit.Sdk.XunitException($"no object \"{pathOrName}\" in the scene");
    }

    public SceneObject? TryObj(string pathOrName)
    {
        var parts = pathOrName.Split('/', 2);
        foreach (var root in Scene.Roots)
        {
            if (parts.Length == 2 && root.Name == parts[0]) return root.FindChild(parts[1]);
            if (parts.Length == 1 && root.Name == pathOrName) return root;
        }
        if (parts.Length == 1)
        {
            // Prefer the shown one when several share a name (the two layouts reuse names).
            SceneObject? hidden = null;
            foreach (var root in Scene.Roots)
                foreach (var o in root.SelfAndDescendants())
                    if (o.Name == pathOrName)
                    {
                        if (o.ActiveInHierarchy) return o;
                        hidden ??= o;
                    }
            return hidden;
        }
        return null;
    }

    public T Get<T>(string pathOrName) where T : class =>
        Obj(pathOrName).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"\"{pathOrName}\" has no {typeof(T).Name}");

    /// <summary>Every component of a type anywhere in the scene.</summary>
    public IEnumerable<T> All<T>() where T : class =>
        Scene.Roots.SelectMany(r => r.SelfAndDescendants()).SelectMany(o => o.GetComponents<T>());

    public bool Shown(string pathOrName) => Obj(pathOrName).ActiveInHierarchy;

    public string Text(string pathOrName) => Get<TextLabel>(pathOrName).Text;

    /// <summary>The text of the on-screen message while one shows (checked to lie wholly inside the window), else null.</summary>
    public string? Message()
    {
        var card = Obj("Canvas_Overlay/Messages/MessageCard");
        if (!card.ActiveInHierarchy) return null;
        var r = card.Rect.ScreenRect;
        if (r.X < 0 || r.Y < 0 || r.X + r.Width > Screen.Width || r.Y + r.Height > Screen.Height || r.Width <= 0)
            throw new Xunit.Sdk.XunitException($"the message lies at {r}, outside the {Screen.Width} x {Screen.Height} window");
        return Text("Canvas_Overlay/Messages/MessageCard/MessageText");
    }

    // ---- pointer ----

    /// <summary>Taps the centre of an object through real input (hit testing, down, up, click). Fails if something else is on top.</summary>
    public AppHarness Tap(string pathOrName) => Tap(Obj(pathOrName));

    public AppHarness Tap(SceneObject target)
    {
        if (!target.ActiveInHierarchy) throw new Xunit.Sdk.XunitException($"cannot tap {target.Path}: it is not shown");
        var p = target.Rect.ScreenRect.Center;
        var hit = HitTester.Hit(Scene, p);
        bool onTarget = false;
        for (var n = hit; n is not null; n = n.Parent) if (n == target) onTarget = true;
        if (!onTarget) throw new Xunit.Sdk.XunitException($"cannot tap {target.Path}: {hit?.Path ?? "nothing"} is at {p}");
        return TapAt(p);
    }

    public AppHarness TapAt(Vector2 p)
    {
        input.Pointer = p;
        Frames();
        input.PointerDown = true;
        Frames();
        input.PointerDown = false;
        return Frames();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, optionally releases.</summary>
    public AppHarness Drag(Vector2 from, Vector2 to, int steps = 10, bool release = true)
    {
        input.Pointer = from;
        Frames();
        input.PointerDown = true;
        Frames();
        for (int i = 1; i <= steps; i++)
        {
            input.Pointer = Vector2.Lerp(from, to, i / (float)steps);
            Frames();
        }
        if (release)
        {
            input.PointerDown = false;
            Frames();
        }
        return this;
    }

    public AppHarness PointerTo(Vector2 p)
    {
        input.Pointer = p;
        return Frames();
    }

    public AppHarness Wheel(Vector2 at, float notches)
    {
        input.Pointer = at;
        input.Wheel = notches;
        return Frames();
    }

    public void Dispose()
    {
        if (!ownsDataFolder) return;
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
    }
}
