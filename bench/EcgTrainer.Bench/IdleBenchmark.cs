using System.Diagnostics;
using System.Globalization;
using EcgTrainer.Desktop;

namespace EcgTrainer.Bench;

/// <summary>
/// The app started as a user starts it, then left alone on its home screen: CPU time of the whole process and turns
/// of the window loop over 30 s, after a few seconds to settle. In a child process, in the X display of DISPLAY
/// when there is one (SDL waits there on the display's connection), else on the offscreen driver.
/// </summary>
public static class IdleBenchmark
{
    public const string Child = "--child-idle";
    private const string Marker = "idle-result ";
    private const int SettleSeconds = 5, MeasuredSeconds = 30;

    public static int Run(string[] args)
    {
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var result = StartupBenchmark.RunChildProcess(Child, Marker, display ? "x11" : "offscreen");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"idle: {result[0]:F2} % of a core, {result[1]:F1} wake-ups/s (over {MeasuredSeconds} s, {(display ? "X display" : "offscreen driver")})"));
        return 0;
    }

    public static int RunChild()
    {
        var data = Path.Combine(Path.GetTempPath(), "ecgtrainer-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"disclaimer_confirmed\": 1}");
        bool offscreen = Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") == "offscreen";
        try
        {
            bool started = false;
            DesktopHost.Run(new DesktopOptions
            {
                Offscreen = offscreen,
                OnPresented = window =>
                {
                    if (started) return;
                    started = true;
                    new Thread(() => Measure(window)) { IsBackground = true }.Start();
                },
            }, desktop => StartupBenchmark.AppStart(desktop, data));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
        return 0;
    }

    private static void Measure(DesktopWindow window)
    {
        Thread.Sleep(SettleSeconds * 1000);
        using var self = Process.GetCurrentProcess();
        var cpu = self.TotalProcessorTime;
        long turns = window.Turns;
        var watch = Stopwatch.StartNew();
        Thread.Sleep(MeasuredSeconds * 1000);
        self.Refresh();
        double seconds = watch.Elapsed.TotalSeconds;
        double percent = (self.TotalProcessorTime - cpu).TotalSeconds / seconds * 100;
        double wakeUps = (window.Turns - turns) / seconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Marker}{percent:F3} {wakeUps:F2}"));
        window.RequestClose();
    }
}
