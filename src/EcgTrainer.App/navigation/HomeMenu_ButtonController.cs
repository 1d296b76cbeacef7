using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Navigation;

/// <summary>A home-screen tile: a tap opens its section, and restarts ECG 0 when that is the ECG-by-title section.</summary>
public sealed class HomeMenu_ButtonController : Component
{
    [SetInScene] public Section mySection;
    [SetInScene] public AppModel model = null!;

    protected override void OnStart() => GetComponent<Button>()?.onClick.Add(ChangeSection);

    public void ChangeSection()
    {
        AppManager.instance.changeSection(mySection);
        if (AppManager.instance.currentSection != Section.ecg_text) return;
        model.RestartEcg(VideoData.instance.getClipByIndex(0));
    }
}
