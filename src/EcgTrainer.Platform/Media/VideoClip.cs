namespace EcgTrainer.Platform.Media;

/// <summary>
/// A named clip: frame rate, frame count, and what draws frame k. <see cref="Content"/> is handed to the
/// backend's clip drawer (an ECG record's trace layout, or a test pattern). Content may be made on first use
/// (the record's samples are read only when the clip is first drawn or asked for its content).
/// </summary>
public sealed class VideoClip
{
    private object? content;
    private Func<object?>? loadContent;

    public VideoClip(string name, double frameRate, ulong frameCount, object? content = null)
    {
        Name = name;
        FrameRate = frameRate;
        FrameCount = frameCount;
        this.content = content;
    }

    /// <summary>A clip whose content <paramref name="loadContent"/> makes once, on the first read of <see cref="Content"/>.</summary>
    public VideoClip(string name, double frameRate, ulong frameCount, Func<object?> loadContent)
        : this(name, frameRate, frameCount)
    {
        this.loadContent = loadContent;
    }

    public string Name { get; }
    public double FrameRate { get; }
    public ulong FrameCount { get; }

    public object? Content
    {
        get
        {
            if (loadContent is { } load)
            {
                loadContent = null;
                content = load();
            }
            return content;
        }
    }

    /// <summary>True once the content exists (given at construction or made by a read of <see cref="Content"/>).</summary>
    public bool IsContentLoaded => loadContent is null;

    public double DurationSeconds => FrameRate <= 0 ? 0 : FrameCount / FrameRate;

    public override string ToString() => Name;
}
