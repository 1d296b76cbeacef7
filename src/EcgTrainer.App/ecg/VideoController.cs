/*
 * Lets other code choose and start a clip through the static instance, which OnCreate sets
 * together with the player found on the same object. A caller first picks a clip with one of the
 * changeClip overloads, which only assign it, and then calls playVideo.
 */
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;

namespace EcgTrainer.Ecg;

/// <summary>The portrait player of the ECG sections (on the object "VideoPlayer").</summary>
public sealed class VideoController : Component
{
    public static VideoController instance = null!;

    [SetInScene] public Play_Button_ver? playButton;

    private VideoPlayer? player;

    protected override void OnCreate()
    {
        instance = this;
        player = GetComponent<VideoPlayer>();
    }

    public void changeClip(int clipIndex)
    {
        // An index outside the clip list gives null, which replaces the clip set before.
        if (player is not null) player.Clip = VideoData.instance.getClipByIndex(clipIndex);
    }

    public void changeClip(string clipName)
    {
        if (player is not null) player.Clip = VideoData.instance.getClipByName(clipName);
    }

    public void changeClip(VideoClip? clip)
    {
        if (player is not null) player.Clip = clip;
    }

    public void playVideo()
    {
        player?.Play();
        playButton?.InformPlayButton();
        if (player?.Clip is { } clip) Log.Info(clip.Name);
    }
}
