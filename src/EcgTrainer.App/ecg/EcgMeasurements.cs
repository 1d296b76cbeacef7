using System.Runtime.CompilerServices;
using EcgTrainer.Platform.Media;
using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Trace;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Ecg;

/// <summary>
/// The measurement summary of each ECG, computed once per clip on a worker thread (the analysis takes a few
/// hundred ms, far more than a frame) and kept. It measures the samples the clip's trace already holds, once the
/// clip has them, so a record is never read twice. A clip without samples in memory (a test pattern, a record read
/// page by page) is "not measurable".
/// </summary>
public sealed class EcgMeasurements
{
    /// <summary>How often a worker looks whether the clip it waits for has its samples.</summary>
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(10);

    private readonly Dictionary<string, Task<MeasurementSummary>> tasks = new(StringComparer.Ordinal);

    /// <summary>Starts measuring the clip's record unless that was done before.</summary>
    public Task<MeasurementSummary> Request(VideoClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!tasks.TryGetValue(clip.Name, out var task))
        {
            // The kept task must not keep the clip, and with it a practice variant's samples, once it has measured them.
            var pending = new StrongBox<VideoClip?>(clip);
            // A thread of its own: a few hundred ms of analysis must not hold up the pool that loads clips and pictures.
            tasks[clip.Name] = task = Task.Factory.StartNew(() => Measure(Interlocked.Exchange(ref pending.Value, null)!),
                CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
        return task;
    }

    /// <summary>The summary once it is ready, else null (and the measuring is started).</summary>
    public MeasurementSummary? Get(VideoClip clip)
    {
        var task = Request(clip);
        return task.IsCompleted ? task.Result : null;
    }

    private static MeasurementSummary Measure(VideoClip clip)
    {
        try
        {
            // The way the renderer asks: the content is made once, on the clip's worker, whoever asks first.
            object? content;
            while (!clip.TryGetContent(out content)) Thread.Sleep(Poll);
            return content is TraceLayout { Record: var record } && HoldsSamples(record) ? MeasurementSummary.Of(record) : MeasurementSummary.NotMeasurable;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A loader or a record the analysis cannot take leaves nothing to measure.
            return MeasurementSummary.NotMeasurable;
        }
    }

    private static bool HoldsSamples(WfdbRecord record)
    {
        foreach (var s in record.Signals)
            if (s.Samples.Length < record.SampleCount) return false;
        return true;
    }
}
