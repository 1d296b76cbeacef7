using System.Globalization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;

namespace EcgTrainer.Ecg;

/// <summary>The clips of the 29 ECGs, in ECG index order, found by index or by exact name.</summary>
public sealed class VideoData : Component
{
    public static VideoData instance { get => Single.Value!; private set => Single.Value = value; }
    private static readonly SingleInstance<VideoData> Single = new();

    [SetInScene] public List<VideoClip> videos = [];

    protected override void OnCreate() => instance = this;

    /// <summary>The clip at <paramref name="index"/>, or null with an error line.</summary>
    public VideoClip? getClipByIndex(int index)
    {
        // A negative index is outside the callers' contract; refuse it the same way rather than throw.
        if (index >= videos.Count || index < 0)
        {
            Log.Error("VideoData: The correct video with index: " + index.ToString(CultureInfo.InvariantCulture) + " was not found");
            return null;
        }
        return videos[index];
    }

    /// <summary>The first clip whose name equals <paramref name="name"/> (case-sensitive), or null with an error line.</summary>
    public VideoClip? getClipByName(string name)
    {
        foreach (var clip in videos)
            if (string.Equals(clip.Name, name, StringComparison.Ordinal)) return clip;
        Log.Error("VideoData: The correct video was not found");
        return null;
    }
}
