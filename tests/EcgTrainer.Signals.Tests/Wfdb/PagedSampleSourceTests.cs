/*
 * Holds paged reading to the result of a full read: a record is loaded whole with WfdbReader,
 * opened again with PagedSampleSource, and the two are compared stretch by stretch. Real records
 * cover files as they are found, while WriteRecord builds small ones in a temporary folder for the
 * formats, layouts and skew a test asks for. The paths it returns carry no extension, and both
 * readers take them that way. The damage test writes an intact record first and derives its two
 * faulty copies from that record's bytes and header.
 */
using System.Globalization;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Tests.Wfdb;

/// <summary>Reading a record page by page must give what a full read gives, wherever the reads fall.</summary>
public sealed class PagedSampleSourceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so cases never share files. The paged sources
    /// are closed at the end of the test method, before Dispose deletes the folder under them.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("wfdb-paged-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData("100")]
    [InlineData("s0010_re")]
    [InlineData("test01_00s")]
    public void PagedReadsEqualAFullReadOfTheRealRecords(string name)
    {
        string path = ReferenceRecords.Path(name);
        WfdbRecord full = WfdbReader.Read(path);
        using var paged = PagedSampleSource.Open(path);
        Assert.Equal(full.SampleCount, paged.FrameCount);
        // Opening leaves the sample arrays empty, so the values compared below can only come from
        // Read.
        Assert.All(paged.Record.Signals, s => Assert.Empty(s.Samples));
        // Ten-second windows from start to end (through more pages than the cache holds), then the start again.
        int window = (int)(10 * full.SamplingFrequency);
        var buffer = new int[window];
        for (int s = 0; s < full.Signals.Count; s++)
        {
            // The count rounds up so that a partial last window is read too: 650000 frames in
            // windows of 3600 give 181 windows, the last starting at 648000 with 2000 frames. The
            // appended 0 returns to a page read long before.
            foreach (int first in Enumerable.Range(0, (full.SampleCount + window - 1) / window).Select(w => w * window).Append(0))
            {
                int n = Math.Min(window, full.SampleCount - first);
                paged.Read(s, first, buffer.AsSpan(0, n));
                Assert.True(full.Signals[s].Samples.AsSpan(first, n).SequenceEqual(buffer.AsSpan(0, n)), $"signal {s} at frame {first}");
            }
        }
        // Around a page boundary and past either end.
        var edge = new int[6];
        // The read covers three frames on either side of the first page boundary, so a record that
        // ends before them has to skip it.
        if (full.SampleCount > PagedSampleSource.PageFrames + 3)
        {
            paged.Read(0, PagedSampleSource.PageFrames - 3, edge);
            Assert.Equal(full.Signals[0].Samples[(PagedSampleSource.PageFrames - 3)..(PagedSampleSource.PageFrames + 3)], edge);
        }
        // Frames outside the record are filled with Invalid instead of failing the read: here
        // three real samples, then three Invalid.
        paged.Read(0, full.SampleCount - 3, edge);
        Assert.Equal([.. full.Signals[0].Samples[^3..], SampleSource.Invalid, SampleSource.Invalid, SampleSource.Invalid], edge);
        // A negative start keeps its place in the buffer: slots 0 and 1 stand for frames -2 and
        // -1, and slot 2 gets frame 0.
        paged.Read(0, -2, edge.AsSpan(0, 3));
        Assert.Equal([SampleSource.Invalid, SampleSource.Invalid, full.Signals[0].Samples[0]], edge[..3]);
    }

    // Every format, and the layouts of data a header can describe: several samples per frame, a byte offset,
    // signals in two files. Each record is 3 pages and a bit long, so reads cross pages.
    [Theory]
    [InlineData("8", "8", "")]
    [InlineData("16", "16", "")]
    [InlineData("24", "24", "")]
    [InlineData("32", "32", "")]
    [InlineData("61", "61", "")]
    [InlineData("80", "80", "")]
    [InlineData("160", "160", "")]
    [InlineData("212", "212", "")]
    [InlineData("310", "310", "")]
    [InlineData("311", "311", "")]
    [InlineData("212 with two samples per frame", "212", "x2")]
    [InlineData("311 behind a 7-byte prefix", "311", "+7")]
    [InlineData("311 in two files (pages start inside a packed group)", "311", "two files")]
    public void PagedReadsEqualAFullReadInEveryFormatAndLayout(string _, string format, string layout)
    {
        // The discarded first argument only labels the case; format and layout alone shape the
        // record.
        int fmt = int.Parse(format, CultureInfo.InvariantCulture);
        int frames = 3 * PagedSampleSource.PageFrames + 101;
        int spf = layout == "x2" ? 2 : 1;
        int offset = layout == "+7" ? 7 : 0;
        string path = WriteRecord("r", fmt, frames, spf, offset, twoFiles: layout == "two files", skew: 0);

        WfdbRecord full = WfdbReader.Read(path);
        using var paged = PagedSampleSource.Open(path);
        var buffer = new int[frames];
        for (int s = 0; s < 3; s++)
        {
            paged.Read(s, 0, buffer);
            Assert.Equal(full.Signals[s].Samples, buffer);
            // Backwards from the end, in odd chunks that straddle pages (format 8 must find its running sums).
            for (int first = frames - 1000; first > 0; first -= 3001)
            {
                // The step of 3001 is longer than the chunk, so a read never continues where
                // another stopped and cannot lean on its state.
                paged.Read(s, first, buffer.AsSpan(0, 1000));
                Assert.True(full.Signals[s].Samples.AsSpan(first, 1000).SequenceEqual(buffer.AsSpan(0, 1000)), $"signal {s} at {first}");
            }
        }
    }

    [Fact]
    public void SkewDelaysASignalAndLeavesTheEndItLacksInvalid()
    {
        const int frames = 5000;
        string path = WriteRecord("skewed", 16, frames, 1, 0, twoFiles: false, skew: 3);
        WfdbRecord full = WfdbReader.Read(path);
        using var paged = PagedSampleSource.Open(path);
        var buffer = new int[frames];
        paged.Read(1, 0, buffer);
        // The full read keeps samples in file order, while the paged read applies the skew: frame
        // 0 gives sample 3, frame 4996 gives sample 4999, and the last three frames have nothing
        // left to show.
        Assert.Equal(full.Signals[1].Samples[3..], buffer[..^3]);
        Assert.All(buffer[^3..], v => Assert.Equal(SampleSource.Invalid, v));
        // Only signal 1 has a skew in its header line, so its neighbour in the same file must stay
        // unshifted.
        paged.Read(0, 0, buffer);
        Assert.Equal(full.Signals[0].Samples, buffer);
    }

    [Fact]
    public async Task DamagedRecordsFailAtOpenNamingTheFileAndTheFault()
    {
        string good = WriteRecord("ok", 212, 1000, 1, 0, twoFiles: false, skew: 0);
        byte[] data = File.ReadAllBytes(good + ".dat");
        string header = File.ReadAllText(good + ".hea");
        foreach (var name in new[] { "short", "sum" })
            File.WriteAllText(Path.Combine(_dir, name + ".hea"), header.Replace("ok", name, StringComparison.Ordinal));
        // Format 212 packs two samples into 3 bytes, so 30 bytes less means 20 samples missing
        // from the 3000 announced.
        File.WriteAllBytes(Path.Combine(_dir, "short.dat"), data[..^30]);
        // Flipping the lowest bit changes one sample by 1 and leaves the file length right, so
        // only the checksum, still that of the intact data, can reveal it.
        data[600] ^= 0x01;
        File.WriteAllBytes(Path.Combine(_dir, "sum.dat"), data);

        var shortFault = Assert.Throws<WfdbException>(() => PagedSampleSource.Open(Path.Combine(_dir, "short")));
        Assert.Contains(Path.Combine(_dir, "short.dat") + ": data file is shorter than the header says", shortFault.Message);
        var sum = Assert.Throws<WfdbException>(() => PagedSampleSource.Open(Path.Combine(_dir, "sum")));
        Assert.Contains(Path.Combine(_dir, "sum.hea") + ": signal ", sum.Message);
        Assert.Contains("checksum mismatch", sum.Message);
        // A few milliseconds of data are checked at opening even when the check may come later.
        Assert.Equal(sum.Message, Assert.Throws<WfdbException>(() => PagedSampleSource.Open(Path.Combine(_dir, "sum"), checkLater: true)).Message);
        using var sound = PagedSampleSource.Open(good, checkLater: true);
        // A sound record's deferred check completes with null, not with a message.
        Assert.Null(await sound.Check);
    }

    /// <summary>Three signals of a made-up ECG-like shape; signal 2 goes to a second file when asked.</summary>
    private string WriteRecord(string name, int format, int frames, int spf, int offset, bool twoFiles, int skew)
    {
        // The format 8 limits apply to the summed signal, not to the stored differences. They give
        // an amplitude of 1000, so the steepest signal moves about 1000 * 0.027 = 27 per sample,
        // plus up to 22 from the % 23 term, well within a signed byte.
        var (min, max) = format == 8 ? (-2000, 2000) : WfdbSampleCodec.Range(format);
        int amplitude = (int)Math.Min(max / 2, 1500);
        int[][] values = [.. Enumerable.Range(0, 3).Select(s => Enumerable.Range(0, frames * spf)
            .Select(i => (int)(amplitude * Math.Sin(i * (0.013 + 0.007 * s)) + (i * 7919 + s * 31) % 23 - 11)).ToArray())];
        var lines = new List<string> { $"{name} 3 500 {frames}" };
        // With two signals per frame, frame f starts at sample 2f of the first file. Format 311
        // packs three samples to a group, so that is a group start only when f is a multiple of 3.
        var files = twoFiles ? new[] { (File: name + ".dat", Signals: new[] { 0, 1 }), (File: name + "_b.dat", Signals: new[] { 2 }) }
                             : [(File: name + ".dat", Signals: new[] { 0, 1, 2 })];
        foreach (var (file, signals) in files)
        {
            // Samples are interleaved by frame, then signal, then position within the frame; x2
            // gives two of signal 0, two of signal 1, two of signal 2, then the next frame.
            var stream = new List<int>();
            var previous = new int[3];
            for (int f = 0; f < frames; f++)
                foreach (int s in signals)
                    for (int j = 0; j < spf; j++)
                    {
                        int v = values[s][f * spf + j];
                        // Format 8 stores first differences, which must fit in a byte: the shape changes slowly enough.
                        stream.Add(format == 8 ? v - previous[s] : v);
                        previous[s] = v;
                    }
            byte[] encoded = WfdbSampleCodec.Encode(format, stream.ToArray());
            File.WriteAllBytes(Path.Combine(_dir, file), [.. new byte[offset], .. encoded]);
            foreach (int s in signals)
            {
                // The header syntax fixes the order of the suffixes: samples per frame, skew, byte
                // offset, as in 212x2, 16:3 or 311+7.
                string fmt = format.ToString(CultureInfo.InvariantCulture) + (spf > 1 ? $"x{spf}" : "") +
                             (s == 1 && skew > 0 ? $":{skew}" : "") + (offset > 0 ? $"+{offset}" : "");
                // The first stored difference is taken from 0, so a format 8 sum must start at 0
                // to give back the first value.
                int initial = format == 8 ? 0 : values[s][0];
                // The checksum covers the signal's real values, including all samples within a
                // frame, even where the file stores differences. Lines follow the order of the
                // data, which is how a reader matches signals to samples.
                lines.Add($"{file} {fmt} 200 12 0 {initial} {WfdbSignal.ChecksumOf(values[s])} 0 lead{s}");
            }
        }
        File.WriteAllText(Path.Combine(_dir, name + ".hea"), string.Join('\n', lines) + "\n");
        return Path.Combine(_dir, name);
    }
}
