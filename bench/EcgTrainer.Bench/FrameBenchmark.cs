using System.Diagnostics;
using System.Globalization;
using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Bench;

/// <summary>
/// Steady frames of the real scene, headless: bytes allocated and CPU time per frame for update, layout
/// and the renderer call (null renderer), after a warm-up. "idle" also reports how many frames were drawn.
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
        return 0;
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
            $"{name}: {bytes / Measured} B/frame, {watch.Elapsed.TotalMilliseconds / Measured:F3} ms/frame ({drawn} of {Measured} frames drawn)"));
    }
}
