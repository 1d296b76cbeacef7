using EcgTrainer.Core;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>The landscape caption bar: shown only when an ECG or a question is chosen, its icon telling library from quiz.</summary>
public sealed class CaptionController : Component
{
    public static CaptionController instance { get => Single.Value!; private set => Single.Value = value; }
    private static readonly SingleInstance<CaptionController> Single = new();

    [SetInScene] public Image? icon;
    [SetInScene] public Picture? videoSprite;
    [SetInScene] public Picture? trainingSprite;
    public SceneObject? captionGo;
    private Section shownSection;

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        captionGo = Find("CaptionObj_hor");
        EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);
    }

    public void ActivateCaption() => captionGo?.SetActive(true);

    /// <summary>No ECG is watched in the landscape area any more.</summary>
    public void HideCaption() => captionGo?.SetActive(false);

    private void OnSectionChanged()
    {
        var previous = shownSection;
        shownSection = AppManager.instance.currentSection;
        switch (shownSection)
        {
            case Section.ecg_text or Section.ecg_image:
                if (icon is not null) icon.Picture = videoSprite;
                // It holds the quiz's question, no title of the library, until one is chosen there.
                if (previous == Section.training) captionGo?.SetActive(false);
                break;
            case Section.training:
                if (icon is not null) icon.Picture = trainingSprite;
                break;
            default:
                captionGo?.SetActive(false);
                break;
        }
    }
}
