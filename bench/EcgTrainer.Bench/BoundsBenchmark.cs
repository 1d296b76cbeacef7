using System.Diagnostics;
using System.Globalization;
using System.Text;
using EcgTrainer.Signals.Trace;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Bench;

/// <summary>
/// Records at absurd frequencies, opened as a recording is (header, data streamed once, layout) and swept: the
/// slowest single frame must stay within 100 ms whatever the record's frequency. Prints
/// <c>bounds: &lt;record&gt;: open &lt;ms&gt; ms, slowest frame &lt;ms&gt; ms, &lt;MB&gt; MB</c> (peak working set), or why
/// the record is refused.
/// </summary>
public static class BoundsBenchmark
{
    public static int Run(string[] args)
    {
        var folder = Directory.CreateTempSubdirectory("ecg-bounds-bench-");
        try
        {
            Measure(folder.FullName, "1e-5 Hz, 5000 samples", 1e-5, 5000, 1);
            Measure(folder.FullName, "1e-4 Hz, 5000 samples (58 days)", 1e-4, 5000, 1);
            Measure(folder.FullName, "1e300 Hz, 5000 samples", 1e300, 5000, 2);
            // At the sweep's cap: 16 strips, 2 strips, and a 12-lead print (four windows' worth of samples a window).
            double cap = TraceLayout.MaxSamplesPerWindow / TraceLayout.WindowSeconds;
            Measure(folder.FullName, $"{cap / 16:F0} Hz, 16 signals, 30 s", cap / 16 - 1, (int)(cap / 16 * 30), 16);
            Measure(folder.FullName, $"{cap / 2:F0} Hz, 2 signals, 30 s", cap / 2 - 1, (int)(cap / 2 * 30), 2);
            Measure(folder.FullName, $"{cap / 4:F0} Hz, 12 leads, 30 s", cap / 4 - 1, (int)(cap / 4 * 30), 12, twelveLead: true);
            Measure(folder.FullName, $"{cap / 8:F0} Hz, 16 signals, 30 s (over the cap)", cap / 8, (int)(cap / 8 * 30), 16);
        }
        finally
        {
            folder.Delete(true);
        }
        return 0;
    }

    private static readonly string[] Leads = ["I", "II", "III", "aVR", "aVL", "aVF", "V1", "V2", "V3", "V4", "V5", "V6"];

    private static void Measure(string folder, string label, double fs, int samples, int signals, bool twelveLead = false)
    {
        string name = "r" + Math.Abs(label.GetHashCode()).ToString(CultureInfo.InvariantCulture);
        int checksum = 0;
        using (var data = File.Create(Path.Combine(folder, name + ".dat")))
        {
            var frame = new byte[2 * signals];
            for (int i = 0; i < samples; i++)
            {
                short v = (short)(400 * Math.Sin(i * 0.01));
                checksum = unchecked(checksum + v);
                for (int s = 0; s < signals; s++) (frame[2 * s], frame[2 * s + 1]) = ((byte)v, (byte)(v >> 8));
                data.Write(frame);
            }
        }
        var header = new StringBuilder(string.Create(CultureInfo.InvariantCulture, $"{name} {signals} {fs:R} {samples}\n"));
        for (int s = 0; s < signals; s++)
            header.Append(CultureInfo.InvariantCulture, $"{name}.dat 16 200 16 0 0 {(short)checksum} 0 {(twelveLead ? Leads[s] : "s" + s)}\n");
        File.WriteAllText(Path.Combine(folder, name + ".hea"), header.ToString());
        string path = Path.Combine(folder, name);

        for (int pass = 0; pass < 2; pass++)
        {
            // The first pass pays for JIT; the second is what a user's record costs.
            var watch = Stopwatch.StartNew();
            WfdbRecord record = WfdbReader.ReadHeader(path);
            if (TraceLayout.WhyNotShowable(record) is { } fault)
            {
                if (pass == 1) Console.WriteLine($"bounds: {label}: refused ({fault})");
                continue;
            }
            using var source = PagedSampleSource.Open(path);
            var layout = TraceLayout.For(source);
            double open = watch.Elapsed.TotalMilliseconds;

            // The sweep's frames at the start of every window holding samples (up to 200 of them): each reads a window.
            var ranges = new PointRange[TraceLayout.MaxRangesPerRow];
            double slowest = 0;
            int windows = 0;
            for (int w = 0; w < layout.WindowCount && windows < 200; w = NextWindow(layout, w))
            {
                windows++;
                watch.Restart();
                for (int row = 0; row < layout.Rows.Count; row++) layout.GetVisibleRanges(row, w * TraceLayout.WindowSeconds + 1 / TraceLayout.FramesPerSecond, ranges);
                slowest = Math.Max(slowest, watch.Elapsed.TotalMilliseconds);
            }
            using var process = Process.GetCurrentProcess();
            process.Refresh();
            if (pass == 1)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"bounds: {label}: open {open:F0} ms, slowest frame {slowest:F1} ms over {windows} windows, {process.PeakWorkingSet64 / (1024.0 * 1024):F0} MB"));
        }
    }

    // The next window that holds a sample: at very low frequencies most windows are empty paper.
    private static int NextWindow(TraceLayout layout, int w)
    {
        long nextSample = (long)Math.Ceiling((w + 1) * TraceLayout.WindowSeconds * layout.SamplingFrequency - 1e-9);
        if (nextSample >= layout.SampleCount) return layout.WindowCount;
        return Math.Max(w + 1, (int)Math.Floor(nextSample / layout.SamplingFrequency / TraceLayout.WindowSeconds));
    }
}
