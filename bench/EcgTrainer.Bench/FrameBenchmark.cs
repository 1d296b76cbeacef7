using System.Diagnostics;
using System.Globalization;
using EcgTrainer.Core;
using EcgTrainer.Desktop;
using EcgTrainer.Ecg;
using EcgTrainer.Platform.UI;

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
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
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
