using System.Diagnostics;
using System.Globalization;
using EcgTrainer.Ecg;
using EcgTrainer.Signals.Formats;
using EcgTrainer.Signals.Trace;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Bench;

/// <summary>
/// Opening a recording as the app does (header, data files checked and streamed once for their checksums, the
/// reference annotations, the first sweep frame and a seek to the middle; the detector then runs in the background), for the 30-minute reference record and a 24-hour record made
/// from it, and the same day as an EDF Holter file. Prints <c>open: &lt;record&gt;: &lt;ms&gt; ms, &lt;MB&gt; MB</c>, MB being the process's peak working set,
/// then the first page as the window shows it (the checksums checked on a worker meanwhile) of the day against the
/// 30 minutes.
/// </summary>
public static class OpenBenchmark
{
    /// <summary>With record paths as arguments, measures those instead.</summary>
    public static int Run(string[] args)
    {
        if (args.Length > 0)
        {
            foreach (var path in args) Measure(Path.GetFileName(path), path);
            return 0;
        }
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (repo is not null && !File.Exists(Path.Combine(repo.FullName, "EcgTrainer.slnx"))) repo = repo.Parent;
        if (repo is null)
        {
            Console.Error.WriteLine("open: the repository (EcgTrainer.slnx) is not above " + AppContext.BaseDirectory);
            return 1;
        }
        string reference = Path.Combine(repo.FullName, "tests", "data", "wfdb", "100");
        var folder = Directory.CreateTempSubdirectory("ecg-open-bench-");
        try
        {
            string day = MakeDayLong(reference, folder.FullName);
            string edf = Path.Combine(folder.FullName, "holter.edf");
            using (var source = PagedSampleSource.Open(day)) EdfWriter.Write(edf, source);
            // 100: 30 min, 2 x 650000 samples; day: 24 h, 2 x 31200000 samples, as WFDB and as EDF (125 MB).
            Measure("100", reference);
            Measure("day-24h", day);
            Measure("day-24h-edf", edf);
            double half = FirstPage(reference), whole = FirstPage(day);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"open 24 h: first page {whole:F1} ms, ratio {whole / half:F2} to 30 min ({half:F1} ms)"));
        }
        finally
        {
            folder.Delete(true);
        }
        return 0;
    }

    private static void Measure(string label, string path)
    {
        // A first open pays for JIT; the second is what a user's open costs.
        Open(path);
        var watch = Stopwatch.StartNew();
        Open(path);
        watch.Stop();
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"open: {label}: {watch.Elapsed.TotalMilliseconds:F1} ms, {process.PeakWorkingSet64 / (1024.0 * 1024):F0} MB"));
    }

    // From the name to the first sweep frame's ranges, as the window opens a record: the median of five after one for JIT.
    private static double FirstPage(string path)
    {
        var times = new List<double>();
        Span<PointRange> ranges = stackalloc PointRange[TraceLayout.MaxRangesPerRow];
        for (int i = 0; i < 6; i++)
        {
            var watch = Stopwatch.StartNew();
            using var recording = Recording.Open(path, out _, checkLater: true);
            for (int row = 0; row < recording.Layout.Rows.Count; row++) recording.Layout.GetVisibleRanges(row, 0.5, ranges);
            if (i > 0) times.Add(watch.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return times[times.Count / 2];
    }

    private static void Open(string path)
    {
        using var recording = Recording.Open(path, out _);
        var layout = recording.Layout;
        Span<PointRange> ranges = stackalloc PointRange[TraceLayout.MaxRangesPerRow];
        foreach (double t in new[] { 0.5, layout.DurationSeconds / 2 })
            for (int row = 0; row < layout.Rows.Count; row++)
                layout.GetVisibleRanges(row, t, ranges);
    }

    /// <summary>Record 100's data 48 times over: a day of real ECG (93 MB), with a header whose checksums fit.</summary>
    private static string MakeDayLong(string reference, string folder)
    {
        const int copies = 48;
        var record = WfdbReader.ReadHeader(reference);
        using (var output = File.Create(Path.Combine(folder, "day.dat")))
        {
            byte[] data = File.ReadAllBytes(reference + ".dat");
            for (int i = 0; i < copies; i++) output.Write(data);
        }
        var lines = new List<string> { $"day {record.Signals.Count} {record.SamplingFrequency.ToString(CultureInfo.InvariantCulture)} {(long)record.SampleCount * copies}" };
        foreach (var s in record.Signals)
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"day.dat {s.Format} {s.Gain} {s.AdcResolution} {s.AdcZero} {s.InitialValue} {(short)(s.Checksum * copies)} 0 {s.Description}"));
        File.WriteAllText(Path.Combine(folder, "day.hea"), string.Join('\n', lines) + "\n");
        File.Copy(reference + ".atr", Path.Combine(folder, "day.atr"));
        return Path.Combine(folder, "day");
    }
}
