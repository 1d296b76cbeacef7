using EcgTrainer.Core;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Localization;

/// <summary>
/// A language entry: tapping it switches the app to its language; a refused switch leaves the language in use chosen.
/// It shows its mark while its language is the one in use.
/// </summary>
public sealed class LanguageMenu_hor : Component
{
    [SetInScene] public Language myLanguage = Language.german;

    protected override void OnStart()
    {
        GetComponent<Button>()?.onClick.Add(OnClick);
        EcgApp_Events.current.onLanguageChanged.Add(ShowMark);
        ShowMark();
    }

    private void ShowMark() => LanguageEntries.ShowMark(this, myLanguage);

    private void OnClick()
    {
        if (!LocalizationManager.instance.changeLanguage(myLanguage)) LanguageEntries.ShowInUse<LanguageMenu_hor>(this, m => m.myLanguage);
    }
}
