using System.Globalization;
using EcgTrainer.Ecg;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Services;
using EcgTrainer.Reading;
using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Synthesis;
using EcgTrainer.Signals.Trace;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Progress;

/// <summary>
/// A practice question's tracing: its ECG synthesised again from a fresh seed. The clip makes it when first drawn, on
/// the renderer's worker; the hallmark and the show-me marks are measured on another worker after that, so the clip shows at once.
/// </summary>
public sealed class PracticeVariant
{
    private const int Samples = 5000, SamplingFrequency = 500;
    private readonly ILog log;
    private volatile string? hallmark;
    private volatile FindingMarks? marks;

    public PracticeVariant(int ecg, ulong seed, ILog log)
    {
        Ecg = ecg;
        Seed = seed;
        this.log = log;
        string name = CaseLibrary.NameOf(ecg) ?? throw new ArgumentOutOfRangeException(nameof(ecg), ecg, "no teaching ECG or case has this index");
        Clip = new VideoClip("practice " + name + " " + seed.ToString("X16", CultureInfo.InvariantCulture), EcgLibrary.ClipFrameRate,
            (ulong)TraceLayout.FrameCountOf(Samples, SamplingFrequency), Make);
    }

    public int Ecg { get; }
    public ulong Seed { get; }
    public VideoClip Clip { get; }

    /// <summary>The measured hallmark ("PR 290 ms"), or null until it is measured (or if it could not be).</summary>
    public string? Hallmark => hallmark;

    /// <summary>Synthesises the record (used by the clip, and by tests that want it at once).</summary>
    public WfdbRecord Synthesise() => TeachingCatalogue.Find(CaseLibrary.NameOf(Ecg)!)!.Variant(Seed).Record;

    private object Make()
    {
        var record = Synthesise();
        var layout = TraceLayout.For(record);
        Task.Run(() => Measure(record));
        return layout;
    }

    /// <summary>
    /// Where the app measured the ECG's findings on this variant, for the feedback after its answer (as a reading's
    /// diagnosis step marks them); null until measured.
    /// </summary>
    public FindingMarks? Marks => marks;

    /// <summary>Measures the hallmark and the marks now, on this thread.</summary>
    public void Measure(WfdbRecord record)
    {
        try
        {
            var analysis = EcgAnalyzer.Analyze(record);
            hallmark = Hallmarks.Of(Ecg, analysis);
            marks = ShowMe.For(ReadingStep.Diagnosis, ReadingKey.ForLibrary(Ecg, MeasurementSummary.Of(analysis)), SampleSource.Of(record));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Error($"Practice variant {Clip.Name}: the hallmark cannot be measured ({e.Message})");
        }
    }
}
