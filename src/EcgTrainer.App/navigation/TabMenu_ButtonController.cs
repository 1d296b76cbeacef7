using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Navigation;

/// <summary>
/// A tab: a tap opens its section (and restarts ECG 0 when that is the ECG-by-title section); it is lit while
/// its section is current, the ECG-by-title tab also in the ECG-by-picture section. Lit is the tint, the filled icon
/// and the tab's <see cref="EntryMark"/>.
/// </summary>
public sealed class TabMenu_ButtonController : Component
{
    [SetInScene] public Section mySection;
    [SetInScene] public AppModel model = null!;
    [SetInScene] public Color selectedColor;
    [SetInScene] public Picture? defaultSprite;
    [SetInScene] public Picture? selectedSprite;
    public Image? icon;

    private static readonly Color Transparent = new(0, 0, 0, 0);

    protected override void OnStart()
    {
        icon = Owner.FindChild("Icon")?.GetComponent<Image>();
        if (icon is null) Log.Error($"TabMenu_ButtonController on {Owner.Path}: no child \"Icon\" with an image");
        EcgApp_Events.current.onSectionChanged.Add(button_onSectionChanged);
        GetComponent<Button>()?.onClick.Add(ChangeSection);
        button_onSectionChanged();
    }

    public void ChangeSection()
    {
        AppManager.instance.changeSection(mySection);
        if (AppManager.instance.currentSection != Section.ecg_text) return;
        model.RestartEcg(VideoData.instance.getClipByIndex(0));
    }

    public void button_onSectionChanged()
    {
        var current = AppManager.instance.currentSection;
        bool isCurrent = current == mySection || (current == Section.ecg_image && mySection == Section.ecg_text);
        var background = GetComponent<Image>();
        if (background is not null) background.Color = isCurrent ? selectedColor : Transparent;
        if (icon is not null) icon.Picture = isCurrent ? selectedSprite : defaultSprite;
        GetComponent<EntryMark>()?.Show(isCurrent);
    }
}
