using System.Diagnostics;
using System.Globalization;
using EcgTrainer.Desktop;
using EcgTrainer.Platform.Services;

namespace EcgTrainer.Bench;

/// <summary>
/// Process start to first presented frame, for the app and for a bare MonoGame window, each in fresh child
/// processes of this program (offscreen driver), alternating, several runs each; prints the medians. A third
/// child, the bare window drawing one line of text, shows what the driver's first sprite and glyph cost any
/// window that shows words, which the bare window that only clears never pays.
/// The app's children share one start-up JIT profile folder, as a user's starts share the data folder; the
/// warm-up run records it, as a user's first start does.
/// </summary>
public static class StartupBenchmark
{
    public const string ChildApp = "--child-app";
    public const string ChildBare = "--child-bare";
    public const string ChildText = "--child-text";
    private const string Marker = "first-present-ms ";
    private const int Runs = 7;
    private static readonly string ProfileFolder = Path.Combine(Path.GetTempPath(), "ecgtrainer-bench-profile");

    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int r) && r > 0 ? r : Runs;
        var app = new List<double>();
        var firstRun = new List<double>();
        var bare = new List<double>();
        var text = new List<double>();
        if (Directory.Exists(ProfileFolder)) Directory.Delete(ProfileFolder, recursive: true);
        Directory.CreateDirectory(ProfileFolder);
        // One warm-up of each fills the disk cache, so neither side pays for it alone.
        Child(ChildBare);
        Child(ChildText);
        Child(ChildApp);
        for (int i = 0; i < runs; i++)
        {
            bare.Add(Child(ChildBare));
            text.Add(Child(ChildText));
            app.Add(Child(ChildApp));
            // A first start after an install: an empty profile folder of its own.
            var empty = Directory.CreateTempSubdirectory("ecgtrainer-bench-first-");
            try { firstRun.Add(Child(ChildApp, empty.FullName)); }
            finally { empty.Delete(recursive: true); }
        }
        double a = Median(app), f = Median(firstRun), b = Median(bare), t = Median(text);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup: app {a:F0} ms, bare {b:F0} ms, ratio {a / b:F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup (first run): app {f:F0} ms, bare {b:F0} ms, ratio {f / b:F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"startup (bare window drawing one line of text): {t:F0} ms, ratio {t / b:F2} to bare; app {a / t:F2} and first run {f / t:F2} of it"));
        return 0;
    }

    /// <summary>Inside the child: start, present once, print the time since the process began, exit.</summary>
    public static int RunChild(bool app, string? profileFolder = null, bool text = false)
    {
        void Report() =>
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Marker}{(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F1}"));
        if (!app)
        {
            using var game = new BareGame(1280, 720, Report, text ? Path.Combine(EcgTrainerApp.FindAssets(), FontFiles.RegularFile) : null);
            game.Run();
            return 0;
        }
        var data = Path.Combine(Path.GetTempPath(), "ecgtrainer-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try
        {
            bool reported = false;
            DesktopHost.Run(new DesktopOptions
            {
                Offscreen = true,
                StartupProfileFolder = profileFolder ?? ProfileFolder,
                OnPresented = host =>
                {
                    if (reported) return;
                    reported = true;
                    Report();
                    host.Exit();
                },
            }, desktop => AppStart(desktop, data));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
        return 0;
    }

    /// <summary>The app's engine on the desktop host's services, as the app's own start makes it.</summary>
    internal static Platform.Loop.Engine AppStart(DesktopServices desktop, string data) =>
        DesktopApp.Start(desktop, new Log(), data, new SeededRandom(1));

    private static double Child(string mode, string? profileFolder = null) =>
        RunChildProcess(profileFolder is null ? mode : mode + " " + profileFolder, Marker)[0];

    /// <summary>Runs this program with <paramref name="mode"/> on that SDL video driver; the numbers of its line that starts with <paramref name="marker"/>.</summary>
    internal static double[] RunChildProcess(string mode, string marker, string videoDriver = "offscreen")
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!, mode.Split(' '))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["SDL_VIDEODRIVER"] = videoDriver;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start a child process");
        var errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        foreach (var line in output.Split('\n'))
            if (line.StartsWith(marker, StringComparison.Ordinal))
                return [.. line[marker.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => double.Parse(v, CultureInfo.InvariantCulture))];
        throw new InvalidOperationException($"{mode} child exited with {p.ExitCode} and no time: {output}{errors.Result}");
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }
}
