using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>The portrait list of ECG titles: a tap plays that ECG in the portrait player and names it in the caption.</summary>
public sealed class TextMenu : Component
{
    [SetInScene] public SceneObject? buttonTemplate;
    public readonly SceneObject?[] buttons = new SceneObject?[Ecg_Text_Data.Count];
    [SetInScene] public VideoCaption_Setter? captionSetter;

    protected override void OnStart()
    {
        TitleButtons.Build(this, buttonTemplate, buttons, (button, videoIndex) =>
        {
            button.onClick.Add(() => StartVideo(videoIndex));
            button.onClick.Add(() => ChangeCaption(videoIndex));
        });
        EcgApp_Events.current.onLanguageChanged.Add(OnLanguageChanged);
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
