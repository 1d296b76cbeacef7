using System.Reflection;
using EcgTrainer.Core;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Services;

namespace EcgTrainer.Localization;

/// <summary>
/// Reads a language file into a <see cref="LocalizationData"/> record, answers lookups by key, and
/// announces changes of language. A file that cannot be read or parsed keeps the language as it was
/// (one error line names the file and where it failed) and the event is still raised.
/// </summary>
public sealed class LocalizationManager : Component
{
    public const string MissingText = "missing text";

    public static LocalizationManager instance = null!;

    [SetInScene] public TextResource? jsonFile_german, jsonFile_english, jsonFile_spanish, jsonFile_port, jsonFile_french;

    public LocalizationData languageObj = new();
    public Dictionary<string, string> localizedText = new(StringComparer.Ordinal);

    private static readonly FieldInfo[] Fields = JsonRecordReader.StringFields(typeof(LocalizationData)).ToArray();

    /// <summary>The text keys in declaration order.</summary>
    public static IEnumerable<string> Keys => Fields.Select(f => f.Name);

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        var record = Read(jsonFile_german);
        if (record is not null) languageObj = record;
        createLanguageDict(languageObj);
        Invoke(nameof(TriggerStart), 0.1f);
    }

    // A null key is no key either: it gets the missing text instead of the dictionary's exception.
    public string GetLocalizedValue(string? key) => key is not null && localizedText.TryGetValue(key, out var text) ? text : MissingText;

    public void changeLanguage(Language newLanguage)
    {
        TextResource? file = newLanguage switch
        {
            Language.german => jsonFile_german,
            Language.english => jsonFile_english,
            Language.spanish => jsonFile_spanish,
            Language.port => jsonFile_port,
            Language.french => jsonFile_french,
            _ => null,
        };
        if (Enum.IsDefined(newLanguage))
        {
            var record = Read(file);
            if (record is not null) languageObj = record;
        }
        createLanguageDict(languageObj);
        // The ECG texts follow before anyone hears of the change, so no handler depends on running after theirs.
        Ecg_Text_Data.instance?.Refresh();
        EcgApp_Events.current.LanguageChanged();
    }

    internal void TriggerStart() => EcgApp_Events.current.LanguageChanged();

    public void createLanguageDict(LocalizationData currentLanguageObj)
    {
        var dict = new Dictionary<string, string>(Fields.Length, StringComparer.Ordinal);
        foreach (var f in Fields) dict.Add(f.Name, (string?)f.GetValue(currentLanguageObj) ?? "");
        localizedText = dict;
    }

    public void testPrintLanguageDict()
    {
        foreach (var (_, text) in localizedText) Log.Info(text);
    }

    private LocalizationData? Read(TextResource? file)
    {
        if (file is null)
        {
            Log.Error("LocalizationManager: no language file is set for this language");
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = file.ReadBytes();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Language file {file.FilePath} cannot be read: {e.Message}");
            return null;
        }
        try
        {
            return JsonRecordReader.Fill(bytes, new LocalizationData());
        }
        catch (JsonRecordException e)
        {
            Log.Error($"Language file {file.FilePath} cannot be used: {e.Message}");
            return null;
        }
    }
}
