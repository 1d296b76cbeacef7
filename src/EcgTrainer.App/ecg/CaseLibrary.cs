using System.Globalization;
using EcgTrainer.Localization;
using EcgTrainer.Reading;
using EcgTrainer.Signals.Synthesis;

namespace EcgTrainer.Ecg;

/// <summary>
/// The case library beside the library's 29 ECGs: every case the teaching catalogue holds after the infarction clip,
/// by entry number, each with its group, difficulty and reading rhythm from the table here. A case the catalogue gains
/// is listed, played, read and practised once the table has its line.
/// </summary>
public static class CaseLibrary
{
    private const AtrialKind S = AtrialKind.Sinus, F = AtrialKind.Fibrillation, Fl = AtrialKind.Flutter, N = AtrialKind.None, D = AtrialKind.Dissociated;
    private const ReadingStep Rate = ReadingStep.Rate, Rhythm = ReadingStep.Rhythm, Axis = ReadingStep.Axis, Iv = ReadingStep.Intervals, St = ReadingStep.St;
    private const CaseKind R = CaseKind.Rhythm, C = CaseKind.Conduction, I = CaseKind.Ischaemia, H = CaseKind.Hypertrophy,
        E = CaseKind.ElectrolytesDrugs, P = CaseKind.Pacing, L = CaseKind.LookAlikes;

    private static CatalogueRhythm Sinus(params ReadingStep[] keys) => new(true, true, [S], keys);

    // By entry number: group, difficulty (1 one clear feature, 2 a feature to measure or a pair to tell apart, 3 a
    // subtle look-alike), and the rhythm its findings show.
    private static readonly Dictionary<int, (CaseKind Kind, int Difficulty, CatalogueRhythm Rhythm)> Profiles = new()
    {
        [30] = (R, 1, new(false, true, [S], [Rhythm])),           // sinus arrest: one long pause
        [31] = (R, 2, new(false, true, [S], [Rhythm])),           // sinoatrial exit block: the pause is two P-P
        [32] = (R, 2, new(false, false, [F, S], [Rhythm, Rate])),  // sick sinus: AF, a pause, slow sinus beats
        [33] = (R, 2, Sinus(Rhythm, Rate)),                       // ectopic atrial tachycardia: a P before every QRS
        [34] = (R, 2, new(false, true, [S], [Rhythm])),           // multifocal atrial tachycardia
        [35] = (R, 1, new(false, false, [Fl], [Rhythm])),         // flutter with variable block
        [36] = (R, 1, new(false, false, [F], [Rhythm, Rate])),    // AF with rapid response
        [37] = (R, 2, new(false, false, [F], [Rhythm, Iv])),      // AF with LBBB
        [38] = (R, 3, new(true, false, [N], [Rate, Rhythm])),     // orthodromic AVRT: the P after the QRS
        [39] = (R, 3, new(true, false, [N], [Iv, Rate])),         // SVT with RBBB aberrancy
        [40] = (C, 1, Sinus(Rhythm, Rate)),                       // 2:1 AV block
        [41] = (C, 2, Sinus(Rhythm, Rate)),                       // high-grade AV block
        [42] = (C, 1, Sinus(Axis)),                               // LAFB
        [43] = (C, 2, Sinus(Axis)),                               // LPFB
        [44] = (C, 2, Sinus(Iv, Axis)),                           // bifascicular block
        [45] = (R, 2, new(null, false, [S, D], [Rhythm, Iv])),    // AIVR
        [46] = (R, 1, new(true, false, [N], [Rate, Iv])),         // ventricular escape rhythm
        [47] = (R, 3, new(false, false, [D], [Rhythm, Iv])),      // VT with fusion and capture
        [48] = (R, 1, new(false, false, [S], [Rhythm])),          // couplet and NSVT
        [49] = (P, 1, new(true, null, [S, N, D], [Iv, Rhythm])),  // dual-chamber pacing: a paced P before each QRS
        [50] = (P, 2, new(false, false, [D], [Rhythm])),          // failure to capture
        [51] = (I, 3, Sinus(St)),                                 // posterior STEMI
        [52] = (I, 2, Sinus(St)),                                 // high lateral STEMI
        [53] = (I, 3, Sinus(St)),                                 // RV infarction
        [54] = (I, 3, Sinus(St, Iv)),                             // LBBB with STEMI (Sgarbossa)
        [55] = (I, 3, Sinus(St)),                                 // Wellens A
        [56] = (I, 2, Sinus(St)),                                 // Wellens B
        [57] = (I, 3, Sinus(St)),                                 // de Winter
        [58] = (I, 2, Sinus(Axis)),                               // old inferior MI: Q waves
        [59] = (I, 3, Sinus(St)),                                 // LV aneurysm
        [60] = (L, 2, Sinus(St, Rate)),                           // pericarditis
        [61] = (L, 2, Sinus(St)),                                 // early repolarisation
        [62] = (L, 2, Sinus(St, Iv)),                             // Brugada type 1
        [63] = (L, 3, Sinus(St, Iv)),                             // takotsubo
        [64] = (L, 2, Sinus(Rate, Axis)),                         // pulmonary embolism
        [65] = (H, 2, Sinus(Axis, St)),                           // RVH
        [66] = (H, 3, Sinus(Iv)),                                 // biatrial enlargement
        [67] = (E, 2, Sinus(Iv)),                                 // hypercalcaemia
        [68] = (E, 2, Sinus(Iv)),                                 // hypocalcaemia
        [69] = (E, 1, Sinus(Rate, Iv)),                           // hypothermia
        [70] = (E, 2, new(false, false, [F], [St, Rhythm])),      // digoxin effect
        [71] = (E, 3, Sinus(Iv)),                                 // short QT
        [72] = (L, 1, Sinus(Rate)),                               // low voltage
        [73] = (L, 2, Sinus(Rate)),                               // electrical alternans
        [74] = (L, 2, Sinus(Axis)),                               // dextrocardia
        [75] = (L, 1, Sinus(Axis)),                               // arm lead reversal
        [76] = (L, 2, Sinus(Rhythm)),                             // tremor artefact
        [77] = (L, 1, Sinus(Rhythm)),                             // loose electrode
    };

    /// <summary>The cases, by entry number.</summary>
    public static IReadOnlyList<CaseEntry> Entries { get; } = Load();

    private static CaseEntry[] Load()
    {
        var entries = new List<CaseEntry>();
        foreach (var definition in TeachingCatalogue.Cases)
        {
            int number = NumberOf(definition.Name);
            if (number <= Ecg_Text_Data.Count || !Profiles.TryGetValue(number, out var p)) continue;
            entries.Add(new CaseEntry(number - 1, definition.Name, p.Kind, p.Difficulty, p.Rhythm));
        }
        return [.. entries.OrderBy(e => e.Index)];
    }

    /// <summary>The number a record's name starts with ("ecg42_..." is 42), or -1.</summary>
    public static int NumberOf(string name)
    {
        if (!name.StartsWith("ecg", StringComparison.Ordinal)) return -1;
        int end = 3;
        while (end < name.Length && char.IsAsciiDigit(name[end])) end++;
        return int.TryParse(name.AsSpan(3, end - 3), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1;
    }

    /// <summary>The cases whose entry numbers the catalogue holds but the table above does not place (none when they agree).</summary>
    public static IEnumerable<string> Unplaced => TeachingCatalogue.Cases
        .Where(d => d.Name != EcgLibrary.InfarctionName && !Profiles.ContainsKey(NumberOf(d.Name))).Select(d => d.Name);

    /// <summary>One more than the highest ECG index, library and cases: the length of the arrays kept by ECG index.</summary>
    public static int IndexCount { get; } = Entries.Count == 0 ? Ecg_Text_Data.Count : Entries[^1].Index + 1;

    /// <summary>Every ECG index there is: the library's 29, then the cases'.</summary>
    public static IReadOnlyList<int> AllEcgs { get; } = [.. Enumerable.Range(0, Ecg_Text_Data.Count), .. Entries.Select(e => e.Index)];

    /// <summary>The case of ECG index <paramref name="ecg"/>, or null (a library ECG, or no such case).</summary>
    public static CaseEntry? ByIndex(int ecg)
    {
        if (ecg < Ecg_Text_Data.Count) return null;
        foreach (var e in Entries)
            if (e.Index == ecg) return e;
        return null;
    }

    /// <summary>The record name of ECG index <paramref name="ecg"/> (library or case), or null.</summary>
    public static string? NameOf(int ecg) =>
        ecg >= 0 && ecg < EcgLibrary.RecordNames.Count ? EcgLibrary.RecordNames[ecg] : ByIndex(ecg)?.Name;

    /// <summary>The rhythm the reading of ECG index <paramref name="ecg"/> is graded against, or null.</summary>
    public static CatalogueRhythm? RhythmOf(int ecg) =>
        ecg >= 0 && ecg < CatalogueRhythm.ByEcg.Count ? CatalogueRhythm.ByEcg[ecg] : ByIndex(ecg)?.Rhythm;
}
