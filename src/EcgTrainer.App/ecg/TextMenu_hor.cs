using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>
/// The landscape list of ECG titles: a tap plays that ECG, offers its information, names it in the caption
/// bar, closes an open information panel and marks the tapped entry as selected.
/// </summary>
public sealed class TextMenu_hor : Component
{
    [SetInScene] public SceneObject? buttonTemplate;
    [SetInScene] public SceneObject? infoObj;
    public readonly SceneObject?[] buttons = new SceneObject?[Ecg_Text_Data.Count];
    [SetInScene] public Color defaultColor;
    [SetInScene] public Color selectedColor;
    [SetInScene] public Picture? defaultSprite;
    [SetInScene] public Picture? selectedSprite;
    public Button? currentButton;

    protected override void OnStart()
    {
        TitleButtons.Build(this, buttonTemplate, buttons, (btn, videoIndex) =>
        {
            btn.onClick.Add(() => StartVideo(videoIndex));
            btn.onClick.Add(() => ChangeCaption(videoIndex));
            btn.onClick.Add(DisableOldInfo);
            btn.onClick.Add(() => UpdateButtonVisuals(btn));
        });
        EcgApp_Events.current.onLanguageChanged.Add(OnLanguageChanged);
    }

    private void StartVideo(int clipIndex)
    {
        VideoController_hor.instance.changeClip(clipIndex);
        VideoController_hor.instance.playVideo();
        InfoButton_Controller_hor.instance.ActivateInfoButton();
    }

    private void ChangeCaption(int index)
    {
        string title = Ecg_Text_Data.instance.ecg_titles[index];
        CaptionController.instance.ActivateCaption();
        var label = Find("Caption_Text_hor")?.GetComponent<TextLabel>();
        if (label is not null) label.Text = title;
    }

    private void DisableOldInfo()
    {
        if (infoObj is not null && infoObj.ActiveInHierarchy) infoObj.SetActive(false);
    }

    private void UpdateButtonVisuals(Button btn)
    {
        if (currentButton is not null) Paint(currentButton, defaultColor, defaultSprite);
        Paint(btn, selectedColor, selectedSprite);
        currentButton = btn;
    }

    /// <summary>Marks the title of ECG <paramref name="index"/> as chosen, or none for an index outside the list.</summary>
    public void Select(int index)
    {
        if (index >= 0 && index < buttons.Length && buttons[index]?.GetComponent<Button>() is { } button) UpdateButtonVisuals(button);
        else ClearSelection();
    }

    /// <summary>No title shows as chosen (a recording plays instead).</summary>
    public void ClearSelection()
    {
        if (currentButton is not null) Paint(currentButton, defaultColor, defaultSprite);
        currentButton = null;
    }

    /// <summary>Draws a list entry as chosen or not.</summary>
    public void Paint(SceneObject entry, bool chosen)
    {
        if (entry.GetComponent<Button>() is { } button) Paint(button, chosen ? selectedColor : defaultColor, chosen ? selectedSprite : defaultSprite);
    }

    private static void Paint(Button button, Color color, Picture? sprite)
    {
        var label = button.Owner.FindChild("Text")?.GetComponent<TextLabel>();
        if (label is not null) label.Color = color;
        var image = button.Owner.GetComponent<Image>();
        if (image is not null) image.Picture = sprite;
    }

    private void OnLanguageChanged() => TitleButtons.Relabel(buttons);
}
