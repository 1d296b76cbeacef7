using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Navigation;

/// <summary>A home-screen tile: a tap opens its section, and restarts ECG 0 when that is the ECG-by-title section.</summary>
public sealed class HomeMenu_ButtonController : Component
{
    [SetInScene] public Section mySection;

    protected override void OnStart() => GetComponent<Button>()?.onClick.Add(ChangeSection);

    public void ChangeSection()
    {
        AppManager.instance.changeSection(mySection);
        if (AppManager.instance.currentSection != Section.ecg_text) return;
        // The portrait controller exists once the portrait layout has been loaded; before that there is nothing to restart.
        VideoController.instance?.changeClip(0);
        VideoController.instance?.playVideo();
    }
}
