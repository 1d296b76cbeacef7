using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Core;

/// <summary>
/// The section icon beside the top bar title. Download and close, which no control opens and which have no title
/// either, keep the icon shown before with the title.
/// </summary>
public sealed class Icon_TopBar : Component
{
    [SetInScene] public Picture? homeSprite, ecgSprite, trainingSprite, infarctionSprite, languageSprite, aboutSprite, agbSprite;
    public Image? imageComp;

    protected override void OnStart()
    {
        imageComp = GetComponent<Image>();
        EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);
    }

    private void OnSectionChanged()
    {
        if (imageComp is null) return;
        var sprite = AppManager.instance.currentSection switch
        {
            Section.home => homeSprite,
            Section.ecg_text or Section.ecg_image => ecgSprite,
            Section.training => trainingSprite,
            Section.infarction => infarctionSprite,
            Section.language => languageSprite,
            Section.about => aboutSprite,
            Section.agb => agbSprite,
            _ => imageComp.Picture,
        };
        imageComp.Picture = sprite;
    }
}
