using EcgTrainer.Ecg;
using EcgTrainer.Platform.Components;

namespace EcgTrainer.Localization;

/// <summary>What the language entries of both layouts share.</summary>
internal static class LanguageEntries
{
    /// <summary>
    /// After a refused switch: the entry of the language in use among <paramref name="tapped"/>'s siblings becomes the
    /// chosen one, so the tapped entry no longer looks chosen; with the built-in English in use none is.
    /// </summary>
    public static void ShowInUse<T>(T tapped, Func<T, Language> languageOf) where T : Component
    {
        var inUse = LocalizationManager.instance.currentLanguage;
        var siblings = tapped.Owner.Parent?.Children;
        var entry = inUse is null || siblings is null ? null
            : siblings.FirstOrDefault(s => s.GetComponent<T>() is { } m && languageOf(m) == inUse);
        tapped.Engine.Input.Select(entry);
    }

    /// <summary>Marks <paramref name="entry"/> while <paramref name="language"/> is in use; with the built-in English none is.</summary>
    public static void ShowMark(Component entry, Language language) =>
        entry.GetComponent<EntryMark>()?.Show(LocalizationManager.instance.currentLanguage == language);
}
