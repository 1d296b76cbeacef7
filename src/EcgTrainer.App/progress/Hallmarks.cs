/*
 * Turns one ECG analysis into a short line of text, with the ECG's index choosing which figures go
 * in it. Of picks the formatter at that index from Table, and the formatters build their text from
 * small helpers that all write numbers through N. A figure that is missing travels as NaN into the
 * text, where Of finds it and returns null instead of a line.
 */
using System.Globalization;
using EcgTrainer.Signals.Measurement;

namespace EcgTrainer.Progress;

/// <summary>The figure that marks each ECG, as measured on a record ("PR 290 ms"); figures and units read alike in every language.</summary>
public static class Hallmarks
{
    /// <summary>
    /// The invariant culture fixes two things others rely on: the decimal point, which
    /// PracticeFeedback swaps for the language's own mark, and the spelling "NaN", which Of
    /// searches for.
    /// </summary>
    private static string N(double v, string format = "0") => v.ToString(format, CultureInfo.InvariantCulture);

    private static string Rate(EcgAnalysis a) => N(a.MeanRate) + "/min";
    private static string Pr(EcgAnalysis a) => "PR " + N(a.Pr) + " ms";
    private static string Qrs(EcgAnalysis a) => "QRS " + N(a.QrsDuration) + " ms";
    /// <summary>
    /// The two-part format keeps the sign on a rise as well: 0.2 reads "+0.20" and -0.15 reads
    /// "-0.15".
    /// </summary>
    private static string St(EcgAnalysis a, string lead) => "ST " + lead + " " + N(a.St(lead), "+0.00;-0.00") + " mV";
    /// <summary>
    /// Min and Max throw on an empty list, hence the check first.
    /// </summary>
    private static string Rr(EcgAnalysis a) => a.RrMs.Count == 0 ? "" : "RR " + N(a.RrMs.Min()) + "-" + N(a.RrMs.Max()) + " ms";

    private static string PrRange(EcgAnalysis a)
    {
        // Beats without a P wave have no PR to count; intervals of 180, 240 and 320 give "PR
        // 180-320 ms", and with none left the overall PR stands in.
        var pr = a.Beats.Where(b => b.HasP).Select(b => b.PrMs).ToList();
        return pr.Count == 0 ? Pr(a) : "PR " + N(pr.Min()) + "-" + N(pr.Max()) + " ms";
    }

    /// <summary>
    /// The position is the ECG index, so inserting or reordering an entry shifts the hallmarks of
    /// those after it. Math.Max passes NaN on, so the SV1 + RV5 sum needs V1, V5 and V6 all
    /// measured.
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

    /// <summary>The hallmark of ECG <paramref name="ecg"/> measured on <paramref name="a"/>; a figure that could not be measured reads "NaN" nowhere: the line is left out.</summary>
    public static string? Of(int ecg, EcgAnalysis a)
    {
        if (ecg < 0 || ecg >= Table.Length) return null;
        string s = Table[ecg](a);
        // One NaN drops the whole line, even when its other figure was measured.
        return s.Length == 0 || s.Contains("NaN", StringComparison.Ordinal) ? null : s;
    }
}
