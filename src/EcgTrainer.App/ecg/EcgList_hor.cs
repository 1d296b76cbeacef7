using EcgTrainer.Localization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>
/// What the landscape lists of ECGs (titles and pictures) share: a tap plays that ECG, offers its information,
/// names it in the caption bar, closes an open information panel and marks the tapped entry; the lists differ in
/// their entries and in how an entry shows it is chosen.
/// </summary>
public abstract class EcgList_hor : Component
{
    [SetInScene] public SceneObject? buttonTemplate;
    [SetInScene] public SceneObject? infoObj;
    [SetInScene] public Picture? defaultSprite;
    [SetInScene] public Picture? selectedSprite;
    public Button? currentButton;

    /// <summary>
    /// The four click handlers of an entry, in their order: play the clip <paramref name="clip"/> finds at the tap,
    /// caption, close the information, mark.
    /// </summary>
    protected void Bind(Button button, Func<VideoClip?> clip, int titleIndex)
    {
        button.onClick.Add(() => StartVideo(clip()));
        button.onClick.Add(() => ChangeCaption(titleIndex));
        button.onClick.Add(DisableOldInfo);
        button.onClick.Add(() => UpdateButtonVisuals(button));
    }

    private static void StartVideo(VideoClip? clip)
    {
        VideoController_hor.instance.changeClip(clip);
        VideoController_hor.instance.playVideo();
        InfoButton_Controller_hor.instance.ActivateInfoButton();
    }

    private void ChangeCaption(int index)
    {
        var titles = Ecg_Text_Data.instance.ecg_titles;
        string title = index >= 0 && index < titles.Length ? titles[index] : "";
        CaptionController.instance.ActivateCaption();
        var label = Find("Caption_Text_hor")?.GetComponent<TextLabel>();
        if (label is not null) label.Text = title;
    }

    private void DisableOldInfo()
    {
        if (infoObj is not null && infoObj.ActiveInHierarchy) infoObj.SetActive(false);
    }

    protected void UpdateButtonVisuals(Button button)
    {
        if (currentButton is not null) Paint(currentButton, chosen: false);
        Paint(button, chosen: true);
        currentButton = button;
    }

    /// <summary>No entry shows as chosen.</summary>
    public void ClearSelection()
    {
        if (currentButton is not null) Paint(currentButton, chosen: false);
        currentButton = null;
    }

    /// <summary>Draws an entry as chosen or not.</summary>
    protected abstract void Paint(Button button, bool chosen);
}
