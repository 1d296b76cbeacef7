using System.Diagnostics;
using System.Globalization;
using EcgTrainer.Core;
using EcgTrainer.Desktop;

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
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
        return 0;
    }

    // Resident memory after a full, compacting collection, so garbage of the decoders does not count.
    private static long Settled() => ScaleBenchmark.Settled();
}
