using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>The portrait list of ECG pictures: a tap plays the clip named like the picture and names that ECG in the caption.</summary>
public sealed class ImgMenu : Component
{
    [SetInScene] public SceneObject? buttonTemplate;
    [SetInScene] public VideoCaption_Setter? captionSetter;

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
            button.onClick.Add(ChangeCaption);
        }
    }

    private void StartVideo(string clipName)
    {
        VideoController.instance.changeClip(clipName);
        VideoController.instance.playVideo();
    }

    // The caption names the watched ECG, which the tap just chose, as after a tap on its title.
    private void ChangeCaption() => captionSetter?.Refresh();
}
