/*
 * Choosing and starting are separate calls: changeClip only loads the clip and reports it to the
 * model's section clip, and playVideo starts it and reports that. Each frame the sync is handed
 * the player, the button and playVideo, so playback it starts takes the same path.
 */
using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;

namespace EcgTrainer.Ecg;

/// <summary>The portrait player of the training quiz and its results menu: a view of the section's clip.</summary>
public sealed class VideoController_ver_quizz : ClipController
{
    public static VideoController_ver_quizz instance { get => Single.Value!; private set => Single.Value = value; }
    private static readonly SingleInstance<VideoController_ver_quizz> Single = new();

    [SetInScene] public VideoPlayer? videoPlayer;
    [SetInScene] public Play_Button_ver? playButton;
    [SetInScene] public AppModel model = null!;

    private PlayerSync? sync;
    /// <summary>
    /// Kept from OnCreate on, since passing the method itself would allocate a new delegate every
    /// frame.
    /// </summary>
    private Action? play;

    protected override void OnCreate()
    {
        instance = this;
        sync = new PlayerSync(model, model.SectionClip, landscape: false);
        play = playVideo;
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (videoPlayer is not null) sync?.Update(videoPlayer, playButton, play!);
    }

    public override void changeClip(VideoClip? clip)
    {
        // Without a player the choice is dropped whole: the sync is not told either.
        if (videoPlayer is null) return;
        videoPlayer.Clip = clip;
        sync?.Chose(clip, open: true);
    }

    public override void playVideo()
    {
        if (videoPlayer is null) return;
        videoPlayer.Play();
        sync?.Played(videoPlayer);
        playButton?.InformPlayButton();
    }
}
