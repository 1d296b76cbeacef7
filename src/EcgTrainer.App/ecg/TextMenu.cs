using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>
/// The portrait list of ECG titles: a tap plays that ECG in the portrait player and names it in the caption. The
/// title of the watched ECG is marked, however it came to be watched (a title, a picture, the other layout).
/// </summary>
public sealed class TextMenu : Component
{
    [SetInScene] public SceneObject? buttonTemplate;
    public readonly SceneObject?[] buttons = new SceneObject?[Ecg_Text_Data.Count];
    [SetInScene] public VideoCaption_Setter? captionSetter;
    /// <summary>Draws an entry as chosen (true) or not.</summary>
    [SetInScene] public Action<SceneObject, bool>? mark;
    [SetInScene] public AppModel model = null!;

    private VideoClip? markedClip;
    private int marked = -1;

    protected override void OnStart()
    {
        TitleButtons.Build(this, buttonTemplate, buttons, (button, videoIndex) =>
        {
            button.onClick.Add(() => StartVideo(videoIndex));
            button.onClick.Add(ChangeCaption);
        });
        EcgApp_Events.current.onLanguageChanged.Add(OnLanguageChanged);
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (model.Ecg.Clip == markedClip) return;
        markedClip = model.Ecg.Clip;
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

    // The caption names the watched ECG, which the tap just chose.
    private void ChangeCaption() => captionSetter?.Refresh();

    private void OnLanguageChanged() => TitleButtons.Relabel(buttons);
}
