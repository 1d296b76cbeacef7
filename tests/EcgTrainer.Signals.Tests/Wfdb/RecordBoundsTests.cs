using System.Diagnostics;
using EcgTrainer.Signals.Trace;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Tests.Wfdb;

/// <summary>What a record may cost: reading and layout bounded by its samples, never by its duration or its files.</summary>
public sealed class RecordBoundsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wfdb-bounds-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Writes the header and, if given, the data, and returns the path without extension that the
    /// readers take. A second call with the same name replaces the header and leaves existing data
    /// in place.
    /// </summary>
    private string Record(string name, string header, byte[]? data = null)
    {
        File.WriteAllText(Path.Combine(_dir, name + ".hea"), header);
        if (data is not null) File.WriteAllBytes(Path.Combine(_dir, name + ".dat"), data);
        return Path.Combine(_dir, name);
    }

    // A pipe blocks its reader until a writer comes, /dev/zero never ends: neither may be opened, and the read
    // must come back (the guard only turns a hang into a failure).
    [Theory]
    [InlineData("pipe", false)]
    [InlineData("pipe", true)]
    [InlineData("/dev/zero", false)]
    [InlineData("/dev/zero", true)]
    [InlineData("folder", true)]
    public async Task DataFilesThatAreNotRegularFilesFailNamingTheFile(string kind, bool lengthGiven)
    {
        // The header names files in its folder; the device is reached through a link, which is measured by its target.
        string name = kind switch { "pipe" => "pipe.dat", "folder" => "folder.dat", _ => "zero.dat" };
        string data = Path.Combine(_dir, name);
        if (kind == "pipe") Process.Start("mkfifo", data).WaitForExit();
        else if (kind == "folder") Directory.CreateDirectory(data);
        else File.CreateSymbolicLink(data, kind);
        string path = Record("r", $"r 1 500{(lengthGiven ? " 1000" : "")}\n{name} 16 200 16 0 0 0 0 II\n");

        foreach (Func<WfdbRecord> read in new Func<WfdbRecord>[] { () => WfdbReader.Read(path), () => WfdbReader.ReadHeader(path) })
        {
            var e = await Assert.ThrowsAsync<WfdbException>(() => Task.Run(read).WaitAsync(Guard));
            Assert.StartsWith(data + ": ", e.Message);
        }
    }

    [Theory]
    [InlineData(".hea", "header")]
    [InlineData(".atr", "annotation file")]
    public async Task HeaderOrAnnotationsThatAreNotARegularFileFailNamingIt(string extension, string what)
    {
        string path = Path.Combine(_dir, "p");
        Process.Start("mkfifo", path + extension).WaitForExit();
        Func<object> read = extension == ".hea" ? () => WfdbReader.ReadHeader(path) : () => AnnotationReader.Read(path + extension);
        var e = await Assert.ThrowsAsync<WfdbException>(() => Task.Run(read).WaitAsync(Guard));
        Assert.Equal(path + extension + $": {what} is empty or not a regular file", e.Message);
    }

    [Fact]
    public void OnlyTheBytesTheHeaderAnnouncesAreRead()
    {
        // 1000 samples announced, a file of 64 MB: the rest is never read into memory.
        string path = Record("big", "big 1 500 1000\nbig.dat 16 200 16 0 0 0 0 II\n", new byte[64 << 20]);
        WfdbRecord header = WfdbReader.ReadHeader(path);
        // The counter covers this thread only and is read after the 64 MB array has been made, so
        // the difference is what ReadData allocates here. The limit is 1 MiB for 2000 bytes of
        // samples.
        long before = GC.GetAllocatedBytesForCurrentThread();
        WfdbReader.ReadData(header, path, strict: false);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1 << 20);
        Assert.Equal(1000, header.Signals[0].Samples.Length);
    }

    [Theory]
    [InlineData("-22131")] // signed, as most tools write it
    [InlineData("43405")]  // the same sum written unsigned
    public void ChecksumsCompareModuloTwoToTheSixteen(string checksum)
    {
        string source = ReferenceRecords.Path("100");
        string header = File.ReadAllText(source + ".hea").Replace("-22131", checksum, StringComparison.Ordinal);
        File.Copy(source + ".dat", Path.Combine(_dir, "100.dat"));
        WfdbRecord r = WfdbReader.Read(Record("100", header));
        Assert.True(r.Signals[0].ChecksumOk);
        // Opening is enough, since PagedSampleSource checks the checksums at that point.
        using (PagedSampleSource.Open(Path.Combine(_dir, "100"))) { }

        // -22131 + 65536 = 43405, so both spellings mean the same sum; one more in either must
        // fail. Record overwrites the header while the copied data stays.
        var wrong = Assert.Throws<WfdbException>(() => WfdbReader.Read(Record("100", header.Replace(checksum, (int.Parse(checksum) + 1).ToString(), StringComparison.Ordinal))));
        Assert.Contains("checksum mismatch", wrong.Message);
    }

    [Theory]
    [InlineData(1e-4)]
    [InlineData(0.37)]
    [InlineData(500)]
    [InlineData(1e300)]
    public void LayoutCostsWhatTheSamplesCostWhateverTheFrequency(double fs)
    {
        var r = new WfdbRecord { SamplingFrequency = fs, SampleCount = 5000 };
        // With this gain sample 4999 is about 5e303 units, finite as a double but far beyond a
        // float, so the layout has to keep Y finite by itself.
        for (int s = 0; s < 2; s++) r.Signals.Add(new WfdbSignal { Description = "s" + s, Samples = Enumerable.Range(0, 5000).ToArray(), Gain = 1e-300 });
        long before = GC.GetAllocatedBytesForCurrentThread();
        TraceLayout l = TraceLayout.For(r);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 4 << 20);

        // Every sample is laid out once per row, at a finite place inside its window; empty windows cost nothing.
        Span<PointRange> ranges = stackalloc PointRange[TraceLayout.MaxRangesPerRow];
        int seen = 0;
        // Jumps to the window that should hold the next unseen sample, or at least one further. At
        // 1e-4 Hz samples lie 10000 seconds apart, and visiting each empty window between them
        // would take far too long.
        for (int w = 0; w < l.WindowCount && seen < 5000; w = seen < 5000 ? Math.Max(w + 1, (int)(seen / fs / TraceLayout.WindowSeconds)) : w)
        {
            int n = l.GetWindowRanges(w, 0, ranges);
            for (int k = 0; k < n; k++)
            {
                seen += ranges[k].Count;
                foreach (TracePoint p in l.Points.Slice(ranges[k].Start, ranges[k].Count))
                {
                    // The small margin allows for float rounding at the window's edges.
                    Assert.InRange(p.X, TraceLayout.TraceLeftMm - 1e-3f, TraceLayout.XOf(TraceLayout.WindowSeconds) + 1e-3f);
                    Assert.True(float.IsFinite(p.Y));
                }
            }
        }
        // Too few means a sample was lost, too many that one was laid out twice, for example at
        // the border of two windows.
        Assert.Equal(5000, seen);
    }

    [Theory]
    [InlineData(5000, 1e-300, 1, "last longer than a clip can show")]
    [InlineData(5000, 1e-5, 1, "last longer than a clip can show")]
    [InlineData(5000, 1e-4, 1, null)]
    [InlineData(5000, 1e12, 16, null)]
    [InlineData(10_000_000, 1e6, 1, "more than the 1048576 a frame can draw")]
    [InlineData(100_000, 6553, 16, null)]
    [InlineData(100_000, 6600, 16, "more than the 1048576 a frame can draw")]
    [InlineData(300_000, 26000, 12, null)] // a 12-lead print draws four windows' worth, not twelve
    public void RecordsAClipCannotShowAreRefusedNamingTheFrequency(int samples, double fs, int signals, string? fault)
    {
        // Twelve signals get the standard lead names so that the layout can take them for a
        // 12-lead record; other counts get neutral names.
        string[] leads = ["I", "II", "III", "aVR", "aVL", "aVF", "V1", "V2", "V3", "V4", "V5", "V6"];
        var r = new WfdbRecord { SamplingFrequency = fs, SampleCount = samples };
        for (int s = 0; s < signals; s++) r.Signals.Add(new WfdbSignal { Description = signals == 12 ? leads[s] : "s" + s, Samples = new int[samples] });
        // Two limits are probed. Duration: 5000 samples at 1e-4 Hz last 5e7 seconds and pass, at
        // 1e-5 Hz 5e8 seconds and fail. Density: 16 signals at 6553 Hz bring 104848 samples per
        // second and pass, at 6600 Hz 105600 and fail. At 1e12 Hz the record still passes, as it
        // has only 80000 samples in all.
        string? why = TraceLayout.WhyNotShowable(r);
        // Must hold for refused records too: an overlong duration may not wrap round to a negative
        // count.
        Assert.True(TraceLayout.FrameCountOf(samples, fs) >= 0);
        if (fault is null)
        {
            Assert.Null(why);
            return;
        }
        Assert.StartsWith("sampling frequency " + fs.ToString(System.Globalization.CultureInfo.InvariantCulture) + " Hz", why);
        Assert.EndsWith(fault, why);
        Assert.Throws<ArgumentException>(() => TraceLayout.For(r));
    }

    // Thousands of signals in one file: opening and paging through it cost what a few pages of a 16-lead record
    // cost, not a page cache sized for 16 leads times the signal count (1.28 GB for 4096 signals of 10 frames).
    [Theory]
    [InlineData(4096, 10)]
    [InlineData(1024, 20 * PagedSampleSource.PageFrames)]
    public void ManySignalsInOneFileKeepMemoryBounded(int signals, int frames)
    {
        var header = new System.Text.StringBuilder($"many {signals} 500 {frames}\n");
        for (int i = 0; i < signals; i++) header.Append("many.dat 16 200 16 0 0 0 0 s").Append(i).Append('\n');
        string path = Record("many", header.ToString());
        using (var f = File.Create(path + ".dat")) f.SetLength(2L * signals * frames);
        long before = GC.GetAllocatedBytesForCurrentThread();
        using var source = PagedSampleSource.Open(path);
        var row = new int[PagedSampleSource.PageFrames];
        for (long first = 0; first < frames; first += row.Length) source.Read(signals - 1, first, row);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 150L << 20, $"{allocated >> 20} MB allocated");
    }
}
