using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Quiz;

namespace EcgTrainer.Progress;

/// <summary>
/// What a practice answer is told: right or wrong with the shown ECG's title, the first sentence of its explanation,
/// its hallmark as measured on the variant, and, for a wrong answer that is a known look-alike, how to tell the two apart.
/// A case of the case library then asks its next step; once answered (the first "Next"), the feedback gives the
/// patient's story with the question and its answer.
/// </summary>
public static class PracticeFeedback
{
    /// <summary>The label of a case's next-step question.</summary>
    public const string NextStepKey = "ui_next_step";

    /// <summary>Look-alike pairs (ECG indexes, lower first) with a text telling them apart, "ui_tell_NN_MM" by their ECG numbers.</summary>
    private static readonly (int A, int B)[] LookAlikes = [(1, 8), (2, 7), (4, 16), (5, 6), (10, 11), (11, 12), (14, 21), (18, 19), (22, 26), (27, 28)];

    /// <summary>The text key of the line telling <paramref name="shown"/> from <paramref name="answered"/>, or null if they are no known pair.</summary>
    public static string? LookAlikeKey(int shown, int answered)
    {
        var pair = (Math.Min(shown, answered), Math.Max(shown, answered));
        return Array.IndexOf(LookAlikes, pair) < 0 ? null : $"ui_tell_{pair.Item1 + 1:00}_{pair.Item2 + 1:00}";
    }

    /// <summary>The lines after the verdict, in the current language; <paramref name="nextStepAnswered"/>: a case's next step with its answer.</summary>
    public static string Detail(Question q, bool nextStepAnswered = false) => string.Join("<br>", Lines(q, nextStepAnswered));

    /// <summary>The verdict and the ECG's title in bold, then the rest of the feedback: the quiz column's text.</summary>
    public static string PanelText(Question q, bool nextStepAnswered = false)
    {
        var lines = Lines(q, nextStepAnswered);
        string verdict = LocalizationManager.instance.GetLocalizedValue(VerdictKey(q));
        return "<b>" + verdict + " " + lines[0] + "</b><br>" + string.Join("<br>", lines.Skip(1));
    }

    private static string VerdictKey(Question q) => q.CheckAnswer() ? "ui_practice_right" : "ui_practice_wrong";

    /// <summary>The next-step question a case asks after its diagnosis, or null (a library ECG, or a case without one).</summary>
    public static string? NextStep(int ecg) =>
        Ecg.CaseLibrary.ByIndex(ecg) is not null && Ecg_Text_Data.instance.ecg_questions[ecg] is { Length: > 0 } question ? question : null;

    private static List<string> Lines(Question q, bool nextStepAnswered)
    {
        var loc = LocalizationManager.instance;
        var lines = new List<string> { Ecg_Text_Data.instance.ecg_titles[q.questionIndex] };
        if (FirstSentence(Ecg_Text_Data.instance.ecg_content[q.questionIndex]) is { Length: > 0 } first) lines.Add(first);
        // Hallmarks are measured with a point for the decimals; each language writes its own mark.
        if (q.variant?.Hallmark is { } hallmark)
            lines.Add(loc.GetLocalizedValue("ui_practice_measured") + " " + hallmark.Replace(".", loc.GetLocalizedValue("ui_decimal_mark"), StringComparison.Ordinal));
        if (!q.CheckAnswer() && LookAlikeKey(q.questionIndex, q.userAnswer) is { } key) lines.Add(loc.GetLocalizedValue(key));
        if (NextStep(q.questionIndex) is { } question)
        {
            var t = Ecg_Text_Data.instance;
            string asked = "<b>" + loc.GetLocalizedValue(NextStepKey) + ":</b> " + question;
            if (!nextStepAnswered) lines.Add(asked);
            else lines.AddRange(["<b>" + loc.GetLocalizedValue("ui_case_story") + ":</b> " + t.ecg_vignettes[q.questionIndex], asked, t.ecg_answers[q.questionIndex]]);
        }
        return lines;
    }

    /// <summary>
    /// The last answer's feedback beside the results, as a message that stays until the student closes it; a case's
    /// next step is asked there, and its answer is in the review's information (a message card has no room for it).
    /// </summary>
    public static void Show(Question q, ScreenMessage? messages) => messages?.Show(VerdictKey(q), Detail(q), float.PositiveInfinity);

    private static readonly HashSet<string> Abbreviations = ["z", "B", "ca", "bzw", "ggf", "evtl", "d", "h", "i", "e", "p", "ex", "approx", "aprox", "env", "cf"];

    /// <summary>
    /// The explanation's first sentence without its markup: up to the first full stop followed by a blank and a capital
    /// that is not an ordinal ("AV-Block III. Grades") or a short abbreviation ("z. B.").
    /// </summary>
    public static string FirstSentence(string content)
    {
        string plain = content.Replace("<b>", "", StringComparison.Ordinal).Replace("</b>", "", StringComparison.Ordinal);
        int br = plain.IndexOf("<br>", StringComparison.Ordinal);
        if (br >= 0) plain = plain[..br];
        for (int i = 1; i < plain.Length - 2; i++)
        {
            if (plain[i] != '.' || plain[i + 1] != ' ' || !char.IsUpper(plain[i + 2])) continue;
            int start = plain.LastIndexOf(' ', i - 1) + 1;
            if (Abbreviations.Contains(plain[start..i])) continue;
            if (plain.AsSpan(i + 2).StartsWith("Grad", StringComparison.Ordinal)) continue;
            return plain[..(i + 1)];
        }
        return plain.Trim();
    }
}
