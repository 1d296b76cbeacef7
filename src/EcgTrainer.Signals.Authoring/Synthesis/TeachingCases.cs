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

    public static SynthesisedRecord SickSinus(TeachingRecordDefinition s)
    {
        var b = Builder(s);
        // Fibrillation with a fast irregular response for the first 3.6 s; when it stops the sinus node takes 3 s to
        // recover, then fires slowly. The QT of the fast beats follows their mean cycle, that of the slow ones the
        // sinus cycle (Bazett over the pause would run the first T into the next P).
        var fast = IrregularOnsets(b.Rng, 0.15, 3.6, 0.44, 0.16, 0.34, 0.62);
        AtrialActivity.Fibrillation(b.Heart, b.Rng, 60.0 / 420, D(V1, 0.026, II, 0.008, I, 0.002), (fast[^1] + 0.15) * b.TimeScale);
        b.InitialRr = 0.44;
        foreach (double t in fast) b.VentricularWithQt(Normal(), t, QtModel.Bazett(0.410 + b.Patient.QtcShift, 0.44 * b.TimeScale));
        const double pp = 1.25;
        for (double q = fast[^1] + 3.0; q < b.Duration - 0.5; q += pp)
        {
            double p = q - b.Pr(0.180);
            b.Atrial(SinusP(1.15), p);
            b.VentricularWithQt(Normal(), q, QtModel.Bazett(Qtc + b.Patient.QtcShift, pp * b.TimeScale), conductedP: p);
        }
        return b.Compose(s.Name, Comments(s, "atrial fibrillation at a mean of 136/min for 3.6 s, a pause of 3.0 s, then sinus bradycardia at 48 with PR 180 ms"));
    }

    /// <summary>QRS onsets from <paramref name="first"/> to at most <paramref name="last"/> s, log-normal RR about <paramref name="mean"/>.</summary>
    static List<double> IrregularOnsets(Pcg32 rng, double first, double last, double mean, double sd, double shortest, double longest)
    {
        var onsets = new List<double>();
        for (double t = first; t <= last; t += Math.Clamp(mean * Math.Exp(sd * rng.NextGaussian() - sd * sd / 2), shortest, longest)) onsets.Add(t);
        return onsets;
    }

    // ---- Atrial tachyarrhythmias ------------------------------------------------------------------------------

    /// <summary>A low atrial focus: the P spreads upward, inverted in II, III, aVF and upright in aVR and V1.</summary>
    static Wave EctopicAtrialP() => Wave.Ms((40, 15, 15, D(II, -0.10, I, 0.0, V1, 0.06)));

    public static SynthesisedRecord EctopicAtrialTachycardia(TeachingRecordDefinition s) =>
        SinusRecord(s, 138, 0.003, 0.130, Normal(), 0.398, "ectopic atrial focus at 138, P inverted in II, III, aVF, PR 130 ms, QTc 400 ms",
            p: EctopicAtrialP(), firstP: 0.1);

    // A low-amplitude biphasic P from a third focus, under 0.05 mV in II.
    static Wave BiphasicP() => Wave.Ms((30, 13, 13, D(II, 0.02, I, 0.04, V1, 0.05)), (66, 13, 13, D(II, -0.02, I, 0.02, V1, -0.04)));

    public static SynthesisedRecord MultifocalAtrialTachycardia(TeachingRecordDefinition s)
    {
        var b = Builder(s);
        // Three foci take turns in no fixed order, each with its own P, PR and cycle; each round of three uses each once.
        (Wave P, double Pr, double Shortest, double Longest)[] foci =
        [
            (SinusP(0.9), 0.125, 0.42, 0.50),
            (BiphasicP(), 0.155, 0.48, 0.58),
            (LowAtrialP(1.0), 0.185, 0.54, 0.66),
        ];
        double qt = QtModel.Bazett(0.395 + b.Patient.QtcShift, 0.53 * b.TimeScale);
        b.InitialRr = 0.53;
        var order = new List<int>();
        // Each focus fires after a cycle of its own; the first beat's cycle began before the record.
        for (double q = 0.36; ;)
        {
            if (order.Count == 0) order = [.. new[] { 0, 1, 2 }.OrderBy(_ => b.Rng.NextDouble())];
            var f = foci[order[0]];
            order.RemoveAt(0);
            if (b.QrsOnsets.Count > 0) q += b.Rng.Uniform(f.Shortest, f.Longest);
            if (q >= b.Duration - 0.12) break;
            double p = q - b.Pr(f.Pr);
            b.Atrial(f.P, p);
            b.VentricularWithQt(Normal(), q, qt, conductedP: p);
        }
        return b.Compose(s.Name, Comments(s, "three atrial foci (upright, low biphasic and inverted P in II) in turn, PR 125, 155 and 185 ms, mean rate about 113"));
    }

    public static SynthesisedRecord FlutterVariableBlock(TeachingRecordDefinition s)
    {
        var b = Builder(s);
        // A variant keeps the 200 ms flutter cycle (the sawtooth's crest would read as a flat stretch at other cycles on
        // the analyser's 40 ms grid) and starts the irregular sequence of 2:1, 3:1 and 4:1 elsewhere.
        const double cycle = 0.2;
        int start = s.Variation is { } v ? (int)(v.Seed % 13) : 0;
        int[] ratios = [2, 4, 3, 2, 3, 4, 2, 2, 3, 4, 3, 2, 4];
        var troughs = AtrialActivity.Flutter(b.Heart, 0.05, cycle, D(II, -0.17, I, -0.01, V1, 0.10));
        double qt = QtModel.Bazett(Qtc + b.Patient.QtcShift, 3 * cycle);
        b.InitialRr = 3 * cycle;
        for (int i = 1, k = start; i < troughs.Count; i += ratios[k++ % ratios.Length])
        {
            double onset = troughs[i] + 0.22;
            if (onset >= b.Duration - 0.12) break;
            b.VentricularWithQt(Normal(), onset, qt);
        }
        return b.Compose(s.Name, Comments(s, "flutter 300/min with 2:1, 3:1 and 4:1 conduction in an irregular order, mean ventricular rate 100, QRS 90 ms"));
    }

    public static SynthesisedRecord AfRapidResponse(TeachingRecordDefinition s)
    {
        var b = Builder(s);
        AtrialActivity.Fibrillation(b.Heart, b.Rng, 60.0 / 430, D(V1, 0.033, II, 0.006, I, 0.002));
        // Ventricular response: log-normal RR about a mean of 410 ms (146/min), none shorter than 320 ms.
        FibrillationResponse(b, Normal(), 0.41, 0.18, 0.32, 0.7, 0.425);
        return b.Compose(s.Name, Comments(s, "fibrillatory waves about 430/min, irregular RR with mean rate 146, shortest RR over 300 ms, QRS 90 ms, QTc 425 ms"));
    }

    public static SynthesisedRecord AfWithLbbb(TeachingRecordDefinition s)
    {
        var b = Builder(s);
        AtrialActivity.Fibrillation(b.Heart, b.Rng, 60.0 / 420, D(V1, 0.03, II, 0.008, I, 0.002));
        // At 125/min the discordant T is pressed up to the J point; smaller, it leaves the ST at J+60 where ecg15 has it.
        var lbbb = LbbbComplex();
        FibrillationResponse(b, lbbb.WithRepolarisation(lbbb.Repolarisation.Scaled(0.55)), 0.48, 0.17, 0.36, 0.8, 0.450);
        return b.Compose(s.Name, Comments(s, "fibrillatory waves about 420/min, irregular RR with mean rate 125, every beat the left bundle branch block of ecg15, QTc 450 ms"));
    }

    /// <summary>
    /// Beats at log-normal RR about <paramref name="mean"/> (s), none under <paramref name="shortest"/>, to the record's
    /// end. The QT adapts to the rate over minutes, not to each RR: it follows the mean cycle and only a little of the
    /// last one, so the T waves of a chaotic rhythm stay where the median beat has them.
    /// </summary>
    static void FibrillationResponse(RhythmBuilder b, VentricularComplex complex, double mean, double sd, double shortest, double longest, double qtc)
    {
        var rrs = new List<double>();
        double total = 0;
        while (total < b.Duration + 1)
        {
            double rr = Math.Clamp(mean * Math.Exp(sd * b.Rng.NextGaussian() - sd * sd / 2), shortest, longest);
            rrs.Add(rr);
            total += rr;
        }
        double scale = mean / rrs.Average();
        b.InitialRr = mean;
        double t = 0.1, previous = mean;
        foreach (double rr in rrs)
        {
            // A complex the record's end would cut is left out: undetected, its remains would read as noise.
            if (t >= b.Duration - 0.12) break;
            double qt = QtModel.Bazett(qtc + b.Patient.QtcShift, mean * b.TimeScale) * Math.Pow(previous / mean, 0.15);
            b.VentricularWithQt(complex, t, qt);
            previous = rr * scale;
            t += previous;
        }
    }

    // ---- Re-entrant and wide supraventricular tachycardias ----------------------------------------------------

    /// <summary>Retrograde atrial activation from the AV junction upward: inverted in II, III, aVF, upright in aVR and V1.</summary>
    static Wave RetrogradeAtrialP() => Wave.Ms((40, 14, 14, D(II, -0.075, V1, 0.02, V3, -0.01)));

    public static SynthesisedRecord Avrt(TeachingRecordDefinition s)
    {
        var b = Builder(s);
        // Down the AV node, up an accessory pathway: the atria follow each QRS by about 120 ms, so the P sits in the ST segment.
        var complex = Normal();
        double rr = 60.0 / 200;
        b.InitialRr = rr;
        for (double t = 0.12; t < b.Duration - 0.12; t += rr)
        {
            b.Ventricular(complex, t, 0.425);
            b.Atrial(RetrogradeAtrialP(), t + 0.105);
        }
        return b.Compose(s.Name, Comments(s, "regular rate 200, QRS 90 ms, retrograde P from about 120 ms after each QRS onset (in the ST segment), RP shorter than PR"));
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

    public static SynthesisedRecord HighGradeBlock(TeachingRecordDefinition s)
    {
        var b = Builder(s);
        // Sinus at 98; two P waves in a row fail before each that conducts, always at one PR, and no escape beat comes.
        var pOnsets = new SinusNode(98, 0.004).Fire(0.1, b.Duration);
        var prs = Enumerable.Range(0, pOnsets.Count).Select(i => i % 3 == 0 ? (double?)0.200 : null).ToArray();
        // The right bundle branch block of ecg12 with its T designed at this slow rate's QT rather than stretched to it.
        var rbbb = RbbbComplex(130.0 / 140);
        var complex = new VentricularComplex(rbbb.Depolarisation, T(510, 85, 42, D(I, 0.22, AVF, 0.15, V2, -0.12)), rbbb.QrsDuration, 0.510);
        b.InitialRr = 1.837;
        foreach (var (p, pr) in pOnsets.Zip(prs))
        {
            b.Atrial(SinusP(), p);
            if (pr is double designed && p + b.Pr(designed) < b.Duration) b.VentricularWithQt(complex, p + b.Pr(designed), QtModel.Bazett(0.380 + b.Patient.QtcShift, 1.837 * b.TimeScale), conductedP: p);
        }
        return b.Compose(s.Name, Comments(s, "sinus 98, 3:1 conduction: ventricular rate 33, PR 200 ms, QRS 130 ms with right bundle branch block, no escape"));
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

    /// <summary>
    /// Left posterior fascicular block, 100 ms: the first forces run up and to the left (r in I and aVL, q in III and
    /// aVF), then the left ventricle is reached from the anterior fascicle and activated downward and to the right.
    /// </summary>
    static Wave LpfbQrs() => Wave.Ms(
        (14, 6, 6, D(I, 0.11, AVF, -0.095, V1, 0.12)),
        (40, 10, 10, D(I, -0.15, AVF, 0.6, V2, 0.35)),
        (58, 11, 11, D(I, -0.48, AVF, 0.6, V1, -0.55)),
        (80, 9, 9, D(I, -0.05, AVF, 0.1, V2, -0.3)));

    public static SynthesisedRecord Lpfb(TeachingRecordDefinition s) =>
        SinusRecord(s, 70, 0.015, 0.160, new VentricularComplex(LpfbQrs(), NormalT().Shifted(0.010), 0.100, 0.410), Qtc,
            "rate 70, PR 160 ms, QRS 100 ms, axis about +120, rS in I and aVL, qR in III and aVF, no right ventricular hypertrophy");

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

    // ---- Bifascicular block ---------------------------------------------------------------------------------------

    /// <summary>
    /// Right bundle branch block with left anterior fascicular block, 140 ms: the fascicular block's inferior-rightward
    /// start and superior-leftward body, then the late rightward-anterior forces of the right ventricle (R' in V1).
    /// </summary>
    static Wave BifascicularQrs() => Wave.Ms(
        (14, 6, 6, D(I, -0.09, AVF, 0.15, V1, 0.15)),
        (40, 10, 10, D(I, 0.5, AVF, -0.6, V1, -0.7)),
        (58, 11, 11, D(I, 0.3, AVF, -0.45, V2, -0.6)),
        (106, 16, 14, D(I, -0.28, AVF, -0.05, V1, 0.8)));

    public static SynthesisedRecord Bifascicular(TeachingRecordDefinition s)
    {
        var t = T(400 + 50, 56, 42, D(I, 0.22, AVF, 0.1, V2, -0.12));
        var complex = new VentricularComplex(BifascicularQrs(), t, 0.140, 0.450);
        return SinusRecord(s, 72, 0.015, 0.170, complex, Qtc, "rate 72, PR 170 ms, QRS 140 ms, RBBB with axis about -65");
    }

    // ---- Ventricular rhythms -------------------------------------------------------------------------------------

    public static SynthesisedRecord VentricularEscape(TeachingRecordDefinition s)
    {
        var b = Builder(s);
        // No atrial activity at all: a slow focus low in the right ventricle (left bundle branch block shape) beats alone.
        var complex = new VentricularComplex(EscapeQrs().Stretched(1.07), T(540, 80, 55, D(I, -0.25, AVF, -0.12, V1, 0.3)), 0.160, 0.540);
        double rr = 60.0 / 32;
        b.InitialRr = rr;
        for (double t = 0.6; t < b.Duration - 0.3; t += rr) b.VentricularWithQt(complex, t, 0.540);
        return b.Compose(s.Name, Comments(s, "no atrial activity, ventricular escape at 32 with QRS 160 ms, left bundle branch block shape, QT 540 ms"));
    }

    // ---- Calcium, drugs and QT ---------------------------------------------------------------------------------

    // A T of normal height over the whole chest: as tall in V2 as in V5, so a turned heart keeps V2-V5 within 0.2-0.5 mV.
    static readonly Vec3 CalciumT = D(II, 0.2, V2, 0.27, V5, 0.27);

    public static SynthesisedRecord Hypocalcaemia(TeachingRecordDefinition s)
    {
        // The ST segment is long and flat; the T itself keeps its normal width and height, only later.
        var complex = new VentricularComplex(NormalQrs(), T(500, 46, 38, CalciumT), 0.090, 0.500);
        return SinusRecord(s, 72, 0.015, 0.160, complex, 0.505, "rate 72, QTc 505 ms from a long flat ST segment, T of normal width and height");
    }

    public static SynthesisedRecord Hypercalcaemia(TeachingRecordDefinition s)
    {
        // Almost no ST segment: the T rises straight out of the QRS, steeply, and falls more slowly.
        var t = T(330, 30, 48, CalciumT);
        var complex = new VentricularComplex(NormalQrs(), t, 0.090, 0.330);
        return SinusRecord(s, 74, 0.015, 0.160, complex, 0.350, "rate 74, QTc 350 ms, T rising straight out of the QRS");
    }

    public static SynthesisedRecord ShortQt(TeachingRecordDefinition s)
    {
        var b = Builder(s);
        // A tall, narrow, symmetric T right after the QRS; the QT hardly follows the rate, so it is set beat by beat.
        var complex = new VentricularComplex(NormalQrs(), T(290, 26, 26, D(II, 0.35, V2, 1.0, V4, 1.0)), 0.090, 0.290);
        var pOnsets = new SinusNode(68, 0.015, 4.0).Fire(0.2, b.Duration);
        b.InitialRr = 60.0 / 68;
        foreach (double p in pOnsets)
        {
            b.Atrial(SinusP(), p);
            if (p + b.Pr(0.150) < b.Duration) b.VentricularWithQt(complex, p + b.Pr(0.150), 0.290 + b.Patient.QtcShift * 0.3, conductedP: p);
        }
        return b.Compose(s.Name, Comments(s, "rate 68, QT 290 ms fixed (QTc about 310), tall narrow peaked T in V2-V4"));
    }

    // ---- Voltage and technical errors ---------------------------------------------------------------------------

    public static SynthesisedRecord ArmLeadReversal(TeachingRecordDefinition s)
    {
        var b = Builder(s);
        b.Fault = new ElectrodeFault(ArmsSwapped: true);
        // A heart with its axis at about +45, so the true aVL (shown as aVR) is upright.
        var turn = Frontal(-8);
        var pOnsets = new SinusNode(72, 0.015, 4.0).Fire(0.2, b.Duration);
        b.InitialRr = 60.0 / 72;
        var complex = new VentricularComplex(NormalQrs().Mapped(turn), NormalT().Mapped(turn), 0.090, Morphology.ReferenceQt);
        b.SinusWithConduction(pOnsets, SinusP().Mapped(turn), AvConduction.Fixed(pOnsets.Count, 0.160), _ => complex, Qtc);
        return b.Compose(s.Name, Comments(s, "sinus 72 recorded with the left and right arm electrodes swapped; true axis about +45, chest leads normal"));
    }

    // Turns a vector in the frontal plane: positive degrees towards the feet (+90°), negative towards the left arm.
    static Func<Vec3, Vec3> Frontal(double degrees)
    {
        double a = degrees * Math.PI / 180, c = Math.Cos(a), si = Math.Sin(a);
        return v => new Vec3(c * v.X - si * v.Y, si * v.X + c * v.Y, v.Z);
    }

    public static SynthesisedRecord TremorArtefact(TeachingRecordDefinition s)
    {
        var b = Builder(s);
        b.Fault = new ElectrodeFault(TremorOnRightArm: true);
        var pOnsets = new SinusNode(74, 0.015, 4.0).Fire(0.2, b.Duration);
        b.InitialRr = 60.0 / 74;
        // A P axis of about +70 makes the sinus P plain in III, the one lead the tremor leaves clean.
        b.SinusWithConduction(pOnsets, SinusP().Mapped(Frontal(15)), AvConduction.Fixed(pOnsets.Count, 0.175), _ => Normal(), Qtc);
        return b.Compose(s.Name, Comments(s, "sinus 74, PR 175 ms, with a right-arm tremor of about 5 Hz: an oscillation in I, II, aVR, half in aVL and aVF, a third in V1-V6, none in III"));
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
