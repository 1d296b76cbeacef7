using System.Diagnostics;
using System.Globalization;
using System.Text;
using EcgTrainer.Ecg;
using EcgTrainer.Signals.Formats;
using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Trace;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Bench;

/// <summary>
/// Mutated recordings of every format, opened as the app opens a recording: the one open path, the layout and a
/// sweep of its windows, the measurements, the reference annotations beside a WFDB record, and for WFDB the whole
/// read and analysis that <c>inspect</c> does. Each case may only be refused with a <see cref="WfdbException"/> (or
/// <see cref="IOException"/>); anything else is a crash, a case that runs over 5 s a hang, and one that allocates
/// over 1 GB too costly. Prints <c>fuzz: &lt;format&gt;: &lt;n&gt; cases, &lt;opened&gt; opened, &lt;refused&gt;
/// refused, &lt;crashes&gt; crashes, &lt;hangs&gt; hangs over 5 s, &lt;costly&gt; over 1 GB, slowest &lt;ms&gt; ms,
/// most allocated &lt;MB&gt; MB</c> and the peak working set. <c>fuzz [cases per format] [seed]</c>.
/// </summary>
public static class FuzzBenchmark
{
    private static readonly TimeSpan HangAfter = TimeSpan.FromSeconds(5);
    private const long CostlyBytes = 1L << 30;

    public static int Run(string[] args)
    {
        int cases = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 30;
        var folder = Directory.CreateTempSubdirectory("ecg-fuzz-");
        var failures = new List<string>();
        try
        {
            var seeds = Seeds(folder.FullName);
            foreach (var (format, files) in seeds)
            {
                // The seed itself must open, or its mutations say nothing.
                string whole = Directory.CreateDirectory(Path.Combine(folder.FullName, "seed")).FullName;
                foreach (var (name, bytes) in files) File.WriteAllBytes(Path.Combine(whole, name), bytes);
                var check = new Tally();
                string bad = RunCase(Path.Combine(whole, files[0].Name), format.StartsWith("wfdb", StringComparison.Ordinal), check, verbose: true);
                if (check.Opened == 0) Console.WriteLine($"fuzz: {format}: the seed itself does not open: {bad}");
                Directory.Delete(whole, true);
                // A hash of its own: string hashes change from run to run.
                var rng = new Random(seed ^ format.Aggregate(17, (h, c) => unchecked(h * 31 + c)));
                var tally = new Tally();
                for (int i = 0; i < cases; i++)
                {
                    string dir = Directory.CreateDirectory(Path.Combine(folder.FullName, "case")).FullName;
                    string open = Mutate(rng, files, dir);
                    string outcome = RunCase(open, format.StartsWith("wfdb", StringComparison.Ordinal), tally, verbose: i < 4);
                    if (i < 4 && outcome.Length > 0 && Environment.GetEnvironmentVariable("FUZZ_VERBOSE") is not null) Console.WriteLine($"  {format} {i}: {outcome}");
                    if (i < 4 && tally.Crashes + tally.Hangs + tally.Costly == 0) outcome = "";
                    if (outcome.Length > 0) failures.Add($"{format} case {i}: {outcome}");
                    Directory.Delete(dir, true);
                    if (tally.Hangs > 3) break;
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"fuzz: {format}: {tally.Cases} cases, {tally.Opened} opened, {tally.Refused} refused, {tally.Crashes} crashes, {tally.Hangs} hangs over 5 s, {tally.Costly} over 1 GB, slowest {tally.SlowestMs:0} ms, most allocated {tally.MostBytes / (1 << 20)} MB"));
            }
            Console.WriteLine($"fuzz: peak working set {Process.GetCurrentProcess().PeakWorkingSet64 >> 20} MB");
            foreach (var f in failures.Take(40)) Console.WriteLine("fuzz: " + f);
        }
        finally
        {
            folder.Delete(true);
        }
        return failures.Count == 0 ? 0 : 1;
    }

    private sealed class Tally
    {
        public int Cases, Opened, Refused, Crashes, Hangs, Costly;
        public double SlowestMs;
        public long MostBytes;
    }

    private static string RunCase(string path, bool wfdb, Tally tally, bool verbose = false)
    {
        tally.Cases++;
        long allocated = 0;
        var watch = Stopwatch.StartNew();
        var task = Task.Factory.StartNew(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                return Exercise(path, wfdb);
            }
            finally
            {
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        if (!((IAsyncResult)task).AsyncWaitHandle.WaitOne(HangAfter))
        {
            tally.Hangs++;
            return $"still running after {HangAfter.TotalSeconds:0} s ({path})";
        }
        tally.SlowestMs = Math.Max(tally.SlowestMs, watch.Elapsed.TotalMilliseconds);
        tally.MostBytes = Math.Max(tally.MostBytes, allocated);
        if (allocated > CostlyBytes)
        {
            tally.Costly++;
            return $"{allocated >> 20} MB allocated ({path})";
        }
        if (task.Exception?.InnerException is { } e)
        {
            if (e is WfdbException or IOException)
            {
                tally.Refused++;
                return verbose ? e.Message : "";
            }
            tally.Crashes++;
            return $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}";
        }
        tally.Opened++;
        return "";
    }

    // What opening a recording in the app does, on one thread: the shelf's read (the file, its annotations or the
    // file's own events, the layout), then its first and last pages and the measurements.
    private static bool Exercise(string path, bool wfdb)
    {
        using var recording = Recording.Open(path, out _, checkLater: true);
        var opened = recording.Opened;
        var source = recording.Source;
        var layout = recording.Layout;
        Span<PointRange> ranges = stackalloc PointRange[TraceLayout.MaxRangesPerRow];
        for (int w = 0; w < Math.Min(layout.WindowCount, 3); w++)
            for (int row = 0; row < layout.Rows.Count; row++) layout.GetWindowRanges(w, row, ranges);
        if (layout.WindowCount > 3)
            for (int row = 0; row < layout.Rows.Count; row++) layout.GetWindowRanges(layout.WindowCount - 1, row, ranges);
        EcgMeasurements.MeasureFromSource(source);
        if (wfdb)
        {
            // As inspect reads it: whole, checked, and analysed.
            var whole = WfdbReader.Read(opened.Path, strict: false);
            EcgAnalyzer.Analyze(whole);
            MeasurementSummary.Of(whole);
        }
        return true;
    }

    // The seeds: real WFDB records (with annotations), and the teaching ECG written in every other format.
    private static List<(string Format, List<(string Name, byte[] Bytes)> Files)> Seeds(string folder)
    {
        string repo = RepoRoot();
        string wfdb = Path.Combine(repo, "tests", "data", "wfdb");
        string teaching = Path.Combine(repo, "assets", "ecg", "ecg01_normal_sinus_rhythm");
        var record = WfdbReader.Read(teaching);
        byte[] cut100 = File.ReadAllBytes(Path.Combine(wfdb, "100.dat"))[..(3 * 3600)];
        byte[] atr = File.ReadAllBytes(Path.Combine(wfdb, "100.atr"));
        string edf = Path.Combine(folder, "seed.edf");
        EdfWriter.Write(edf, SampleSource.Of(record));
        string edfEvents = Path.Combine(folder, "seed-events.edf");
        EdfWriter.Write(edfEvents, SampleSource.Of(record), events: [new(500, "N", 0), new(900, "Normal beat", 0), new(1300, "V", 0), new(2000, "(AFIB", 0)]);
        string dcm = Path.Combine(folder, "seed.dcm");
        DicomEcgWriter.Write(record, dcm);
        return
        [
            ("wfdb", [("r.hea", "r 2 360 3600\nr.dat 212 200 11 1024 995\nr.dat 212 200 11 1024 1011\n"u8.ToArray()), ("r.dat", cut100), ("r.atr", atr[..600])]),
            ("wfdb 12 leads", [("r.hea", Encoding.UTF8.GetBytes(File.ReadAllText(teaching + ".hea").Replace("ecg01_normal_sinus_rhythm", "r", StringComparison.Ordinal))), ("r.dat", File.ReadAllBytes(teaching + ".dat"))]),
            ("edf", [("r.edf", File.ReadAllBytes(edf))]),
            ("edf+ beat events", [("r.edf", File.ReadAllBytes(edfEvents))]),
            ("csv", [("r.csv", Encoding.UTF8.GetBytes(CsvWriter.Encode(record)))]),
            ("cart xml", [("r.xml", Encoding.UTF8.GetBytes(CartXmlWriter.Encode(record)))]),
            ("hl7 aecg", [("r.xml", File.ReadAllBytes(Path.Combine(repo, "tests", "data", "formats", "ecg01_biosig_aecg.xml")))]),
            ("scp-ecg", [("r.scp", ScpWriter.Encode(record))]),
            ("scp-ecg own tables", [("r.scp", ScpWriter.Encode(record, new ScpWriter.Options(OwnTables: true)))]),
            ("scp-ecg biosig", [("r.scp", File.ReadAllBytes(Path.Combine(repo, "tests", "data", "formats", "ecg01_biosig_scp3.scp")))]),
            ("dicom", [("r.dcm", File.ReadAllBytes(dcm))]),
        ];
    }

    private const string HeaderAlphabet = " \t\n#/()+-:x.0123456789eEabcr";

    // Writes the seed's files into the case folder with some of them damaged; returns what to open.
    private static string Mutate(Random rng, List<(string Name, byte[] Bytes)> files, string dir)
    {
        int victim = rng.Next(files.Count);
        for (int f = 0; f < files.Count; f++)
        {
            byte[] bytes = files[f].Bytes;
            string name = files[f].Name;
            if (f == victim || rng.Next(4) == 0)
            {
                bytes = Damage(rng, bytes, name.EndsWith(".hea", StringComparison.Ordinal) || name.EndsWith(".csv", StringComparison.Ordinal) || name.EndsWith(".xml", StringComparison.Ordinal));
                if (name.EndsWith(".scp", StringComparison.Ordinal) && rng.Next(4) != 0) bytes = FixScpCrcs(bytes);
            }
            File.WriteAllBytes(Path.Combine(dir, files[f].Name), bytes);
        }
        return Path.Combine(dir, files[0].Name);
    }

    private static byte[] Damage(Random rng, byte[] bytes, bool text)
    {
        var b = new List<byte>(bytes);
        // Mostly one or two edits, so that a reader gets past its first checks; sometimes many.
        int edits = rng.Next(3) == 0 ? rng.Next(3, 12) : rng.Next(1, 3);
        for (int k = 0; k < edits && b.Count > 0; k++)
        {
            int pos = rng.Next(b.Count);
            int op = rng.Next(10);
            if (text)
            {
                // Text stays text: digits changed, numbers made huge or negative, spans cut or repeated.
                int digit = b.FindIndex(pos, c => c is >= (byte)'0' and <= (byte)'9');
                if (op < 4 && digit >= 0) b[digit] = (byte)('0' + rng.Next(10));
                else if (op < 6) b.InsertRange(pos, Encoding.ASCII.GetBytes(rng.Next(4) switch { 0 => "99999999999", 1 => "-1", 2 => "1e308", _ => HeaderAlphabet[rng.Next(HeaderAlphabet.Length)].ToString() }));
                else if (op < 8) b.RemoveRange(pos, Math.Min(rng.Next(1, 24), b.Count - pos));
                else if (op < 9) b.InsertRange(pos, b.GetRange(pos, Math.Min(rng.Next(1, 200), b.Count - pos)));
                else b.RemoveRange(pos, b.Count - pos);
                continue;
            }
            // Binary: in place mostly, so lengths and offsets still hold and the reader reads on.
            if (op < 4) b[pos] = (byte)rng.Next(256);
            else if (op < 6) b[pos] ^= (byte)(1 << rng.Next(8));
            else if (op < 8)
            {
                // A length, count or offset field made huge, zero or negative.
                int v = rng.Next(4) switch { 0 => int.MaxValue, 1 => 0, 2 => -rng.Next(1, 1000), _ => rng.Next(1, 1 << 20) };
                foreach (byte x in BitConverter.GetBytes(v)) if (pos < b.Count) b[pos++] = x;
            }
            else if (op < 9) b.RemoveRange(pos, b.Count - pos);
            else b.InsertRange(pos, Enumerable.Range(0, rng.Next(1, 16)).Select(_ => (byte)rng.Next(256)));
        }
        return [.. b];
    }

    // SCP-ECG guards the record and each section with a CRC; recomputed, the damage reaches the parsers behind them.
    private static byte[] FixScpCrcs(byte[] b)
    {
        if (b.Length < 6) return b;
        for (long at = 6; at + 8 <= b.Length;)
        {
            long length = BitConverter.ToUInt32(b, (int)at + 4);
            if (length < 16 || at + length > b.Length) break;
            ushort sectionCrc = Ccitt(b.AsSpan((int)at + 2, (int)length - 2));
            (b[at], b[at + 1]) = ((byte)sectionCrc, (byte)(sectionCrc >> 8));
            at += length;
        }
        ushort crc = Ccitt(b.AsSpan(2));
        (b[0], b[1]) = ((byte)crc, (byte)(crc >> 8));
        return b;
    }

    private static ushort Ccitt(ReadOnlySpan<byte> bytes)
    {
        ushort crc = 0xFFFF;
        foreach (byte x in bytes)
        {
            crc ^= (ushort)(x << 8);
            for (int i = 0; i < 8; i++) crc = (ushort)((crc & 0x8000) != 0 ? (crc << 1) ^ 0x1021 : crc << 1);
        }
        return crc;
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "EcgTrainer.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository was not found above " + AppContext.BaseDirectory);
    }
}
