using EcgTrainer.Core;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>
/// The one landscape player (on "VideoPlayer_hor"), shared by the ECG sections, the quiz and the infarction
/// section. It shows the video area when a clip is chosen and binds the render target of the section it is
/// shown in; the binding stays until the area is hidden again.
/// </summary>
public sealed class VideoController_hor : Component
{
    public static VideoController_hor instance = null!;

    [SetInScene] public PlayButton? playButton;
    public SceneObject? vidGo;
    public SceneObject? sliderGo;
    [SetInScene] public RenderTarget? tex1;
    [SetInScene] public RenderTarget? tex2;

    private VideoPlayer? player;
    private TextureView? view;

    protected override void OnCreate()
    {
        instance = this;
        player = GetComponent<VideoPlayer>();
        view = GetComponent<TextureView>();
    }

    protected override void OnStart()
    {
        vidGo = Find("VidGo_hor");
        sliderGo = Find("SliderRect_hor");
        EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);
    }

    public void changeClip(int clipIndex)
    {
        ActivateVid();
        if (player is not null) player.Clip = VideoData.instance.getClipByIndex(clipIndex);
    }

    public void changeClip(string clipName)
    {
        ActivateVid();
        if (player is not null) player.Clip = VideoData.instance.getClipByName(clipName);
    }

    public void changeClip(VideoClip? clip)
    {
        ActivateVid();
        if (player is not null) player.Clip = clip;
    }

    public void playVideo()
    {
        ActivateVid();
        player?.Play();
        playButton?.InformPlayButton();
        if (player?.Clip is { } clip) Log.Info(clip.Name);
    }

    private void ActivateVid()
    {
        if (vidGo is not null && vidGo.ActiveInHierarchy) return;
        vidGo?.SetActive(true);
        sliderGo?.SetActive(true);
        var target = AppManager.instance.currentSection == Section.infarction ? tex1 : tex2;
        if (player is not null) player.TargetTexture = target;
        if (view is not null) view.Texture = target;
    }

    private void OnSectionChanged()
    {
        var s = AppManager.instance.currentSection;
        if (s is Section.training or Section.infarction) return;
        vidGo?.SetActive(false);
        sliderGo?.SetActive(false);
    }
}
