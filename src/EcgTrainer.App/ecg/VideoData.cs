using System.Globalization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;

namespace EcgTrainer.Ecg;

/// <summary>
/// The clips of the 29 ECGs, in ECG index order, found by index or by exact name; beside them the case library's
/// clips, which only <see cref="IndexOf"/> and <see cref="ClipOf"/> reach.
/// </summary>
public sealed class VideoData : Component
{
    public static VideoData instance { get => Single.Value!; private set => Single.Value = value; }
    private static readonly SingleInstance<VideoData> Single = new();

    [SetInScene] public List<VideoClip> videos = [];
    /// <summary>The case library's clips, in <see cref="CaseLibrary.Entries"/> order.</summary>
    [SetInScene] public List<VideoClip> caseClips = [];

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

    /// <summary>The ECG index of a library or case clip, or -1 (a recording, a variant, none).</summary>
    public int IndexOf(VideoClip? clip)
    {
        if (clip is null) return -1;
        int index = videos.IndexOf(clip);
        if (index >= 0) return index;
        int c = caseClips.IndexOf(clip);
        return c >= 0 && c < CaseLibrary.Entries.Count ? CaseLibrary.Entries[c].Index : -1;
    }

    /// <summary>The clip of ECG index <paramref name="ecg"/>, library or case, or null.</summary>
    public VideoClip? ClipOf(int ecg)
    {
        if (ecg >= 0 && ecg < videos.Count && ecg < Localization.Ecg_Text_Data.Count) return videos[ecg];
        for (int c = 0; c < caseClips.Count && c < CaseLibrary.Entries.Count; c++)
            if (CaseLibrary.Entries[c].Index == ecg) return caseClips[c];
        return null;
    }
}
