using EcgTrainer.Localization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>The portrait caption label: re-reads its ECG's title, in the current language, whenever it is shown.</summary>
public sealed class VideoCaption_Setter : Component
{
    [SetInScene] public int currentVideoIndex;

    protected override void OnEnabled()
    {
        var label = GetComponent<TextLabel>();
        var titles = Ecg_Text_Data.instance?.ecg_titles;
        if (label is null || titles is null || currentVideoIndex < 0 || currentVideoIndex >= titles.Length) return;
        label.Text = titles[currentVideoIndex];
    }
}
