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
