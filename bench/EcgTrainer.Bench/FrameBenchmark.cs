using System.Diagnostics;
using System.Globalization;
using EcgTrainer.Core;
using EcgTrainer.Desktop;
using EcgTrainer.Ecg;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.UI;
using Vector2 = System.Numerics.Vector2;

namespace EcgTrainer.Bench;

/// <summary>
/// Steady frames of the real scene, headless: bytes allocated and CPU time per frame for update, layout
/// and the renderer call (null renderer), after a warm-up, at 60 steps a second, with how many of the steps drew a
/// frame (a playing 30 fps clip: at most one per clip frame). The last scenario runs the real renderer offscreen
/// (whole frames: update, draw, present).
/// </summary>
public static class FrameBenchmark
{
    private const int Warmup = 600, Measured = 3000;

    public static int Run(string[] args)
    {
        Scenario("idle home landscape", 1280, 720, _ => { });
        Scenario("ecg playing landscape", 1280, 720, app => PlayEcg(app, openInfo: false));
        Scenario("ecg playing, menu and info open, landscape", 1280, 720, app => PlayEcg(app, openInfo: true));
        Scenario("ecg playing, menu and info open, portrait", 405, 720, app =>
        {
            AppManager.instance.changeSection(Section.ecg_text);
            VideoController.instance.changeClip(3);
            VideoController.instance.playVideo();
            app.Frames(2);
            app.Engine.Find("MenuButton_ver")?.GetComponent<Button>()?.Click();
            app.Frames(2);
            app.Engine.Find("Button_Info")?.GetComponent<Button>()?.Click();
        });
        InputScenario("zoom in and out with the wheel, ecg playing, landscape", (_, _) => { }, Wheel);
        InputScenario("pan drag at 4x, ecg playing, landscape", ZoomTo4, Pan);
        InputScenario("caliper drag, ecg playing, landscape", (_, _) => { }, Caliper);
        GpuScenario("gpu offscreen: ecg playing, info open, landscape", 1280, 720);
        return 0;
    }

    // MonoGame allows one game per process, so this runs once, last.
    private static void GpuScenario(string name, int width, int height)
    {
        // The warm-up covers one whole sweep of the 10 s clip: the trace renderer's vertex storage grows to the
        // longest visible trace during the first sweep and is reused from then on.
        const int gpuWarmup = 660, gpuMeasured = 600;
        var data = Path.Combine(Path.GetTempPath(), "ecgtrainer-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using var host = DesktopHost.CreateOffscreen(new DesktopOptions { Width = width, Height = height });
            host.Start(desktop => StartupBenchmark.AppStart(desktop, data));
            host.RunFrames(30);
            AppManager.instance.changeSection(Section.ecg_text);
            VideoController_hor.instance.changeClip(3);
            VideoController_hor.instance.playVideo();
            host.RunFrames(2);
            host.Engine!.Find("Button_Info_hor")?.GetComponent<Button>()?.Click();
            host.RunFrames(gpuWarmup);
            int presentedBefore = host.FramesPresented;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            host.RunFrames(gpuMeasured);
            watch.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            int presented = host.FramesPresented - presentedBefore;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name}: {bytes / gpuMeasured} B/frame, {watch.Elapsed.TotalMilliseconds / gpuMeasured:F3} ms/frame, {presented} of {gpuMeasured} frames drawn"));

            // The same host (one game per process) with the information panel closed: zoom, pan and caliper drags
            // through the real renderer, which draws the grid, trace and caliper again at every step.
            host.Engine!.Find("Button_Info_Close_hor")?.GetComponent<Button>()?.Click();
            host.Engine!.Find("Button_Accept")?.GetComponent<Button>()?.Click();
            host.RunFrames(2);
            var examiner = VideoController_hor.instance.Owner.GetComponent<TraceExaminer>()!;
            GpuInputPhase(host, "gpu offscreen: zoom in and out with the wheel, landscape", Wheel);
            while (examiner.View.Zoom < 4) { examiner.ZoomIn(); host.RunFrames(1); }
            GpuInputPhase(host, "gpu offscreen: pan drag at 4x, landscape", Pan);
            while (examiner.View.Zoom > 1) { examiner.ZoomOut(); host.RunFrames(1); }
            GpuInputPhase(host, "gpu offscreen: caliper drag with march-out, landscape", (i, input) =>
            {
                Caliper(i, input);
                if (i == 0 && !examiner.View.MarchOut) examiner.ToggleMarchOut();
            });
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    // Examining the trace: the pointer sits on (or drags across) the lead II rhythm strip of the landscape player.
    private static Vector2 OnTrace(float fx, float fy)
    {
        var r = VideoController_hor.instance.Owner.Rect.ScreenRect;
        return new Vector2(r.X + fx * r.Width, r.Y + fy * r.Height);
    }

    private static void ZoomTo4(HeadlessApp app, TraceExaminer examiner)
    {
        while (examiner.View.Zoom < 4) { examiner.ZoomIn(); app.Frames(1); }
    }

    // One notch in, one out, so the zoom stays between 1x and 8x however long it runs.
    private static void Wheel(int i, FrameInput input)
    {
        input.Pointer = OnTrace(0.3f + 0.001f * (i % 200), 0.8f);
        input.Wheel = i % 2 == 0 ? 1 : -1;
    }

    private static void Pan(int i, FrameInput input) => Drag(i, input, 0.5f);

    private static void Caliper(int i, FrameInput input) => Drag(i, input, 0.2f);

    // Presses, then moves back and forth every step (a drag event per step), and lets go after 120 steps.
    private static void Drag(int i, FrameInput input, float startX)
    {
        int k = i % 120;
        input.PointerDown = k != 119;
        float wave = k < 60 ? k : 120 - k;
        input.Pointer = OnTrace(startX + wave * 0.004f, 0.8f - wave * 0.001f);
    }

    private static void InputScenario(string name, Action<HeadlessApp, TraceExaminer> setUp, Action<int, FrameInput> drive)
    {
        using var app = new HeadlessApp(1280, 720);
        // Until it is accepted, the disclaimer's scrim takes the pointer.
        app.Engine.Find("Button_Accept")?.GetComponent<Button>()?.Click();
        PlayEcg(app, openInfo: false);
        var examiner = VideoController_hor.instance.Owner.GetComponent<TraceExaminer>()!;
        // A renderer reads the samples at the first frame; the null renderer does not.
        _ = VideoController_hor.instance.Owner.GetComponent<Platform.Media.VideoPlayer>()!.Clip!.Content;
        app.Frames(2);
        setUp(app, examiner);
        app.Frames(Warmup, drive);
        int drawnBefore = app.Renderer.Frames;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        app.Frames(Measured, drive);
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        int drawn = app.Renderer.Frames - drawnBefore;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: {bytes / Measured} B/frame, {watch.Elapsed.TotalMilliseconds / Measured:F3} ms/frame, {drawn} of {Measured} frames drawn"));
    }

    private static void GpuInputPhase(DesktopHost host, string name, Action<int, FrameInput> drive)
    {
        const int warmup = 240, measured = 600;
        var input = host.SimulatedInput;
        for (int i = 0; i < warmup; i++) { drive(i, input); host.RunFrames(1); }
        int presentedBefore = host.FramesPresented;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < measured; i++) { drive(warmup + i, input); host.RunFrames(1); }
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        input.PointerDown = false;
        host.RunFrames(1);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: {bytes / measured} B/frame, {watch.Elapsed.TotalMilliseconds / measured:F3} ms/frame, {host.FramesPresented - presentedBefore} of {measured} frames drawn"));
    }

    private static void PlayEcg(HeadlessApp app, bool openInfo)
    {
        AppManager.instance.changeSection(Section.ecg_text);
        VideoController_hor.instance.changeClip(3);
        VideoController_hor.instance.playVideo();
        app.Frames(2);
        if (openInfo) app.Engine.Find("Button_Info_hor")?.GetComponent<Button>()?.Click();
    }

    private static void Scenario(string name, int width, int height, Action<HeadlessApp> setUp)
    {
        using var app = new HeadlessApp(width, height);
        setUp(app);
        app.Frames(Warmup);
        int drawnBefore = app.Renderer.Frames;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        app.Frames(Measured);
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        int drawn = app.Renderer.Frames - drawnBefore;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: {bytes / Measured} B/frame, {watch.Elapsed.TotalMilliseconds / Measured:F3} ms/frame, {drawn} of {Measured} frames drawn"));
    }
}
