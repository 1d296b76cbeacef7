/*
 * Measures how the app copes with 300 records, in a temporary folder that is deleted at the end.
 * Run first has MakeCatalogue write the record files and times EcgLibrary.Load on them, then
 * starts the app offscreen, where Scroll measures the title list and Play the memory per clip.
 * Scroll and Play share one host, so whatever Scroll does to the scene or the input is still there
 * when Play runs. Settled supplies the memory readings, also for PicturesBenchmark.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using EcgTrainer.Core;
using EcgTrainer.Desktop;
using EcgTrainer.Ecg;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Services;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Bench;

/// <summary>
/// A catalogue of 300 records, made by copying the teaching records under new names: the catalogue read as start-up
/// reads it (headers, data file sizes, picture sizes), the landscape title list grown to 300 entries and scrolled
/// with the wheel with the real renderer offscreen, and memory per record played when all 300 are played in turn.
/// </summary>
public static class ScaleBenchmark
{
    private const int Records = 300;

    public static int Run(string[] args)
    {
        var root = Directory.CreateTempSubdirectory("ecgtrainer-scale-");
        var data = Path.Combine(root.FullName, "data");
        // Must be written before AppStart below, because the app reads its settings from this data
        // folder.
        Directory.CreateDirectory(data);
        // A user who accepted the disclaimer: its scrim would take the wheel.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"disclaimer_confirmed\": 1}");
        try
        {
            var names = MakeCatalogue(EcgTrainerApp.FindAssets(), root.FullName);
            var log = new Log();
            // The first load compiles the reader once for the process, as the teaching catalogue's load does at every
            // start; the loads after it are what the catalogue's length costs.
            long jitMethods = JitInfo.GetCompiledMethodCount();
            var jitTime = JitInfo.GetCompilationTime();
            var first = Stopwatch.StartNew();
            // These clips are the ones Play shows later; the catalogues of the timed loads below
            // are dropped.
            var library = EcgLibrary.Load(root.FullName, log, names);
            double firstLoad = first.Elapsed.TotalMilliseconds;
            // Both counters run for the whole process, so the readings taken before the load are
            // subtracted to leave only what was compiled during it.
            jitMethods = JitInfo.GetCompiledMethodCount() - jitMethods;
            double jitMs = (JitInfo.GetCompilationTime() - jitTime).TotalMilliseconds;
            var loads = new List<double>();
            for (int i = 0; i < 15; i++)
            {
                var w = Stopwatch.StartNew();
                EcgLibrary.Load(root.FullName, log, names);
                loads.Add(w.Elapsed.TotalMilliseconds);
            }
            // Sorting puts the median in the middle: of 15 loads it is index 7, so a single slow
            // load does not shift the result.
            loads.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"scale: catalogue of {Records} records loads in {loads[loads.Count / 2]:F1} ms (first load in the process {firstLoad:F1} ms, of which {jitMs:F1} ms compiling {jitMethods} methods)"));

            using var host = DesktopHost.CreateOffscreen(new DesktopOptions { Width = 1280, Height = 720 });
            host.Start(desktop => StartupBenchmark.AppStart(desktop, data));
            host.RunFrames(30);
            AppManager.instance.changeSection(Section.ecg_text);
            host.RunFrames(10);
            Scroll(host);
            Play(host, library.Clips);
        }
        finally
        {
            // The data folder lies inside root and goes with it. The host is declared inside the
            // try, so it is disposed before this delete runs.
            root.Delete(recursive: true);
        }
        return 0;
    }

    private static void Scroll(DesktopHost host)
    {
        // Takes the first TextMenu_hor found in the scene; First throws if there is none, so the
        // section change and its frames have to come before.
        var menu = host.Engine!.Scene!.Roots.SelectMany(r => r.SelfAndDescendants()).Select(o => o.GetComponent<TextMenu_hor>()).First(m => m is not null)!;
        // Counting starts at the number of buttons the menu already has, so only the missing
        // entries are added: with 29 buttons, the new ones run from Record 30 to Record 300.
        for (int i = menu.buttons.Length; i < Records; i++)
            host.Engine.Instantiate(menu.buttonTemplate!, menu.Owner).FindChild("Text")!.GetComponent<TextLabel>()!.Text = "Record " + (i + 1).ToString(CultureInfo.InvariantCulture);
        // The scroll view is looked for on the menu's parent, then on its grandparent.
        var scroll = menu.Owner.Parent!.GetComponent<ScrollView>() ?? menu.Owner.Parent!.Parent!.GetComponent<ScrollView>()!;
        var input = host.SimulatedInput;
        var r = scroll.Owner.Rect.ScreenRect;
        // The wheel acts on what lies under the pointer, so the pointer is put in the middle of
        // the list.
        input.Pointer = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        input.PointerInside = true;
        // Down the whole list and back, a notch per frame.
        float direction = -1;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // Position 0 is the bottom of the list and 1 the top. The direction turns only at
                // an end and is kept in between, also from the unmeasured frames into the measured
                // ones.
                if (scroll.VerticalNormalizedPosition <= 0) direction = 1;
                else if (scroll.VerticalNormalizedPosition >= 1) direction = -1;
                input.Wheel = direction;
                host.RunFrames(1);
            }
        }
        // Unmeasured frames first, so that one-time costs such as compiling stay out of the
        // figures.
        Frames(400);
        int drawnBefore = host.FramesPresented;
        // Counts this thread's allocations only; what worker threads allocate is not in the
        // figure.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        const int measured = 600;
        Frames(measured);
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // Releases the wheel, or the list would go on scrolling while Play runs its frames.
        input.Wheel = 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scale: title list of {Records} entries scrolling: {bytes / measured} B/frame, {watch.Elapsed.TotalMilliseconds / measured:F3} ms/frame, {host.FramesPresented - drawnBefore} of {measured} frames drawn"));
    }

    private static void Play(DesktopHost host, List<VideoClip> clips)
    {
        const int warm = 10;
        long before = 0;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < clips.Count; i++)
        {
            // The baseline is read after ten clips have played, so what the first plays set up
            // once is not charged to the records. The growth is therefore divided by the clip
            // count less ten: 290 for 300 clips.
            if (i == warm) before = Settled();
            VideoController_hor.instance.changeClip(clips[i]);
            VideoController_hor.instance.playVideo();
            var start = Stopwatch.StartNew();
            // Runs at least one frame, then goes on until the clip's content is loaded and the
            // renderer has no clip waiting. After 10 seconds it moves on to the next clip without
            // reporting an error.
            do host.RunFrames(1);
            while ((!clips[i].IsContentLoaded || host.Renderer.ClipsWaiting > 0) && start.Elapsed.TotalSeconds < 10);
            host.RunFrames(3);
        }
        long after = Settled();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scale: {clips.Count} records played in turn: {(after - before) / 1048576.0 / (clips.Count - warm):F3} MB more per record played ({watch.Elapsed.TotalSeconds:F1} s)"));
    }

    // The teaching records copied round-robin under new names (the header names its record and data file).
    private static List<string> MakeCatalogue(string assets, string target)
    {
        string from = Path.Combine(assets, "ecg"), to = Path.Combine(target, "ecg");
        Directory.CreateDirectory(Path.Combine(to, "pictures"));
        var names = new List<string>(Records);
        for (int i = 0; i < Records; i++)
        {
            // The index wraps round, so the source records repeat in order until 300 copies exist;
            // the copies are named rec001 to rec300.
            string source = EcgLibrary.RecordNames[i % EcgLibrary.RecordNames.Count];
            string name = "rec" + (i + 1).ToString("D3", CultureInfo.InvariantCulture);
            // Every occurrence of the source name in the header text is replaced, so the header
            // points to the copied data file under its new name.
            File.WriteAllText(Path.Combine(to, name + ".hea"), File.ReadAllText(Path.Combine(from, source + ".hea")).Replace(source, name, StringComparison.Ordinal));
            File.Copy(Path.Combine(from, source + ".dat"), Path.Combine(to, name + ".dat"));
            File.Copy(Path.Combine(from, "pictures", source + ".png"), Path.Combine(to, "pictures", name + ".png"));
            names.Add(name);
        }
        return names;
    }

    /// <summary>
    /// The first collection finds objects with finalizers, the wait lets those run, and the second
    /// collection frees what they held. The result is the working set of the whole process, so
    /// native memory counts as well as the managed heap.
    /// </summary>
    internal static long Settled()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64;
    }
}

