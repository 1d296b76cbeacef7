using EcgTrainer.Core;
using EcgTrainer.Localization;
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
    private TextMenu_hor? titles;
    private ImgMenu_hor? pictures;
    private Section shownSection;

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
        titles = Find("TitleList_hor")?.GetComponent<TextMenu_hor>();
        pictures = Find("PictureList_hor")?.GetComponent<ImgMenu_hor>();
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
        var previous = shownSection;
        var s = AppManager.instance.currentSection;
        shownSection = s;
        if (s is Section.training or Section.infarction) return;
        // Switching the library between titles and pictures, or choosing the view shown again, is no new choice: the
        // ECG shown plays on, marked in the list now shown. Only coming into the library from elsewhere starts afresh.
        if (IsLibrary(previous) && IsLibrary(s) && vidGo is { ActiveSelf: true } && player?.Clip is { } clip)
        {
            int index = VideoData.instance.videos.IndexOf(clip);
            titles?.Select(index < Ecg_Text_Data.Count ? index : -1);
            pictures?.Select(clip.Name);
            return;
        }
        vidGo?.SetActive(false);
        sliderGo?.SetActive(false);
    }

    private static bool IsLibrary(Section s) => s is Section.ecg_text or Section.ecg_image;
}
