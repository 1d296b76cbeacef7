namespace EcgTrainer.Platform.Media;

/// <summary>
/// A named clip: frame rate, frame count, and what draws frame k. <see cref="Content"/> is handed to the
/// backend's clip drawer (an ECG record's trace layout, or a test pattern).
/// </summary>
public sealed class VideoClip(string name, double frameRate, ulong frameCount, object? content = null)
{
    public string Name { get; } = name;
    public double FrameRate { get; } = frameRate;
    public ulong FrameCount { get; } = frameCount;
    public object? Content { get; } = content;

    public double DurationSeconds => FrameRate <= 0 ? 0 : FrameCount / FrameRate;

    public override string ToString() => Name;
}
