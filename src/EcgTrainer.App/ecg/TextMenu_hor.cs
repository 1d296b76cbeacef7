using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>
/// The landscape list of ECG titles: a tap plays that ECG, offers its information, names it in the caption
/// bar, closes an open information panel and marks the tapped entry as selected.
/// </summary>
public sealed class TextMenu_hor : EcgList_hor
{
    public readonly SceneObject?[] buttons = new SceneObject?[Ecg_Text_Data.Count];
    [SetInScene] public Color defaultColor;
    [SetInScene] public Color selectedColor;

    protected override void OnStart()
    {
        TitleButtons.Build(this, buttonTemplate, buttons, (btn, videoIndex) => Bind(btn, () => VideoData.instance.getClipByIndex(videoIndex), videoIndex));
        EcgApp_Events.current.onLanguageChanged.Add(OnLanguageChanged);
    }

    /// <summary>Marks the title of ECG <paramref name="index"/> as chosen, or none for an index outside the list.</summary>
    public void Select(int index)
    {
        if (index >= 0 && index < buttons.Length && buttons[index]?.GetComponent<Button>() is { } button) UpdateButtonVisuals(button);
        else ClearSelection();
    }

    /// <summary>Draws a list entry as chosen or not.</summary>
    public void Paint(SceneObject entry, bool chosen)
    {
        if (entry.GetComponent<Button>() is { } button) Paint(button, chosen);
    }

    protected override void Paint(Button button, bool chosen)
    {
        var label = button.Owner.FindChild("Text")?.GetComponent<TextLabel>();
        if (label is not null) label.Color = chosen ? selectedColor : defaultColor;
        var image = button.Owner.GetComponent<Image>();
        if (image is not null) image.Picture = chosen ? selectedSprite : defaultSprite;
    }

    private void OnLanguageChanged() => TitleButtons.Relabel(buttons);
}
