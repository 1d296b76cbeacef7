/*
 * Requests measurements for three kinds of clip content and checks the summary that comes back. A
 * layout over an in-memory record and a layout over a paged source both have to yield a plausible
 * heart rate, while content that is no trace gives a summary marked as not measurable instead of
 * an exception.
 */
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
        // The loader counts its own runs, and Interlocked keeps the count right whichever thread
        // runs it.
        var clip = new VideoClip("practice variant", 30, 300, () => { Interlocked.Increment(ref loads); return TraceLayout.For(record); });
        var measurements = new EcgMeasurements();

        var summary = await measurements.Request(clip).WaitAsync(TimeSpan.FromSeconds(30));

        // Once the request has completed, Get hands out the same summary instance.
        Assert.Same(summary, measurements.Get(clip));
        Assert.True(summary.Measurable);
        Assert.InRange(summary.VentricularRate, 50, 100);
        Assert.True(clip.TryGetContent(out var content));
        Assert.Same(record, ((TraceLayout)content!).Record);
        Assert.Equal(1, loads);
    }

    [Fact]
    public async Task A_recording_read_page_by_page_is_measured_through_its_source_and_a_test_pattern_is_not_measurable()
    {
        using var source = EcgTrainer.Signals.Wfdb.PagedSampleSource.Open(Path.Combine(Harness.AppHarness.RepoRoot, "tests", "data", "wfdb", "100"));
        // Empty sample arrays show that the rate below can't come from the record itself.
        Assert.All(source.Record.Signals, s => Assert.Empty(s.Samples));
        var measurements = new EcgMeasurements();
        var recording = await measurements.Request(new VideoClip("Recording: 100", 30, 300, TraceLayout.For(source)));
        Assert.True(recording.Measurable);
        // MIT-BIH 100: sinus rhythm at about 75/min, its two leads (MLII, V5) too few for an axis.
        Assert.InRange(recording.VentricularRate, 65, 85);
        Assert.True(double.IsNaN(recording.AxisDegrees));

        Assert.False((await measurements.Request(new VideoClip("test pattern", 30, 300, new object()))).Measurable);
    }
}
