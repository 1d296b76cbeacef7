using EcgTrainer.Signals.Measurement;

namespace EcgTrainer.Reading;

/// <summary>
/// What a reading is checked against: the app's own measurements of the record shown, the catalogue's rhythm and
/// diagnosis for a teaching ECG or a practice variant of one, and a recording's reference annotations where it has them.
/// A figure the record does not give is NaN (rate, axis) or, for an interval, means "none".
/// </summary>
public sealed class ReadingKey
{
    private const AtrialKind S = AtrialKind.Sinus, F = AtrialKind.Fibrillation, Fl = AtrialKind.Flutter, N = AtrialKind.None, D = AtrialKind.Dissociated;

    /// <summary>MIT rhythm labels: what they say of the atria and which library diagnoses they name.</summary>
    private static readonly Dictionary<string, (AtrialKind[] Atrial, int[] Ecgs)> RhythmLabels = new(StringComparer.Ordinal)
    {
        ["(N"] = ([S], [0]),
        ["(SBR"] = ([S], [1]),
        ["(AB"] = ([S], [4]),
        ["(AFIB"] = ([F], [5]),
        ["(AFL"] = ([Fl], [6]),
        ["(SVTA"] = ([N, S], [7]),
        ["(NOD"] = ([N], [8]),
        ["(BI"] = ([S], [9]),
        ["(BII"] = ([S], [10, 11]),
        ["(PREX"] = ([S], [15]),
        ["(B"] = ([S], [16]),
        ["(T"] = ([S], []),
        ["(VT"] = ([D, N, S], [17]),
        ["(IVR"] = ([N, D], []),
        ["(VFL"] = ([N], [19]),
        ["(P"] = ([N, S, D], [21]),
    };

    private ReadingKey(MeasurementSummary summary) => Summary = summary;

    public MeasurementSummary Summary { get; }
    public EcgAnalysis? Analysis => Summary.Analysis;
    /// <summary>The library ECG read (a teaching ECG or a variant of it), -1 for a recording.</summary>
    public int Ecg { get; private init; } = -1;

    public double Rate { get; private init; } = double.NaN;
    public bool? Regular { get; private init; }
    public bool? PBeforeEveryQrs { get; private init; }
    /// <summary>Every answer that counts as right; empty: not graded.</summary>
    public IReadOnlyList<AtrialKind> Atrial { get; private init; } = [];

    public double Axis => Summary.AxisDegrees;
    public double Pr => Summary.PrMs;
    public bool PrVariable => Summary.PrVariable;
    /// <summary>The shortest and longest PR of the dominant beats, for a PR that varies.</summary>
    public (double Min, double Max) PrRange { get; private init; } = (double.NaN, double.NaN);
    public double Qrs => Summary.QrsMs;
    public double Qt => Summary.QtMs;
    /// <summary>"None" is an answer to the PR where the QRS is not led by a P (a retrograde P is no PR to read) or no P was found.</summary>
    public bool NoPrAccepted => PBeforeEveryQrs == false || (double.IsNaN(Pr) && PBeforeEveryQrs != true);

    /// <summary>ST at J+60 ms and T amplitude by lead (mV); a lead the record lacks is absent.</summary>
    public IReadOnlyDictionary<string, double> St { get; private init; } = new Dictionary<string, double>();
    public IReadOnlyDictionary<string, double> T { get; private init; } = new Dictionary<string, double>();

    /// <summary>ECG indexes that name what the record shows; empty: not graded.</summary>
    public IReadOnlyList<int> Diagnoses { get; private init; } = [];

    /// <summary>The key of a teaching ECG or of a practice variant of it (<paramref name="alsoRight"/>: other findings its record shows).</summary>
    public static ReadingKey ForLibrary(int ecg, MeasurementSummary summary, IReadOnlyList<int>? alsoRight = null)
    {
        var rhythm = EcgTrainer.Ecg.CaseLibrary.RhythmOf(ecg) ?? throw new ArgumentOutOfRangeException(nameof(ecg), ecg, "no teaching ECG or case has this index");
        return new ReadingKey(summary)
        {
            Ecg = ecg,
            Rate = MeasuredRate(summary),
            Regular = rhythm.Regular,
            PBeforeEveryQrs = rhythm.PBeforeEveryQrs,
            Atrial = rhythm.Atrial,
            PrRange = PrRangeOf(summary.Analysis),
            St = StOf(summary),
            T = TOf(summary.Analysis),
            Diagnoses = [ecg, .. alsoRight ?? []],
        };
    }

    /// <summary>The key of an opened recording: its reference annotations where it has them, else the measurements alone.</summary>
    public static ReadingKey ForRecording(MeasurementSummary summary, RecordAnnotations? annotations)
    {
        var a = summary.Analysis;
        var ann = annotations is null || a is null ? null : annotations.Within((int)Math.Round(a.DurationSeconds * a.SamplingFrequency));
        var labels = ann?.Rhythms.Select(r => RhythmLabels.TryGetValue(r.Label.Trim(), out var m) ? m : default).Where(m => m.Atrial is not null).ToList() ?? [];
        double rate = ann is { Beats.Count: >= 2 } ? ann.Rate : MeasuredRate(summary);
        return new ReadingKey(summary)
        {
            Rate = rate,
            Regular = ann?.Regular ?? (summary.Measurable ? summary.Regular : null),
            PBeforeEveryQrs = ann?.PBeforeEveryQrs ?? (a is null || !summary.Measurable ? null : a.FractionOfBeatsWithP >= 0.9),
            Atrial = labels.Count > 0 ? [.. labels.SelectMany(m => m.Atrial).Distinct()] : MeasuredAtrial(summary),
            PrRange = PrRangeOf(a),
            St = StOf(summary),
            T = TOf(a),
            Diagnoses = [.. labels.SelectMany(m => m.Ecgs).Distinct()],
        };
    }

    // Asystole has a rate, 0; fibrillation has none to count.
    private static double MeasuredRate(MeasurementSummary s) =>
        s.Measurable ? s.VentricularRate : s.Analysis?.Verdict == RhythmVerdict.NoBeats ? 0 : double.NaN;

    private static AtrialKind[] MeasuredAtrial(MeasurementSummary s)
    {
        var a = s.Analysis;
        if (a is null || !s.Measurable) return [];
        if (a.PWavesPresent) return double.IsNaN(s.AtrialRate) ? [S] : [S, D];
        if (!double.IsNaN(s.AtrialRate)) return [Fl];
        return s.Regular ? [N] : [F];
    }

    private static (double, double) PrRangeOf(EcgAnalysis? a)
    {
        var pr = a?.Beats.Where(b => b.ClassIndex == 0 && b.HasP && !double.IsNaN(b.PrMs)).Select(b => b.PrMs).ToList() ?? [];
        return pr.Count == 0 ? (double.NaN, double.NaN) : (pr.Min(), pr.Max());
    }

    private static Dictionary<string, double> StOf(MeasurementSummary s)
    {
        var st = new Dictionary<string, double>(StringComparer.Ordinal);
        if (!s.Measurable) return st;
        for (int i = 0; i < MeasurementSummary.Leads.Count && i < s.StMv.Count; i++)
            if (double.IsFinite(s.StMv[i])) st[MeasurementSummary.Leads[i]] = s.StMv[i];
        return st;
    }

    private static Dictionary<string, double> TOf(EcgAnalysis? a)
    {
        var t = new Dictionary<string, double>(StringComparer.Ordinal);
        if (a?.Dominant is not { } d || a.Verdict != RhythmVerdict.Organised) return t;
        foreach (var (lead, m) in d.Leads)
            if (double.IsFinite(m.T)) t[lead] = m.T;
        return t;
    }
}
