using EcgTrainer.Signals.Tests.Measurement;
using EcgTrainer.Signals.Trace;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Tests.Wfdb;

/// <summary>Data that does not fit its record is said to be so, never shown as if it were valid.</summary>
public sealed class MismatchedDataTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wfdb-mismatch-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private static byte[] Beats(int count, int interval)
    {
        var bytes = new byte[2 * count + 2];
        for (int i = 0; i < count; i++) (bytes[2 * i], bytes[2 * i + 1]) = ((byte)interval, (byte)(1 << 2 | interval >> 8));
        return bytes;
    }

    public static TheoryData<string, long, string?> Fits => new()
    {
        // record 100's own beats on record 100
        { "own", 650000, null },
        // record 100's beats on a record of 10 s: nearly all of them past its end
        { "another record's", 3600, "past the end of the record" },
        // 5,000 beats on sample 0 of record 100's length
        { "stacked", 650000, "on top of another one" },
        // a beat every 30 ms for half an hour
        { "too many", 650000, "more than a heart beats" },
        // the last few beats past the end are left out, the rest is used
        { "a few past the end", 640000, null },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void AnnotationsThatDoNotFitTheRecordAreRefused(string kind, long samples, string? refusal)
    {
        List<WfdbAnnotation> annotations = kind switch
        {
            "stacked" => AnnotationReader.Parse(Beats(5_000, 0), "stacked"),
            "too many" => AnnotationReader.Parse(Beats(60_000, 11), "too many"),
            _ => AnnotationReader.Read(ReferenceRecords.Path("100") + ".atr"),
        };
        string? why = AnnotationReader.WhyNotFor(annotations, samples, 360, out int outside);
        if (refusal is null) Assert.Null(why);
        else Assert.Contains(refusal, why);
        Assert.Equal(annotations.Count(a => a.Sample >= samples), outside);
        if (kind == "a few past the end") Assert.InRange(outside, 1, 100);
    }

    // A million beats in 2 MB on a 3 s record: the read stops at what that length can use, long before the file ends.
    [Fact]
    public void TheAnnotationCountIsBoundedByTheRecordsLength()
    {
        string path = Path.Combine(_dir, "many.atr");
        File.WriteAllBytes(path, Beats(1_000_000, 1));
        long bound = AnnotationReader.MaxCountFor(3);
        var e = Assert.Throws<WfdbException>(() => AnnotationReader.Read(path, bound));
        Assert.Contains($"more than {bound} annotations", e.Message);
        Assert.True(bound < 200_000);
    }

    [Theory]
    [InlineData(-999999999)]
    [InlineData(1000)]
    public void ASkewLongerThanTheRecordIsRefused(int skew)
    {
        File.WriteAllText(Path.Combine(_dir, "s.hea"), $"s 1 100 1000\ns.dat 16:{skew} 200 16 0 0 0 0 II\n");
        File.WriteAllBytes(Path.Combine(_dir, "s.dat"), new byte[2000]);
        foreach (Func<object> read in new Func<object>[] { () => WfdbReader.ReadHeader(Path.Combine(_dir, "s")), () => PagedSampleSource.Open(Path.Combine(_dir, "s")) })
            Assert.Contains($"skew of {skew} samples is longer than the record", Assert.Throws<WfdbException>(read).Message);
    }

    // 4 s of the format's missing-sample value: drawn as a gap, never as a flat line that reads as asystole.
    [Fact]
    public void MissingSamplesAreAGapInTheTrace()
    {
        var record = WfdbReader.Read(Path.Combine(TestData.EcgAssets, "ecg01_normal_sinus_rhythm"));
        foreach (var s in record.Signals) Array.Fill(s.Samples, SampleSource.Invalid, 1000, 2000);
        var layout = TraceLayout.For(record);
        Span<PointRange> ranges = stackalloc PointRange[TraceLayout.MaxRangesPerRow];
        var points = layout.Points;
        int gaps = 0, drawn = 0;
        for (int row = 0; row < layout.Rows.Count; row++)
            for (int k = layout.GetWindowRanges(0, row, ranges) - 1; k >= 0; k--)
                foreach (var p in points.Slice(ranges[k].Start, ranges[k].Count))
                {
                    double t = (p.X - TraceLayout.TraceLeftMm) / Paper.MmPerSecond;
                    bool inGap = t > 2.01 && t < 5.99;
                    if (inGap) Assert.True(float.IsNaN(p.Y), $"row {row}: a missing sample at {t:0.000} s is drawn at {p.Y}");
                    else if (t < 1.99 || t > 6.01) Assert.False(float.IsNaN(p.Y));
                    if (inGap) gaps++;
                    else drawn++;
                }
        Assert.True(gaps > 0 && drawn > 0);
    }
}
