using EcgTrainer.Core;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>
/// The landscape list of ECG pictures: a tap plays the clip named like the picture, offers its information,
/// names the ECG in the caption bar, closes an open information panel and marks the tapped picture.
/// </summary>
public sealed class ImgMenu_hor : EcgList_hor
{
    /// <summary>
    /// Filled in OnStart, so Select finds no entry before then. If two pictures share a name, the
    /// later button replaces the earlier one here.
    /// </summary>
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
            Bind(btn, () => VideoData.instance.getClipByName(vidName), spriteIndex);
        }
    }

    /// <summary>Marks the picture of the clip named <paramref name="clipName"/>, or none when no picture is its.</summary>
    public void Select(string clipName)
    {
        if (byClip.TryGetValue(clipName, out var btn)) UpdateButtonVisuals(btn);
        else ClearSelection();
    }

    protected override void Paint(Button button, bool chosen)
    {
        var bg = button.Owner.FindChild("ImageBg")?.GetComponent<Image>();
        if (bg is not null) bg.Picture = chosen ? selectedSprite : defaultSprite;
    }
}
