using System.Reflection;
using EcgTrainer.Core;
using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Services;

namespace EcgTrainer.Localization;

/// <summary>
/// Reads a language file into a <see cref="LocalizationData"/> record, answers lookups by key, and
/// announces changes of language. A key the file lacks (or holds as no string) shows the built-in English
/// text. A file that cannot be read or parsed keeps the language as it was, the built-in English at start
/// (one error line names the file and where it failed, and a change asked for says so on screen), and the event is
/// still raised.
/// </summary>
public sealed class LocalizationManager : Component
{
    public const string MissingText = "missing text";

    public static LocalizationManager instance { get => Single.Value!; private set => Single.Value = value; }

    private static readonly SingleInstance<LocalizationManager> Single = new();

    [SetInScene] public TextResource? jsonFile_german, jsonFile_english, jsonFile_spanish, jsonFile_port, jsonFile_french;
    [SetInScene] public AppModel model = null!;

    public LocalizationData languageObj = new();

    /// <summary>The language whose file gave the texts shown; null while the built-in English stands in for German.</summary>
    public Language? currentLanguage => model.Appearance.Language;

    /// <summary>The message that a change of language was refused; the file's name follows it.</summary>
    public const string FailedKey = "ui_language_failed";
    public Dictionary<string, string> localizedText = new(StringComparer.Ordinal);

    private static readonly FieldInfo[] Fields = JsonRecordReader.StringFields(typeof(LocalizationData)).ToArray();

    /// <summary>The text keys in declaration order.</summary>
    public static IEnumerable<string> Keys => Fields.Select(f => f.Name);

    protected override void OnCreate() => instance = this;

    // Far beyond any real language file (about 50 kB): a larger one is damaged and is not read into memory.
    public const long MaxFileBytes = 8 << 20;

    private static readonly Lazy<LocalizationData> BuiltIn = new(ReadBuiltIn);

    protected override void OnStart()
    {
        var german = Read(jsonFile_german, "its texts show in English");
        languageObj = german ?? Clone(BuiltIn.Value);
        model.Appearance.Language = german is null ? null : Language.german;
        createLanguageDict(languageObj);
        Invoke(TriggerStart, 0.1f);
    }

    // A null key is no key either: it gets the missing text instead of the dictionary's exception.
    public string GetLocalizedValue(string? key) => key is not null && localizedText.TryGetValue(key, out var text) ? text : MissingText;

    /// <summary>
    /// The text of <paramref name="key"/> with {0}, {1}, ... replaced by <paramref name="values"/>; a translation that
    /// drops or garbles a placeholder loses that value rather than failing as a format string would.
    /// </summary>
    public string Fill(string key, params string[] values)
    {
        var text = GetLocalizedValue(key);
        for (int i = 0; i < values.Length; i++) text = text.Replace("{" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}", values[i], StringComparison.Ordinal);
        return text;
    }

    /// <summary>The current language's decimal mark.</summary>
    public string DecimalMark => GetLocalizedValue("ui_decimal_mark");

    /// <summary>A number written with the current language's decimal mark.</summary>
    public string Number(double value, string format) =>
        value.ToString(format, System.Globalization.CultureInfo.InvariantCulture).Replace(".", DecimalMark, StringComparison.Ordinal);

    /// <summary>Switches to <paramref name="newLanguage"/>; false when its file could not be used and the language stays.</summary>
    public bool changeLanguage(Language newLanguage)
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
        bool changed = false, refused = false;
        if (Enum.IsDefined(newLanguage))
        {
            var record = Read(file, "the language stays as it was");
            if (record is not null)
            {
                languageObj = record;
                model.Appearance.Language = newLanguage;
                changed = true;
            }
            else refused = true;
        }
        createLanguageDict(languageObj);
        // The ECG texts follow before anyone hears of the change, so no handler depends on running after theirs.
        Ecg_Text_Data.instance?.Refresh();
        EcgApp_Events.current.LanguageChanged();
        // In the language kept, which the user can read; the error line gives the path and what is wrong.
        if (refused) model.Messages?.Show(FailedKey, file is null ? newLanguage.ToString() : Path.GetFileName(file.FilePath), MessageSeconds);
        // A refusal still up would now say, in the new language, that the language cannot change.
        else if (changed && model.Messages?.Shown == FailedKey) model.Messages.Dismiss();
        return changed;
    }

    private const float MessageSeconds = 6;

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

    private LocalizationData? Read(TextResource? file, string otherwise)
    {
        if (file is null)
        {
            Log.Error($"LocalizationManager: no language file is set for this language; {otherwise}");
            return null;
        }
        byte[] bytes;
        try
        {
            var size = BoundedFile.LengthOf(file.FilePath);
            if (size > MaxFileBytes)
            {
                Log.Error($"Language file {file.FilePath} cannot be used: it is {size / (1 << 20)} MB, far larger than a language file; {otherwise}");
                return null;
            }
            bytes = file.ReadBytes(MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Language file {file.FilePath} cannot be read: {e.Message}; {otherwise}");
            return null;
        }
        LocalizationData record;
        try
        {
            record = JsonRecordReader.Fill(bytes, Unset());
        }
        catch (JsonRecordException e)
        {
            Log.Error($"Language file {file.FilePath} cannot be used: {e.Message}; {otherwise}");
            return null;
        }
        var lacking = new List<string>();
        foreach (var f in Fields)
        {
            if (f.GetValue(record) is not null) continue;
            lacking.Add(f.Name);
            f.SetValue(record, f.GetValue(BuiltIn.Value));
        }
        if (lacking.Count > 0)
            Log.Error($"Language file {file.FilePath} lacks {lacking.Count} text(s) or holds them as no string, shown in English: {string.Join(", ", lacking.Take(5))}{(lacking.Count > 5 ? ", ..." : "")}");
        return record;
    }

    // Null marks a key the file did not give, unlike a text the file gives as empty.
    private static LocalizationData Unset()
    {
        var record = new LocalizationData();
        foreach (var f in Fields) f.SetValue(record, null);
        return record;
    }

    private static LocalizationData Clone(LocalizationData from)
    {
        var record = new LocalizationData();
        foreach (var f in Fields) f.SetValue(record, f.GetValue(from));
        return record;
    }

    // The English texts built into the app, so no damaged or missing file leaves a label without text.
    private static LocalizationData ReadBuiltIn()
    {
        using var stream = typeof(LocalizationManager).Assembly.GetManifestResourceStream("languages/english.json");
        if (stream is null) return new LocalizationData();
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return JsonRecordReader.Fill(buffer.ToArray(), new LocalizationData());
    }
}
