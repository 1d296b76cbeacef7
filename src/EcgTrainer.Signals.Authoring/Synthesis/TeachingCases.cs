using static EcgTrainer.Signals.Synthesis.Lead;
using static EcgTrainer.Signals.Synthesis.Morphology;

namespace EcgTrainer.Signals.Synthesis;

/// <summary>The case library's records (entries 30 onwards). Figures are the design targets listed in DESIGN.md.</summary>
internal static partial class TeachingRecords
{
    // ---- Sinus node ---------------------------------------------------------------------------------------------

    public static SynthesisedRecord SinusArrest(TeachingRecordDefinition s)
    {
        var b = Builder(s);
        const double pp = 0.88, pause = 3.1;
        b.InitialRr = pp;
        // The node falls silent for 3.5 cycles, not a whole number of them, and no escape beat comes.
        double[] p = [0.4, 0.4 + pp, 0.4 + 2 * pp, 0.4 + 3 * pp, 0.4 + 3 * pp + pause];
        var pOnsets = p.Concat(Enumerable.Range(1, 5).Select(k => p[^1] + k * pp)).Where(t => t < b.Duration).ToList();
        // The beat after the pause keeps the QT of the usual cycle: Bazett over a 3 s RR would run its T into the next P.
        foreach (double t in pOnsets)
        {
            b.Atrial(SinusP(), t);
            if (t + b.Pr(0.170) < b.Duration) b.VentricularWithQt(Normal(), t + b.Pr(0.170), QtModel.Bazett(Qtc + b.Patient.QtcShift, pp), conductedP: t);
        }
        return b.Compose(s.Name, Comments(s, "sinus 68, one pause of 3.1 s (3.5 cycles) without an escape beat, PR 170 ms, QRS 90 ms"));
    }

    public static SynthesisedRecord SinoatrialExitBlock(TeachingRecordDefinition s)
    {
        var b = Builder(s);
        const double pp = 60.0 / 70;
        b.InitialRr = pp;
        // The node fires on time throughout; twice its impulse does not leave it, so a whole P-QRS-T is missing.
        var pOnsets = Enumerable.Range(0, 12).Where(k => k != 3 && k != 8).Select(k => 0.2 + k * pp).Where(t => t < b.Duration).ToList();
        b.SinusWithConduction(pOnsets, SinusP(), AvConduction.Fixed(pOnsets.Count, 0.160), _ => Normal(), Qtc);
        return b.Compose(s.Name, Comments(s, "sinus 70, the 4th and 9th impulses blocked in the node: two pauses of exactly two P-P intervals"));
    }

    // ---- AV block ---------------------------------------------------------------------------------------------

    public static SynthesisedRecord TwoToOneBlock(TeachingRecordDefinition s)
    {
        var b = Builder(s);
        // At 74/min the blocked P falls just after the T, clear of it, at mid-RR.
        var pOnsets = new SinusNode(74, 0.004).Fire(0.1, b.Duration);
        b.InitialRr = 2 * 60.0 / 74;
        b.SinusWithConduction(pOnsets, SinusP(), AvConduction.MobitzII(pOnsets.Count, 0.200, 2), _ => Normal(), Qtc);
        return b.Compose(s.Name, Comments(s, "sinus 74, every second P blocked: ventricular rate 37, PR 200 ms, QRS 90 ms"));
    }

    // ---- Fascicular block -----------------------------------------------------------------------------------------

    /// <summary>
    /// Left anterior fascicular block, 100 ms: the first forces run down and to the right (q in I and aVL, r in II,
    /// III, aVF), then the left ventricle is reached from the posterior fascicle and activated upward and to the left.
    /// </summary>
    static Wave LafbQrs() => Wave.Ms(
        (14, 6, 6, D(I, -0.09, AVF, 0.15, V1, 0.15)),
        (40, 10, 10, D(I, 0.45, AVF, -0.6, V2, 0.45)),
        (58, 11, 11, D(I, 0.35, AVF, -0.55, V2, -0.9)),
        (80, 9, 9, D(I, -0.12, AVF, -0.2, V6, -0.25)));

    public static SynthesisedRecord Lafb(TeachingRecordDefinition s) =>
        SinusRecord(s, 72, 0.015, 0.160, new VentricularComplex(LafbQrs(), NormalT().Shifted(0.010), 0.100, 0.410), Qtc,
            "rate 72, PR 160 ms, QRS 100 ms, axis about -60, qR in I and aVL, rS in II, III, aVF");

    // ---- Infarction territories ------------------------------------------------------------------------------

    /// <summary>
    /// Posterior infarction, 90 ms: the lost posterior wall leaves the anterior forces unopposed, so a tall, broad R in
    /// V1-V2 (the mirror of a posterior Q), the later leftward forces and a small terminal s as usual.
    /// </summary>
    static Wave PosteriorMiQrs() => Wave.Ms(
        (14, 6, 6, D(I, -0.06, V6, -0.08, V1, 0.25)),
        (38, 11, 11, D(I, 0.3, AVF, 0.4, V2, 0.85)),
        (58, 9, 9, D(I, 0.5, AVF, 0.5, V2, -0.3)),
        (78, 8, 8, D(I, -0.08, AVF, -0.1, V2, -0.2)));

    public static SynthesisedRecord PosteriorStemi(TeachingRecordDefinition s)
    {
        // A straight backward ST vector: depressed V1-V4 (deepest V2-V3), the limb leads and V5-V6 level; the T turns
        // forward with it, upright and tall in V1-V3 (the mirror of the posterior wall's inverted T).
        var repol = StShift(90, 0.008 + PosteriorTAtJ60.I, -0.017 + PosteriorTAtJ60.II, [.. PosteriorSt.Zip(PosteriorTAtJ60.Chest, (st, t) => st + t)], 190)
                  + T(400, 52, 40, D(I, 0.04, AVF, 0.18, V1, 0.27));
        var complex = new VentricularComplex(PosteriorMiQrs(), repol, 0.090, 0.400);
        return SinusRecord(s, 78, 0.012, 0.172, complex, Qtc, "rate 78, horizontal ST depression 0.12 V1, 0.18 V2, 0.17 V3, 0.08 V4; upright T V1-V3; tall broad R in V2");
    }

    static readonly double[] PosteriorSt = [-0.115, -0.185, -0.17, -0.08, -0.01, 0.02];
    static readonly (double I, double II, double[] Chest) PosteriorTAtJ60 = (0, 0, [0, 0, 0, 0, 0, 0]);

    public static SynthesisedRecord HighLateralStemi(TeachingRecordDefinition s)
    {
        // I +0.14 and II -0.06 give aVL +0.17, III -0.20 (the deepest), aVF -0.13, aVR -0.04; the chest levels are a
        // circumflex territory's: raised V4-V6, depressed V1.
        var repol = StShift(90, 0.14 + LateralTAtJ60.I, -0.06 + LateralTAtJ60.II, [.. LateralSt.Zip(LateralTAtJ60.Chest, (st, t) => st + t)])
                  + T(400, 55, 40, D(I, 0.42, II, 0.1, V2, 0.35));
        var complex = new VentricularComplex(NormalQrs(), repol, 0.090, 0.400);
        return SinusRecord(s, 82, 0.012, 0.172, complex, Qtc, "rate 82, ST elevation I 0.14, aVL 0.17, V4-V6 0.15; reciprocal depression III 0.20, aVF 0.13, V1 0.12");
    }

    static readonly double[] LateralSt = [-0.12, -0.04, 0.04, 0.15, 0.17, 0.15];
    static readonly (double I, double II, double[] Chest) LateralTAtJ60 = (0, 0, [0, 0, 0, 0, 0, 0]);

    /// <summary>
    /// Old inferior infarction, 100 ms: the scarred inferior wall no longer opposes the early forces, so they point up
    /// (a Q of 40-50 ms in II, III, aVF) before the lateral free wall brings the R; I, aVL and V4-V6 keep no Q.
    /// </summary>
    static Wave OldInferiorQrs() => Wave.Ms(
        (21, 10, 12, D(I, 0.15, AVF, -0.4, V2, 0.2)),
        (53, 9, 9, D(I, 0.45, AVF, 0.45, V2, 0.1)),
        (66, 10, 10, D(I, 0.45, AVF, 0.12, V2, -0.95)),
        (80, 7, 7, D(I, -0.1, AVF, -0.05, V2, -0.4)));

    public static SynthesisedRecord OldInferiorMi(TeachingRecordDefinition s)
    {
        // The T turned away from the scar: inverted in III, flat in aVF, upright in I, II and the chest leads.
        var complex = new VentricularComplex(OldInferiorQrs(), T(410, 50, 40, D(I, 0.25, III, -0.17, V2, 0.4)), 0.100, 0.410);
        return SinusRecord(s, 70, 0.015, 0.170, complex, Qtc, "rate 70, QRS 100 ms, Q 45 ms in II, III, aVF, T inverted in III, axis about +10");
    }

    // A normal QRS whose anterior forces are a little larger, so the R in V2-V3 stands well clear of a lost R.
    static Wave KeptAnteriorRQrs() => Wave.Ms(
        (14, 5.5, 5.5, D(I, -0.07, V6, -0.09, V1, 0.22)),
        (36, 9, 9, D(I, 0.3, AVF, 0.45, V2, 0.75)),
        (50, 10, 10, D(I, 0.45, AVF, 0.55, V2, -1.0)),
        (70, 8, 8, D(I, -0.1, AVF, -0.12, V2, -0.5)));

    public static SynthesisedRecord WellensB(TeachingRecordDefinition s)
    {
        // A deep, symmetric T inversion over the anterior wall (V2-V3 deepest, V4 shallower), T upright in the limb leads
        // and V5-V6; the R waves are kept, as the occluded artery reopened before the wall was lost.
        var complex = new VentricularComplex(KeptAnteriorRQrs(), TLeads(440, 48, 48, 0.16, 0.2, [-0.25, -0.6, -0.55, -0.15, 0.2, 0.18]), 0.090, 0.440);
        return SinusRecord(s, 68, 0.015, 0.167, complex, 0.445, "rate 68, QTc 445 ms, symmetric T inversion 0.6 mV in V2, 0.55 in V3, 0.25 in V1, 0.15 in V4, R preserved");
    }

    public static SynthesisedRecord DeWinter(TeachingRecordDefinition s)
    {
        // The J point is depressed in V2-V5 (and raised in aVR) and the ST slopes up out of it into tall symmetric T
        // waves, so there is no ST elevation at J + 60 ms.
        var (jLevel, jLocal) = SplitChest(-0.06, -0.085, [-0.05, -0.17, -0.19, -0.18, -0.13, -0.05]);
        var j = new Wave([new Lobe(0.094, 0.014, 0.028, jLevel, jLocal) { Anchored = true }]);
        var complex = new VentricularComplex(NormalQrs(), j + TLeads(400, 44, 40, 0.3, 0.3, [0.45, 1.25, 1.35, 1.05, 0.6, 0.35]), 0.090, 0.400);
        return SinusRecord(s, 88, 0.005, 0.170, complex, 0.425, "rate 88, J point down 0.17-0.2 in V2-V4 rising into symmetric T of 1.25-1.35 mV, J up 0.07 in aVR", firstP: 0.1);
    }

    public static SynthesisedRecord Takotsubo(TeachingRecordDefinition s)
    {
        // Apical ballooning: ST raised over V2-V6 (V3-V4 most) and in I and II with no inferior reciprocal depression;
        // aVR depressed and V1 level, against the V1 elevation of an LAD occlusion.
        var repol = StShift(90, 0.05, 0.10, [0.0, 0.13, 0.21, 0.21, 0.15, 0.07])
                  + T(400, 52, 40, D(I, 0.25, AVF, 0.2, V2, 0.45));
        var complex = new VentricularComplex(NormalQrs(), repol, 0.090, 0.400);
        return SinusRecord(s, 95, 0.004, 0.157, complex, 0.485, "rate 95, QTc 485 ms, ST elevation V2 0.13, V3-V4 0.21, V5 0.15, V6 0.07, I 0.05, II 0.10, aVR -0.075, V1 level", firstP: 0.1);
    }

    /// <summary>A T wave designed lead by lead (I, II, V1..V6): the dipole that fits, and a local chest part for the rest.</summary>
    static Wave TLeads(double endMs, double sigmaBefore, double sigmaAfter, double i, double ii, double[] chest)
    {
        var (dipole, local) = SplitChest(i, ii, chest);
        double peak = endMs - 2 * sigmaAfter;
        return new Wave([new Lobe(peak / 1000, sigmaBefore / 1000, sigmaAfter / 1000, dipole, local)]).EndingAt(endMs / 1000);
    }

    // ---- Voltage and technical errors ---------------------------------------------------------------------------

    public static SynthesisedRecord ArmLeadReversal(TeachingRecordDefinition s)
    {
        var b = Builder(s);
        b.Fault = new ElectrodeFault(ArmsSwapped: true);
        // A heart with its axis at about +45, so the true aVL (shown as aVR) is upright.
        var turn = ArmReversalHeart;
        var pOnsets = new SinusNode(72, 0.015, 4.0).Fire(0.2, b.Duration);
        b.InitialRr = 60.0 / 72;
        var complex = new VentricularComplex(NormalQrs().Mapped(turn), NormalT().Mapped(turn), 0.090, Morphology.ReferenceQt);
        b.SinusWithConduction(pOnsets, SinusP().Mapped(turn), AvConduction.Fixed(pOnsets.Count, 0.160), _ => complex, Qtc);
        return b.Compose(s.Name, Comments(s, "sinus 72 recorded with the left and right arm electrodes swapped; true axis about +45, chest leads normal"));
    }

    // Turns a vector 8° counter-clockwise in the frontal plane (towards the left arm).
    static Vec3 ArmReversalHeart(Vec3 v)
    {
        double a = -8 * Math.PI / 180, c = Math.Cos(a), si = Math.Sin(a);
        return new Vec3(c * v.X - si * v.Y, si * v.X + c * v.Y, v.Z);
    }

    public static SynthesisedRecord LooseElectrode(TeachingRecordDefinition s)
    {
        var b = Builder(s);
        // V3 in the library record; a variant loses another chest electrode between two that still see the heart.
        b.Fault = new ElectrodeFault(LooseChest: s.Variation is { } v ? 1 + (int)(v.Seed % 4) : 2);
        var pOnsets = new SinusNode(75, 0.015, 4.0).Fire(0.2, b.Duration);
        b.InitialRr = 0.8;
        b.SinusWithConduction(pOnsets, SinusP(), AvConduction.Fixed(pOnsets.Count, 0.160), _ => Normal(), Qtc);
        return b.Compose(s.Name, Comments(s, "sinus 75; the V3 electrode off its skin: a flat line in V3 while the other 11 leads show every beat"));
    }
}
