using System.Globalization;
using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Platform.Components;

namespace EcgTrainer.Localization;

/// <summary>
/// The ECG titles and explanations in the current language by ECG index (the library's 29, then the case library's
/// by entry number), overwritten in place by the localization manager before it raises a language change, so every
/// language handler reads the new texts whatever its place in the list. The cases also keep their story, next-step
/// question and its answer; an index no case holds has empty texts.
/// </summary>
public sealed class Ecg_Text_Data : Component
{
    /// <summary>The library's ECGs, which the title and picture lists and the standard quiz hold.</summary>
    public const int Count = 29;

    public static Ecg_Text_Data instance { get => Single.Value!; private set => Single.Value = value; }

    private static readonly SingleInstance<Ecg_Text_Data> Single = new();

    public readonly string[] ecg_titles = Enumerable.Repeat("", CaseLibrary.IndexCount).ToArray();
    public readonly string[] ecg_content = Enumerable.Repeat("", CaseLibrary.IndexCount).ToArray();
    /// <summary>Each ECG's usual synonyms and abbreviations, separated by semicolons.</summary>
    public readonly string[] ecg_terms = Enumerable.Repeat("", CaseLibrary.IndexCount).ToArray();
    public readonly string[] ecg_vignettes = Enumerable.Repeat("", CaseLibrary.IndexCount).ToArray();
    public readonly string[] ecg_questions = Enumerable.Repeat("", CaseLibrary.IndexCount).ToArray();
    public readonly string[] ecg_answers = Enumerable.Repeat("", CaseLibrary.IndexCount).ToArray();

    private static readonly string[] TitleKeys = Enumerable.Range(1, Count).Select(n => "ecg_" + Number(n) + "_title").ToArray();
    private static readonly string[] ContentKeys = Enumerable.Range(1, Count).Select(n => "ecg_" + Number(n) + "_content").ToArray();
    private static readonly string[] TermKeys = Enumerable.Range(1, Count).Select(n => "ecg_" + Number(n) + "_terms").ToArray();

    protected override void OnCreate() => instance = this;

    protected override void OnStart() => Refresh();

    public void Refresh()
    {
        initTitles();
        initContent();
    }

    public void initTitles()
    {
        var texts = LocalizationManager.instance;
        for (int i = 0; i < Count; i++) ecg_titles[i] = texts.GetLocalizedValue(TitleKeys[i]);
        foreach (var c in CaseLibrary.Entries) ecg_titles[c.Index] = texts.GetLocalizedValue(c.TitleKey);
    }

    public void initContent()
    {
        var texts = LocalizationManager.instance;
        for (int i = 0; i < Count; i++)
        {
            ecg_content[i] = texts.GetLocalizedValue(ContentKeys[i]);
            ecg_terms[i] = texts.GetLocalizedValue(TermKeys[i]);
        }
        foreach (var c in CaseLibrary.Entries)
        {
            ecg_content[c.Index] = texts.GetLocalizedValue(c.ContentKey);
            ecg_terms[c.Index] = texts.GetLocalizedValue(c.TermsKey);
            ecg_vignettes[c.Index] = texts.GetLocalizedValue(c.VignetteKey);
            ecg_questions[c.Index] = texts.GetLocalizedValue(c.QuestionKey);
            ecg_answers[c.Index] = texts.GetLocalizedValue(c.AnswerKey);
        }
    }

    /// <summary>The title of ECG index <paramref name="ecg"/>, or "" for an index outside the catalogue.</summary>
    public string TitleOf(int ecg) => ecg >= 0 && ecg < ecg_titles.Length ? ecg_titles[ecg] : "";

    private static string Number(int n)
    {
        var s = n.ToString(CultureInfo.InvariantCulture);
        return s.Length == 1 ? "0" + s : s;
    }
}
