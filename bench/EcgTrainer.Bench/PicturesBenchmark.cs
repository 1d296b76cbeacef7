using System.Diagnostics;
using System.Globalization;
using EcgTrainer.Core;
using EcgTrainer.Desktop;
using EcgTrainer.Ecg;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Bench;

/// <summary>
/// The first show of the landscape picture list with the real renderer offscreen: the UI thread's time from the
/// change of section to the end of the frame that shows the list, the slowest frame while the thumbnails come in,
/// and how much more memory the process holds once they are all in (after a full collection).
/// </summary>
public static class PicturesBenchmark
{
    public static int Run(string[] args)
    {
        var data = Path.Combine(Path.GetTempPath(), "ecgtrainer-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using var host = DesktopHost.CreateOffscreen(new DesktopOptions { Width = 1280, Height = 720 });
            host.Start(desktop => StartupBenchmark.AppStart(desktop, data));
            host.RunFrames(60);
            long before = Settled();

            var watch = Stopwatch.StartNew();
            AppManager.instance.changeSection(Section.ecg_image);
            host.RunFrames(1);
            double firstShow = watch.Elapsed.TotalMilliseconds;

            double slowest = 0;
            int frames = 0;
            var wait = Stopwatch.StartNew();
            while ((host.Renderer.PicturesPending > 0 || frames == 0) && wait.Elapsed.TotalSeconds < 10)
            {
                var frame = Stopwatch.StartNew();
                host.RunFrames(1);
                slowest = Math.Max(slowest, frame.Elapsed.TotalMilliseconds);
                frames++;
                // A user's frames come at the display's rate; the copies are made meanwhile.
                Thread.Sleep(4);
            }
            double allIn = watch.Elapsed.TotalMilliseconds;
            host.RunFrames(2);
            long after = Settled();

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"pictures: first show {firstShow:F1} ms on the UI thread, +{(after - before) / 1048576.0:F1} MB"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"pictures: visible thumbnails in after {allIn:F0} ms, slowest frame meanwhile {slowest:F1} ms, {host.Renderer.PictureBytes / 1048576.0:F1} MB of copies"));
            Scroll(host);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
        return 0;
    }

    // Down the whole list and back, a notch per frame, once every thumbnail was seen: every thread's allocations and
    // the full collections they cost.
    private static void Scroll(DesktopHost host)
    {
        // Until it is accepted, the disclaimer's scrim takes the pointer.
        host.Engine!.Find("Button_Accept")?.GetComponent<Button>()?.Click();
        host.RunFrames(2);
        var menu = host.Engine!.Scene!.Roots.SelectMany(r => r.SelfAndDescendants()).Select(o => o.GetComponent<ImgMenu_hor>()).First(m => m is not null)!;
        var holder = menu.Owner;
        while (holder.GetComponent<ScrollView>() is null) holder = holder.Parent!;
        var scroll = holder.GetComponent<ScrollView>()!;
        var input = host.SimulatedInput;
        var r = scroll.Owner.Rect.ScreenRect;
        input.Pointer = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        input.PointerInside = true;
        float direction = -1;
        void Frames(int n, int pace)
        {
            for (int i = 0; i < n; i++)
            {
                if (scroll.VerticalNormalizedPosition <= 0) direction = 1;
                else if (scroll.VerticalNormalizedPosition >= 1) direction = -1;
                input.Wheel = i % pace == 0 ? direction : 0;
                host.RunFrames(1);
                host.Renderer.CompletePending();
            }
        }
        // Once through the list, so every thumbnail has its copy; then a notch every 20 frames, a user's pace, at
        // which pictures stay out of sight for many seconds.
        Frames(400, 1);
        const int measured = 3600;
        long bytes = GC.GetTotalAllocatedBytes(precise: true);
        int full = GC.CollectionCount(2);
        int presented = host.FramesPresented;
        var watch = Stopwatch.StartNew();
        Frames(measured, 20);
        double seconds = watch.Elapsed.TotalSeconds;
        bytes = GC.GetTotalAllocatedBytes(precise: true) - bytes;
        input.Wheel = 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"pictures: list scrolling: {bytes / measured} B/frame (all threads), {GC.CollectionCount(2) - full} full collections, {host.FramesPresented - presented} of {measured} frames drawn in {seconds:F1} s"));
    }

    // Resident memory after a full, compacting collection, so garbage of the decoders does not count.
    private static long Settled() => ScaleBenchmark.Settled();
}
