using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>
/// The one landscape player (on "VideoPlayer_hor"), shared by the ECG sections, the quiz and the infarction
/// section: a view of the watched ECG in the library, of the section's clip elsewhere. It shows the video area when
/// a clip is chosen and binds the render target of the section it is shown in; the binding stays until the area is
/// hidden again.
/// </summary>
public sealed class VideoController_hor : ClipController
{
    public static VideoController_hor instance { get => Single.Value!; private set => Single.Value = value; }
    private static readonly SingleInstance<VideoController_hor> Single = new();

    [SetInScene] public PlayButton? playButton;
    public SceneObject? vidGo;
    public SceneObject? sliderGo;
    [SetInScene] public RenderTarget? tex1;
    [SetInScene] public RenderTarget? tex2;
    [SetInScene] public AppModel model = null!;

    private VideoPlayer? player;
    private TextureView? view;
    private TextMenu_hor? titles;
    private ImgMenu_hor? pictures;
    private Section shownSection;
    private PlayerSync? ecg, sectionClip;
    private Action? play;

    protected override void OnCreate()
    {
        instance = this;
        player = GetComponent<VideoPlayer>();
        view = GetComponent<TextureView>();
        ecg = new PlayerSync(model, model.Ecg, landscape: true);
        sectionClip = new PlayerSync(model, model.SectionClip, landscape: true);
        play = playVideo;
    }

    protected override void OnStart()
    {
        vidGo = Find("VidGo_hor");
        sliderGo = Find("SliderRect_hor");
        titles = Find("TitleList_hor")?.GetComponent<TextMenu_hor>();
        pictures = Find("PictureList_hor")?.GetComponent<ImgMenu_hor>();
        EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);
    }

    protected override void OnUpdate(float deltaTime) => Sync();

    /// <summary>
    /// Follows the player into the model, or draws what the model holds that this view has not drawn yet (a turn, a
    /// recording opened). Runs from the area's <see cref="VideoArea_Waker"/> while the area is hidden.
    /// </summary>
    public void Sync()
    {
        if (player is null || ecg is null || sectionClip is null) return;
        var section = AppManager.instance.currentSection;
        bool library = IsLibrary(section), clipSection = section is Section.training or Section.infarction;
        bool shown = vidGo is { ActiveSelf: true };
        // Outside its section a turn leaves a clip to the portrait players: coming into the landscape library from
        // elsewhere starts with none, and the infarction clip from its start, as they always do.
        if (!library && ecg.Stale) ecg.Seen();
        if (!clipSection && sectionClip.Stale) sectionClip.Seen();
        if (library)
        {
            if (ecg.Stale) DrawEcg();
            else if (shown) ecg.Follow(player);
        }
        else if (clipSection && shown) sectionClip.Update(player, playButton, play!);
    }

    /// <summary>Draws the watched ECG, or hides the area while none is open.</summary>
    private void DrawEcg()
    {
        var watched = model.Ecg;
        if (!watched.Open || watched.Clip is null)
        {
            ecg!.Seen();
            vidGo?.SetActive(false);
            sliderGo?.SetActive(false);
            CaptionController.instance?.HideCaption();
            return;
        }
        if (player!.Clip != watched.Clip)
        {
            ActivateVid();
            player.Clip = watched.Clip;
            playVideo();
        }
        else ActivateVid();
        InfoButton_Controller_hor.instance?.ActivateInfoButton();
        CaptionController.instance?.ActivateCaption();
        MarkInLists(watched.Clip);
        ecg!.Resume(player, playButton, play!);
    }

    private void MarkInLists(VideoClip clip)
    {
        int index = VideoData.instance.IndexOf(clip);
        titles?.Select(index < Ecg_Text_Data.Count ? index : -1);
        pictures?.Select(clip.Name);
    }

    public override void changeClip(VideoClip? clip)
    {
        ActivateVid();
        if (player is null) return;
        player.Clip = clip;
        // In the library only a list chooses, so the ECG shown chosen again is looked at afresh.
        if (IsLibrary(AppManager.instance.currentSection)) ecg?.Chose(clip, open: true, again: true);
        else sectionClip?.Chose(clip, open: true);
    }

    public override void playVideo()
    {
        ActivateVid();
        if (player is null) return;
        player.Play();
        (IsLibrary(AppManager.instance.currentSection) ? ecg : sectionClip)?.Played(player);
        playButton?.InformPlayButton();
        if (player.Clip is { } clip) Log.Info(clip.Name);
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
        // A turn shows what is watched, however the area stood when the layout was left.
        if (IsLibrary(s) && ecg is { Stale: true })
        {
            DrawEcg();
            return;
        }
        // Switching the library between titles and pictures, or choosing the view shown again, is no new choice: the
        // ECG shown plays on, marked in the list now shown. Only coming into the library from elsewhere starts afresh.
        if (IsLibrary(previous) && IsLibrary(s) && vidGo is { ActiveSelf: true } && player?.Clip is { } clip)
        {
            MarkInLists(clip);
            return;
        }
        vidGo?.SetActive(false);
        sliderGo?.SetActive(false);
        // The layout shown closes the watched ECG; a hidden one only hears of the change.
        if (model.Landscape && IsLibrary(s)) model.Ecg.SetOpen(false);
    }

    private static bool IsLibrary(Section s) => s is Section.ecg_text or Section.ecg_image;
}
