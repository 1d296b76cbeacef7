using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;

namespace EcgTrainer.Ecg;

/// <summary>The portrait player of the ECG sections (on the object "VideoPlayer"): a view of the watched ECG.</summary>
public sealed class VideoController : ClipController
{
    public static VideoController instance { get => Single.Value!; private set => Single.Value = value; }
    private static readonly SingleInstance<VideoController> Single = new();

    [SetInScene] public Play_Button_ver? playButton;
    [SetInScene] public AppModel model = null!;

    private VideoPlayer? player;
    private PlayerSync? sync;
    private Action? play;

    protected override void OnCreate()
    {
        instance = this;
        player = GetComponent<VideoPlayer>();
        sync = new PlayerSync(model, model.Ecg, landscape: false);
        play = playVideo;
    }

    // Only while the ECG section is shown: a hidden view draws what is watched when it shows again.
    protected override void OnUpdate(float deltaTime)
    {
        if (player is null || sync is null) return;
        if (!sync.Stale)
        {
            sync.Follow(player);
            // This player shows whatever it holds, so the landscape area shows it too after a turn.
            if (player.Clip is not null && !model.Ecg.Open) model.Ecg.SetOpen(true);
            return;
        }
        var watched = model.Ecg;
        if (player.Clip != watched.Clip)
        {
            player.Clip = watched.Clip;
            if (watched.Clip is null)
            {
                sync.Seen();
                return;
            }
            playVideo();
        }
        sync.Resume(player, playButton, play!);
    }

    public override void changeClip(VideoClip? clip)
    {
        if (player is null) return;
        player.Clip = clip;
        sync?.Chose(clip, open: true, again: true);
    }

    public override void playVideo()
    {
        if (player is null) return;
        player.Play();
        sync?.Played(player);
        playButton?.InformPlayButton();
        if (player.Clip is { } clip) Log.Info(clip.Name);
    }
}
