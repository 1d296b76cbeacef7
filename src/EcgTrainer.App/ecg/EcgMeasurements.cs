using EcgTrainer.Platform.Media;
using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Ecg;

/// <summary>
/// The measurement summary of each ECG, computed once per record on a worker thread (the analysis takes a few
/// hundred ms, far more than a frame) and kept. The worker reads the record itself, so it never touches a clip
/// the renderer is loading. A record that cannot be read is "not measurable" (its clip already logged why).
/// </summary>
public sealed class EcgMeasurements(string ecgFolder)
{
    private readonly Dictionary<string, Task<MeasurementSummary>> tasks = new(StringComparer.Ordinal);

    /// <summary>Starts measuring the clip's record unless that was done before.</summary>
    public Task<MeasurementSummary> Request(VideoClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!tasks.TryGetValue(clip.Name, out var task))
        {
            string path = Path.Combine(ecgFolder, clip.Name);
            // A thread of its own: a few hundred ms of analysis must not hold up the pool that loads clips and pictures.
            tasks[clip.Name] = task = Task.Factory.StartNew(() => Measure(path), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
        return task;
    }

    /// <summary>The summary once it is ready, else null (and the measuring is started).</summary>
    public MeasurementSummary? Get(VideoClip clip)
    {
        var task = Request(clip);
        return task.IsCompleted ? task.Result : null;
    }

    private static MeasurementSummary Measure(string path)
    {
        try
        {
            return MeasurementSummary.Of(WfdbReader.Read(path));
        }
        catch (Exception e) when (e is WfdbException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            return MeasurementSummary.NotMeasurable;
        }
    }
}
