using System.Globalization;
using EcgTrainer.Reading;

namespace EcgTrainer.Ecg;

/// <summary>
/// A case of the case library: its record, its ECG index (its entry number less one, so the index a history keeps
/// stays put as cases come), its group, its difficulty from 1 (one clear feature) to 3 (a subtle look-alike) and the
/// rhythm a reading of it is graded against.
/// </summary>
/// <remarks>
/// Its texts are the language files' keys of its number: <c>ecg_NN_title</c>, <c>_content</c> (explanation),
/// <c>_terms</c> (synonyms, separated by semicolons), <c>_vignette</c> (the story: age, sex, presentation, one vital
/// or lab value), <c>_question</c> (the next step to ask after the diagnosis) and <c>_answer</c>, in all five languages.
/// </remarks>
public sealed record CaseEntry(int Index, string Name, CaseKind Kind, int Difficulty, CatalogueRhythm Rhythm)
{
    public int Number => Index + 1;

    public string Key(string part) => "ecg_" + Number.ToString("00", CultureInfo.InvariantCulture) + "_" + part;

    public string TitleKey => Key("title");
    public string ContentKey => Key("content");
    public string TermsKey => Key("terms");
    public string VignetteKey => Key("vignette");
    public string QuestionKey => Key("question");
    public string AnswerKey => Key("answer");
}
