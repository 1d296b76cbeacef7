using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>
/// The portrait list of ECG titles: a tap plays that ECG in the portrait player and names it in the caption. The
/// title of the ECG in the player is marked, however it came there (a title, a picture).
/// </summary>
public sealed class TextMenu : Component
{
    [SetInScene] public SceneObject? buttonTemplate;
    public readonly SceneObject?[] buttons = new SceneObject?[Ecg_Text_Data.Count];
    [SetInScene] public VideoCaption_Setter? captionSetter;
    /// <summary>Draws an entry as chosen (true) or not.</summary>
    [SetInScene] public Action<SceneObject, bool>? mark;

    private VideoPlayer? player;
    private VideoClip? markedClip;
    private int marked = -1;

    protected override void OnStart()
    {
        TitleButtons.Build(this, buttonTemplate, buttons, (button, videoIndex) =>
        {
            button.onClick.Add(() => StartVideo(videoIndex));
            button.onClick.Add(() => ChangeCaption(videoIndex));
        });
        EcgApp_Events.current.onLanguageChanged.Add(OnLanguageChanged);
    }

    protected override void OnUpdate(float deltaTime)
    {
        // The single-instance controller keeps its last instance across scenes; only this scene's counts.
        if (player is null && VideoController.instance is { IsCreated: true } controller && controller.Owner.Scene == Owner.Scene)
            player = controller.GetComponent<VideoPlayer>();
        if (player is null || player.Clip == markedClip) return;
        markedClip = player.Clip;
        var clips = VideoData.instance.videos;
        int now = markedClip is null ? -1 : clips.IndexOf(markedClip);
        if (now >= buttons.Length) now = -1;
        if (now == marked) return;
        if (marked >= 0 && buttons[marked] is { } old) mark?.Invoke(old, false);
        if (now >= 0 && buttons[now] is { } chosen) mark?.Invoke(chosen, true);
        marked = now;
    }

    private void StartVideo(int clipIndex)
    {
        VideoController.instance.changeClip(clipIndex);
        VideoController.instance.playVideo();
    }

    private void ChangeCaption(int index)
    {
        var label = Find("Caption_Video")?.FindChild("Text")?.GetComponent<TextLabel>();
        if (label is not null) label.Text = Ecg_Text_Data.instance.ecg_titles[index];
        if (captionSetter is not null) captionSetter.currentVideoIndex = index;
    }

    private void OnLanguageChanged() => TitleButtons.Relabel(buttons);
}
