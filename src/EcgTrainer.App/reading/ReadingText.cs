/*
 * Turns a graded part into one line of text: label, what the key holds, what the student answered.
 * Part picks the three strings by the kind of part and joins them; the four ST territories go
 * through Territory, which derives its finding from the lead values with the grader's own Classify
 * and Inverted. The small public methods turn a single value into localized words. Nothing is
 * stored here, and the grade itself is not shown.
 */
using System.Globalization;
using EcgTrainer.Localization;

namespace EcgTrainer.Reading;

/// <summary>A graded part in words, in the interface's language: what it is, what the ECG shows and what was answered.</summary>
public static class ReadingText
{
    public static string Part(PartResult part, ReadingSession s, LocalizationManager loc)
    {
        // The key must be set by now: ReadingSession.Check grades nothing before it, so a graded
        // part implies one.
        var k = s.Key!;
        var a = s.Answers;
        string none = loc.GetLocalizedValue("ui_read_none"), open = loc.GetLocalizedValue("ui_read_no_answer");
        string Ms(double v) => double.IsFinite(v) ? N(v) + " ms" : none;
        // An interval left empty reads as "none", since the grader can accept that as the right
        // answer; an empty rate reads as not answered.
        string Answer(double? v, string unit) => v is { } x ? N(x) + unit : (unit == " ms" ? none : open);
        string YesNo(bool? v) => v is null ? open : loc.GetLocalizedValue(v.Value ? "ui_yes" : "ui_no");
        (string Label, string Truth, string Given) t = part.Part switch
        {
            ReadingPart.Rate => (loc.GetLocalizedValue("ui_step_rate"), double.IsFinite(k.Rate) ? N(k.Rate) + "/min" : "\u2013", Answer(a.RatePerMinute, "/min")),
            ReadingPart.Regularity => (loc.GetLocalizedValue("ui_read_regularity"), Regular(k.Regular, loc), Regular(a.Regular, loc)),
            ReadingPart.PBeforeQrs => (loc.GetLocalizedValue("ui_read_p_before_qrs"), YesNo(k.PBeforeEveryQrs), YesNo(a.PBeforeEveryQrs)),
            ReadingPart.Atrial => (loc.GetLocalizedValue("ui_read_atrial"), string.Join(" / ", k.Atrial.Select(x => Atrial(x, loc))), a.Atrial is { } at ? Atrial(at, loc) : open),
            ReadingPart.Axis => (loc.GetLocalizedValue("ui_step_axis"),
                double.IsFinite(k.Axis) ? N(k.Axis) + "\u00B0, " + Quadrant(ReadingGrader.QuadrantOf(k.Axis), loc) : "\u2013",
                a.AxisDegrees is { } d ? N(d) + "\u00B0" : a.AxisQuadrant is { } q ? Quadrant(q, loc) : open),
            ReadingPart.Pr => (loc.GetLocalizedValue("ui_read_pr"),
                k.PrVariable && double.IsFinite(k.PrRange.Min) ? loc.GetLocalizedValue("ui_variable") + " " + N(k.PrRange.Min) + "\u2013" + N(k.PrRange.Max) + " ms" : Ms(k.Pr),
                Answer(a.PrMs, " ms")),
            ReadingPart.Qrs => (loc.GetLocalizedValue("ui_read_qrs"), Ms(k.Qrs), Answer(a.QrsMs, " ms")),
            ReadingPart.Qt => (loc.GetLocalizedValue("ui_read_qt"), Ms(k.Qt), Answer(a.QtMs, " ms")),
            ReadingPart.Inferior or ReadingPart.Lateral or ReadingPart.Anterior or ReadingPart.Septal => Territory(part.Part, k, a, loc),
            _ => (loc.GetLocalizedValue("ui_step_diagnosis"),
                string.Join(", ", k.Diagnoses.Select(e => Title(e))),
                a.Diagnoses.Count == 0 ? open : string.Join(", ", a.Diagnoses.Select(e => Title(e)))),
        };
        return t.Label + ": " + loc.Fill("ui_read_truth", t.Truth) + " \u00B7 " + loc.Fill("ui_read_your_answer", t.Given);
    }

    private static (string, string, string) Territory(ReadingPart part, ReadingKey k, ReadingAnswers a, LocalizationManager loc)
    {
        // This index also selects the student's entries in St and TInverted, as in the grader, so
        // all three must keep the same order. The search has no end check: the part must occur in
        // the list.
        int i = 0;
        while (Reading.Territory.All[i].Part != part) i++;
        var t = Reading.Territory.All[i];
        var st = t.Leads.Where(k.St.ContainsKey).Select(l => k.St[l]).ToArray();
        var tw = t.Leads.Where(k.T.ContainsKey).Select(l => k.T[l]).ToArray();
        // With shift 0 this is the finding graded as right: leads at 0.12, 0.11 and 0.02 mV give
        // two at 0.1 or above, so elevated. The length check matters because Inverted returns true
        // for an empty list.
        string truth = St(ReadingGrader.Classify(st, 0), loc) + (tw.Length > 0 && ReadingGrader.Inverted(tw, 0) ? ", " + loc.GetLocalizedValue("ui_t_inverted") : "");
        string given = (a.St[i] is { } c ? St(c, loc) : loc.GetLocalizedValue("ui_read_no_answer")) + (a.TInverted[i] ? ", " + loc.GetLocalizedValue("ui_t_inverted") : "");
        return (loc.GetLocalizedValue("ui_territory_" + part.ToString().ToLowerInvariant()), truth, given);
    }

    public static string St(StChange c, LocalizationManager loc) => loc.GetLocalizedValue(c switch
    {
        StChange.Elevated => "ui_st_elevated",
        StChange.Depressed => "ui_st_depressed",
        _ => "ui_st_normal",
    });

    public static string Regular(bool? v, LocalizationManager loc) =>
        v is null ? "\u2013" : loc.GetLocalizedValue(v.Value ? "ui_read_regular" : "ui_read_irregular");

    /// <summary>
    /// The text key comes from the enum member's name, so Fibrillation looks up
    /// "ui_atrial_fibrillation"; renaming a member changes the key.
    /// </summary>
    public static string Atrial(AtrialKind k, LocalizationManager loc) => loc.GetLocalizedValue("ui_atrial_" + k.ToString().ToLowerInvariant());

    public static string Quadrant(AxisQuadrant q, LocalizationManager loc) => loc.GetLocalizedValue("ui_quadrant_" + q.ToString().ToLowerInvariant());

    private static string Title(int ecg) =>
        ecg >= 0 && ecg < Ecg_Text_Data.instance.ecg_titles.Length ? Ecg_Text_Data.instance.ecg_titles[ecg] : "?";

    /// <summary>
    /// Rounds for display only, while grading uses the full value: a QRS of 99.6 shows as 100, yet
    /// an answer of 120 is 20.4 off and grades near.
    /// </summary>
    private static string N(double v) => Math.Round(v).ToString("0", CultureInfo.InvariantCulture);
}
