using EcgTrainer.Signals.Tests.Wfdb;
using EcgTrainer.Signals.Trace;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Tests.Trace;

public class TraceLayoutTests
{
    private static readonly WfdbRecord Ptb = WfdbReader.Read(ReferenceRecords.Path("s0010_re"));
    private static readonly WfdbRecord Mit = WfdbReader.Read(ReferenceRecords.Path("100"));

    [Fact]
    public void TwelveLeadPrintHasFourColumnsOfThreeAndARhythmStrip()
    {
        TraceLayout l = TraceLayout.For(Ptb);
        Assert.True(l.IsTwelveLead);
        Assert.Equal(["I", "aVR", "V1", "V4", "II", "aVL", "V2", "V5", "III", "aVF", "V3", "V6", "II"], l.LeadLabels.Select(x => x.Text));
        Assert.Equal([0, 3, 6, 9], l.Rows[0].Panels.Select(p => p.Signal));
        Assert.Equal(1, l.Rows[3].Panels.Single().Signal);
        Assert.Equal((4, 1152), (l.WindowCount, l.FrameCount));

        // aVR's column starts 2.5 s into the window: 62.5 mm right of the trace origin, at its own sample 2500.
        Span<PointRange> r = stackalloc PointRange[TraceLayout.MaxRangesPerRow];
        Assert.Equal(4, l.GetWindowRanges(0, 0, r));
        Assert.Equal([2500, 2500, 2500, 2500], r[..4].ToArray().Select(x => x.Count));
        TracePoint p = l.Points[r[1].Start];
        Assert.Equal(TraceLayout.TraceLeftMm + 62.5f, p.X, 3);
        Assert.Equal(l.Rows[0].BaselineMm - Ptb.Signals[3].ToPhysical(2500) * 10, p.Y, 3);
        // Last window is the 8.4 s left over.
        Assert.Equal(1, l.GetWindowRanges(3, 3, r));
        Assert.Equal(8400, r[0].Count);
    }

    [Fact]
    public void OtherRecordsGetOneStripPerSignal()
    {
        TraceLayout l = TraceLayout.For(Mit);
        Assert.False(l.IsTwelveLead);
        Assert.Equal(["MLII", "V5"], l.LeadLabels.Select(x => x.Text));
        Assert.Equal(181, l.WindowCount);
        Assert.Equal(54166, l.FrameCount);
        // Without a full 12-lead set every signal gets a strip, up to 16.
        Assert.Equal(14, TraceLayout.For(WithoutLead(Ptb, "v6")).Rows.Count);
    }

    [Theory]
    // Record 100 has no stages: the second sweep keeps the first ahead of the pen.
    [InlineData("100", 12.0, 2)]
    // Each stage of the infarction clip starts a sweep (at 10 s, 20 s, ...): the stage before is not left standing
    // under the new stage's name.
    [InlineData("infarction_evolution", 12.0, 1)]
    [InlineData("infarction_evolution", 22.0, 1)]
    public void ANewStageSweepsOntoCleanPaper(string record, double t, int ranges)
    {
        string path = record == "100" ? ReferenceRecords.Path("100") : Path.Combine(Measurement.TestData.EcgAssets, record);
        TraceLayout l = TraceLayout.For(WfdbReader.Read(path));
        Span<PointRange> r = stackalloc PointRange[TraceLayout.MaxRangesPerRow];
        Assert.Equal(ranges, l.GetVisibleRanges(l.Rows.Count - 1, t, r));
        l.GetVisibleSamples([(int)((t - 5) * l.SamplingFrequency)], t, out _, out var previous);
        Assert.Equal(ranges == 2, previous.End > previous.Start);
    }

    [Theory]
    [InlineData(0.0, 1, 0, -1)]        // first frame: one point, nothing right of the pen
    [InlineData(5.0, 1801, 0, -1)]     // first window: nothing right of the pen
    [InlineData(12.0, 721, 792, 2808)] // window 1: previous window's trace resumes 0.2 s past the pen
    [InlineData(19.9, 3565, 0, 0)]     // erase gap runs off the right edge
    public void SweepRevealsLeftOfThePenAndKeepsThePreviousWindowRightOfIt(double t, int revealed, int firstOld, int oldCount)
    {
        TraceLayout l = TraceLayout.For(Mit);
        Span<PointRange> r = stackalloc PointRange[TraceLayout.MaxRangesPerRow];
        int n = l.GetVisibleRanges(0, t, r);
        Assert.Equal(revealed, r[0].Count);
        float pen = TraceLayout.PenX(t);
        Assert.True(l.Points[r[0].Start + r[0].Count - 1].X <= pen + 1e-3);
        if (r[0].Count < 3600) Assert.True(l.Points[r[0].Start + r[0].Count].X > pen);
        if (oldCount <= 0)
        {
            Assert.Equal(1, n);
            return;
        }
        Assert.Equal(2, n);
        Assert.Equal(oldCount, r[1].Count);
        TracePoint firstOldPoint = l.Points[r[1].Start];
        Assert.True(firstOldPoint.X >= pen + 0.2 * 25 - 1e-3);
        Assert.Equal(TraceLayout.TraceLeftMm + firstOld * 25f / 360, firstOldPoint.X, 3);
    }

    [Fact]
    public void VisibleRangeQueriesAllocateNothing()
    {
        TraceLayout l = TraceLayout.For(Ptb);
        int sink = 0;
        long Sweep()
        {
            Span<PointRange> r = stackalloc PointRange[TraceLayout.MaxRangesPerRow];
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < l.FrameCount; f++)
                for (int row = 0; row < l.Rows.Count; row++)
                {
                    sink += l.GetVisibleRanges(row, TraceLayout.TimeOfFrame(f), r);
                    sink += l.StageLabelAt(TraceLayout.TimeOfFrame(f))?.Length ?? 0;
                }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The first sweep pays for JIT and type loading, and a busy test run can charge the odd runtime allocation to
        // this thread; an allocating query shows in every sweep, so the least of several is what the queries cost.
        Sweep();
        long least = long.MaxValue;
        for (int i = 0; i < 5; i++) least = Math.Min(least, Sweep());
        Assert.Equal(0, least);
        Assert.True(sink > 0);
    }

    [Fact]
    public void StageCommentsLabelTheClipFromTheirSampleOn()
    {
        var r = new WfdbRecord { Name = "s", SamplingFrequency = 500, SampleCount = 15000 };
        r.Signals.Add(new WfdbSignal { Description = "II", Samples = new int[15000] });
        r.Comments.Add("stage 2500 30 min");
        r.Comments.Add("stage 0 0 min");
        r.Comments.Add("staged nothing");
        TraceLayout l = TraceLayout.For(r);
        Assert.Equal("0 min", l.StageLabelAt(0));
        Assert.Equal("0 min", l.StageLabelAt(4.998));
        Assert.Equal("30 min", l.StageLabelAt(5.0));
        Assert.Equal("30 min", l.StageLabelAt(29.9));
        Assert.Null(TraceLayout.For(Mit).StageLabelAt(1));
    }

    [Fact]
    public void OtherChannelsAreFittedToTheirOwnRowWithTheirUnitsAndNoCalibrationPulse()
    {
        var r = new WfdbRecord { Name = "icu", SamplingFrequency = 250, SampleCount = 5000 };
        WfdbSignal ecg = Mit.Signals[0];
        r.Signals.Add(new WfdbSignal { Description = "II", Gain = ecg.Gain, Baseline = ecg.Baseline, Samples = ecg.Samples[..5000] });
        // Arterial pressure swinging 80-125 mmHg with one flush spike to 300, and a respiration trace in arbitrary units.
        int[] abp = [.. Enumerable.Range(0, 5000).Select(i => (int)Math.Round(10 * (102.5 + 22.5 * Math.Sin(i * 2 * Math.PI / 150))))];
        abp[2000] = 3000;
        r.Signals.Add(new WfdbSignal { Description = "ABP", Units = "mmHg", Gain = 10, Samples = abp });
        r.Signals.Add(new WfdbSignal { Description = "RESP", Units = "NU", Gain = 1, Samples = [.. Enumerable.Range(0, 5000).Select(i => 5000 + (int)(4000 * Math.Sin(i / 200.0)))] });
        TraceLayout l = TraceLayout.For(r);
        Assert.Equal(["II", "ABP mmHg", "RESP NU"], l.LeadLabels.Select(x => x.Text));
        Assert.Null(l.Rows[0].Scale);
        Assert.Equal(6, l.CalibrationPulses[0].Length);
        Assert.Empty(l.CalibrationPulses[1]);
        // The pressure row reads in mmHg: round ticks, each where that pressure is drawn.
        var abpRow = l.Rows[1];
        var mmHg = l.ScaleTicks.Where(t => Math.Abs(t.Y - abpRow.BaselineMm) <= 10).ToList();
        Assert.Equal([80, 100, 120], mmHg.Select(t => double.Parse(t.Text, System.Globalization.CultureInfo.InvariantCulture)).Order());
        var scale = abpRow.Scale!.Value;
        Assert.All(mmHg, t => Assert.Equal(abpRow.BaselineMm - (double.Parse(t.Text, System.Globalization.CultureInfo.InvariantCulture) - scale.Centre) * scale.MmPerUnit, t.Y, 3));
        Span<PointRange> ranges = stackalloc PointRange[TraceLayout.MaxRangesPerRow];
        for (int row = 1; row < 3; row++)
        {
            Assert.Equal(1, l.GetWindowRanges(1, row, ranges));
            var ys = l.Points.Slice(ranges[0].Start, ranges[0].Count).ToArray().Select(p => p.Y - l.Rows[row].BaselineMm).ToArray();
            // Fitted: the swing fills most of the row, and even the spike stays inside it.
            Assert.InRange(ys.Max() - ys.Min(), 14, 20);
            Assert.All(ys, y => Assert.InRange(y, -10, 10));
        }
    }

    [Fact]
    public void TickValuesAreWrittenWithTheDecimalMarkAsked()
    {
        var r = new WfdbRecord { Name = "resp", SamplingFrequency = 250, SampleCount = 2500 };
        r.Signals.Add(new WfdbSignal { Description = "II", Gain = 200, Samples = new int[2500] });
        r.Signals.Add(new WfdbSignal { Description = "RESP", Units = "mV", Gain = 200, Samples = [.. Enumerable.Range(0, 2500).Select(i => (int)(160 * Math.Sin(i / 100.0)))] });
        var l = TraceLayout.For(r);
        int i = Enumerable.Range(0, l.ScaleTicks.Count).First(k => l.ScaleTicks[k].Text.Contains('.', StringComparison.Ordinal));
        Assert.Equal(l.ScaleTicks[i].Text, l.TickText(i, '.'));
        Assert.Equal(l.ScaleTicks[i].Text.Replace('.', ','), l.TickText(i, ','));
    }

    // A sweep that plays, then seeks far ahead, back to the start and into the last window must show each time what
    // the whole record in memory shows: only two windows are ever held, so every seek refills them.
    [Theory]
    [InlineData("100")]
    [InlineData("s0010_re")]
    public void PagedLayoutShowsWhatTheRecordInMemoryShowsWhereverTheSweepSeeks(string name)
    {
        var full = TraceLayout.For(WfdbReader.Read(ReferenceRecords.Path(name)));
        using var source = PagedSampleSource.Open(ReferenceRecords.Path(name));
        var paged = TraceLayout.For(source);
        Span<PointRange> a = stackalloc PointRange[TraceLayout.MaxRangesPerRow], b = stackalloc PointRange[TraceLayout.MaxRangesPerRow];
        foreach (double t in new[] { 0.5, 9.9, 10.2, 25.0, full.DurationSeconds / 2, 3.0, full.DurationSeconds - 0.1, 14.0 })
            for (int row = 0; row < full.Rows.Count; row++)
            {
                int n = full.GetVisibleRanges(row, t, a);
                Assert.Equal(n, paged.GetVisibleRanges(row, t, b));
                for (int k = 0; k < n; k++)
                    Assert.True(full.Points.Slice(a[k].Start, a[k].Count).SequenceEqual(paged.Points.Slice(b[k].Start, b[k].Count)), $"t {t}, row {row}");
            }
    }

    [Fact]
    public void MarksShowWithTheTraceTheyBelongToAndMakeRoomAboveIt()
    {
        var marks = new[] { new TraceMark(3700, "V", false), new TraceMark(100, "N", false), new TraceMark(3500, "(AFIB", true), new TraceMark(7300, "N", false) };
        var plain = TraceLayout.For(Mit);
        var marked = TraceLayout.For(SampleSource.Of(Mit), marks);
        Assert.Equal(plain.HeightMm + TraceLayout.MarkBandMm, marked.HeightMm);
        Assert.Equal(plain.Rows[0].BaselineMm + TraceLayout.MarkBandMm, marked.Rows[0].BaselineMm);
        Assert.Equal([100, 3500, 3700, 7300], marked.MarkSamples.ToArray());

        // At 10.5 s (sample 3780) window 1 shows V up to the pen; window 0 still shows the rhythm change past the gap.
        marked.GetVisibleSamples(marked.MarkSamples, 10.5, out var current, out var previous);
        Assert.Equal((2, 3, 1), current);
        Assert.Equal((1, 2, 0), previous);
        Assert.Equal(TraceLayout.TraceLeftMm + (3700 / 360.0 - 10) * 25, marked.MarkX(3700, 1), 3);
        // Just past sample 7300 in window 2; window 1's V already lies under the erase gap's left.
        marked.GetVisibleSamples(marked.MarkSamples, 20.3, out current, out previous);
        Assert.Equal((3, 4, 2), current);
        Assert.Equal((3, 3, 1), previous);
    }

    private static WfdbRecord WithoutLead(WfdbRecord source, string lead)
    {
        var r = new WfdbRecord { Name = source.Name, SamplingFrequency = source.SamplingFrequency, SampleCount = source.SampleCount };
        r.Signals.AddRange(source.Signals.Where(s => s.Description != lead));
        return r;
    }
}
