using EcgTrainer.Core;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Navigation;

/// <summary>A switch between the ECG modes (by title, by picture); its own picture shows whether its mode is current.</summary>
public sealed class EcgMode_Buttons : Component
{
    [SetInScene] public Section mySection;
    [SetInScene] public Picture? defaultSprite;
    [SetInScene] public Picture? selectedSprite;

    protected override void OnStart()
    {
        EcgApp_Events.current.onSectionChanged.Add(button_onSectionChanged);
        GetComponent<Button>()?.onClick.Add(ChangeSection);
    }

    public void ChangeSection() => AppManager.instance.changeSection(mySection);

    public void button_onSectionChanged()
    {
        var image = GetComponent<Image>();
        if (image is not null) image.Picture = AppManager.instance.currentSection == mySection ? selectedSprite : defaultSprite;
    }
}
