namespace EcgTrainer.Reading;

/// <summary>
/// The rhythm a teaching ECG shows by its catalogue findings, which every variant of it keeps. A null
/// regularity or P answer accepts either (asystole has no RR to judge); more than one atrial kind accepts any.
/// <see cref="KeySteps"/> are the steps where its finding is read, beside the diagnosis: a weak step weighs its ECGs up.
/// </summary>
public sealed record CatalogueRhythm(bool? Regular, bool? PBeforeEveryQrs, AtrialKind[] Atrial, ReadingStep[] KeySteps)
{
    private const AtrialKind S = AtrialKind.Sinus, F = AtrialKind.Fibrillation, Fl = AtrialKind.Flutter, N = AtrialKind.None, D = AtrialKind.Dissociated;
    private const ReadingStep Rate = ReadingStep.Rate, Rhythm = ReadingStep.Rhythm, Axis = ReadingStep.Axis, Iv = ReadingStep.Intervals, St = ReadingStep.St;

    /// <summary>By ECG index.</summary>
    public static readonly IReadOnlyList<CatalogueRhythm> ByEcg =
    [
        new(true, true, [S], [Rate]),                // normal sinus rhythm
        new(true, true, [S], [Rate]),                // sinus bradycardia
        new(true, true, [S], [Rate]),                // sinus tachycardia
        new(false, true, [S], [Rhythm]),             // sinus arrhythmia
        new(false, true, [S], [Rhythm]),             // premature atrial complexes: each early beat has its own P
        new(false, false, [F], [Rhythm]),            // atrial fibrillation
        new(true, false, [Fl], [Rhythm]),            // atrial flutter, 4:1
        new(true, false, [N], [Rate, Rhythm]),       // AVNRT: P hidden in the QRS
        new(true, false, [N], [Rhythm, Rate]),       // junctional escape: P absent or retrograde after the QRS
        new(true, true, [S], [Iv]),                  // first-degree AV block
        new(false, true, [S], [Iv, Rhythm]),         // Mobitz I: every QRS has its P; a P goes unanswered
        new(false, true, [S], [Rhythm, Iv]),         // Mobitz II
        new(true, false, [D], [Rhythm]),             // complete block: the P waves march through on their own
        new(true, true, [S], [Iv]),                  // RBBB
        new(true, true, [S], [Iv, St]),              // LBBB
        new(true, true, [S], [Iv]),                  // WPW
        new(false, false, [S], [Rhythm]),            // ventricular bigeminy: the premature beats have no P
        new(true, false, [D, N], [Rhythm, Axis]),    // monomorphic VT: P dissociated where seen
        new(false, false, [S, D], [Rhythm, Iv]),     // torsades: sinus around the run, long QT
        new(false, false, [N], [Rhythm]),            // ventricular fibrillation
        new(null, null, [N], [Rhythm, Rate]),        // asystole
        new(true, false, [N, S, D], [Iv, Axis]),     // ventricular paced rhythm: no P conducted
        new(true, true, [S], [St]),                  // anterior STEMI
        new(true, true, [S], [St]),                  // inferior STEMI
        new(true, true, [S], [St]),                  // NSTEMI
        new(true, true, [S], [St, Axis]),            // LVH with strain
        new(true, true, [S], [St, Iv]),              // hyperkalaemia
        new(true, true, [S], [St, Iv]),              // hypokalaemia
        new(true, true, [S], [Iv]),                  // long QT
    ];
}
