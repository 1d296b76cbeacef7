using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Formats;

/// <summary>A recording opened from any supported format: its samples (read by range), what format it was and what the file says about itself.</summary>
public sealed class OpenedRecord : IDisposable
{
    public OpenedRecord(string path, RecordFormat format, SampleSource source, IReadOnlyList<RecordDetail>? details = null, IReadOnlyList<RecordEvent>? events = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(source);
        Path = path;
        Format = format;
        Source = source;
        Details = details ?? [];
        Events = events ?? [];
    }

    /// <summary>The file opened; for WFDB the record's path without extension.</summary>
    public string Path { get; }
    public RecordFormat Format { get; }
    public SampleSource Source { get; }
    public IReadOnlyList<RecordDetail> Details { get; }
    public IReadOnlyList<RecordEvent> Events { get; }

    /// <summary>The file a user would name in a message: the header of a WFDB record, else the file itself.</summary>
    public string DisplayPath => Format == RecordFormat.Wfdb ? Path + ".hea" : Path;

    public void Dispose() => (Source as IDisposable)?.Dispose();
}
