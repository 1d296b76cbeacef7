using System.Diagnostics;
using System.Globalization;
using EcgTrainer.Core;
using EcgTrainer.Desktop;
using EcgTrainer.Ecg;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Bench;

/// <summary>
/// The first ECG of a process, with the real renderer offscreen: from the tap on the first title of the landscape
/// list to the end of the first frame that shows its sweep (not blank paper), and the slowest frame of the UI thread
/// meanwhile (the record is read and laid out on a worker). Each run is a fresh child process; they share one
/// start-up JIT profile folder, as a user's starts share the data folder, and a warm-up run records it.
/// </summary>
public static class FirstEcgBenchmark
{
    public const string Child = "--child-ecg";
    private const string Marker = "first-ecg-ms ";
    private const int Runs = 5;
    private static readonly string ProfileFolder = Path.Combine(Path.GetTempPath(), "ecgtrainer-bench-ecg-profile");

    public static int Run(string[] args)
    {
        if (Directory.Exists(ProfileFolder)) Directory.Delete(ProfileFolder, recursive: true);
        Directory.CreateDirectory(ProfileFolder);
        var first = StartupBenchmark.RunChildProcess(Child, Marker);
        var times = new List<double[]>();
        for (int i = 0; i < Runs; i++) times.Add(StartupBenchmark.RunChildProcess(Child, Marker));
        times.Sort((a, b) => a[0].CompareTo(b[0]));
        var median = times[Runs / 2];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first ecg: {median[0]:F1} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"first ecg: slowest UI frame meanwhile {median[1]:F1} ms; without a JIT profile (first run): {first[0]:F1} ms, slowest frame {first[1]:F1} ms"));
        return 0;
    }

    public static int RunChild()
    {
        var data = Path.Combine(Path.GetTempPath(), "ecgtrainer-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using var host = DesktopHost.CreateOffscreen(new DesktopOptions { Width = 1280, Height = 720, StartupProfileFolder = ProfileFolder });
            host.Start(desktop => StartupBenchmark.AppStart(desktop, data));
            host.RunFrames(30);
            AppManager.instance.changeSection(Section.ecg_text);
            host.RunFrames(30);
            var menu = host.Engine!.Scene!.Roots.SelectMany(r => r.SelfAndDescendants()).Select(o => o.GetComponent<TextMenu_hor>()).First(m => m is not null)!;
            var button = menu.buttons[0]!.GetComponent<Button>()!;
            var player = VideoController_hor.instance.GetComponent<VideoPlayer>()!;

            double slowest = 0;
            bool trace = Environment.GetEnvironmentVariable("ECG_BENCH_TRACE") == "1";
            var watch = Stopwatch.StartNew();
            button.Click();
            while (watch.Elapsed.TotalSeconds < 10)
            {
                var frame = Stopwatch.StartNew();
                host.RunFrames(1);
                slowest = Math.Max(slowest, frame.Elapsed.TotalMilliseconds);
                if (trace) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  at {watch.Elapsed.TotalMilliseconds:F1} ms: frame of {frame.Elapsed.TotalMilliseconds:F1} ms, clip read {player.Clip?.IsContentLoaded}, waiting {host.Renderer.ClipsWaiting}"));
                if (player.Clip is { IsContentLoaded: true } && host.Renderer.ClipsWaiting == 0) break;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Marker}{watch.Elapsed.TotalMilliseconds:F1} {slowest:F1}"));
            // The rest of a short session, so the profile holds what a user's would.
            host.RunFrames(60);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
        return 0;
    }
}
