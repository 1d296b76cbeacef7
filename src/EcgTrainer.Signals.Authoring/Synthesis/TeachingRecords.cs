using EcgTrainer.Signals.Wfdb;
using static EcgTrainer.Signals.Synthesis.Lead;
using static EcgTrainer.Signals.Synthesis.Morphology;

namespace EcgTrainer.Signals.Synthesis;

/// <summary>How each teaching record is made. Figures are the design targets listed in DESIGN.md.</summary>
internal static partial class TeachingRecords
{
    const double Seconds = 10;
    const double Qtc = 0.410;

    static VentricularComplex Normal() => new(NormalQrs(), NormalT(), 0.090, Morphology.ReferenceQt);

    // Every record is its own patient (TeachingVariants has each entry's ranges); a practice variant is another one.
    static RhythmBuilder Builder(TeachingRecordDefinition spec, double seconds = Seconds) =>
        new(seconds, (ulong)spec.Seed, rateFactor: spec.Variation?.RateFactor ?? 1)
        {
            Patient = spec.Variation?.Patient ?? TeachingVariants.LibraryPatient(spec.Name, spec.Seed),
        };

    static string[] Comments(TeachingRecordDefinition spec, params string[] design) =>
        [$"{spec.EnglishTitle}, synthetic teaching record", .. design];

    static SynthesisedRecord SinusRecord(TeachingRecordDefinition spec, double rate, double rsa, double pr, VentricularComplex complex,
        double qtc, string design, Wave? p = null, double firstP = 0.2)
    {
        var b = Builder(spec);
        b.InitialRr = 60 / rate;
        var pOnsets = new SinusNode(rate, rsa, 4.0).Fire(firstP, b.Duration);
        b.SinusWithConduction(pOnsets, p ?? SinusP(), AvConduction.Fixed(pOnsets.Count, pr), _ => complex, qtc);
        return b.Compose(spec.Name, Comments(spec, design));
    }

    // ---- Sinus rhythms ---------------------------------------------------------------------------------------

    public static SynthesisedRecord NormalSinus(TeachingRecordDefinition s) =>
        SinusRecord(s, 72, 0.015, 0.160, Normal(), Qtc, "rate 72, PR 160 ms, QRS 90 ms, QTc 410 ms");

    public static SynthesisedRecord SinusBradycardia(TeachingRecordDefinition s) =>
        SinusRecord(s, 46, 0.015, 0.160, Normal(), Qtc, "rate 46, PR 160 ms, QRS 90 ms, QTc 410 ms");

    public static SynthesisedRecord SinusTachycardia(TeachingRecordDefinition s) =>
        SinusRecord(s, 120, 0.006, 0.140, Normal(), Qtc, "rate 120, PR 140 ms, QRS 90 ms, QT 290 ms, QTc 410 ms", firstP: 0.1);

    public static SynthesisedRecord SinusArrhythmia(TeachingRecordDefinition s) =>
        SinusRecord(s, 75, 0.15, 0.160, Normal(), Qtc, "mean rate 75, breathing cycle 4 s, PR 160 ms, QRS 90 ms, QTc 410 ms");

    public static SynthesisedRecord PrematureAtrial(TeachingRecordDefinition s)
    {
        var b = Builder(s);
        const double rr = 0.8, pr = 0.160;
        b.InitialRr = rr;
        var complex = Normal();
        // The second beat and every fourth after it come early: with the record starting at 0.1 s each ectopic
        // complex, P to T end, lies wholly inside one of the four 2.5 s columns of the print.
        double t = 0.1;
        int beat = 0;
        while (t < b.Duration)
        {
            bool ectopic = beat % 4 == 1;
            b.Atrial(ectopic ? LowAtrialP() : SinusP(), t);
            if (t + b.Pr(pr) < b.Duration) b.Ventricular(complex, t + b.Pr(pr), Qtc, conductedP: t);
            beat++;
            // The next beat is early for an ectopic one; after it the sinus node is reset, so the pause is not compensatory.
            bool nextEctopic = beat % 4 == 1;
            t += nextEctopic ? 0.62 * rr : ectopic ? rr + 0.04 : rr;
        }
        return b.Compose(s.Name, Comments(s, "sinus rate 75, every 4th beat atrial premature at 62 % coupling, ectopic P inverted in II, PR 160 ms"));
    }

    // ---- Atrial and junctional -----------------------------------------------------------------------------------

    public static SynthesisedRecord AtrialFibrillation(TeachingRecordDefinition s)
    {
        var b = Builder(s);
        AtrialActivity.Fibrillation(b.Heart, b.Rng, 60.0 / 425, D(V1, 0.028, II, 0.013, I, 0.002));
        // Ventricular response: log-normal RR, mean 0.6 s (100/min), CV about 0.22, no pattern.
        var rrs = new List<double>();
        double total = 0;
        while (total < b.Duration + 1)
        {
            double rr = Math.Clamp(0.6 * Math.Exp(0.22 * b.Rng.NextGaussian() - 0.024), 0.36, 1.1);
            rrs.Add(rr);
            total += rr;
        }
        double mean = rrs.Average();
        double t = 0.15;
        b.InitialRr = 0.6;
        var complex = Normal();
        foreach (double rr in rrs)
        {
            if (t >= b.Duration) break;
            b.Ventricular(complex, t, Qtc);
            t += rr * 0.6 / mean;
        }
        return b.Compose(s.Name, Comments(s, "fibrillatory waves about 425/min, about 0.065 mV peak to peak in V1, irregular RR with mean rate 100, QRS 90 ms"));
    }

    public static SynthesisedRecord AtrialFlutter(TeachingRecordDefinition s)
    {
        var b = Builder(s);
        // The sawtooth is laid on the record's own time, so a variant's rate sets its flutter cycle too.
        var troughs = AtrialActivity.Flutter(b.Heart, 0.05, 0.2 * b.TimeScale, D(II, -0.2, I, -0.01, V1, 0.12));
        b.InitialRr = 0.8;
        var complex = Normal();
        for (int i = 1; i < troughs.Count; i += 4)
        {
            double onset = troughs[i] / b.TimeScale + 0.26;
            if (onset < b.Duration) b.Ventricular(complex, onset, Qtc);
        }
        return b.Compose(s.Name, Comments(s, "flutter 300/min, 4:1 conduction, ventricular rate 75, QRS 90 ms"));
    }

    public static SynthesisedRecord Avnrt(TeachingRecordDefinition s)
    {
        var b = Builder(s);
        var qrs = NormalQrs().Stretched(0.9);
        var complex = new VentricularComplex(qrs, NormalT().Shifted(-0.009), 0.081, 0.391);
        double rr = 60.0 / 180;
        b.InitialRr = rr;
        for (double t = 0.12; t < b.Duration; t += rr)
        {
            b.Ventricular(complex, t, Qtc);
            // Retrograde atrial activation right behind the ventricles: it ends the QRS as a pseudo-r' in V1 and a
            // pseudo-S in II, III and aVF.
            b.Atrial(RetrogradeP, t + 0.032);
        }
        return b.Compose(s.Name, Comments(s, "regular rate 180, QRS 80 ms, retrograde P hidden in the QRS"));
    }

    static readonly Wave RetrogradeP = Wave.Ms((40, 11, 13, D(II, -0.10, I, 0.01, V1, 0.09)));

    public static SynthesisedRecord JunctionalEscape(TeachingRecordDefinition s)
    {
        var b = Builder(s);
        double rr = 60.0 / 48;
        b.InitialRr = rr;
        var complex = Normal();
        for (double t = 0.5; t < b.Duration; t += rr)
        {
            b.Atrial(LowAtrialP(), t - 0.09);
            b.Ventricular(complex, t, Qtc, conductedP: t - 0.09);
        }
        return b.Compose(s.Name, Comments(s, "junctional rate 48, retrograde P inverted in II, III, aVF with PR 90 ms, QRS 90 ms"));
    }

    // ---- AV block ---------------------------------------------------------------------------------------------

    public static SynthesisedRecord FirstDegreeBlock(TeachingRecordDefinition s) =>
        SinusRecord(s, 72, 0.015, 0.290, Normal(), Qtc, "rate 72, PR 290 ms, QRS 90 ms, QTc 410 ms", firstP: 0.1);

    public static SynthesisedRecord MobitzI(TeachingRecordDefinition s)
    {
        var b = Builder(s);
        var pOnsets = new SinusNode(82, 0.005).Fire(0.1, b.Duration);
        b.InitialRr = 60.0 / 82;
        b.SinusWithConduction(pOnsets, SinusP(), AvConduction.Wenckebach(pOnsets.Count, [0.18, 0.26, 0.32]), _ => Normal(), Qtc);
        return b.Compose(s.Name, Comments(s, "sinus 82, 4:3 Wenckebach with PR 180, 260, 320 ms then a blocked P, QRS 90 ms"));
    }

    static VentricularComplex RbbbComplex(double stretch)
    {
        double qrs = 0.140 * stretch;
        var t = T(400 + (qrs * 1000 - 90), 56, 42, D(I, 0.22, AVF, 0.15, V2, -0.12));
        return new VentricularComplex(RbbbQrs().Stretched(stretch), t, qrs, 0.400 + qrs - 0.090);
    }

    public static SynthesisedRecord MobitzII(TeachingRecordDefinition s)
    {
        var b = Builder(s);
        var pOnsets = new SinusNode(82, 0.005).Fire(0.1, b.Duration);
        b.InitialRr = 60.0 / 82;
        var complex = RbbbComplex(130.0 / 140);
        b.SinusWithConduction(pOnsets, SinusP(), AvConduction.MobitzII(pOnsets.Count, 0.18, 4), _ => complex, Qtc);
        return b.Compose(s.Name, Comments(s, "sinus 82, PR 180 ms constant, every 4th P blocked, QRS 130 ms with right bundle branch block"));
    }

    public static SynthesisedRecord CompleteBlock(TeachingRecordDefinition s)
    {
        var b = Builder(s);
        foreach (double p in new SinusNode(90, 0.01).Fire(0.08, b.Duration)) b.Atrial(SinusP(), p);
        var complex = new VentricularComplex(EscapeQrs(), T(480, 75, 50, D(I, -0.25, AVF, -0.12, V1, 0.3)), 0.140, 0.490);
        double rr = 60.0 / 38;
        b.InitialRr = rr;
        for (double t = 0.55; t < b.Duration; t += rr) b.Ventricular(complex, t, 0.420);
        return b.Compose(s.Name, Comments(s, "atrial rate 90, ventricular escape 38 with QRS 140 ms, AV dissociation"));
    }

    // ---- Conduction disorders ---------------------------------------------------------------------------------

    public static SynthesisedRecord Rbbb(TeachingRecordDefinition s) =>
        SinusRecord(s, 72, 0.015, 0.160, RbbbComplex(1), Qtc, "rate 72, PR 160 ms, QRS 140 ms, rSR' in V1");

    static readonly (double I, double II, double[] Chest) LbbbTAtJ60 = (0.059, 0.045, [0.04, 0.036, 0.152, 0.06, 0.01, -0.005]);

    // ST and T discordant: up in V1-V3 over the deep QS, down in I, aVL, V5, V6 under the broad R.
    static VentricularComplex LbbbComplex() => new(LbbbQrs(),
        StShift(150, -0.08 + LbbbTAtJ60.I, -0.02 + LbbbTAtJ60.II, LbbbTAtJ60.Chest, 150) + T(460, 70, 45, D(I, -0.3, AVF, -0.05, V3, 0.35)),
        0.150, 0.460);

    public static SynthesisedRecord Lbbb(TeachingRecordDefinition s) =>
        SinusRecord(s, 72, 0.015, 0.160, LbbbComplex(), Qtc, "rate 72, PR 160 ms, QRS 150 ms, discordant ST-T");

    public static SynthesisedRecord Wpw(TeachingRecordDefinition s)
    {
        var t = T(440, 62, 42, D(I, -0.12, AVF, -0.1, V1, -0.08));
        var complex = new VentricularComplex(PreExcitedQrs(), t, 0.130, 0.440);
        return SinusRecord(s, 72, 0.015, 0.110, complex, Qtc, "rate 72, PR 110 ms (about 100 to the delta wave), delta wave 40 ms, QRS 130 ms");
    }

    // ---- Ventricular rhythms ----------------------------------------------------------------------------------

    public static SynthesisedRecord Bigeminy(TeachingRecordDefinition s)
    {
        var b = Builder(s);
        double pp = 60.0 / 70;
        b.InitialRr = 2 * pp;
        var normal = Normal();
        var pvc = new VentricularComplex(OutflowPvcQrs(), T(440, 75, 50, D(II, -0.45, I, -0.1, V1, 0.3)), 0.160, 0.440);
        var pOnsets = new SinusNode(70).Fire(0.05, b.Duration);
        for (int i = 0; i < pOnsets.Count; i++)
        {
            b.Atrial(SinusP(), pOnsets[i]);
            if (i % 2 != 0) continue; // falls in the premature beat's refractory period
            double n = pOnsets[i] + b.Pr(0.16);
            if (n < b.Duration) b.Ventricular(normal, n, Qtc, conductedP: pOnsets[i]);
            if (n + 0.48 < b.Duration) b.VentricularWithQt(pvc, n + 0.48, 0.44);
        }
        return b.Compose(s.Name, Comments(s, "sinus 70, every sinus beat followed by a premature ventricular beat (coupling 480 ms, QRS 160 ms), full compensatory pause"));
    }

    public static SynthesisedRecord MonomorphicVt(TeachingRecordDefinition s)
    {
        var b = Builder(s);
        foreach (double p in new SinusNode(80, 0.01).Fire(0.3, b.Duration)) b.Atrial(SinusP(), p);
        var complex = new VentricularComplex(VtQrs(), T(330, 50, 38, VtForces * -0.13), 0.160, 0.330);
        double rr = 60.0 / 170;
        for (double t = 0.05; t < b.Duration; t += rr) b.VentricularWithQt(complex, t, 0.33);
        return b.Compose(s.Name, Comments(s, "ventricular rate 170, QRS 160 ms, axis -135, sinus P at 80 dissociated"));
    }

    static VentricularComplex LongQtComplex() =>
        new(NormalQrs(), T(400, 52, 55, D(I, 0.2, AVF, 0.17, V2, 0.38)), 0.090, 0.400);

    public static SynthesisedRecord Torsades(TeachingRecordDefinition s)
    {
        var b = Builder(s);
        b.InitialRr = 1.0;
        var longQt = LongQtComplex();
        foreach (double p in new[] { 0.05, 0.95, 1.85 })
        {
            b.Atrial(SinusP(), p);
            b.Ventricular(longQt, p + 0.16, 0.60, conductedP: p);
        }
        var u = D(I, 0.9, AVF, 0.5, V2, -0.9);
        var w = D(I, -0.4, AVF, 1.0, V2, 0.9);
        // The first beat of the run falls on the T wave of the last sinus beat (R on T).
        b.QrsOnsets.AddRange(VentricularActivity.Torsades(b.Heart, b.Rng, 2.45, 7.72, 230, 2.25, u, w));
        // Two whole sinus beats close the record, the last T ending before it does, so the long QT shows again.
        foreach (double p in new[] { 8.20, 9.10 })
        {
            b.Atrial(SinusP(), p);
            b.VentricularWithQt(longQt, p + 0.16, 0.60, conductedP: p);
        }
        return b.Compose(s.Name, Comments(s, "sinus 67 with QT 600 ms, R-on-T start of polymorphic VT at 230/min twisting every 2.25 s for 5.4 s, then two sinus beats with QT 600 ms"));
    }

    public static SynthesisedRecord VentricularFibrillation(TeachingRecordDefinition s)
    {
        var b = Builder(s);
        VentricularActivity.Fibrillation(b.Heart, b.Rng, 5.5, -0.2, b.Duration + 0.2);
        return b.Compose(s.Name, Comments(s, "chaotic ventricular activity at about 5.5 Hz, 0.2 to 1.0 mV"));
    }

    public static SynthesisedRecord Asystole(TeachingRecordDefinition s) =>
        Builder(s).Compose(s.Name, Comments(s, "no electrical activity; baseline drift and noise only"), new NoiseModel { WanderMv = 0.012 });

    public static SynthesisedRecord Paced(TeachingRecordDefinition s)
    {
        var b = Builder(s);
        double rr = 60.0 / 70;
        b.InitialRr = rr;
        var complex = new VentricularComplex(PacedQrs(), T(470, 75, 50, PacedT), 0.160, 0.470);
        for (double t = 0.3; t < b.Duration; t += rr)
        {
            double spike = b.OnSample(t);
            b.Atrial(PacingSpike(), spike);
            b.Ventricular(complex, spike + 0.004, 0.430);
        }
        return b.Compose(s.Name, Comments(s, "ventricular pacing at 70, spike in every lead, 2 mV in II, QRS 160 ms, axis -65"));
    }

    // ---- Ischaemia ------------------------------------------------------------------------------------------

    public static SynthesisedRecord AnteriorStemi(TeachingRecordDefinition s)
    {
        // I level and II -0.11 put II, III, aVF at -0.11 and, by the limb identities, aVR and aVL at +0.055 (aVL
        // raised as in a proximal occlusion); the chest levels are the catalogue's, less what the tall T adds at J + 60 ms.
        var repol = StShift(90, 0 + AnteriorTAtJ60.I, -0.11 + AnteriorTAtJ60.II, AnteriorTAtJ60.Chest)
                  + T(400, 55, 40, D(I, 0.2, AVF, 0.05, V1, 0.5));
        var complex = new VentricularComplex(NormalQrs(), repol, 0.090, 0.400);
        return SinusRecord(s, 90, 0.01, 0.150, complex, Qtc, "rate 90, ST elevation 0.3 mV in V1-V4, reciprocal depression 0.1 mV inferiorly", firstP: 0.1);
    }

    static readonly (double I, double II, double[] Chest) AnteriorTAtJ60 = (-0.005, -0.008, [0.25, 0.30, 0.30, 0.25, 0, 0]);

    public static SynthesisedRecord InferiorStemi(TeachingRecordDefinition s)
    {
        // I -0.115 and II +0.16 give III +0.275, aVF +0.22, aVL -0.195 and aVR -0.02; the chest leads stay level.
        var repol = StShift(90, -0.115 + InferiorTAtJ60.I, 0.16 + InferiorTAtJ60.II, InferiorTAtJ60.Chest)
                  + T(400, 55, 40, D(I, -0.02, AVF, 0.4, V2, 0.25));
        var complex = new VentricularComplex(NormalQrs(), repol, 0.090, 0.400);
        return SinusRecord(s, 62, 0.015, 0.160, complex, Qtc, "rate 62, ST elevation 0.2 mV in II, III, aVF (III largest), reciprocal depression in I and aVL");
    }

    static readonly (double I, double II, double[] Chest) InferiorTAtJ60 = (0, 0, [0, 0, 0, 0, 0, 0]);

    public static SynthesisedRecord Nstemi(TeachingRecordDefinition s)
    {
        // Limb levels at the centre of the narrow region the limb identities leave (I, II, aVL, aVR and III, aVF all in range).
        // The plateau runs well past J + 80 ms so the ST stays horizontal before it merges into the inverted T.
        var repol = StShift(90, -0.165, -0.120, [0, 0, 0, -0.15, -0.15, -0.15], 230)
                  + T(400, 50, 40, D(I, -0.15, II, -0.05, V2, 0.2));
        var complex = new VentricularComplex(NormalQrs(), repol, 0.090, 0.400);
        return SinusRecord(s, 98, 0.005, 0.150, complex, Qtc, "rate 98, ST depression 0.15 mV in I, II, aVL, V4-V6, ST elevation in aVR, T inverted V4-V6", firstP: 0.1);
    }

    // ---- Hypertrophy, electrolytes, QT ------------------------------------------------------------------------

    public static SynthesisedRecord Lvh(TeachingRecordDefinition s)
    {
        // Strain: ST and T opposite to the main forces, so depressed ST with asymmetric T inversion in I, aVL, V5, V6 and
        // discordant ST elevation with upright T over the deep S in V1-V3; II, III, aVR, aVF within 0.05 mV.
        var repol = StShift(105, -0.0667 + LvhTAtJ60.I, -0.0233 + LvhTAtJ60.II, [.. LvhSt.Zip(LvhTAtJ60.Chest, (st, t) => st + t)], 140)
                  + T(410, 75, 32, LvhForces * -0.12);
        var complex = new VentricularComplex(LvhQrs(), repol, 0.105, 0.420);
        return SinusRecord(s, 72, 0.015, 0.160, complex, Qtc, "rate 72, QRS 105 ms, deep S V1-V3, tall R V5-V6, R aVL 1.2 mV, strain ST-T");
    }

    static readonly double[] LvhSt = [0.12, 0.15, 0.08, 0, -0.09, -0.10];

    // What the plateau must add to the limb targets (and its chest levels) so that, with the T wave's share at J + 60 ms,
    // the ST lands on the designed levels: found by measuring the record.
    static readonly (double I, double II, double[] Chest) LvhTAtJ60 = (0.011, 0.003, [-0.032, -0.03, -0.012, -0.011, -0.018, -0.018]);

    public static SynthesisedRecord Hyperkalaemia(TeachingRecordDefinition s)
    {
        var qrs = NormalQrs().Stretched(120.0 / 90).Scaled(0.75);
        var t = T(400, 30, 30, D(I, 0.4, AVF, 0.35, V2, 1.25));
        var complex = new VentricularComplex(qrs, t, 0.120, 0.400);
        var p = SinusP(0.25).Stretched(1.15);
        return SinusRecord(s, 72, 0.015, 0.220, complex, Qtc, "rate 72, PR 220 ms, P 0.03 mV, QRS 120 ms, peaked T 1.2 mV in V2-V4", p);
    }

    public static SynthesisedRecord Hypokalaemia(TeachingRecordDefinition s)
    {
        // Diffuse shallow ST depression (aVR the mirror), shallowest in V1-V2 so the flat T still stands clear there.
        var repol = StShift(90, -0.065, -0.065, [0, -0.02, -0.04, -0.065, -0.065, -0.065], 160)
                  + NormalT().Scaled(0.12)
                  + Wave.Ms((500, 55, 50, D(I, 0.035, AVF, 0.06, V2, 0.14)));
        var complex = new VentricularComplex(NormalQrs(), repol, 0.090, 0.400);
        return SinusRecord(s, 80, 0.01, 0.170, complex, Qtc, "rate 80, flat T, U wave 0.15 mV in V2-V3, ST depression 0.05 mV");
    }

    public static SynthesisedRecord LongQt(TeachingRecordDefinition s) =>
        SinusRecord(s, 60, 0.015, 0.160, LongQtComplex(), 0.570, "rate 60, QT 570 ms, QTc 570 ms, broad T");

    // ---- The infarction clip ----------------------------------------------------------------------------------

    /// <summary>Stage marks of the clip: the id names the stage's text key in the app (and is the picture's label).</summary>
    public static readonly string[] InfarctionStageIds = ["0", "30min", "2h", "12h", "3d", "6wk"];

    /// <summary>One whole sweep per stage, so every stage is seen in the chest-lead columns too.</summary>
    public const double InfarctionStageSeconds = 10;

    public static SynthesisedRecord InfarctionEvolution(TeachingRecordDefinition s)
    {
        var b = Builder(s, InfarctionStageSeconds * InfarctionStageIds.Length);
        Wave normalQrs = NormalQrs(), qwaveQrs = NormalQrs() + AnteriorQ();
        VentricularComplex[] stages =
        [
            Normal(),
            new(normalQrs, StShift(90, D(V2, 0.08, AVF, -0.02, I, 0.0)) + T(420, 70, 45, D(I, 0.3, AVF, 0.05, V2, 1.0)), 0.090, 0.420),
            new(normalQrs, StShift(90, 0, -0.067, [0.3, 0.3, 0.3, 0.3, 0, 0]) + T(400, 55, 40, D(I, 0.3, AVF, 0.0, V2, 0.7)), 0.090, 0.400),
            new(qwaveQrs, StShift(90, D(V2, 0.22, AVF, -0.06, I, 0.02), 130) + T(400, 50, 40, D(I, 0.05, AVF, 0.05, V2, -0.2)), 0.090, 0.400),
            new(qwaveQrs, StShift(90, D(V2, 0.04, AVF, 0.0, I, 0.0)) + T(420, 45, 45, D(I, -0.115, AVF, 0.058, V2, -0.69)), 0.090, 0.420),
            new(qwaveQrs, T(400, 60, 38, D(I, 0.15, AVF, 0.15, V1, 0.02)), 0.090, 0.400),
        ];
        const double rr = 60.0 / 72;
        b.InitialRr = rr;
        var comments = new List<string>(Comments(s, "sinus 72 throughout; six stages of 10 s, one 12-lead sweep each"));
        for (int stage = 0; stage < stages.Length; stage++)
        {
            double start = stage * InfarctionStageSeconds;
            comments.Add($"stage {(int)Math.Round(start * b.Heart.SamplingFrequency)} {InfarctionStageIds[stage]}");
            // Twelve beats fill the sweep; the last T ends before the next stage's first P.
            for (int k = 0; k < 12; k++)
            {
                double p = start + 0.14 + k * rr;
                b.Atrial(SinusP(), p);
                b.VentricularWithQt(stages[stage], p + 0.16, QtModel.Bazett(stages[stage].ReferenceQt > 0.41 ? 0.43 : Qtc, rr), conductedP: p);
            }
        }
        return b.Compose(s.Name, comments);
    }
}
