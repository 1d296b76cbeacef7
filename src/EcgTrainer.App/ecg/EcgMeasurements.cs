using System.Runtime.CompilerServices;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Services;
using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Trace;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Ecg;

/// <summary>
/// The measurement summary of each ECG, computed once per clip on a worker thread (the analysis takes a few
/// hundred ms, far more than a frame) and kept. It measures the samples the clip's trace already holds, once the
/// clip has them, so a record is never read twice; a recording read page by page has its first minute read through
/// its source. A test pattern is "not measurable"; a record the analysis fails on gives one error line and a summary
/// that says so (<see cref="MissingReason.MeasurementFailed"/>).
/// </summary>
public sealed class EcgMeasurements(Func<WfdbRecord, MeasurementSummary>? measureRecord = null, ILog? log = null)
{
    /// <summary>How often a worker looks whether the clip it waits for has its samples.</summary>
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(10);

    private readonly Func<WfdbRecord, MeasurementSummary> measureRecord = measureRecord ?? (r => MeasurementSummary.Of(r));

    // By clip, not by name (two recordings may share a file name), and only while the clip lives.
    private readonly ConditionalWeakTable<VideoClip, Task<MeasurementSummary>> tasks = new();

    /// <summary>Starts measuring the clip's record unless that was done before.</summary>
    public Task<MeasurementSummary> Request(VideoClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // The start apart: its closure would otherwise be made at every call, and the card asks at every frame.
        return tasks.TryGetValue(clip, out var task) ? task : Start(clip);
    }

    private Task<MeasurementSummary> Start(VideoClip clip)
    {
        // The kept task must not keep the clip, and with it a practice variant's samples, once it has measured them.
        var pending = new StrongBox<VideoClip?>(clip);
        // A thread of its own: a few hundred ms of analysis must not hold up the pool that loads clips and pictures.
        var task = Task.Factory.StartNew(() => Measure(Interlocked.Exchange(ref pending.Value, null)!),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        tasks.AddOrUpdate(clip, task);
        return task;
    }

    /// <summary>The summary once it is ready, else null (and the measuring is started).</summary>
    public MeasurementSummary? Get(VideoClip clip)
    {
        var task = Request(clip);
        return task.IsCompleted ? task.Result : null;
    }

    private MeasurementSummary Measure(VideoClip clip)
    {
        try
        {
            // The way the renderer asks: the content is made once, on the clip's worker, whoever asks first.
            object? content;
            while (!clip.TryGetContent(out content)) Thread.Sleep(Poll);
            if (content is not TraceLayout layout) return MeasurementSummary.NotMeasurable;
            return HoldsSamples(layout.Record) ? measureRecord(layout.Record) : MeasureFromSource(layout.Source);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The card must not pass off a fault as a record without figures, nor take the app down with it.
            log?.Error($"Cannot measure {clip.Name}: {e.GetType().Name}: {e.Message}");
            return MeasurementSummary.Failed;
        }
    }

    // A recording read page by page: its first minute is read through its source, as the view reads its pages.
    /// <summary>Measures the first minute of a record read through its source; missing samples are left out.</summary>
    public static MeasurementSummary MeasureFromSource(SampleSource source)
    {
        var record = source.Record;
        double fs = record.SamplingFrequency;
        if (record.Signals.Count == 0 || record.SampleCount == 0 || !(fs > 0)) return MeasurementSummary.NotMeasurable;
        int n = (int)Math.Min(record.SampleCount, MeasurementSummary.MeasuredSeconds * fs);
        var channels = ChannelReadings(source, n);
        var chosen = EcgAnalyzer.MeasuredSignals(record);
        if (chosen.Count == 0) return MeasurementSummary.NoEcgSignal.WithChannels(channels);
        var names = chosen.Select(c => c.Name).ToList();
        var signals = chosen.Select(c => c.Index).ToList();
        var adc = new int[n];
        var leads = new List<double[]>();
        var missing = new bool[n];
        foreach (int i in signals)
        {
            source.Read(i, 0, adc);
            var mv = new double[n];
            for (int k = 0; k < n; k++)
            {
                double v = source.ToPhysical(i, adc[k]);
                missing[k] |= !double.IsFinite(v);
                mv[k] = v;
            }
            leads.Add(mv);
        }
        // Missing samples are left out rather than measured as a flat line: the longest stretch that every lead
        // holds is measured, if it is long enough for a few beats.
        var (from, to) = LongestRun(missing);
        if (to - from < n)
        {
            if (to - from < MinMeasuredSeconds * fs) return MeasurementSummary.NotMeasurable;
            leads = [.. leads.Select(l => l[from..to])];
        }
        // An arterial line or pleth bridges the stretches no lead can show.
        var pulses = new List<double[]>();
        for (int i = 0; i < record.Signals.Count; i++)
        {
            if (SignalKind.IsEcg(record.Signals[i]) || !SignalKind.IsPulsatile(record.Signals[i])) continue;
            source.Read(i, 0, adc);
            var x = new double[n];
            for (int k = 0; k < n; k++) x[k] = source.ToPhysical(i, adc[k]);
            pulses.Add(x[from..to]);
        }
        return MeasurementSummary.Of(EcgAnalyzer.Analyze(names, leads, fs, pulses)).WithChannels(channels);
    }

    // Pressures and pulsatile channels, read over the same first minute as the leads.
    private static List<ChannelReading> ChannelReadings(SampleSource source, int n)
    {
        var record = source.Record;
        var list = new List<ChannelReading>();
        var adc = new int[n];
        for (int i = 0; i < record.Signals.Count; i++)
        {
            var s = record.Signals[i];
            if (SignalKind.IsEcg(s) || !(SignalKind.IsPressure(s) || SignalKind.IsPulsatile(s))) continue;
            source.Read(i, 0, adc);
            var x = new double[n];
            for (int k = 0; k < n; k++) x[k] = source.ToPhysical(i, adc[k]);
            if (ChannelReading.Of(s.Description, s.Units, SignalKind.IsPressure(s), x, record.SamplingFrequency) is { } r) list.Add(r);
        }
        return list;
    }

    private const double MinMeasuredSeconds = 5;

    private static (int From, int To) LongestRun(bool[] missing)
    {
        int bestFrom = 0, bestTo = 0, start = 0;
        for (int k = 0; k <= missing.Length; k++)
        {
            if (k < missing.Length && !missing[k]) continue;
            if (k - start > bestTo - bestFrom) (bestFrom, bestTo) = (start, k);
            start = k + 1;
        }
        return (bestFrom, bestTo);
    }

    private static bool HoldsSamples(WfdbRecord record)
    {
        foreach (var s in record.Signals)
            if (s.Samples.Length < record.SampleCount) return false;
        return true;
    }
}
