/*
 * Checks how EcgMeasurements turns a clip's content into a summary: Request is awaited, then Get
 * is asked for the stored result. The content is a practice variant held in memory, a recording
 * paged from disk, an object that is no trace, or a load that throws. No app is started; each test
 * builds its own clips and its own EcgMeasurements.
 */
using EcgTrainer.Ecg;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Services;
using EcgTrainer.Signals.Measurement;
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
        // The loader counts its own calls, so fetching the samples a second time would leave 2
        // here instead of 1. Interlocked keeps the count right if the load runs on another thread.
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
    public async Task A_recording_read_page_by_page_is_measured_through_its_source_and_a_test_pattern_is_not_measurable()
    {
        using var source = EcgTrainer.Signals.Wfdb.PagedSampleSource.Open(Path.Combine(Harness.AppHarness.RepoRoot, "tests", "data", "wfdb", "100"));
        // The paged record's signals hold no samples, so the measurable result below has to come
        // from reading through the source.
        Assert.All(source.Record.Signals, s => Assert.Empty(s.Samples));
        var measurements = new EcgMeasurements();
        var recording = await measurements.Request(new VideoClip("Recording: 100", 30, 300, TraceLayout.For(source)));
        Assert.True(recording.Measurable);
        // MIT-BIH 100: sinus rhythm at about 75/min, its two leads (MLII, V5) too few for an axis.
        Assert.InRange(recording.VentricularRate, 65, 85);
        Assert.True(double.IsNaN(recording.AxisDegrees));

        // Content that is no TraceLayout must give a summary with Measurable false, not an
        // exception.
        Assert.False((await measurements.Request(new VideoClip("test pattern", 30, 300, new object()))).Measurable);
    }

    [Fact]
    public async Task A_failed_measurement_is_logged_once_with_its_reason_and_says_it_failed()
    {
        var sink = new MemoryLogSink();
        var measurements = new EcgMeasurements(log: new Log(sink));
        // The loader throws only when the content is asked for, so the failure arises during the
        // measurement. Request has to turn it into a summary, or the await below would throw.
        var clip = new VideoClip("Recording: broken", 30, 300, () => throw new InvalidDataException("samples cut short"));

        var summary = await measurements.Request(clip).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(MissingReason.MeasurementFailed, summary.Reason);
        Assert.False(summary.Measurable);
        var line = Assert.Single(sink.Errors);
        Assert.Contains("Recording: broken", line);
        Assert.Contains("samples cut short", line);
        // Asked again (every frame the card is drawn), it is neither measured nor logged again.
        Assert.Same(summary, measurements.Get(clip));
        Assert.Single(sink.Errors);
    }
}
