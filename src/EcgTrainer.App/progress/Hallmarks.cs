/*
 * Turns the measurements of one ECG record into a short line of text, or null where there is none
 * to show. Of picks a formatting function by ECG index, from the positional Table for the first
 * ECGs and from the Cases dictionary for the later ones. That function joins pieces built by the
 * small helpers, which pass their numbers through N. A missing measurement travels through them as
 * NaN, and Of tests the finished text for it, so the entries need no checks of their own. Nothing
 * is kept between calls.
 */
using System.Globalization;
using EcgTrainer.Signals.Measurement;

namespace EcgTrainer.Progress;

/// <summary>The figure that marks each ECG, as measured on a record ("PR 290 ms"); figures and units read alike in every language.</summary>
public static class Hallmarks
{
    /// <summary>
    /// The invariant culture gives a decimal point and the literal "NaN" whatever the system's
    /// language; Of searches for that text, and PracticeFeedback replaces the point with the
    /// language's own mark.
    /// </summary>
    private static string N(double v, string format = "0") => v.ToString(format, CultureInfo.InvariantCulture);

    private static string Rate(EcgAnalysis a) => N(a.MeanRate) + "/min";
    private static string Pr(EcgAnalysis a) => "PR " + N(a.Pr) + " ms";
    private static string Qrs(EcgAnalysis a) => "QRS " + N(a.QrsDuration) + " ms";
    /// <summary>
    /// The two-part format keeps the sign on a rise as well: 0.2 in V2 reads "ST V2 +0.20 mV".
    /// </summary>
    private static string St(EcgAnalysis a, string lead) => "ST " + lead + " " + N(a.St(lead), "+0.00;-0.00") + " mV";
    /// <summary>
    /// Min and Max throw on an empty list, hence the guard; an entry made of this alone then yields
    /// an empty string, which Of turns into null.
    /// </summary>
    private static string Rr(EcgAnalysis a) => a.RrMs.Count == 0 ? "" : "RR " + N(a.RrMs.Min()) + "-" + N(a.RrMs.Max()) + " ms";

    private static string PrRange(EcgAnalysis a)
    {
        // Beats without a P wave have no part in the range; if none has one, the record's single
        // PR figure stands in.
        var pr = a.Beats.Where(b => b.HasP).Select(b => b.PrMs).ToList();
        return pr.Count == 0 ? Pr(a) : "PR " + N(pr.Min()) + "-" + N(pr.Max()) + " ms";
    }

    /// <summary>
    /// Position is the zero-based ECG index, so inserting or reordering entries shifts the
    /// hallmarks of those after. The 29 entries cover indexes 0 to 28. An absent lead or atrial
    /// measurement becomes NaN, and Math.Max passes NaN on, so the SV1 sum needs both V5 and V6.
    /// </summary>
    private static readonly Func<EcgAnalysis, string>[] Table =
    [
        a => Rate(a) + ", " + Pr(a),
        Rate,
        Rate,
        Rr,
        Rr,
        a => Rr(a) + ", f " + N(a.AtrialIn("V1")?.RatePerMinute ?? double.NaN) + "/min",
        a => "F " + N(a.AtrialIn("II")?.RatePerMinute ?? double.NaN) + "/min, QRS " + Rate(a),
        a => Rate(a) + ", " + Qrs(a),
        a => Rate(a) + ", " + Qrs(a),
        Pr,
        PrRange,
        a => Pr(a) + ", " + Qrs(a),
        a => "P " + N(a.AtrialRate) + "/min, QRS " + Rate(a),
        Qrs,
        Qrs,
        a => Pr(a) + ", " + Qrs(a),
        a => "QRS " + N(a.Classes.Count > 1 ? a.Classes[1].QrsDurationMs : a.QrsDuration) + " ms",
        a => Rate(a) + ", " + Qrs(a),
        a => "QT " + N(a.Dominant?.QtMs ?? double.NaN) + " ms",
        a => N(a.DominantFrequencyHz, "0.0") + " Hz",
        a => "QRS " + N(a.Beats.Count) + " / 10 s",
        a => Rate(a) + ", " + Qrs(a),
        a => St(a, "V2"),
        a => St(a, "III"),
        a => St(a, "V5"),
        a => "SV1 + RV5 " + N((a.Lead("V1")?.S ?? double.NaN) + Math.Max(a.Lead("V5")?.R ?? double.NaN, a.Lead("V6")?.R ?? double.NaN), "0.0") + " mV",
        a => "T V3 " + N(a.Lead("V3")?.T ?? double.NaN, "0.0") + " mV",
        a => "U V2 " + N(a.Lead("V2")?.U ?? double.NaN, "0.00") + " mV",
        a => "QTc " + N(a.Qtc) + " ms",
    ];

    // Written as a QRS in degrees, which reads alike in every language.
    private static string Axis(EcgAnalysis a) => "QRS " + N(a.Axis, "+0;-0") + "\u00B0";
    private static string Qtc(EcgAnalysis a) => "QTc " + N(a.Qtc) + " ms";
    private static string AtrialToVentricular(EcgAnalysis a) => "P " + N(a.AtrialRate) + "/min, QRS " + Rate(a);

    // The case library's by entry number; a case without a line has no hallmark.
    private static readonly Dictionary<int, Func<EcgAnalysis, string>> Cases = new()
    {
        [30] = Rr, [31] = Rr, [32] = Rr, [33] = a => Rate(a) + ", " + Pr(a), [34] = Rr,
        [35] = a => "F " + N(a.AtrialIn("II")?.RatePerMinute ?? double.NaN) + "/min, QRS " + Rate(a), [36] = a => Rate(a) + ", " + Rr(a),
        [37] = a => Rate(a) + ", " + Qrs(a), [38] = Rate, [39] = a => Rate(a) + ", " + Qrs(a),
        [40] = AtrialToVentricular, [41] = AtrialToVentricular, [42] = Axis, [43] = Axis, [44] = a => Qrs(a) + ", " + Axis(a),
        [45] = a => Rate(a) + ", " + Qrs(a), [46] = a => Rate(a) + ", " + Qrs(a), [47] = a => Rate(a) + ", " + Qrs(a), [48] = Rr,
        [49] = a => Rate(a) + ", " + Qrs(a), [50] = Rr,
        [51] = a => St(a, "V2"), [52] = a => St(a, "aVL"), [53] = a => St(a, "V1"), [54] = a => St(a, "V5"), [55] = a => "T V2 " + N(a.Lead("V2")?.T ?? double.NaN, "+0.00;-0.00") + " mV",
        [56] = a => "T V2 " + N(a.Lead("V2")?.T ?? double.NaN, "+0.00;-0.00") + " mV", [57] = a => St(a, "V3"), [58] = Axis, [59] = a => St(a, "V2"),
        [60] = a => St(a, "II"), [61] = a => St(a, "V4"), [62] = a => St(a, "V1"), [63] = Qtc, [64] = a => Rate(a) + ", " + Axis(a),
        [65] = Axis, [66] = a => "P II " + N(a.Lead("II")?.P ?? double.NaN, "0.00") + " mV",
        [67] = Qtc, [68] = Qtc, [69] = a => Rate(a) + ", " + Pr(a), [70] = a => St(a, "V5"), [71] = Qtc,
        [73] = Rate, [74] = Axis, [75] = Axis, [76] = Rate,
    };

    /// <summary>The hallmark of ECG <paramref name="ecg"/> measured on <paramref name="a"/>; a figure that could not be measured reads "NaN" nowhere: the line is left out.</summary>
    public static string? Of(int ecg, EcgAnalysis a)
    {
        // Cases is keyed by number, one above the index: index 28 takes the last Table entry,
        // index 29 looks up key 30. Negative indexes and keys without an entry, such as 72, give
        // null.
        var figure = ecg >= 0 && ecg < Table.Length ? Table[ecg] : Cases.GetValueOrDefault(ecg + 1);
        if (figure is null) return null;
        string s = figure(a);
        // One unmeasured part drops the whole line: "72/min, PR NaN ms" becomes null, not
        // "72/min".
        return s.Length == 0 || s.Contains("NaN", StringComparison.Ordinal) ? null : s;
    }
}
