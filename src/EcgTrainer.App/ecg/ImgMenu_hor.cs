using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>
/// The landscape list of ECG pictures: a tap plays the clip named like the picture, offers its information,
/// names the ECG in the caption bar, closes an open information panel and marks the tapped picture.
/// </summary>
public sealed class ImgMenu_hor : Component
{
    [SetInScene] public SceneObject? buttonTemplate;
    [SetInScene] public SceneObject? infoObj;
    [SetInScene] public Picture? defaultSprite;
    [SetInScene] public Picture? selectedSprite;
    public Button? currentButton;
    private readonly Dictionary<string, Button> byClip = new(StringComparer.Ordinal);

    protected override void OnStart()
    {
        var images = EcgImageData.instance.ecgImages;
        if (buttonTemplate is null) return;
        foreach (var picture in images)
        {
            var clone = Engine.Instantiate(buttonTemplate, Owner);
            var image = clone.FindChild("ImageEcg")?.GetComponent<Image>();
            if (image is not null)
            {
                image.Picture = picture;
                image.PreserveAspect = true;
            }
            var btn = clone.GetComponent<Button>();
            string vidName = image?.Picture?.Name ?? picture.Name;
            int spriteIndex = images.IndexOf(picture);
            if (clone.GetComponent<HoverTitle>() is { } title) title.titleIndex = spriteIndex;
            if (btn is null) continue;
            byClip[vidName] = btn;
            btn.onClick.Add(() => StartVideo(vidName));
            btn.onClick.Add(() => ChangeCaption(spriteIndex));
            btn.onClick.Add(DisableOldInfo);
            btn.onClick.Add(() => UpdateButtonVisuals(btn));
        }
    }

    private void StartVideo(string clipName)
    {
        VideoController_hor.instance.changeClip(clipName);
        VideoController_hor.instance.playVideo();
        InfoButton_Controller_hor.instance.ActivateInfoButton();
    }

    private void ChangeCaption(int spriteIndex)
    {
        var titles = Ecg_Text_Data.instance.ecg_titles;
        string title = spriteIndex >= 0 && spriteIndex < titles.Length ? titles[spriteIndex] : "";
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
        if (currentButton is not null) SetBackground(currentButton, defaultSprite);
        SetBackground(btn, selectedSprite);
        currentButton = btn;
    }

    /// <summary>Marks the picture of the clip named <paramref name="clipName"/>, or none when no picture is its.</summary>
    public void Select(string clipName)
    {
        if (byClip.TryGetValue(clipName, out var btn))
        {
            UpdateButtonVisuals(btn);
            return;
        }
        if (currentButton is not null) SetBackground(currentButton, defaultSprite);
        currentButton = null;
    }

    private static void SetBackground(Button button, Picture? sprite)
    {
        var bg = button.Owner.FindChild("ImageBg")?.GetComponent<Image>();
        if (bg is not null) bg.Picture = sprite;
    }
}
