/*
 * Measures the app's CPU load, presented frames and memory in a real X window, with a parent side
 * and a child side that talk through one line of text. RunPlaying and RunMemory start this program
 * again through StartupBenchmark.RunChildProcess and read the numbers of the child's marked line
 * by position. In the app's child, RunApp keeps the main thread in the window loop, while a
 * background thread runs Drive, which picks a scenario, sleeps, measures and returns the numbers.
 * That thread touches the scene through Ui, which queues work for the window's thread.
 * RunYardstick measures the comparison window the same way.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using EcgTrainer.Core;
using EcgTrainer.Desktop;
using EcgTrainer.Ecg;

namespace EcgTrainer.Bench;

/// <summary>
/// The app in a real window of the X display of DISPLAY, each case in a child process beside the
/// <see cref="Yardstick"/> at the same size: CPU time of the whole process (from /proc) and frames presented a
/// second. Pointer input comes from the X server (xdotool), as a user's does.
/// </summary>
public static class WindowBenchmark
{
    /// <summary>
    /// Keys in Program's command table as well as the first word of a child's arguments; their
    /// leading dashes keep them out of the usage text.
    /// </summary>
    public const string ChildApp = "--child-window", ChildYardstick = "--child-yardstick";
    /// <summary>
    /// The parent searches the child's output for a line with this prefix and parses the rest as
    /// numbers separated by spaces, so a child must print nothing else on that line.
    /// </summary>
    private const string Marker = "window-result ";
    /// <summary>
    /// All in seconds.
    /// </summary>
    private const double Settle = 3, PlayingSeconds = 15, Held = 5, Dragging = 10;
    private static readonly (int W, int H)[] Sizes = [(1280, 720), (2560, 1080)];

    /// <summary><c>-- playing</c>: the playing, knob held and caliper drag lines.</summary>
    public static int RunPlaying(string[] args)
    {
        if (!HasDisplay()) return 1;
        foreach (var (w, h) in Sizes)
        {
            // RunChildProcess splits this string at spaces into the command and its arguments, so
            // no part of it may contain a space.
            double yardstick = StartupBenchmark.RunChildProcess($"{ChildYardstick} {w} {h}", Marker, "x11")[0];
            var ecg = StartupBenchmark.RunChildProcess($"{ChildApp} ecg {w} {h}", Marker, "x11");
            var infarction = StartupBenchmark.RunChildProcess($"{ChildApp} infarction {w} {h}", Marker, "x11");
            Playing("an ECG", ecg, yardstick, w, h);
            Playing("the infarction clip", infarction, yardstick, w, h);
            // Both sizes run the whole ECG scenario, but the knob and caliper lines are printed
            // for the first size, told apart by its width.
            if (w != Sizes[0].W) continue;
            // The indexes follow the array Drive returns for "ecg": 0 and 1 playing, 2 and 3 knob
            // held, 4 and 5 caliper drag (CPU, then presents), 6 pointer moves a second. A change
            // of order there must be made here too.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"knob held: {ecg[3]:F1} presents/s, {ecg[2]:F2} % of a core ({w}x{h}, paused, pointer still for {Held:0} s)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"caliper drag: {ecg[5]:F1} presents/s, {ecg[4]:F0} % of a core, ratio {ecg[4] / ecg[0]:F2} to playing ({w}x{h}, ECG playing, {ecg[6]:F0} pointer moves/s)"));
        }
        return 0;
    }

    private static void Playing(string what, double[] r, double yardstick, int w, int h) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"playing {w}x{h}: {r[0]:F0} % of a core, {r[1]:F1} presents/s; yardstick {yardstick:F0} %; ratio {r[0] / yardstick:F2} ({what})"));

    /// <summary><c>-- memory</c>: the process's peak over the 29 ECGs shown in turn.</summary>
    public static int RunMemory(string[] args)
    {
        if (!HasDisplay()) return 1;
        var r = StartupBenchmark.RunChildProcess($"{ChildApp} memory 1280 720", Marker, "x11");
        // Drive's "memory" array holds the peak, the resident size at the end and the number of
        // ECGs, in that order.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"memory: peak {r[0]:F0} MB over {r[2]:F0} ECGs switched every 0.5 s, after {r[1]:F0} MB"));
        return 0;
    }

    private static bool HasDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        Console.Error.WriteLine("these lines are measured in a real window: set DISPLAY (an Xvfb will do)");
        return false;
    }

    public static int RunYardstick(string[] args)
    {
        using var game = new Yardstick(int.Parse(args[0], CultureInfo.InvariantCulture), int.Parse(args[1], CultureInfo.InvariantCulture));
        // Run blocks the main thread until the window exits, so the measuring needs a thread of
        // its own. It starts before the loop does, so the settling time also covers the opening of
        // the window.
        new Thread(() =>
        {
            Thread.Sleep((int)(Settle * 1000));
            var (cpu, presents) = Measure(PlayingSeconds, () => game.Frames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Marker}{cpu:F3} {presents:F2}"));
            game.Exit();
        }) { IsBackground = true }.Start();
        game.Run();
        return 0;
    }

    public static int RunApp(string[] args)
    {
        string scenario = args[0];
        int w = int.Parse(args[1], CultureInfo.InvariantCulture), h = int.Parse(args[2], CultureInfo.InvariantCulture);
        var data = Path.Combine(Path.GetTempPath(), "ecgtrainer-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        // Must be written before the app starts: an unconfirmed disclaimer lays a scrim over the
        // scene that takes the pointer, and the drag and knob cases press on what lies beneath.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"disclaimer_confirmed\": 1}");
        // Filled by the driving thread through Ui and emptied on the window's thread after each
        // presented frame.
        var posted = new ConcurrentQueue<Action>();
        DesktopWindow? shown = null;
        try
        {
            DesktopHost.Run(new DesktopOptions
            {
                Width = w,
                Height = h,
                OnPresented = window =>
                {
                    while (posted.TryDequeue(out var a)) a();
                    // The callback comes again with later frames, which then just empty the queue;
                    // the driving thread must start once.
                    if (shown is not null) return;
                    shown = window;
                    var ui = new Ui(window, posted);
                    new Thread(() =>
                    {
                        // A failed scenario prints no marked line, so the parent throws with this
                        // error text in its message. The close request below follows in either
                        // case, or the child would never end and the parent would wait on it.
                        try { Console.WriteLine(Marker + string.Join(' ', Drive(scenario, ui).Select(v => v.ToString("F3", CultureInfo.InvariantCulture)))); }
                        catch (Exception e) { Console.Error.WriteLine(e); }
                        window.RequestClose();
                    }) { IsBackground = true }.Start();
                },
            }, desktop => StartupBenchmark.AppStart(desktop, data));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
        return 0;
    }

    // Runs actions on the window's thread: each is queued and the loop woken, and it runs after the frame that wakes.
    private sealed class Ui(DesktopWindow window, ConcurrentQueue<Action> posted)
    {
        public DesktopWindow Window => window;

        /// <summary>
        /// Blocks the caller until the window's thread has run f, then returns its result or
        /// rethrows its exception. Calling it on the window's thread would deadlock, as that thread
        /// empties the queue.
        /// </summary>
        public T Run<T>(Func<T> f)
        {
            var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
            posted.Enqueue(() =>
            {
                try { done.SetResult(f()); }
                catch (Exception e) { done.SetException(e); }
            });
            // After the enqueue, so that the frame this causes finds the action waiting; a loop at
            // rest might otherwise present no frame to run it.
            window.Engine!.Wake();
            return done.Task.GetAwaiter().GetResult();
        }

        public void Run(Action a) => Run(() => { a(); return 0; });
    }

    private static double[] Drive(string scenario, Ui ui)
    {
        Thread.Sleep(2000);
        switch (scenario)
        {
            case "ecg":
            {
                ui.Run(() =>
                {
                    AppManager.instance.changeSection(Section.ecg_text);
                    VideoController_hor.instance.changeClip(3);
                    VideoController_hor.instance.playVideo();
                });
                Thread.Sleep((int)(Settle * 1000));
                var (playCpu, playPresents) = Measure(PlayingSeconds, () => ui.Window.FramesPresented);
                // The drag is measured while the clip plays, and KnobHeld pauses the player, so it
                // has to come last. The returned array puts the held figures before the drag's all
                // the same.
                var (dragCpu, dragPresents, moves) = CaliperDrag(ui);
                var (heldCpu, heldPresents) = KnobHeld(ui);
                return [playCpu, playPresents, heldCpu, heldPresents, dragCpu, dragPresents, moves];
            }
            case "infarction":
            {
                ui.Run(() => AppManager.instance.changeSection(Section.infarction));
                Thread.Sleep((int)(Settle * 1000));
                var (cpu, presents) = Measure(PlayingSeconds, () => ui.Window.FramesPresented);
                return [cpu, presents];
            }
            case "memory":
            {
                ui.Run(() => AppManager.instance.changeSection(Section.ecg_text));
                int count = Localization.Ecg_Text_Data.Count;
                for (int i = 0; i < count; i++)
                {
                    int k = i;
                    ui.Run(() =>
                    {
                        VideoController_hor.instance.changeClip(k);
                        VideoController_hor.instance.playVideo();
                    });
                    Thread.Sleep(500);
                }
                Thread.Sleep(2000);
                // VmHWM is the kernel's peak resident size over the process's whole life, start-up
                // included; VmRSS is the size now, after two quiet seconds.
                return [Status("VmHWM"), Status("VmRSS"), count];
            }
            default:
                throw new ArgumentException("no scenario " + scenario);
        }
    }

    // Pressed on the lead II rhythm strip and moved back and forth, a few pixels at a time, faster than the display's rate.
    private static (double Cpu, double Presents, double Moves) CaliperDrag(Ui ui)
    {
        // xdotool takes screen coordinates, so the window's position is added to the scene's. With
        // the window at (100, 50) and a 1000x500 rectangle at its origin, the press lands at (300,
        // 450).
        var (x, y) = ui.Run(() =>
        {
            var r = VideoController_hor.instance.Owner.Rect.ScreenRect;
            var at = ui.Window.Window.Position;
            return ((int)(at.X + r.X + 0.2f * r.Width), (int)(at.Y + r.Y + 0.8f * r.Height));
        });
        Xdotool($"mousemove {x} {y} mousedown 1");
        Thread.Sleep(300);
        var moves = new List<string>();
        const double interval = 0.006;
        // 12 s of moves at 6 ms each make 2000: one second to get going, ten measured and one to
        // spare, so the drag outlasts the measurement.
        int n = (int)((Dragging + 2) / interval);
        // The direction turns every 60 moves, so the pointer goes 180 pixels right and then the
        // same way back, staying near the strip.
        for (int i = 0; i < n; i++) moves.Add($"mousemove_relative -- {(i / 60 % 2 == 0 ? 3 : -3)} 0 sleep {interval.ToString(CultureInfo.InvariantCulture)}");
        // One xdotool process plays the whole chain, and it is not waited for here because the
        // measurement must run during the drag. Its CPU time is its own and does not enter the
        // app's figure.
        var drag = Process.Start(new ProcessStartInfo("xdotool", string.Join(' ', moves)) { UseShellExecute = false })!;
        var watch = Stopwatch.StartNew();
        Thread.Sleep(1000);
        var (cpu, presents) = Measure(Dragging, () => ui.Window.FramesPresented);
        drag.WaitForExit();
        // Read after xdotool has ended, so it is the rate really reached: each move costs some
        // time beyond its sleep, which keeps it below the nominal 167 a second.
        double rate = n / watch.Elapsed.TotalSeconds;
        // The button must be up again before KnobHeld presses it anew.
        Xdotool("mouseup 1");
        Thread.Sleep(500);
        return (cpu, presents, rate);
    }

    // Paused, then the progress knob pressed and held with the pointer still.
    private static (double Cpu, double Presents) KnobHeld(Ui ui)
    {
        var (x, y) = ui.Run(() =>
        {
            VideoController_hor.instance.Owner.GetComponent<Platform.Media.VideoPlayer>()!.Pause();
            var knob = ui.Window.Engine!.Scene!.Roots.SelectMany(r => r.SelfAndDescendants()).Select(o => o.GetComponent<Video_Slider_Controller_hor>()).First(k => k is not null)!;
            var c = knob.Owner.Rect.ScreenRect.Center;
            var at = ui.Window.Window.Position;
            return ((int)(at.X + c.X), (int)(at.Y + c.Y));
        });
        Xdotool($"mousemove {x} {y} mousedown 1");
        Thread.Sleep(1000);
        var result = Measure(Held, () => ui.Window.FramesPresented);
        Xdotool("mouseup 1");
        return result;
    }

    /// <summary>
    /// Waits for xdotool to end, so a press or release has been sent before the caller goes on to
    /// sleep or measure.
    /// </summary>
    private static void Xdotool(string args)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", args) { UseShellExecute = false })
            ?? throw new InvalidOperationException("xdotool did not start");
        p.WaitForExit();
    }

    // CPU time of the whole process in per cent of a core, and frames presented a second.
    private static (double Cpu, double Presents) Measure(double seconds, Func<int> presented)
    {
        using var self = Process.GetCurrentProcess();
        var cpu = self.TotalProcessorTime;
        int before = presented();
        var watch = Stopwatch.StartNew();
        Thread.Sleep((int)(seconds * 1000));
        // Process keeps the values it has read, so without this the second CPU time could equal
        // the first.
        self.Refresh();
        double s = watch.Elapsed.TotalSeconds;
        // Divides by the time that really passed, not the time asked for. 3 s of CPU over 15 s
        // give 20 %; several busy threads can exceed 100 %.
        return ((self.TotalProcessorTime - cpu).TotalSeconds / s * 100, (presented() - before) / s);
    }

    // A line of /proc/self/status in MB.
    private static double Status(string key)
    {
        // The kernel gives the value in kB as the second word, so 204800 becomes 200 MB; a missing
        // key gives NaN.
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(key + ":", StringComparison.Ordinal))
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
        return double.NaN;
    }
}
