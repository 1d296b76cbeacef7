using EcgTrainer.Ecg;
using EcgTrainer.Platform.Media;
using EcgTrainer.Signals.Synthesis;
using EcgTrainer.Signals.Trace;

namespace EcgTrainer.Tests.Ecg;

public class EcgMeasurementsTests
{
    [Fact]
    public async Task Measures_the_samples_the_clip_read_without_reading_the_record_again()
    {
        // A practice variant exists only in memory: there is no file to read a second time.
        var record = TeachingCatalogue.Find(EcgLibrary.RecordNames[0])!.Variant(7).Record;
        int loads = 0;
        var clip = new VideoClip("practice variant", 30, 300, () => { Interlocked.Increment(ref loads); return TraceLayout.For(record); });
        var measurements = new EcgMeasurements();

        var summary = await measurements.Request(clip).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Same(summary, measurements.Get(clip));
        Assert.True(summary.Measurable);
        Assert.InRange(summary.VentricularRate, 50, 100);
        Assert.True(clip.TryGetContent(out var content));
        Assert.Same(record, ((TraceLayout)content!).Record);
        Assert.Equal(1, loads);
    }

    [Fact]
    public async Task A_clip_without_samples_in_memory_is_not_measurable()
    {
        var header = TeachingCatalogue.Find(EcgLibrary.RecordNames[0])!.Variant(7).Record;
        foreach (var s in header.Signals) s.Samples = [];
        foreach (var content in new object[] { new object(), TraceLayout.For(new PagedLikeSource(header)) })
        {
            var clip = new VideoClip("clip", 30, 300, content);
            Assert.False((await new EcgMeasurements().Request(clip)).Measurable);
        }
    }

    // Samples read on demand, as a long recording's are.
    private sealed class PagedLikeSource(EcgTrainer.Signals.Wfdb.WfdbRecord record) : EcgTrainer.Signals.Wfdb.SampleSource(record)
    {
        public override void Read(int signal, long first, Span<int> destination) => destination.Clear();
    }
}
