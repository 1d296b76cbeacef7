using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Localization;

/// <summary>
/// A language entry of either layout: tapping it switches the app to its language; a refused switch leaves the
/// language in use chosen. It shows its mark while its language is the one in use.
/// </summary>
public abstract class LanguageMenuEntry : Component
{
    [SetInScene] public Language myLanguage = Language.german;
    [SetInScene] public Model.AppModel model = null!;

    protected override void OnStart()
    {
        GetComponent<Button>()?.onClick.Add(OnClick);
        EcgApp_Events.current.onLanguageChanged.Add(ShowMark);
        ShowMark();
    }

    // With the built-in English in use no entry is marked.
    private void ShowMark() => GetComponent<EntryMark>()?.Show(model.Appearance.Language == myLanguage);

    private void OnClick()
    {
        if (!LocalizationManager.instance.changeLanguage(myLanguage)) SelectLanguageInUse();
    }

    // After a refused switch the entry of the language in use among the siblings becomes the chosen one, so the
    // tapped entry no longer looks chosen; with the built-in English in use none is.
    private void SelectLanguageInUse()
    {
        var inUse = model.Appearance.Language;
        var siblings = Owner.Parent?.Children;
        var entry = inUse is null || siblings is null ? null
            : siblings.FirstOrDefault(s => s.GetComponent<LanguageMenuEntry>() is { } m && m.myLanguage == inUse);
        Engine.Input.Select(entry);
    }
}
