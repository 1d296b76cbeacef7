using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>The portrait list of ECG pictures: a tap plays the clip named like the picture and names the ECG in the caption.</summary>
public sealed class ImgMenu : Component
{
    [SetInScene] public SceneObject? buttonTemplate;

    protected override void OnStart()
    {
        var images = EcgImageData.instance.ecgImages;
        if (buttonTemplate is null) return;
        foreach (var picture in images)
        {
            var clone = Engine.Instantiate(buttonTemplate, Owner);
            var image = clone.GetComponent<Image>();
            if (image is not null) image.Picture = picture;
            var button = clone.GetComponent<Button>();
            string vidName = image?.Picture?.Name ?? picture.Name;
            int spriteIndex = images.IndexOf(picture);
            if (clone.GetComponent<HoverTitle>() is { } title) title.titleIndex = spriteIndex;
            if (button is null) continue;
            button.onClick.Add(() => StartVideo(vidName));
            button.onClick.Add(() => ChangeCaption(spriteIndex));
        }
    }

    private void StartVideo(string clipName)
    {
        VideoController.instance.changeClip(clipName);
        VideoController.instance.playVideo();
    }

    // Unlike the title list, this leaves the caption setter's index alone.
    private void ChangeCaption(int spriteIndex)
    {
        var label = Find("Caption_Video")?.FindChild("Text")?.GetComponent<TextLabel>();
        var titles = Ecg_Text_Data.instance.ecg_titles;
        if (label is not null && spriteIndex >= 0 && spriteIndex < titles.Length) label.Text = titles[spriteIndex];
    }
}
