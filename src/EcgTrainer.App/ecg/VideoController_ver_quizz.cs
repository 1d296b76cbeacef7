/*
 * Lets other code choose and start the quiz's clip through the static instance set in OnCreate. A
 * changeClip overload only assigns the clip; playVideo then starts the player and informs the
 * button. The player is a scene reference, not looked up on this object.
 */
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;

namespace EcgTrainer.Ecg;

/// <summary>The portrait player of the training quiz and its results menu.</summary>
public sealed class VideoController_ver_quizz : Component
{
    public static VideoController_ver_quizz instance = null!;

    [SetInScene] public VideoPlayer? videoPlayer;
    [SetInScene] public Play_Button_ver? playButton;

    protected override void OnCreate() => instance = this;

    public void changeClip(int clipIndex)
    {
        if (videoPlayer is not null) videoPlayer.Clip = VideoData.instance.getClipByIndex(clipIndex);
    }

    public void changeClip(string clipName)
    {
        // The match is case-sensitive; an unknown name gives null, which replaces the current
        // clip.
        if (videoPlayer is not null) videoPlayer.Clip = VideoData.instance.getClipByName(clipName);
    }

    public void changeClip(VideoClip? clip)
    {
        if (videoPlayer is not null) videoPlayer.Clip = clip;
    }

    public void playVideo()
    {
        videoPlayer?.Play();
        playButton?.InformPlayButton();
    }
}
