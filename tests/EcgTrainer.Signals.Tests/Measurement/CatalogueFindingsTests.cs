/*
 * Checks ECG records against the clinical findings each one is meant to teach. The record names
 * come from two tables that map a name to a list of checks; a name is loaded, analysed into a
 * Findings object and handed to its checks, which add passes and failures to that object.
 * Reporting comes last and asserts once, so a single run shows all the findings that are off.
 * Helpers shared by the checks derive medians, P-P cycles, blocked P waves and sine fits from the
 * analysis. A second test cuts one long record into six stages and compares later stages with
 * earlier ones.
 */
using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Wfdb;
using Xunit.Abstractions;

namespace EcgTrainer.Signals.Tests.Measurement;

/// <summary>
/// Holds each teaching record to the findings of its catalogue line, plus the preamble's defaults where the line does
/// not speak of the same quantity. Ventricular rhythms (VT, torsades, VF, asystole, paced) have no normal
/// conduction or repolarisation, so the P, PR, QTc and ST defaults do not apply to them.
/// </summary>
public sealed class CatalogueFindingsTests(ITestOutputHelper output)
{
    /// <summary>
    /// Serves both as the set of leads to loop over and as the set handed to Except, so a change
    /// here moves the checks and the default exclusions together.
    /// </summary>
    private static readonly string[] V1toV4 = ["V1", "V2", "V3", "V4"];

    /// <summary>
    /// Set difference that keeps the order of StandardLeads. The result goes to Findings.Defaults
    /// as the leads its per-lead defaults still cover. Names are compared exactly, so a misspelt
    /// lead removes nothing and raises no error.
    /// </summary>
    private static string[] Except(params string[] leads) => EcgAnalyzer.StandardLeads.Except(leads).ToArray();

    /// <summary>
    /// Each key is both the record's file name for Load and the test case name in Records. The
    /// index initialiser overwrites on a repeated key instead of throwing, so a duplicate would
    /// silently replace the earlier checks.
    /// </summary>
    private static readonly Dictionary<string, Action<Findings>> Lines = new()
    {
        ["ecg01_normal_sinus_rhythm"] = f =>
        {
            f.Regular("RR varies under 5 %");
            f.Rate(65, 80);
            f.Range("PR ms", f.A.Pr, 140, 180);
            f.Range("QRS ms", f.A.QrsDuration, 80, 100);
            f.Range("QTc ms", f.A.Qtc, 380, 430);
            f.Range("axis degrees", f.A.Axis, 30, 75);
            f.Defaults();
        },
        ["ecg02_sinus_bradycardia"] = f => { f.Regular(); f.Rate(40, 52); f.Defaults(); },
        ["ecg03_sinus_tachycardia"] = f =>
        {
            f.Regular();
            f.Rate(110, 130);
            // Correcting to a rate of 60 lengthens the QT whenever the RR is under one second. At
            // 120/min the RR is 0.5 s and Bazett divides by 0.71, so a QT of 300 ms reads as a QTc
            // of about 424 ms.
            f.Below("QT shortened with rate: QT below QTc (ms)", f.A.Qt, f.A.Qtc);
            f.Defaults();
        },
        ["ecg04_sinus_arrhythmia"] = SinusArrhythmia,
        ["ecg05_premature_atrial_complexes"] = PrematureAtrial,
        ["ecg06_atrial_fibrillation"] = f =>
        {
            // The variation limit is a parameter because it differs by record: 0.15 here, 0.12 for
            // the rapid form in the case library.
            Fibrillating(f, minimumRrCv: 0.15);
            f.Rate(90, 110);
            // The flags name the quantities for which the defaults are left out, here those tied
            // to an organised atrial rhythm; the remaining defaults still run.
            f.Defaults(Default.Rhythm);
        },
        ["ecg07_atrial_flutter"] = f =>
        {
            // AtrialIn can return null for a lead, and the fallback to NaN turns that into a
            // measured value to judge instead of a null reference.
            foreach (var l in new[] { "II", "III", "aVF", "V1" })
                f.Range($"flutter wave rate in {l} /min", f.A.AtrialIn(l)?.RatePerMinute ?? double.NaN, 280, 320);
            // A null polarity compared with -1 is false, so a lead without an atrial result fails
            // the check.
            foreach (var l in new[] { "II", "III", "aVF" })
                f.Check(f.A.AtrialIn(l)?.Polarity == -1, $"flutter waves negative in {l}: polarity {f.A.AtrialIn(l)?.Polarity}");
            f.Check(f.A.AtrialIn("V1")?.Polarity == 1, $"flutter waves positive in V1: polarity {f.A.AtrialIn("V1")?.Polarity}");
            f.Below("no flat baseline between flutter waves in II: flat share", f.A.AtrialIn("II")?.FlatFraction ?? double.NaN, 0.1);
            // Dividing the two rates gives the conduction ratio without counting waves: 300
            // flutter waves over 75 beats a minute is 4.0, and the limits allow a tenth either
            // way.
            f.Range("4:1 conduction: flutter rate / ventricular rate", (f.A.AtrialIn("II")?.RatePerMinute ?? double.NaN) / f.A.MeanRate, 3.6, 4.4);
            f.Regular();
            f.Rate(70, 80);
            // The sawtooth runs through the ST segment: there is no PR baseline to measure it against.
            f.Defaults(Default.Rhythm | Default.St);
        },
        ["ecg08_av_nodal_reentrant_tachycardia"] = f =>
        {
            f.Regular();
            f.Rate(170, 190);
            // Comparing with false, not negating, matters: when there is no dominant class the
            // left side is null and the check fails instead of passing as "no P".
            f.Check(f.A.Dominant?.HasP == false, $"no visible P before the QRS: PR {f.A.Pr:F0} ms");
            f.Below("QRS ms", f.A.QrsDuration, 100);
            f.Defaults(Default.Rhythm);
        },
        ["ecg09_junctional_escape_rhythm"] = f =>
        {
            f.Regular();
            f.Rate(40, 55);
            var d = f.A.Dominant;
            // The sign must be negative in all three inferior leads and the PR under 120 ms; one
            // upright lead is enough to rule out a retrograde P. The HasP test comes first, so d
            // is known to be non-null when its PR is read.
            bool retrograde = d?.HasP == true && f.Lead("II").P < 0 && f.Lead("III").P < 0 && f.Lead("aVF").P < 0 && d.PrMs < 120;
            f.Check(d?.HasP == false || retrograde,
                $"no sinus P: absent, or inverted in II, III, aVF with PR under 120 (P II {f.Lead("II").P:F3}, III {f.Lead("III").P:F3}, aVF {f.Lead("aVF").P:F3} mV, PR {d?.PrMs:F0} ms)");
            f.Defaults(Default.Rhythm);
        },
        ["ecg10_first_degree_av_block"] = f =>
        {
            f.Rate(65, 80);
            // Checks the pairing of P waves and QRS complexes in both directions, which separates
            // a long but constant PR from a block that drops beats.
            EveryPConducted(f);
            f.Range("PR ms", f.A.Pr, 260, 320);
            // The spread is largest minus smallest, so one deviating beat is enough to exceed the
            // limit. Beats without a P are filtered out first.
            f.Below("PR constant: spread over beats ms", Spread(f.A.Beats.Where(b => b.HasP).Select(b => b.PrMs)), 20);
            f.Defaults(Default.Pr);
        },
        ["ecg11_second_degree_av_block_mobitz_1"] = Wenckebach,
        ["ecg12_second_degree_av_block_mobitz_2"] = MobitzII,
        ["ecg13_third_degree_av_block"] = CompleteBlock,
        ["ecg14_right_bundle_branch_block"] = f =>
        {
            f.Rate(65, 80);
            f.Range("QRS ms", f.A.QrsDuration, 130, 150);
            var v1 = f.Lead("V1");
            // Both conditions are needed: the second peak must be recognised as an R', and it must
            // also be taller than the first r.
            f.Check(v1.HasRsrPrime && v1.RPrime > v1.FirstR, $"rSR' in V1 with R' taller than r: r {v1.FirstR:F2}, R' {v1.RPrime:F2} mV");
            foreach (var l in new[] { "I", "V6" }) f.Above($"broad S in {l} (ms)", f.Lead(l).SDurationMs, 40);
            foreach (var l in new[] { "V1", "V2" }) f.Below($"T inverted in {l} (mV)", f.Lead(l).T, 0);
            f.Defaults(Default.Qrs);
        },
        ["ecg15_left_bundle_branch_block"] = f =>
        {
            f.Rate(65, 80);
            f.Range("QRS ms", f.A.QrsDuration, 140, 170);
            foreach (var l in new[] { "I", "aVL", "V5", "V6" })
            {
                // Q, R and S are compared as positive sizes throughout these checks, so S > 0.3
                // means a deep S. P, T, the ST levels, Initial and QrsNetAmplitude carry a sign.
                var m = f.Lead(l);
                f.Check(m.R > m.S && m.QrsNotches >= 1, $"broad notched R in {l}: R {m.R:F2}, S {m.S:F2} mV, notches {m.QrsNotches}");
                f.Below($"no q in {l} (mV)", m.Q, 0.05);
            }
            foreach (var l in new[] { "V1", "V2", "V3" })
            {
                var m = f.Lead(l);
                // Covers both shapes with one rule: a QS has R near zero, and an rS passes while R
                // stays under half of S. With S at 1.2 mV, R may reach just under 0.6 mV.
                f.Check(m.S > 0.3 && m.R < 0.5 * m.S, $"QS or rS in {l}: R {m.R:F2}, S {m.S:F2} mV");
                f.Range($"ST up in {l} (mV)", m.St60, 0.1, 0.3);
            }
            foreach (var l in new[] { "V5", "V6" }) f.Below($"ST down in {l} (mV)", f.Lead(l).St60, 0);
            foreach (var l in new[] { "I", "aVL", "V1", "V2", "V3", "V5", "V6" })
            {
                var m = f.Lead(l);
                // Compares direction only, not size. Two zero amplitudes count as opposite because
                // zero equals its own negation, while a single zero fails. Math.Sign throws on
                // NaN, so both amplitudes have to be measured numbers.
                f.Check(Math.Sign(m.T) == -Math.Sign(m.QrsNetAmplitude), $"T opposite to the QRS in {l}: QRS net {m.QrsNetAmplitude:F2}, T {m.T:F2} mV");
            }
            f.Defaults(Default.Qrs | Default.St);
        },
        ["ecg16_wolff_parkinson_white"] = f =>
        {
            f.Rate(65, 80);
            f.Range("PR ms", f.A.Pr, 90, 115);
            f.Range("delta wave (slurred upstroke) ms", f.A.Dominant?.SlurMs ?? double.NaN, 30, 50);
            f.Range("QRS ms", f.A.QrsDuration, 120, 140);
            // Leads with a delta wave under 0.1 mV or a T under 0.05 mV are left out, since the
            // sign of so small a deflection can flip with noise. Dominant must exist here; the
            // null-forgiving operator does not guard against its absence.
            foreach (var m in f.A.Dominant!.Leads.Values.Where(m => Math.Abs(m.Initial) >= 0.1 && Math.Abs(m.T) >= 0.05))
                f.Check(Math.Sign(m.T) == -Math.Sign(m.Initial), $"ST-T opposite to the delta wave in {m.Lead}: delta {m.Initial:F2}, T {m.T:F2} mV");
            f.Defaults(Default.Pr | Default.Qrs | Default.St);
        },
        ["ecg17_ventricular_bigeminy"] = Bigeminy,
        ["ecg18_monomorphic_ventricular_tachycardia"] = f =>
        {
            f.Regular();
            f.Rate(160, 180);
            // The cast forces a real division; with whole numbers the share would drop to 0 unless
            // all beats were alike. With 30 beats, 29 in the main class gives 0.967 and passes,
            // while 28 gives 0.933 and fails.
            f.AtLeast("every QRS alike: share of beats in the main class", (double)f.A.Dominant!.BeatCount / f.A.Beats.Count, 0.95);
            f.Range("QRS ms", f.A.QrsDuration, 150, 180);
            f.Range("axis degrees", f.A.Axis, -180, -90);
            // Many P waves are buried in the wide complexes, so raw P-P intervals can span several
            // sinus cycles. AtrialCycles divides them down before the median is turned into a
            // rate.
            var cycles = AtrialCycles(f.A);
            f.Range("sinus P rate /min", cycles.Count > 0 ? 60000 / Dsp(cycles) : double.NaN, 70, 90);
            f.AtLeast("P waves visible here and there: count", f.A.PWaves.Count, 2);
            Dissociated(f, 100);
            // Wide ventricular beats have their own QRS, axis and repolarisation, so these
            // defaults are left out together; what is not flagged here is still checked.
            f.Defaults(Default.SinusP | Default.Pr | Default.Qrs | Default.Axis | Default.Qtc | Default.St);
        },
        ["ecg20_ventricular_fibrillation"] = f =>
        {
            // Asks for the verdict and for an empty beat list. Asystole has no beats either but
            // expects a different verdict, so the beat count alone would not tell the two apart.
            f.Check(f.A.Verdict == RhythmVerdict.NoOrganisedRhythm && f.A.Beats.Count == 0,
                $"no QRS, the detector finds no regular rhythm: {f.A.Verdict}, {f.A.Beats.Count} beats");
            f.Range("dominant frequency Hz", f.A.DominantFrequencyHz, 4, 7);
            // Halves peak-to-peak into amplitude, so the limits of 0.2 and 1.0 mV below stand for
            // 0.4 to 2.0 mV peak to peak in a one-second window.
            var w = f.A.WindowPeakToPeakMv.Select(v => v / 2).ToList();
            // Testing the smallest and then the largest window against the same limits bounds all
            // the windows between them.
            f.Range("smallest wave amplitude over 1 s windows (half peak-to-peak) mV", w.Min(), 0.2, 1.0);
            f.Range("largest wave amplitude over 1 s windows (half peak-to-peak) mV", w.Max(), 0.2, 1.0);
            // A ratio makes this independent of the overall size: windows from 0.5 to 0.9 mV give
            // 1.8 and pass, while a steady 0.6 to 0.7 mV gives 1.17 and fails.
            f.AtLeast("amplitude varies: largest / smallest window", w.Max() / w.Min(), 1.5);
            f.Defaults(Default.All);
        },
        ["ecg21_asystole"] = f =>
        {
            f.Check(f.A.Beats.Count == 0 && f.A.Verdict == RhythmVerdict.NoBeats, $"no QRS in any lead: {f.A.Beats.Count} beats, {f.A.Verdict}");
            f.Check(f.A.PWaves.Count == 0, $"no P in any lead: {f.A.PWaves.Count} found");
            // The largest window is tested, so a single deflection anywhere in the windows
            // measured is enough to fail.
            f.Below("near-flat line: largest peak-to-peak over 1 s windows mV", f.A.WindowPeakToPeakMv.Max(), 0.1);
            // Clears one bit from All, which leaves the noise default as the one still applied: a
            // flat line can be judged for noise but for none of the rhythm or interval quantities.
            f.Defaults(Default.All & ~Default.Noise);
        },
        ["ecg22_ventricular_paced_rhythm"] = f =>
        {
            // All is true for an empty list, so the beat count is tested first; without it a
            // record with no detected beats would pass as fully paced.
            f.Check(f.A.Beats.Count > 0 && f.A.Beats.All(b => b.Paced), $"a pacing spike before every QRS: {f.A.Beats.Count(b => b.Paced)} of {f.A.Beats.Count}");
            // At 500 Hz a stimulus under 2 ms can only be one sample wide.
            f.Check(f.A.PacingSpikeWidthMs <= 1000 / f.A.SamplingFrequency, $"pacing spike under 2 ms (one sample above half height): {f.A.PacingSpikeWidthMs:F0} ms");
            f.Range("pacing spike amplitude mV", f.A.PacingSpikeAmplitudeMv, 1, 3);
            // The smallest spike over the leads is enough to prove the claim for every lead, and
            // the lead's name is kept so that a failure says where to look.
            var (lead, smallest) = f.SmallestSpike();
            f.AtLeast($"a pacing spike in every lead: smallest, in {lead} (mV)", smallest, 0.3);
            f.Regular("fixed rate");
            f.Rate(68, 72);
            f.Range("QRS ms", f.A.QrsDuration, 150, 180);
            LbbbShape(f);
            f.Range("left axis degrees", f.A.Axis, -90, -45);
            // A lead whose QRS is nearly balanced has no clear direction to oppose, so leads with
            // a net amplitude under 0.3 mV are left out.
            foreach (var m in f.A.Dominant!.Leads.Values.Where(m => Math.Abs(m.QrsNetAmplitude) >= 0.3))
                f.Check(Math.Sign(m.T) == -Math.Sign(m.QrsNetAmplitude), $"T opposite to the QRS in {m.Lead}: QRS net {m.QrsNetAmplitude:F2}, T {m.T:F2} mV");
            f.Check(!f.A.PWavesPresent, $"no P conducted: {f.A.FractionOfBeatsWithP:P0} of beats led by a P of constant PR");
            f.Defaults(Default.SinusP | Default.Pr | Default.Qrs | Default.Axis | Default.Qtc | Default.St);
        },
        ["ecg23_anterior_stemi"] = f =>
        {
            f.Rate(80, 100);
            foreach (var l in V1toV4) f.Range($"ST elevation in {l} (mV)", f.Lead(l).St60, 0.2, 0.4);
            // Takes the larger of each pair, so one of V2 and V3 has to match or exceed both V1
            // and V4; the other may be lower.
            double v23 = Math.Max(f.Lead("V2").St60, f.Lead("V3").St60), v14 = Math.Max(f.Lead("V1").St60, f.Lead("V4").St60);
            f.Check(v23 >= v14, $"ST elevation largest in V2-V3: V2-V3 {v23:F2}, V1/V4 {v14:F2} mV");
            // The T is measured from the baseline and is lifted by the raised ST under it. Asking
            // for 0.2 mV beyond the ST keeps a mere plateau from counting: with the ST at 0.3 mV
            // the T must exceed 0.5 mV.
            foreach (var l in V1toV4) f.Check(f.Lead(l).T > f.Lead(l).St60 + 0.2, $"tall T in {l}: T {f.Lead(l).T:F2}, ST {f.Lead(l).St60:F2} mV");
            // The sign is turned so that limits and messages read as a positive depth: an ST of
            // -0.10 mV is tested as 0.10. The same turn is used wherever a depression or an
            // inversion is judged.
            foreach (var l in new[] { "II", "III", "aVF" }) f.Range($"reciprocal ST depression in {l} (mV)", -f.Lead(l).St60, 0.05, 0.15);
            // With I level, the limb identities put aVR and aVL at half the inferior depression, raised.
            foreach (var l in new[] { "aVR", "aVL" }) f.Range($"ST in {l}: half the inferior depression, raised (mV)", f.Lead(l).St60, 0, 0.08);
            // No quantity is excluded, but the leads judged above drop out of the per-lead
            // defaults, because their ST and T are meant to be abnormal.
            f.Defaults(Default.None, Except("V1", "V2", "V3", "V4", "II", "III", "aVF", "aVR", "aVL"));
        },
        ["ecg24_inferior_stemi"] = f =>
        {
            f.Rate(55, 70);
            foreach (var l in new[] { "II", "III", "aVF" }) f.Range($"ST elevation in {l} (mV)", f.Lead(l).St60, 0.15, 0.30);
            // The limits for the two leads are the same, so they cannot express which is larger;
            // this comparison does.
            f.Check(f.Lead("III").St60 > f.Lead("II").St60, $"ST elevation larger in III than in II: III {f.Lead("III").St60:F2}, II {f.Lead("II").St60:F2} mV");
            foreach (var l in new[] { "aVL", "I" }) f.AtLeast($"reciprocal ST depression in {l} (mV)", -f.Lead(l).St60, 0.1);
            f.Defaults(Default.None, Except("II", "III", "aVF", "aVL", "I"));
        },
        ["ecg25_nstemi"] = f =>
        {
            f.Rate(90, 105);
            foreach (var l in new[] { "I", "II", "aVL", "V4", "V5", "V6" })
            {
                f.Range($"ST depression in {l} (mV)", -f.Lead(l).St60, 0.1, 0.2);
                // Only a rising slope of 0.5 mV/s or more is refused. Level and falling segments
                // both pass, since a falling slope is negative.
                f.Below($"ST horizontal or down-sloping in {l} (mV/s)", f.Lead(l).StSlope, 0.5);
            }
            f.Range("ST elevation in aVR (mV)", f.Lead("aVR").St60, 0.05, 0.15);
            foreach (var l in new[] { "V5", "V6" }) f.Below($"T inverted in {l} (mV)", f.Lead(l).T, 0);
            f.Defaults(Default.None, Except("I", "II", "aVL", "V4", "V5", "V6", "aVR"));
        },
        ["ecg26_left_ventricular_hypertrophy"] = f =>
        {
            f.Rate(65, 80);
            // S is a positive size, so the two are added: S of 1.6 mV in V1 and the larger R of
            // 2.1 mV give 3.7, over the 3.5 limit. The better of V5 and V6 is used, not their sum.
            double sokolow = f.Lead("V1").S + Math.Max(f.Lead("V5").R, f.Lead("V6").R);
            f.AtLeast("S in V1 plus larger R of V5, V6 (mV)", sokolow, 3.5);
            f.Above("R in aVL (mV)", f.Lead("aVL").R, 1.1);
            f.Range("QRS ms", f.A.QrsDuration, 95, 115);
            foreach (var l in new[] { "I", "aVL", "V5", "V6" })
            {
                var m = f.Lead(l);
                f.Range($"strain ST depression in {l} (mV)", -m.St60, 0.05, 0.15);
                // The ratio compares the first limb of the T with the second. Above 1.2 the
                // descent takes clearly longer than the return, which separates this strain shape
                // from a symmetric inversion.
                f.Check(m.T < 0 && m.TAsymmetry > 1.2, $"asymmetric T inversion in {l}: T {m.T:F2} mV, descent/return {m.TAsymmetry:F2}");
            }
            // Deep S over the right chest and discordant ST elevation there, opposite to the strain in the lateral leads.
            foreach (var l in new[] { "V1", "V2", "V3" })
            {
                var m = f.Lead(l);
                f.Check(m.S > 1.0 && m.S > m.R, $"deep S in {l}: R {m.R:F2}, S {m.S:F2} mV");
                f.Range($"discordant ST elevation in {l} (mV)", m.St60, 0.05, 0.25);
                f.Above($"T upright in {l} (mV)", m.T, 0);
            }
            // A second voltage rule on other leads: R of 1.2 mV in aVL and S of 1.7 mV in V3 give
            // 2.9 and pass. Both rules have to hold.
            f.Above("Cornell: R in aVL plus S in V3 (mV)", f.Lead("aVL").R + f.Lead("V3").S, 2.8);
            f.Range("axis degrees", f.A.Axis, -30, 30);
            // Leaves out all seven leads judged above, the lateral ones for their strain and V1 to
            // V3 for the opposite ST rise.
            f.Defaults(Default.Qrs | Default.Axis, Except("I", "aVL", "V5", "V6", "V1", "V2", "V3"));
        },
        ["ecg27_hyperkalaemia"] = f =>
        {
            f.Rate(65, 80);
            foreach (var l in new[] { "V2", "V3", "V4" })
            {
                f.AtLeast($"peaked T in {l} (mV)", f.Lead(l).T, 1.0);
                f.Check(f.Lead(l).T > f.Lead(l).R, $"T taller than R in {l}: T {f.Lead(l).T:F2}, R {f.Lead(l).R:F2} mV");
            }
            // The maximum of the absolute values bounds every lead at once, upright or inverted,
            // so no lead may show a P of 0.05 mV or more.
            f.Below("P flattened: largest P over the leads (mV)", f.A.Dominant!.Leads.Values.Max(m => Math.Abs(m.P)), 0.05);
            f.Range("PR ms", f.A.Pr, 200, 240);
            f.Range("QRS ms", f.A.QrsDuration, 115, 135);
            f.Defaults(Default.Pr | Default.Qrs);
        },
        ["ecg28_hypokalaemia"] = f =>
        {
            f.Rate(70, 90);
            f.Below("flattened T: largest T over the leads (mV)", f.A.Dominant!.Leads.Values.Max(m => Math.Abs(m.T)), 0.15);
            // A range on the maximum says two things: at least one lead reaches 0.1 mV, and none
            // goes above 0.2 mV.
            f.Range("U waves: largest U over the leads (mV)", f.A.Dominant.Leads.Values.Max(m => m.U), 0.1, 0.2);
            foreach (var l in new[] { "V2", "V3" }) f.Check(f.Lead(l).U > f.Lead(l).T, $"U taller than T in {l}: U {f.Lead(l).U:F3}, T {f.Lead(l).T:F3} mV");
            // The lowest signed ST is the deepest depression; negated, -0.05 mV becomes 0.05. At
            // least one lead must reach 0.03 mV and none may pass 0.08 mV.
            f.Range("ST depression: deepest over the leads (mV)", -f.A.Dominant.Leads.Values.Min(m => m.St60), 0.03, 0.08);
            // Bazett applied to the end of the U instead of the T, with the mean RR taken from ms
            // to seconds first. A QU of 420 ms at an RR of 750 ms is 420 / 0.866, about 485 ms.
            double quc = f.A.Dominant.QuMs / Math.Sqrt(f.A.Rr.MeanMs / 1000);
            f.Above("long apparent QT: QU corrected (Bazett) ms", quc, 450);
            f.Defaults(Default.Qtc | Default.St);
        },
        ["ecg29_long_qt"] = f =>
        {
            f.Rate(55, 65);
            f.Range("QT ms", f.A.Qt, 540, 600);
            f.Above("QTc ms", f.A.Qtc, 500);
            f.Defaults(Default.Qtc);
        },
    };

    // ---- The case library -----------------------------------------------------------------------------------------

    private static readonly Dictionary<string, Action<Findings>> Cases = new()
    {
        ["ecg30_sinus_arrest"] = f =>
        {
            // Both values are in seconds and count only P waves that lead a QRS. The median is not
            // moved by the single pause, so it stands for the undisturbed sinus cycle.
            var (pp, longest) = Cycles(f);
            f.Range("sinus P-P outside the pause s", pp, 0.80, 0.97);
            var conducted = ConductedPp(f.A);
            // 1.5 s lies between the longest ordinary cycle allowed, 0.97 s, and the shortest
            // pause, 2.8 s, so it splits the two groups cleanly. The largest deviation is then
            // taken as a share of the median.
            f.Below("P-P varying outside the pause: largest deviation from the median", conducted.Where(x => x < 1.5).Max(x => Math.Abs(x - pp)) / pp, 0.05);
            f.Range("the pause: longest P-P s", longest, 2.8, 3.4);
            // A pause of 3.1 s over a cycle of 0.88 s is 3.52 cycles. Staying near a half keeps it
            // away from 3 or 4 whole cycles, which would point to blocked impulses instead of an
            // arrested pacemaker.
            f.Range("the pause in sinus cycles (not a whole number)", longest / pp, 3.35, 3.65);
            f.Check(conducted.Count(x => x > 1.5) == 1, $"one pause: {conducted.Count(x => x > 1.5)} long P-P");
            // RrMs is in milliseconds while the P-P list above is in seconds, hence 1500 here
            // against 1.5 there.
            f.Check(f.A.RrMs.Count(x => x > 1500) == 1, $"no escape beat in the pause: {f.A.RrMs.Count(x => x > 1500)} long RR");
            QuietPause(f);
            PrAroundThePause(f);
            IntervalsOfANormalHeart(f, 380, 440);
        },
        ["ecg31_sinoatrial_exit_block"] = f =>
        {
            var (pp, _) = Cycles(f);
            f.Range("sinus rate /min", 60 / pp, 62, 78);
            // The limit is relative to the sinus cycle because a dropped beat gives a gap of about
            // two cycles at any rate. At a cycle of 0.85 s, gaps beyond 1.275 s count.
            var pauses = ConductedPp(f.A).Where(x => x > 1.5 * pp).ToList();
            f.Range("pauses with a whole P-QRS-T missing: count", pauses.Count, 1, 2);
            foreach (var x in pauses) f.Range("P-P across a pause, in sinus cycles", x / pp, 1.95, 2.05);
            // Converts RR to seconds before using the same limit. Equal counts show that the P and
            // QRS vanish together; a P left behind without its QRS would lengthen the RR but not
            // the atrial interval in the raw trace.
            f.Check(f.A.RrMs.Count(x => x / 1000 > 1.5 * pp) == pauses.Count, "the QRS goes with its P: as many long RR as long P-P");
            PrAroundThePause(f);
            IntervalsOfANormalHeart(f, 380, 440);
        },
        ["ecg32_sick_sinus_brady_tachy"] = SickSinus,
        ["ecg33_ectopic_atrial_tachycardia"] = f =>
        {
            f.Below("regular: RR coefficient of variation", f.A.Rr.Cv, 0.03);
            f.Rate(135, 160);
            EveryPConducted(f);
            foreach (var l in new[] { "II", "III", "aVF" }) f.Range($"ectopic P inverted in {l}, depth (mV)", -f.Lead(l).P, 0.05, 0.15);
            foreach (var l in new[] { "aVR", "V1" }) f.Above($"ectopic P upright in {l} (mV)", f.Lead(l).P, 0);
            f.Range("PR ms", f.A.Pr, 130, 180);
            // The RP is what remains of the RR after the PR. At an RR of 400 ms and a PR of 150 ms
            // it is 250 ms, longer than the PR.
            f.Above("RP longer than PR: RR minus PR, ms", f.A.Rr.MeanMs - f.A.Pr, f.A.Pr);
            // At 135/min or more, a PR of 130 ms and a QTc of 400 ms leave no more than about 40 ms between T and P.
            f.AtLeast("a flat baseline between each T and the next P: median gap ms", Dsp(TToNextP(f.A)), 20);
            f.Range("QRS ms", f.A.QrsDuration, 80, 100);
            f.Range("QT ms", f.A.Qt, 240, 300);
            f.Range("QTc ms", f.A.Qtc, 390, 450);
            f.Range("axis degrees", f.A.Axis, 30, 75);
            f.Defaults(Default.SinusP | Default.Qtc);
        },
        ["ecg34_multifocal_atrial_tachycardia"] = f =>
        {
            var a = f.A;
            f.Range("mean rate /min", a.MeanRate, 105, 135);
            f.Range("irregular: RR coefficient of variation", a.Rr.Cv, 0.10, 0.25);
            f.Check(a.Beats.Count > 0 && a.Beats.All(b => b.HasP), $"a P before every QRS: {a.Beats.Count(b => b.HasP)} of {a.Beats.Count}");
            // Amplitudes are taken beat by beat, since a median over the class would merge the
            // different P shapes this record must show.
            var p = a.Beats.Where(b => b.HasP).Select(b => b.PAmplitudes["II"]).ToList();
            // The bands do not overlap and leave gaps between them. A P of 0.06 mV falls in no
            // band, so it adds to no count and makes the total below come out short.
            var shapes = new (string Name, int Count)[]
            {
                ("upright", p.Count(x => x is >= 0.08 and <= 0.20)), ("low or biphasic", p.Count(x => Math.Abs(x) < 0.05)), ("inverted", p.Count(x => x is <= -0.055 and >= -0.14)),
            };
            foreach (var (name, count) in shapes)
            {
                f.AtLeast($"{name} P in II: beats", count, 2);
                // Dividing by 2.0 keeps the half: with 15 P waves the limit is 7.5, so 7 of one
                // shape pass and 8 fail.
                f.Check(count <= p.Count / 2.0, $"{name} P in II in at most half the beats: {count} of {p.Count}");
            }
            // Because the bands are disjoint, the counts can only add up to the number of P waves
            // when each P belongs to one of them.
            f.Check(shapes.Sum(x => x.Count) == p.Count, $"every P in II one of the three shapes: P in II {string.Join(", ", p.Select(x => x.ToString("F3")))} mV");
            var pr = a.Beats.Where(b => b.HasP).Select(b => b.PrMs).ToList();
            // The count guards Min and Max, which throw on an empty list, both in the condition
            // and in the message.
            f.Check(pr.Count > 0 && pr.Min() >= 110 && pr.Max() <= 220, $"PR 110 to 220 ms: {(pr.Count > 0 ? $"{pr.Min():F0}-{pr.Max():F0}" : "none")}");
            // The spread is used the other way round from the block records: there it must stay
            // small, here a wide one shows that the P waves start from different places.
            f.AtLeast("PR varies with the focus: spread ms", Spread(pr), 40);
            f.Range("QRS ms", a.QrsDuration, 80, 100);
            f.Range("QTc ms", a.Qtc, 380, 450);
            f.Range("axis degrees", a.Axis, 60, 100);
            f.Defaults(Default.SinusP | Default.Pr | Default.Axis | Default.Qtc);
        },
        ["ecg35_atrial_flutter_variable_block"] = f =>
        {
            foreach (var l in new[] { "II", "III", "aVF", "V1" })
                f.Range($"flutter wave rate in {l} /min", f.A.AtrialIn(l)?.RatePerMinute ?? double.NaN, 280, 320);
            foreach (var l in new[] { "II", "III", "aVF" })
                f.Check(f.A.AtrialIn(l)?.Polarity == -1, $"flutter waves negative in {l}: polarity {f.A.AtrialIn(l)?.Polarity}");
            f.Check(f.A.AtrialIn("V1")?.Polarity == 1, $"flutter waves positive in V1: polarity {f.A.AtrialIn("V1")?.Polarity}");
            f.Below("no flat baseline between flutter waves in II: flat share", f.A.AtrialIn("II")?.FlatFraction ?? double.NaN, 0.1);
            // Length of one flutter wave in ms, 200 at 300 a minute. A missing rate becomes NaN
            // and carries through the ratios, where it matches no pattern and fails the next
            // check.
            double cycle = 60000 / (f.A.AtrialIn("II")?.RatePerMinute ?? double.NaN);
            // Rounds each RR to whole flutter cycles; with a 200 ms cycle, an RR of 610 ms becomes
            // 3.
            var ratios = f.A.RrMs.Select(x => Math.Round(x / cycle)).ToList();
            // The rounding alone would accept any RR, so the distance is tested as well. An RR of
            // 610 ms is 10 ms from 3 cycles and passes; 650 ms rounds to 3 but is 50 ms off and
            // fails.
            f.Check(ratios.Count > 0 && f.A.RrMs.Zip(ratios, (x, k) => k is >= 2 and <= 4 && Math.Abs(x - k * cycle) <= 25).All(ok => ok),
                $"every RR 2, 3 or 4 flutter cycles of {cycle:F0} ms (within 25 ms): RR {string.Join(", ", f.A.RrMs.Select(x => x.ToString("F0")))}");
            // A ratio seen once could be a stray interval, so only those met twice or more are
            // counted.
            var seen = ratios.GroupBy(k => k).Where(g => g.Count() >= 2).Select(g => $"{g.Key}:1").ToList();
            f.AtLeast($"conduction ratios seen at least twice ({string.Join(", ", seen)})", seen.Count, 2);
            // Counts places where neighbouring ratios differ: 2, 3, 3, 4, 2 has three changes. A
            // long run of one ratio followed by a run of another has just one and fails.
            f.Check(ratios.Zip(ratios.Skip(1), (x, y) => x != y).Count(c => c) >= 3, $"the ratio changes in an irregular order: {string.Join("", ratios)}");
            f.Range("mean ventricular rate /min", f.A.MeanRate, 85, 115);
            // Analyses the record through MeasurementSummary as well, where NaN stands for a PR
            // that is not reported. It needs Findings.Record, which Judge sets.
            f.Check(double.IsNaN(MeasurementSummary.Of(f.Record!).PrMs), "no PR: flutter waves, not P waves");
            f.Range("QRS ms", f.A.QrsDuration, 80, 100);
            f.Range("QTc ms", f.A.Qtc, 380, 450);
            f.Range("axis degrees", f.A.Axis, 30, 75);
            f.Defaults(Default.Rhythm | Default.St);
        },
        ["ecg37_af_with_lbbb"] = f =>
        {
            var a = f.A;
            f.Check(!a.PWavesPresent, $"no P waves: {a.FractionOfBeatsWithP:P0} of beats have a P of constant PR");
            f.Above("irregularly irregular: RR coefficient of variation", a.Rr.Cv, 0.12);
            // High variation alone would also fit a fixed pattern of long and short beats; the
            // autocorrelation refuses such repeats.
            f.Below("no repeating RR pattern: largest RR autocorrelation at lags 1-4", MaxAutocorrelation(a.RrMs, 4), 0.5);
            f.Rate(110, 145);
            f.AtLeast("shortest RR ms", a.Rr.MinMs, 330);
            f.Check(a.Classes.Count == 1, $"one QRS shape in every beat: {a.Classes.Count} classes");
            var v6 = a.Beats.Select(b => b.QrsPeakToPeakByLead["V6"]).ToList();
            // The size compared is the whole QRS peak to peak in V6. Dividing by the mean makes
            // the limit a share: at a mean of 1.5 mV the beats may differ by less than 0.225 mV.
            f.Below("R in V6 the same from beat to beat: spread over the mean", Spread(v6) / v6.Average(), 0.15);
            f.Range("QRS ms", a.QrsDuration, 140, 170);
            foreach (var l in new[] { "I", "aVL", "V5", "V6" })
            {
                var m = f.Lead(l);
                f.Check(m.R > m.S && m.QrsNotches >= 1, $"broad notched R in {l}: R {m.R:F2}, S {m.S:F2} mV, notches {m.QrsNotches}");
                f.Below($"no q in {l} (mV)", m.Q, 0.05);
            }
            foreach (var l in new[] { "V1", "V2", "V3" })
            {
                var m = f.Lead(l);
                f.Check(m.S > 0.3 && m.R < 0.5 * m.S, $"QS or rS in {l}: R {m.R:F2}, S {m.S:F2} mV");
                f.Range($"discordant ST up in {l} (mV)", m.St60, 0.1, 0.3);
            }
            foreach (var l in new[] { "V5", "V6" }) f.Range($"discordant ST down in {l} (mV)", -f.Lead(l).St60, 0.05, 0.2);
            f.Range("QTc ms", a.Qtc, 420, 490);
            f.Range("axis degrees", a.Axis, -30, 60);
            f.Defaults(Default.Rhythm | Default.Qrs | Default.Qtc | Default.St);
        },
        ["ecg38_avrt_orthodromic"] = f =>
        {
            var a = f.A;
            f.Below("regular: RR coefficient of variation", a.Rr.Cv, 0.02);
            f.Rate(180, 220);
            // The retrograde P stands in the ST segment, clear of the QRS: it pulls the ST at J+60 down in the inferior
            // leads, and no P stands before the QRS.
            foreach (var l in new[] { "II", "III", "aVF" }) f.Range($"ST at J+60 in {l} pulled down by the retrograde P (mV)", -f.Lead(l).St60, 0.03, 0.12);
            f.Check(!a.PWavesPresent, $"no P before the QRS: {a.FractionOfBeatsWithP:P0} of beats have one");
            // A class with no slur value at all is kept apart from a slur of zero: a missing
            // dominant class gives NaN, not a short upstroke.
            f.Below("no delta wave: slurred upstroke ms", a.Dominant?.SlurMs ?? double.NaN, 30);
            f.Range("QRS ms", a.QrsDuration, 80, 100);
            f.Range("QT ms", a.Qt, 200, 250);
            f.Range("QTc ms", a.Qtc, 380, 450);
            f.Range("axis degrees", a.Axis, 30, 75);
            f.Defaults(Default.SinusP | Default.Pr, Except("II", "III", "aVF"));
        },
        ["ecg40_2to1_av_block"] = f =>
        {
            RegularP(f, 72, 90);
            f.Regular("regular ventricular rhythm");
            f.Rate(36, 45);
            // Two P waves to each QRS, for example 80 over 40. PRateOf allows for hidden P waves,
            // so this does not depend on every P being seen.
            f.Range("atrial rate over ventricular rate", PRateOf(f.A) / f.A.MeanRate, 1.9, 2.1);
            var conducted = f.A.Beats.Where(b => b.HasP).Select(b => b.PrMs).ToList();
            f.Range("PR of conducted beats ms", f.A.Pr, 170, 230);
            f.Below("PR of conducted beats constant: spread ms", Spread(conducted), 20);
            f.AtLeast("blocked P waves: count", Blocked(f.A).Count, 2);
            f.Range("QRS ms", f.A.QrsDuration, 80, 100);
            f.Range("QTc ms", f.A.Qtc, 380, 430);
            f.Range("axis degrees", f.A.Axis, 30, 75);
            f.Defaults(Default.Rhythm | Default.Qtc);
        },
        ["ecg41_high_grade_av_block"] = f =>
        {
            var a = f.A;
            RegularP(f, 84, 100);
            f.Regular("regular ventricular rhythm");
            f.Rate(28, 33);
            f.Range("atrial rate over ventricular rate", PRateOf(a) / a.MeanRate, 2.85, 3.15);
            var conducted = a.Beats.Where(b => b.HasP).Select(b => b.PrMs).ToList();
            // An escape beat would have no P leading it, so equal counts show that each
            // ventricular beat was conducted.
            f.Check(conducted.Count == a.Beats.Count, $"every QRS conducted from a P, no escape beat: {conducted.Count} of {a.Beats.Count}");
            f.Range("PR of conducted beats ms", a.Pr, 160, 220);
            f.Below("PR of conducted beats constant: spread ms", Spread(conducted), 20);
            // Two P waves fail before each that conducts: three P-P cycles to each RR (one blocked P may hide in the T).
            f.AtLeast("blocked P waves seen: count", Blocked(a).Count, 3);
            // Checks the 3:1 relation a second way, in time instead of rates: an RR of 1950 ms
            // over a 650 ms atrial cycle is 3.0.
            f.Range("RR over the P-P cycle", a.Rr.MeanMs / Dsp(AtrialCycles(a)), 2.9, 3.1);
            f.Range("QRS ms", a.QrsDuration, 120, 140);
            var v1 = f.Lead("V1");
            f.Check(v1.HasRsrPrime && v1.RPrime > v1.FirstR, $"right bundle branch block shape: rSR' in V1 (r {v1.FirstR:F2}, R' {v1.RPrime:F2} mV)");
            foreach (var l in new[] { "I", "V6" }) f.Above($"right bundle branch block shape: broad S in {l} (ms)", f.Lead(l).SDurationMs, 40);
            f.Range("QT ms", a.Qt, 490, 610);
            f.Range("QTc ms", a.Qtc, 360, 420);
            f.Range("axis degrees", a.Axis, 0, 90);
            f.Defaults(Default.Rhythm | Default.Qrs);
        },
        ["ecg43_left_posterior_fascicular_block"] = f =>
        {
            f.Rate(60, 85);
            f.Range("PR ms", f.A.Pr, 140, 200);
            f.Range("QRS ms", f.A.QrsDuration, 90, 112);
            f.Range("QTc ms", f.A.Qtc, 380, 440);
            f.Range("right axis degrees", f.A.Axis, 100, 150);
            foreach (var l in new[] { "I", "aVL" })
            {
                var m = f.Lead(l);
                // The three sizes together define the shape: practically no q, a small but present
                // r, and an S well beyond it. The lower limit on R keeps a pure QS from passing.
                f.Check(m.Q < 0.05 && m.R is >= 0.08 and <= 0.30 && m.S is >= 0.4 and <= 0.9, $"rS in {l}: q {m.Q:F2}, r {m.R:F2}, S {m.S:F2} mV");
            }
            foreach (var l in new[] { "III", "aVF" })
            {
                var m = f.Lead(l);
                // The q must be present yet under 30 ms wide, which separates it from the broad Q
                // judged in the old inferior infarct.
                f.Check(m.Q is >= 0.05 and <= 0.15 && m.QDurationMs < 30 && m.R > m.S, $"qR in {l}: q {m.Q:F2} mV, {m.QDurationMs:F0} ms, R {m.R:F2}, S {m.S:F2} mV");
            }
            f.Range("R in III (mV)", f.Lead("III").R, 0.8, 1.5);
            var v1 = f.Lead("V1");
            // This and the next check rule out other reasons for a right axis, which the axis
            // range alone cannot do.
            f.Check(v1.R < 0.5 && v1.S > v1.R, $"no right ventricular hypertrophy: rS in V1, R {v1.R:F2}, S {v1.S:F2} mV");
            f.Below("no right atrial enlargement: P in II (mV)", f.Lead("II").P, 0.20);
            foreach (var l in new[] { "V2", "V3", "V4", "V5", "V6" }) f.Above($"T upright in {l} (mV)", f.Lead(l).T, 0);
            f.Defaults(Default.Qrs | Default.Axis);
        },
        ["ecg42_left_anterior_fascicular_block"] = f =>
        {
            f.Rate(60, 85);
            f.Range("PR ms", f.A.Pr, 140, 200);
            f.Range("QRS ms", f.A.QrsDuration, 90, 112);
            f.Range("QTc ms", f.A.Qtc, 380, 440);
            f.Range("left axis degrees", f.A.Axis, -75, -45);
            foreach (var l in new[] { "I", "aVL" })
            {
                var m = f.Lead(l);
                f.Check(m.Q is >= 0.05 and <= 0.15 && m.QDurationMs < 30 && m.R > m.S, $"qR in {l}: q {m.Q:F2} mV, {m.QDurationMs:F0} ms, R {m.R:F2}, S {m.S:F2} mV");
            }
            f.Range("R in aVL (mV)", f.Lead("aVL").R, 0.6, 1.2);
            f.Check(f.Lead("aVL").R > f.Lead("I").R, $"R taller in aVL than in I: {f.Lead("aVL").R:F2}, {f.Lead("I").R:F2} mV");
            foreach (var l in new[] { "II", "III", "aVF" })
            {
                var m = f.Lead(l);
                f.Check(m.Q < 0.05 && m.R is >= 0.05 and <= 0.25 && m.S > m.R, $"rS in {l}: q {m.Q:F2}, r {m.R:F2}, S {m.S:F2} mV");
            }
            f.Check(f.Lead("III").S > f.Lead("II").S, $"S deeper in III than in II: {f.Lead("III").S:F2}, {f.Lead("II").S:F2} mV");
            f.Range("S in III (mV)", f.Lead("III").S, 0.8, 1.6);
            foreach (var l in new[] { "V5", "V6" }) f.Check(f.Lead(l).R > 0.3 && f.Lead(l).S > 0.1, $"RS in {l}: R {f.Lead(l).R:F2}, S {f.Lead(l).S:F2} mV");
            f.Defaults(Default.Qrs | Default.Axis);
        },
        ["ecg51_posterior_stemi"] = f =>
        {
            f.Rate(65, 90);
            f.Range("PR ms", f.A.Pr, 140, 190);
            IschaemicIntervals(f, 15, 75, 390, 450);
            // Each lead carries its own pair of limits, so the depression can peak in V2 and V3
            // and fade toward V1 and V4.
            foreach (var (l, lo, hi) in new[] { ("V1", 0.08, 0.15), ("V2", 0.12, 0.25), ("V3", 0.12, 0.22), ("V4", 0.04, 0.12) })
            {
                f.Range($"ST depression in {l} (mV)", -f.Lead(l).St60, lo, hi);
                // The absolute value refuses a steep slope in either direction, unlike the
                // one-sided test used for the depressed ST of the NSTEMI record.
                f.Below($"ST horizontal in {l}: slope (mV/s)", Math.Abs(f.Lead(l).StSlope), 0.5);
            }
            foreach (var l in new[] { "V1", "V2", "V3" }) f.Range($"T upright in {l} (mV)", f.Lead(l).T, 0.2, 0.6);
            var v2 = f.Lead("V2");
            f.Range("tall R in V2 (mV)", v2.R, 0.6, 1.2);
            // The floor of 0.001 mV avoids dividing by zero when there is no S; an R of 0.8 mV
            // then gives 800 and passes, as a lead without S should.
            f.AtLeast("R/S in V2", v2.R / Math.Max(v2.S, 1e-3), 1);
            f.Above("broad R in V2: ms above the baseline", PositiveMs(f, "V2"), 40);
            f.Defaults(Default.Pr | Default.Qrs | Default.Qtc | Default.Axis, Except(V1toV4));
        },
        ["ecg52_high_lateral_stemi"] = f =>
        {
            f.Rate(70, 95);
            f.Range("PR ms", f.A.Pr, 140, 190);
            IschaemicIntervals(f, 0, 75, 390, 450);
            f.Range("ST elevation in I (mV)", f.Lead("I").St60, 0.10, 0.18);
            f.Range("ST elevation in aVL (mV)", f.Lead("aVL").St60, 0.11, 0.23);
            f.AtLeast("ST elevation in aVL at least that in I (mV)", f.Lead("aVL").St60 - f.Lead("I").St60, 0);
            foreach (var (l, lo, hi) in new[] { ("III", 0.12, 0.28), ("aVF", 0.07, 0.19), ("II", 0.02, 0.10), ("V1", 0.05, 0.19) })
                f.Range($"reciprocal ST depression in {l} (mV)", -f.Lead(l).St60, lo, hi);
            // MinBy compares signed levels, so the lowest one is the deepest depression over all
            // standard leads, not just among those listed above.
            f.Check(EcgAnalyzer.StandardLeads.MinBy(l => f.Lead(l).St60) == "III", $"ST depression deepest in III: deepest in {EcgAnalyzer.StandardLeads.MinBy(l => f.Lead(l).St60)}");
            foreach (var l in new[] { "V4", "V5", "V6" }) f.Range($"ST elevation in {l} (mV)", f.Lead(l).St60, 0.10, 0.24);
            f.Range("ST in V3 (mV)", f.Lead("V3").St60, -0.05, 0.13);
            f.Range("ST in V2 (mV)", f.Lead("V2").St60, -0.10, 0.02);
            // As with the other raised segments, the T has to stand clear of the ST beneath it,
            // here by more than 0.1 mV.
            foreach (var l in new[] { "I", "aVL" }) f.Check(f.Lead(l).T > f.Lead(l).St60 + 0.1, $"tall upright T in {l}: T {f.Lead(l).T:F2}, ST {f.Lead(l).St60:F2} mV");
            f.Defaults(Default.Pr | Default.Qrs | Default.Qtc | Default.Axis | Default.St);
        },
        ["ecg56_wellens_type_b"] = f =>
        {
            f.Rate(55, 80);
            f.Range("PR ms", f.A.Pr, 140, 190);
            IschaemicIntervals(f, 15, 75, 420, 480);
            foreach (var l in new[] { "V2", "V3" })
            {
                f.Range($"deep T inversion in {l} (mV)", -f.Lead(l).T, 0.3, 0.8);
                // 0.8 and 1.25 are reciprocals, so the test treats a slower descent and a slower
                // return alike. The pair 0.75 and 1.33 used elsewhere works the same way.
                f.Range($"symmetric T in {l}: descent/return", f.Lead(l).TAsymmetry, 0.8, 1.25);
            }
            f.Range("T inversion in V1 (mV)", -f.Lead("V1").T, 0.1, 0.4);
            f.Range("T in V4: inverted to flat (mV)", f.Lead("V4").T, -0.3, 0.03);
            foreach (var l in new[] { "I", "II", "aVF", "V5", "V6" }) f.Above($"T upright in {l} (mV)", f.Lead(l).T, 0.05);
            f.AtLeast("T in III upright or flat (mV)", f.Lead("III").T, -0.03);
            foreach (var l in V1toV4) f.Range($"ST in {l} (mV)", f.Lead(l).St60, -0.05, 0.10);
            RPreserved(f);
            f.Defaults(Default.Pr | Default.Qrs | Default.Qtc | Default.Axis, Except(V1toV4));
        },
        ["ecg57_de_winter_t_waves"] = f =>
        {
            f.Rate(75, 100);
            f.Range("PR ms", f.A.Pr, 140, 190);
            IschaemicIntervals(f, 15, 75, 400, 460);
            foreach (var l in new[] { "V2", "V3", "V4", "V5" })
            {
                // The J point is tested apart from J+60 because this pattern starts low and
                // climbs. A straight line from -0.15 mV at J to 0 at J+60 would rise 2.5 mV/s,
                // well over the slope asked for below.
                f.Range($"J point depressed in {l} (mV)", -f.Lead(l).StJ, 0.10, 0.25);
                f.Range($"no ST elevation at J+60 in {l} (mV)", f.Lead(l).St60, -0.10, 0.05);
                f.Above($"ST upsloping in {l} (mV/s)", f.Lead(l).StSlope, 0.5);
            }
            foreach (var l in new[] { "V1", "V6" }) f.Range($"J point in {l} (mV)", -f.Lead(l).StJ, 0, 0.10);
            foreach (var l in new[] { "V2", "V3", "V4" })
            {
                f.Range($"tall T in {l} (mV)", f.Lead(l).T, 0.8, 1.6);
                f.Range($"symmetric T in {l}: descent/return", f.Lead(l).TAsymmetry, 0.75, 1.33);
            }
            f.Check(new[] { "V2", "V3", "V4" }.Any(l => f.Lead(l).T > f.Lead(l).R), $"T taller than R in one of V2-V4: {string.Join(", ", new[] { "V2", "V3", "V4" }.Select(l => $"{l} T {f.Lead(l).T:F2} R {f.Lead(l).R:F2}"))}");
            f.Range("J point raised in aVR (mV)", f.Lead("aVR").StJ, 0.04, 0.11);
            f.Range("J point depressed in I (mV)", -f.Lead("I").StJ, 0.03, 0.10);
            f.Range("J point depressed in II (mV)", -f.Lead("II").StJ, 0.05, 0.12);
            f.Defaults(Default.Pr | Default.Qrs | Default.Qtc | Default.Axis | Default.St);
        },
        ["ecg58_old_inferior_mi"] = f =>
        {
            f.Rate(60, 80);
            f.Range("PR ms", f.A.Pr, 140, 200);
            f.Range("QRS ms", f.A.QrsDuration, 85, 110);
            f.Range("QTc ms", f.A.Qtc, 390, 450);
            f.Range("axis degrees", f.A.Axis, -30, 30);
            foreach (var l in new[] { "II", "III", "aVF" })
            {
                var m = f.Lead(l);
                // && binds before ||, so the second half applies to lead II alone: there 30 ms is
                // enough and no upper limit holds, while III and aVF need 40 to 60 ms.
                f.Check(m.QDurationMs is >= 40 and <= 60 || l == "II" && m.QDurationMs >= 30, $"Q wide in {l}: {m.QDurationMs:F0} ms");
                f.AtLeast($"Q deep in {l} (mV)", m.Q, 0.1);
                // The floor under R lets a QS complex, which has no R, pass with a very large
                // ratio instead of dividing by zero.
                f.AtLeast($"Q at least a quarter of the R in {l}", m.Q / Math.Max(m.R, 1e-3), 0.25);
            }
            f.Check(f.Lead("II").R > f.Lead("II").Q, $"qR in II: q {f.Lead("II").Q:F2}, R {f.Lead("II").R:F2} mV");
            foreach (var l in new[] { "III", "aVF" }) f.Range($"T in {l} inverted or flat (mV)", f.Lead(l).T, -0.25, 0.03);
            // A Q is tolerated here when it is either shallower than 0.03 mV or no wider than 20
            // ms, so small normal q waves in these leads do not fail.
            foreach (var l in new[] { "I", "aVL", "V4", "V5", "V6" })
                f.Check(f.Lead(l).Q < 0.03 || f.Lead(l).QDurationMs <= 20, $"no Q over 20 ms in {l}: {f.Lead(l).Q:F2} mV, {f.Lead(l).QDurationMs:F0} ms");
            f.Defaults(Default.Pr | Default.Qrs | Default.Qtc | Default.Axis);
        },
        ["ecg63_takotsubo_pattern"] = f =>
        {
            f.Rate(85, 105);
            f.Range("PR ms", f.A.Pr, 130, 180);
            IschaemicIntervals(f, 15, 75, 460, 520);
            foreach (var (l, lo, hi) in new[] { ("V2", 0.10, 0.16), ("V3", 0.18, 0.25), ("V4", 0.18, 0.25), ("V5", 0.12, 0.18), ("V6", 0.05, 0.10), ("I", 0.03, 0.08), ("II", 0.07, 0.12), ("III", 0, 0.11), ("aVF", 0, 0.11) })
                f.Range($"ST elevation in {l} (mV)", f.Lead(l).St60, lo, hi);
            f.Below("no ST elevation in V1 (mV)", f.Lead("V1").St60, 0.05);
            f.Range("ST depression in aVR (mV)", -f.Lead("aVR").St60, 0.05, 0.10);
            f.Range("ST in aVL (mV)", f.Lead("aVL").St60, -0.05, 0.05);
            foreach (var l in new[] { "I", "II", "V2", "V3", "V4", "V5", "V6" }) f.Above($"T upright in {l} (mV)", f.Lead(l).T, 0.05);
            f.Defaults(Default.Pr | Default.Qrs | Default.Qtc | Default.Axis | Default.St);
        },
        ["ecg36_af_rapid_ventricular_response"] = f =>
        {
            Fibrillating(f, minimumRrCv: 0.12);
            f.Rate(130, 165);
            f.AtLeast("shortest RR ms", f.A.Rr.MinMs, 300);
            f.Range("QRS ms", f.A.QrsDuration, 80, 100);
            f.Range("QTc ms", f.A.Qtc, 380, 460);
            f.Defaults(Default.Rhythm | Default.Qtc);
        },
        ["ecg44_bifascicular_block"] = f =>
        {
            f.Rate(60, 85);
            f.Range("PR ms", f.A.Pr, 140, 200);
            f.Range("QRS ms", f.A.QrsDuration, 130, 150);
            f.Range("QTc ms", f.A.Qtc, 400, 470);
            f.Range("left axis degrees", f.A.Axis, -80, -45);
            var v1 = f.Lead("V1");
            f.Check(v1.HasRsrPrime && v1.RPrime > v1.FirstR, $"rSR' in V1 with R' taller than r: r {v1.FirstR:F2}, R' {v1.RPrime:F2} mV");
            foreach (var l in new[] { "I", "V6" }) f.Above($"broad S in {l} (ms)", f.Lead(l).SDurationMs, 40);
            foreach (var l in new[] { "V1", "V2" }) f.Below($"T inverted in {l} (mV)", f.Lead(l).T, 0);
            var avl = f.Lead("aVL");
            // Asks for a real q of over 0.02 mV and an R more than twice its size, so neither a
            // plain R nor a Q-dominated complex passes.
            f.Check(avl.Q > 0.02 && avl.R > 2 * avl.Q, $"qR in aVL: q {avl.Q:F2}, R {avl.R:F2} mV");
            foreach (var l in new[] { "II", "III", "aVF" }) f.Check(f.Lead(l).Q < 0.05 && f.Lead(l).S > f.Lead(l).R, $"rS in {l}: r {f.Lead(l).R:F2}, S {f.Lead(l).S:F2} mV");
            f.Check(f.Lead("III").S > f.Lead("II").S, $"S deeper in III than in II: {f.Lead("III").S:F2}, {f.Lead("II").S:F2} mV");
            f.Defaults(Default.Qrs | Default.Axis | Default.Qtc);
        },
        ["ecg46_ventricular_escape_rhythm"] = f =>
        {
            var a = f.A;
            // Accepts either no detected P at all or stray detections that the analyser does not
            // regard as P waves leading the beats.
            f.Check(a.PWaves.Count == 0 || !a.PWavesPresent, $"no P waves: {a.PWaves.Count} found");
            // Measures what remains between the complexes, so it also excludes flutter or
            // fibrillatory waves, which would not appear as P waves.
            foreach (var l in new[] { "V1", "II" }) f.Below($"no atrial activity between the complexes in {l}, peak to peak (mV)", a.AtrialIn(l)?.PeakToPeakMv ?? double.NaN, 0.03);
            f.Regular();
            f.Rate(25, 38);
            f.Range("QRS ms", a.QrsDuration, 140, 180);
            var v1 = f.Lead("V1");
            f.Check(v1.S > 2 * v1.R, $"left bundle branch block shape: dominant S in V1, R {v1.R:F2}, S {v1.S:F2} mV");
            foreach (var l in new[] { "I", "V6" }) f.Check(f.Lead(l).R > f.Lead(l).S, $"left bundle branch block shape: broad R in {l}, R {f.Lead(l).R:F2}, S {f.Lead(l).S:F2} mV");
            foreach (var m in a.Dominant!.Leads.Values.Where(m => Math.Abs(m.QrsNetAmplitude) >= 0.3))
                f.Check(Math.Sign(m.T) == -Math.Sign(m.QrsNetAmplitude), $"T opposite to the QRS in {m.Lead}: QRS net {m.QrsNetAmplitude:F2}, T {m.T:F2} mV");
            f.Range("QT ms", a.Qt, 500, 580);
            f.Range("QTc ms", a.Qtc, 330, 460);
            f.Range("axis degrees", a.Axis, -30, 90);
            f.Defaults(Default.SinusP | Default.Pr | Default.Qrs | Default.Qtc | Default.St);
        },
        ["ecg67_hypercalcaemia"] = f =>
        {
            f.Rate(65, 85);
            f.Range("PR ms", f.A.Pr, 140, 190);
            f.Range("QRS ms", f.A.QrsDuration, 80, 100);
            f.Range("short QTc ms", f.A.Qtc, 335, 365);
            f.Range("axis degrees", f.A.Axis, 30, 75);
            foreach (var l in new[] { "V2", "V3", "V4" })
            {
                f.Range($"T of normal height in {l} (mV)", f.Lead(l).T, 0.2, 0.5);
                // For an upright T the same ratio reads as rise time over fall time, so under 1
                // means the rise is the quicker limb.
                f.Below($"T rises steeper than it falls in {l}: rise over fall time", f.Lead(l).TAsymmetry, 1);
            }
            foreach (var l in EcgAnalyzer.StandardLeads) f.Range($"ST at J in {l} (mV)", f.Lead(l).StJ, -0.05, 0.05);
            // The T has begun by J+60 ms over the right chest, so the ST there reads a little raised.
            f.Defaults(Default.Qtc, Except("V1", "V2", "V3"));
        },
        ["ecg68_hypocalcaemia"] = f =>
        {
            f.Rate(65, 85);
            f.Range("PR ms", f.A.Pr, 140, 190);
            f.Range("QRS ms", f.A.QrsDuration, 80, 100);
            f.Range("long QTc ms", f.A.Qtc, 480, 530);
            f.Range("axis degrees", f.A.Axis, 30, 75);
            foreach (var l in new[] { "V2", "V3", "V4", "V5" }) f.Range($"T of normal height in {l} (mV)", f.Lead(l).T, 0.2, 0.5);
            foreach (var l in new[] { "V2", "V3", "V4" }) f.Below($"no U wave in {l} (mV)", f.Lead(l).U, 0.05);
            f.Defaults(Default.Qtc);
        },
        ["ecg71_short_qt_syndrome"] = f =>
        {
            f.Rate(60, 80);
            f.Range("PR ms", f.A.Pr, 130, 180);
            f.Range("QRS ms", f.A.QrsDuration, 80, 100);
            f.Range("short QTc ms", f.A.Qtc, 290, 330);
            f.Range("axis degrees", f.A.Axis, 30, 75);
            foreach (var l in new[] { "V2", "V3", "V4" })
            {
                f.Range($"tall peaked T in {l} (mV)", f.Lead(l).T, 0.8, 1.4);
                f.Range($"symmetric T in {l}: rise over fall time", f.Lead(l).TAsymmetry, 0.8, 1.25);
            }
            foreach (var l in new[] { "I", "II", "V5", "V6" }) f.Above($"T upright in {l} (mV)", f.Lead(l).T, 0);
            // The ST is read at J instead of J+60 because a T that begins this early has already
            // started to lift the later point.
            foreach (var l in EcgAnalyzer.StandardLeads) f.Range($"ST at J in {l} (mV)", f.Lead(l).StJ, -0.05, 0.05);
            f.Defaults(Default.Qtc);
        },
        ["ecg76_tremor_artefact_pseudo_flutter"] = f =>
        {
            f.Rate(65, 85);
            f.Regular();
            // The tremor blurs the P onset in every lead but III, where a reader measures the PR.
            f.Range("PR in III, the lead without the tremor (ms)", EcgAnalyzer.Analyze(OnlyLead(f.Record!, "III")).Pr, 140, 190);
            f.Range("QRS ms", f.A.QrsDuration, 80, 100);
            f.Range("QTc ms", f.A.Qtc, 380, 440);
            // Computed once per lead, since the sizes are compared with each other below as well
            // as with fixed limits.
            var size = EcgAnalyzer.StandardLeads.ToDictionary(l => l, l => TpPeakToPeak(f, l));
            foreach (var l in new[] { "I", "II", "aVR" }) f.Range($"tremor between beats in {l}, peak to peak (mV)", size[l], 0.08, 0.40);
            // Lead III is the left leg minus the left arm. The right arm takes no part in it, so a
            // tremor there leaves this lead quiet.
            f.Below("no tremor in III, the lead without the right arm: peak to peak between beats (mV)", size["III"], 0.04);
            f.Range("tremor in aVL about half that in I", size["aVL"] / size["I"], 0.3, 0.7);
            // Chest leads are measured against the mean of the three limb electrodes, so the right
            // arm enters each with a weight of one third.
            f.Range("tremor in V1 about a third of that in I", size["V1"] / size["I"], 0.15, 0.5);
            f.Range("sinus P in III (mV)", f.Lead("III").P, 0.08, 0.20);
            var summary = MeasurementSummary.Of(f.Record!);
            // Both parts are needed: the reason must not be flutter waves, and a PR must actually
            // be reported.
            f.Check(summary.PrReason != MissingReason.FlutterWaves && !double.IsNaN(summary.PrMs), $"the analyser reports no flutter: PR {summary.PrMs:F0} ms, {summary.PrReason}");
            f.Defaults(Default.SinusP | Default.Pr | Default.St | Default.Noise | Default.Axis);
            // The axis default is switched off in the line above, yet the axis is still judged
            // here, against the range 30 to 75 degrees.
            f.Range("axis degrees", f.A.Axis, 30, 75);
        },
        ["ecg75_la_ra_lead_reversal"] = f =>
        {
            f.Rate(60, 90);
            var i = f.Lead("I");
            // P, QRS and T must all be negative. An abnormal axis could turn the QRS alone;
            // turning all three together points to the electrodes.
            f.Check(i.P < 0 && i.QrsNetAmplitude < 0 && i.T < 0, $"lead I inverted: P {i.P:F3}, QRS net {i.QrsNetAmplitude:F2}, T {i.T:F2} mV");
            var avr = f.Lead("aVR");
            f.Check(avr.P > 0 && avr.QrsNetAmplitude > 0 && avr.T > 0, $"aVR upright: P {avr.P:F3}, QRS net {avr.QrsNetAmplitude:F2}, T {avr.T:F2} mV");
            // Swapping the arms exchanges leads II and III, so the P that is normally taller in II
            // now appears in III.
            f.Check(f.Lead("III").P > f.Lead("II").P, $"II and III swapped: P in III {f.Lead("III").P:F3} over P in II {f.Lead("II").P:F3} mV");
            var v6 = f.Lead("V6");
            // The reference for the chest leads sums all three limb electrodes and does not change
            // when two of them trade places, so V6 keeps its normal shape.
            f.Check(v6.P > 0 && v6.QrsNetAmplitude > 0 && v6.T > 0, $"V6 normal, against lead I: P {v6.P:F3}, QRS net {v6.QrsNetAmplitude:F2}, T {v6.T:F2} mV");
            f.Check(f.Lead("V2").R < f.Lead("V2").S && f.Lead("V4").R > f.Lead("V4").S, $"chest transition at V3: V2 R/S {f.Lead("V2").R:F2}/{f.Lead("V2").S:F2}, V4 {f.Lead("V4").R:F2}/{f.Lead("V4").S:F2}");
            // Swapping the arms mirrors the axis to 180 degrees minus its true value, so the
            // normal 30 to 75 becomes 150 to 105.
            f.Range("apparent axis degrees", f.A.Axis, 105, 150);
            f.Range("PR ms", f.A.Pr, 130, 190);
            f.Range("QRS ms", f.A.QrsDuration, 80, 100);
            f.Range("QTc ms", f.A.Qtc, 380, 440);
            // The sinus P is what the swap turns over, so the sinus-P default cannot hold in I and aVR.
            f.Defaults(Default.SinusP | Default.Axis);
        },
        ["ecg77_loose_electrode_pseudo_asystole"] = f =>
        {
            IntervalsOfANormalHeart(f, 380, 440);
            f.Check(f.A.Verdict == RhythmVerdict.Organised, $"an organised rhythm in the other leads: {f.A.Verdict}");
            var flat = FlatChestLeads(f.Record!);
            f.Check(flat.Count == 1, $"one chest lead flat: {string.Join(", ", flat)}");
            // The checks below need the name of the one flat lead, so they are skipped once the
            // count above has already recorded a failure.
            if (flat.Count != 1) return;
            string lead = flat[0];
            f.Below($"no QRS in {lead}: R + S (mV)", f.Lead(lead).R + f.Lead(lead).S, 0.05);
            // Takes the number after the letter, 3 from "V3", to name the leads on either side.
            // Both neighbours exist only when the flat lead is V2 to V5.
            int v = int.Parse(lead[1..]);
            foreach (var n in new[] { v - 1, v + 1 }) f.AtLeast($"V{n} beside it shows its QRS (mV)", f.Lead($"V{n}").R + f.Lead($"V{n}").S, 0.5);
            f.Defaults(Default.None, Except(lead));
        },
    };

    // No P waves, fibrillatory waves clearest in V1, and RR intervals without order.
    private static void Fibrillating(Findings f, double minimumRrCv)
    {
        // This flag asks for P waves at a constant PR, so single fibrillatory waves mistaken for P
        // waves do not by themselves fail the check.
        f.Check(!f.A.PWavesPresent, $"no P waves: {f.A.FractionOfBeatsWithP:P0} of beats have a P of constant PR");
        var v1 = f.A.AtrialIn("V1");
        f.Range("fibrillatory waves in V1, peak-to-peak mV", v1?.PeakToPeakMv ?? double.NaN, 0.03, 0.10);
        f.Range("fibrillatory wave rate in V1 /min", v1?.RatePerMinute ?? double.NaN, 350, 500);
        // Compares V1 with each inferior lead in turn. A null result on either side fails, because
        // the pattern match and the null test both have to succeed; a tie passes.
        foreach (var l in new[] { "II", "III", "aVF" })
            f.Check(v1 != null && f.A.AtrialIn(l) is { } o && v1.PeakToPeakMv >= o.PeakToPeakMv,
                $"fibrillatory waves clearest in V1: V1 {v1?.PeakToPeakMv:F3} mV, {l} {f.A.AtrialIn(l)?.PeakToPeakMv:F3} mV");
        f.Above("irregularly irregular: RR coefficient of variation", f.A.Rr.Cv, minimumRrCv);
        // Together with the variation limit above this tests for disorder: intervals that
        // alternate or cycle vary widely too, but resemble themselves a few beats later.
        f.Below("no repeating RR pattern: largest RR autocorrelation at lags 1-4", MaxAutocorrelation(f.A.RrMs, 4), 0.5);
    }

    /// <summary>
    /// The QRS limits are fixed while axis and QTc are set per record. Callers therefore pass flags
    /// that leave out the QRS, QTc and axis defaults, so these are not judged twice.
    /// </summary>
    private static void IschaemicIntervals(Findings f, double axisLow, double axisHigh, double qtcLow, double qtcHigh)
    {
        f.Range("QRS ms", f.A.QrsDuration, 80, 100);
        f.Range("QTc ms", f.A.Qtc, qtcLow, qtcHigh);
        f.Range("axis degrees", f.A.Axis, axisLow, axisHigh);
    }

    /// <summary>R kept over the anterior wall: at least 0.3 mV in V2 and 0.5 mV in V3, and no Q in V1-V4.</summary>
    private static void RPreserved(Findings f)
    {
        f.AtLeast("R preserved in V2 (mV)", f.Lead("V2").R, 0.3);
        f.AtLeast("R preserved in V3 (mV)", f.Lead("V3").R, 0.5);
        foreach (var l in V1toV4) f.Below($"no Q in {l} (mV)", f.Lead(l).Q, 0.05);
    }

    /// <summary>How long the lead's median QRS stays 0.05 mV above its onset level, in ms.</summary>
    private static double PositiveMs(Findings f, string lead)
    {
        var r = f.Record!;
        var sig = r.Signals.First(s => s.Description == lead);
        // Only the main class is used, so that ectopic shapes do not enter the median, and only
        // beats whose QRS ends inside the record, because the loop reads samples forward from each
        // onset.
        var beats = f.A.Beats.Where(b => b.ClassIndex == 0 && b.QrsOffset < r.SampleCount).ToList();
        // The analysed QRS duration in samples: 90 ms at 500 Hz is 45.
        int n = (int)(f.A.QrsDuration * r.SamplingFrequency / 1000), above = 0;
        // At each step past the onset the level is taken in every beat, relative to that beat's
        // own onset and in mV through the gain. The median over the beats then suppresses noise,
        // and the steps above 0.05 mV are counted.
        for (int k = 0; k < n && beats.Count > 0; k++)
            if (Dsp(beats.Select(b => (sig.Samples[b.QrsOnset + k] - sig.Samples[b.QrsOnset]) / sig.Gain).ToList()) > 0.05) above++;
        // Turns samples into time: 22 samples at 500 Hz are 44 ms. The samples counted need not be
        // adjacent.
        return above * 1000 / r.SamplingFrequency;
    }
    /// <summary>
    /// Expects three parts in order: fibrillation, one long pause, then sinus beats. The longest RR
    /// marks the border; each side is analysed as a slice of its own, because a whole-record PR or
    /// QTc would mix the two rhythms.
    /// </summary>
    private static void SickSinus(Findings f)
    {
        var a = f.A;
        var rr = a.RrMs;
        // Stops early when there are too few intervals to hold beats on both sides of a pause; the
        // recorded failure explains why the other checks are absent.
        if (rr.Count < 4) { f.Check(false, $"beats enough to judge: {a.Beats.Count}"); return; }
        // Index i of the RR list lies between beats i and i + 1, so the pause starts after beat
        // "pause" and ends at beat "pause + 1".
        int pause = Enumerable.Range(0, rr.Count).MaxBy(i => rr[i]);
        double fs = a.SamplingFrequency;
        f.Range("the pause: longest RR s", rr[pause] / 1000, 2.8, 3.8);
        var fast = rr.Take(pause).ToList();
        var slow = rr.Skip(pause + 1).ToList();
        // A single interval has no variation to measure, so fewer than two give NaN.
        f.Above("fibrillation before the pause: RR coefficient of variation", fast.Count > 1 ? RrStatistics.Of(fast).Cv : double.NaN, 0.12);
        f.Range("fibrillation before the pause: rate /min", fast.Count > 0 ? 60000 / fast.Average() : double.NaN, 120, 150);
        // Adds one because n intervals after the pause join n + 1 beats, the first being the beat
        // that ends the pause.
        f.AtLeast("sinus beats after the pause: count", slow.Count + 1, 3);
        foreach (var x in slow.TakeLast(2)) f.Range("one of the last two RR s", x / 1000, 1.2, 1.5);
        // The pause follows the last irregular beat directly: no P waves before it, a P before every beat after it.
        var af = EcgAnalyzer.Analyze(f.Record!, 0, a.Beats[pause].TEnd + (int)(0.1 * fs));
        // Starts 0.6 s before the first sinus QRS, so that its P, expected 160 to 200 ms ahead,
        // lies well inside the slice.
        int from = a.Beats[pause + 1].QrsOnset - (int)(0.6 * fs);
        var sinus = EcgAnalyzer.Analyze(f.Record!, from, f.Record!.SampleCount - from);
        f.Check(!af.PWavesPresent, $"no P waves before the pause: {af.FractionOfBeatsWithP:P0} of beats have a P of constant PR");
        f.Check(sinus.Beats.Count > 0 && sinus.Beats.All(b => b.HasP), $"a P before every beat after the pause: {sinus.Beats.Count(b => b.HasP)} of {sinus.Beats.Count}");
        QuietPause(f);
        f.Range("fibrillatory waves in V1 before the pause, peak to peak mV", af.AtrialIn("V1")?.PeakToPeakMv ?? double.NaN, 0.03, 0.08);
        f.Range("PR of the sinus beats ms", sinus.Pr, 160, 200);
        f.Range("sinus P in II (mV)", sinus.Lead("II")?.P ?? double.NaN, 0.08, 0.20);
        f.Range("QT of the sinus beats ms", sinus.Qt, 420, 520);
        f.Range("QTc of the sinus beats ms", sinus.Qtc, 380, 450);
        // Conduction below the atria is the same in both rhythms, so the whole record must show a
        // single QRS class even though the atrial checks are made on slices.
        f.Check(a.Classes.Count == 1, $"one QRS shape throughout: {a.Classes.Count} classes");
        f.Range("QRS ms", a.QrsDuration, 80, 100);
        f.Range("axis degrees", a.Axis, 30, 75);
        f.Defaults(Default.Rhythm | Default.Qtc);
    }

    /// <summary>For each beat after the first, from the T end of the one before to its own P onset (ms).</summary>
    private static List<double> TToNextP(EcgAnalysis a) => Enumerable.Range(1, Math.Max(0, a.Beats.Count - 1))
        .Select(k => a.PWaves.LastOrDefault(p => p.ConductedBeat == k) is { } p ? (p.Onset - a.Beats[k - 1].TEnd) * 1000 / a.SamplingFrequency : double.NaN)
        .Where(x => !double.IsNaN(x)).ToList();

    /// <summary>The median P-P outside the pauses and the longest P-P, in seconds, between the P waves that lead a QRS.</summary>
    private static (double Pp, double Longest) Cycles(Findings f)
    {
        var pp = ConductedPp(f.A);
        // No intervals gives NaN for both values, since Max throws on an empty list.
        return pp.Count == 0 ? (double.NaN, double.NaN) : (Dsp(pp), pp.Max());
    }

    // A wave the delineator takes for a P inside a QRS leads no beat, so it does not cut a sinus cycle in two.
    private static List<double> ConductedPp(EcgAnalysis a)
    {
        // A negative ConductedBeat marks a P that leads no QRS. Onsets are divided by the sampling
        // rate, so the differences below are in seconds, unlike the lists in ms on the analysis.
        var onsets = a.PWaves.Where(p => p.ConductedBeat >= 0).Select(p => p.Onset / a.SamplingFrequency).ToList();
        // Pairs the list with itself moved on by one: onsets 1.0, 1.8 and 2.7 give 0.8 and 0.9.
        // With fewer than two onsets the result is empty.
        return onsets.Zip(onsets.Skip(1), (x, y) => y - x).ToList();
    }

    /// <summary>Between the last T before the pause and the P that ends it, no wave of 0.05 mV in any lead.</summary>
    private static void QuietPause(Findings f)
    {
        var a = f.A;
        var r = f.Record!;
        // Index of the beat that ends the longest RR, found from QRS onsets. At least two beats
        // are required; with fewer there is no interval to choose.
        int k = Enumerable.Range(1, a.Beats.Count - 1).MaxBy(k => a.Beats[k].QrsOnset - a.Beats[k - 1].QrsOnset);
        // The window opens 50 ms after the T and closes 250 ms before the QRS, which keeps the P
        // that ends the pause outside, since the PR in these records stays below that.
        int from = a.Beats[k - 1].TEnd + (int)(0.05 * a.SamplingFrequency), to = a.Beats[k].QrsOnset - (int)(0.25 * a.SamplingFrequency);
        double largest = r.Signals.Max(sig =>
        {
            var x = sig.Samples.Skip(from).Take(Math.Max(1, to - from)).Select(v => v / sig.Gain).ToList();
            // Deflections are measured from the window's own mean, so a constant offset of the
            // trace does not count as a wave.
            double mean = x.Average();
            return x.Max(v => Math.Abs(v - mean));
        });
        f.Below("no P, QRS or other wave inside the pause: largest deflection (mV)", largest, 0.05);
    }

    /// <summary>
    /// Beats from both sides of the pause go into one spread, so a PR that shifted after it would
    /// widen the spread past 20 ms. The count check makes sure no beat was left out for want of a
    /// P.
    /// </summary>
    private static void PrAroundThePause(Findings f)
    {
        var pr = f.A.Beats.Where(b => b.HasP).Select(b => b.PrMs).ToList();
        f.Check(pr.Count == f.A.Beats.Count, $"a P before every QRS: {pr.Count} of {f.A.Beats.Count}");
        f.Below("PR the same before and after the pause: spread ms", Spread(pr), 20);
        f.Range("PR ms", f.A.Pr, 140, 190);
    }

    /// <summary>
    /// Ends by applying the defaults with nothing excluded, so a caller has to be a record whose
    /// beats are otherwise normal in all leads.
    /// </summary>
    private static void IntervalsOfANormalHeart(Findings f, double qtcLow, double qtcHigh)
    {
        f.Range("QRS ms", f.A.QrsDuration, 80, 100);
        f.Range("QTc ms", f.A.Qtc, qtcLow, qtcHigh);
        f.Range("axis degrees", f.A.Axis, 30, 75);
        f.Defaults();
    }

    /// <summary>
    /// The median cycle makes the rate insensitive to a few misplaced P waves: a cycle of 750 ms is
    /// 80 a minute.
    /// </summary>
    private static double PRateOf(EcgAnalysis a)
    {
        var cycles = AtrialCycles(a);
        return cycles.Count > 0 ? 60000 / Dsp(cycles) : double.NaN;
    }

    /// <summary>The median, over the beats, of a lead's peak-to-peak size between T end and the next P (the TP segment).</summary>
    private static double TpPeakToPeak(Findings f, string lead)
    {
        var a = f.A;
        var sig = f.Record!.Signals.First(s => s.Description == lead);
        // Leaves 40 ms after the T and before the P, so that the tails of those waves are not
        // measured as tremor. The P onset is placed by stepping the median PR back from the QRS.
        int gap = (int)(0.04 * a.SamplingFrequency), pr = (int)(a.Pr / 1000 * a.SamplingFrequency);
        var sizes = new List<double>();
        for (int k = 0; k + 1 < a.Beats.Count; k++)
        {
            int from = a.Beats[k].TEnd + gap, to = a.Beats[k + 1].QrsOnset - pr - gap;
            // Windows under 100 ms are skipped, since so short a stretch may not hold a full swing
            // of the tremor and would pull the median down.
            if (to - from < (int)(0.1 * a.SamplingFrequency)) continue;
            var x = sig.Samples.Skip(from).Take(to - from).ToList();
            sizes.Add((x.Max() - x.Min()) / sig.Gain);
        }
        return sizes.Count == 0 ? double.NaN : Dsp(sizes);
    }

    /// <summary>
    /// Builds a record holding a single lead, so that an analysis of it takes its P onset from that
    /// lead alone and not from the noisy ones. Name, rate and length are carried over; an unknown
    /// lead makes First throw.
    /// </summary>
    private static WfdbRecord OnlyLead(WfdbRecord r, string lead)
    {
        var one = new WfdbRecord { Name = r.Name, SamplingFrequency = r.SamplingFrequency, SampleCount = r.SampleCount };
        one.Signals.Add(r.Signals.First(s => s.Description == lead));
        return one;
    }

    /// <summary>Chest leads whose trace, its slow drift taken away, stays within 0.05 mV peak to peak.</summary>
    private static List<string> FlatChestLeads(WfdbRecord r) => r.Signals.Skip(6).Where(sig =>
    {
        var x = sig.Samples.Select(v => v / sig.Gain).ToArray();
        // Half the width of the averaging window: 0.2 s, so 100 samples at 500 Hz and a full
        // window of 0.4 s. Only positions with a whole window around them are tested, a quarter of
        // w apart. The Skip(6) above relies on the six limb leads coming first in the record.
        int w = (int)(0.2 * r.SamplingFrequency);
        double widest = 0;
        for (int k = w; k + w < x.Length; k += w / 4)
        {
            double mean = 0;
            for (int j = k - w; j < k + w; j++) mean += x[j];
            mean /= 2 * w;
            // Subtracting the local mean removes slow drift, which moves the mean along with the
            // sample, and leaves quick deflections such as a QRS.
            widest = Math.Max(widest, Math.Abs(x[k] - mean));
        }
        // Doubles the largest one-sided deviation to bound the peak-to-peak size, so a lead is
        // flat when no tested sample strays 0.025 mV or more from its local mean. A trace of 0.4 s
        // or less has no tested position and counts as flat.
        return 2 * widest < 0.05;
    }).Select(sig => sig.Description).ToList();

    /// <summary>
    /// An entry added to either table becomes a test case by itself. The torsades record is
    /// appended by hand because it is in neither table, and sorting keeps the test list in record
    /// order.
    /// </summary>
    public static TheoryData<string> Records => new(Lines.Keys.Concat(Cases.Keys).Append("ecg19_torsades_de_pointes").OrderBy(k => k));

    /// <summary>
    /// Runs once per name from Records. All checks finish before Report asserts, so one bad finding
    /// does not hide the others.
    /// </summary>
    [Theory]
    [MemberData(nameof(Records))]
    public void RecordShowsTheFindingsOfItsCatalogueLine(string name)
    {
        var f = Judge(name, Load(name));
        Report(name, f.A, f);
    }

    /// <summary>Every finding of the named ECG's catalogue line, measured on <paramref name="record"/>.</summary>
    internal static Findings Judge(string name, WfdbRecord record)
    {
        // Handled before the lookup, because neither table holds this name and Cases would throw
        // on it.
        if (name == "ecg19_torsades_de_pointes") return Torsades(record);
        // Record is set before the checks run, since several of them go back to the raw samples or
        // analyse a slice through f.Record.
        var f = new Findings(EcgAnalyzer.Analyze(record)) { Record = record };
        (Lines.TryGetValue(name, out var line) ? line : Cases[name])(f);
        return f;
    }

    /// <summary>
    /// The numbers 0 to 5 index both the expected labels and the stage starts read from the record.
    /// </summary>
    public static TheoryData<int> Stages => new(Enumerable.Range(0, 6));

    /// <summary>
    /// Stages are slices of one recording. Later ones are judged partly against an earlier slice,
    /// which is analysed again within the same case, so no case depends on another having run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stages))]
    public void InfarctionClipStageShowsItsFindings(int stage)
    {
        var record = Load("infarction_evolution");
        // Splitting into at most three parts keeps spaces inside the label: "stage 5000 30min"
        // gives the start 5000 and the label 30min. Comments that do not begin with "stage" are
        // ignored, and a start that is not a number makes int.Parse throw.
        var starts = record.Comments.Select(c => c.Trim().Split(' ', 3)).Where(p => p.Length >= 2 && p[0] == "stage")
            .Select(p => (Start: int.Parse(p[1]), Label: p.Length > 2 ? p[2] : "")).ToList();
        Assert.True(starts.Count == 6, $"infarction_evolution: expected six 'stage <sample> <label>' comments, found {starts.Count}");
        string[] labels = ["0", "30min", "2h", "12h", "3d", "6wk"];
        // Confirms that the comments stand in the expected order, without which a slice would be
        // judged by another stage's rules.
        Assert.Equal(labels[stage], starts[stage].Label);
        // A slice runs from its own start to the start of the next one; the sixth has no successor
        // and runs to the end of the record.
        EcgAnalysis Stage(int s) => EcgAnalyzer.Analyze(record, starts[s].Start, (s < 5 ? starts[s + 1].Start : record.SampleCount) - starts[s].Start);
        var a = Stage(stage);
        // No Record is set on this object, so helpers that read f.Record cannot be used for the
        // stages.
        var f = new Findings(a);
        // Stage 0 serves as its own reference, which saves analysing the same slice twice.
        var normal = stage == 0 ? a : Stage(0);
        switch (stage)
        {
            case 0:
                f.Defaults();
                break;
            case 1:
                // The limit is relative because a tall T depends on how tall it was before: a
                // normal T of 0.3 mV in the lead calls for at least 0.45 mV here.
                foreach (var l in V1toV4) f.AtLeast($"hyperacute T in {l}: tall, against the normal stage (mV)", f.Lead(l).T, 1.5 * normal.Lead(l)!.T);
                f.Defaults(Default.None, Except(V1toV4));
                break;
            case 2:
                foreach (var l in V1toV4) f.Range($"ST elevation 0.3 mV in {l} (mV)", f.Lead(l).St60, 0.25, 0.35);
                f.Defaults(Default.St);
                break;
            case 3:
                foreach (var l in new[] { "V1", "V2", "V3" }) f.AtLeast($"Q wave in {l} (mV)", f.Lead(l).Q, 0.1);
                foreach (var l in V1toV4) f.AtLeast($"ST still raised in {l} (mV)", f.Lead(l).St60, 0.1);
                var acute = Stage(2);
                // Starting to invert means having lost more than half the earlier height, so a T
                // of 0.6 mV at 2 h must now be under 0.3 mV; it need not be negative yet.
                foreach (var l in V1toV4) f.Below($"T starting to invert in {l}: below the 2 h T (mV)", f.Lead(l).T, 0.5 * acute.Lead(l)!.T);
                f.Defaults(Default.St | Default.Qrs);
                break;
            case 4:
                var before = Stage(3);
                foreach (var l in V1toV4)
                {
                    // Only a fall from the previous stage is asked for, lead by lead, not a return
                    // to zero.
                    f.Below($"ST back towards baseline in {l}: under the 12 h level (mV)", f.Lead(l).St60, before.Lead(l)!.St60);
                    f.AtLeast($"deep T inversion in {l} (mV)", -f.Lead(l).T, 0.3);
                    f.Range($"symmetric T in {l}: descent/return", f.Lead(l).TAsymmetry, 0.75, 1.33);
                }
                foreach (var l in new[] { "V1", "V2", "V3" }) f.AtLeast($"Q wave in {l} (mV)", f.Lead(l).Q, 0.1);
                f.Defaults(Default.St | Default.Qrs | Default.Qtc);
                break;
            case 5:
                foreach (var l in new[] { "V1", "V2", "V3" }) f.AtLeast($"Q wave remains in {l} (mV)", f.Lead(l).Q, 0.1);
                // The slight allowance below zero lets a flat T pass while refusing one that is
                // still clearly inverted.
                foreach (var l in V1toV4) f.AtLeast($"T upright or flat in {l} (mV)", f.Lead(l).T, -0.05);
                // The Q waves last in V1 to V3, so those leads stay out of the per-lead defaults;
                // the ST default applies again elsewhere.
                f.Defaults(Default.Qrs, Except("V1", "V2", "V3"));
                break;
        }
        Report($"infarction_evolution stage {stage} ({labels[stage]})", a, f);
    }

    private static WfdbRecord Load(string name)
    {
        string path = Path.Combine(TestData.EcgAssets, name);
        // The path carries no extension. Testing for the header first gives a message naming the
        // record, instead of an error from inside the reader.
        Assert.True(File.Exists(path + ".hea"), $"record {name} is missing: {path}.hea not found");
        return WfdbReader.Read(path);
    }

    /// <summary>
    /// Writes the summary and all results before asserting, so the measurements are also there when
    /// the test fails. The assertion lists the failures again to make its message readable alone.
    /// </summary>
    private void Report(string name, EcgAnalysis a, Findings f)
    {
        output.WriteLine(a.Summary());
        foreach (var p in f.Passed) output.WriteLine("ok    " + p);
        foreach (var p in f.Failed) output.WriteLine("FAIL  " + p);
        Assert.True(f.Failed.Count == 0, $"{name}: {f.Failed.Count} finding(s) off:\n  " + string.Join("\n  ", f.Failed));
    }

    private static double Spread(IEnumerable<double> values)
    {
        // NaN marks a beat without the measurement. It is dropped because a single NaN would turn
        // the result into NaN; one remaining value gives 0, none gives NaN.
        var v = values.Where(x => !double.IsNaN(x)).ToList();
        return v.Count == 0 ? double.NaN : v.Max() - v.Min();
    }

    /// <summary>
    /// Largest normalised self-similarity over the lags. For 400, 600, 400, 600, 400, 600 the
    /// deviations are 100 either way and their squares sum to 60000. At lag 2 four products of
    /// 10000 give 40000, a result of 0.67, over the 0.5 limit used by the callers.
    /// </summary>
    private static double MaxAutocorrelation(IReadOnlyList<double> x, int maxLag)
    {
        double mean = x.Average(), var0 = x.Sum(v => (v - mean) * (v - mean));
        double best = double.MinValue;
        // The upper bound leaves at least two products in each sum. With two values or fewer no
        // lag is tried and the result is double.MinValue.
        for (int lag = 1; lag <= maxLag && lag < x.Count - 1; lag++)
        {
            double s = 0;
            for (int i = lag; i < x.Count; i++) s += (x[i] - mean) * (x[i - lag] - mean);
            best = Math.Max(best, s / var0);
        }
        return best;
    }

    /// <summary>P waves well inside the record (not cut by its ends) that lead no QRS.</summary>
    private static List<PWave> Blocked(EcgAnalysis a)
    {
        // The end is expressed in samples, like the P positions it is compared with.
        double fs = a.SamplingFrequency, end = a.DurationSeconds * fs;
        // A P near the start may be cut off, and one in the last half second may conduct to a QRS
        // that falls after the recording stops. Neither can be called blocked, so both margins are
        // left out.
        return a.PWaves.Where(p => p.ConductedBeat < 0 && p.Peak > 0.3 * fs && p.Peak < end - 0.5 * fs).ToList();
    }

    /// <summary>
    /// Tests both directions, since a P without a QRS and a QRS without a P are different
    /// departures from one-to-one conduction.
    /// </summary>
    private static void EveryPConducted(Findings f)
    {
        var blocked = Blocked(f.A);
        f.Check(blocked.Count == 0, $"every P conducted: {blocked.Count} P wave(s) without a QRS");
        f.Check(f.A.Beats.All(b => b.HasP), $"a P before every QRS: {f.A.Beats.Count(b => b.HasP)} of {f.A.Beats.Count}");
    }

    /// <summary>P-P intervals, each divided by the number of atrial cycles it spans (a P hidden in a QRS makes one interval two cycles).</summary>
    private static List<double> AtrialCycles(EcgAnalysis a)
    {
        // Intervals of 150 ms or less are too short for an atrial cycle in these records and would
        // drag the estimate below down.
        var pp = a.PpMs.Where(x => x > 150).OrderBy(x => x).ToList();
        if (pp.Count == 0) return [];
        // Takes a value a fifth of the way up the sorted list as the single cycle. That avoids
        // both the doubled intervals at the top and a lone short one at the bottom: with 11
        // intervals it is the third smallest.
        double shortest = pp[(int)(0.2 * (pp.Count - 1))];
        // With a cycle of 700 ms, an interval of 1420 ms rounds to 2 and becomes 710. The lower
        // limit of 1 stops an interval under half the cycle from being divided by zero. The time
        // order is kept.
        return a.PpMs.Where(x => x > 150).Select(x => x / Math.Max(1, Math.Round(x / shortest))).ToList();
    }

    private static void RegularP(Findings f, double lo, double hi)
    {
        var cycles = AtrialCycles(f.A);
        f.Range("sinus P rate /min", cycles.Count > 0 ? 60000 / Dsp(cycles) : double.NaN, lo, hi);
        // Uses the divided cycles, so a P hidden in a QRS does not make a steady sinus rhythm look
        // irregular.
        f.Below("regular P: coefficient of variation of the P-P cycle", RrStatistics.Of(cycles).Cv, 0.05);
    }

    /// <summary>Interval from each QRS back to the latest P before it.</summary>
    private static List<double> PToQrs(EcgAnalysis a) => a.Beats.Select(b =>
    {
        // Takes the latest P that starts before the QRS whether or not it conducts. Using only
        // conducted ones would hide the very dissociation this measures. Beats with no earlier P
        // are dropped.
        var p = a.PWaves.LastOrDefault(w => w.Onset < b.QrsOnset);
        return p == null ? double.NaN : (b.QrsOnset - p.Onset) * 1000 / a.SamplingFrequency;
    }).Where(v => !double.IsNaN(v)).ToList();

    /// <summary>
    /// When the P waves drive the beats this interval barely changes; when the two run
    /// independently it drifts over much of the atrial cycle. The caller sets how much drift is
    /// enough: 100 ms for the tachycardia, 200 for the complete block.
    /// </summary>
    private static void Dissociated(Findings f, double minimumSpread) =>
        f.AtLeast("P and QRS unrelated: spread of P-to-QRS intervals ms", Spread(PToQrs(f.A)), minimumSpread);

    private static void LbbbShape(Findings f)
    {
        foreach (var l in new[] { "I", "V6" })
            f.Check(f.Lead(l).R > f.Lead(l).S && f.Lead(l).Q < 0.05, $"left bundle branch block shape: broad R, no q in {l}: R {f.Lead(l).R:F2}, S {f.Lead(l).S:F2}, q {f.Lead(l).Q:F2} mV");
        f.Check(f.Lead("V1").S > 2 * f.Lead("V1").R, $"left bundle branch block shape: QS or rS in V1: R {f.Lead("V1").R:F2}, S {f.Lead("V1").S:F2} mV");
    }

    /// <summary>
    /// Varying RR has several causes, so the checks first fix the PR and the P shape, which points
    /// to one pacemaker, and then ask the variation itself to follow a smooth cycle.
    /// </summary>
    private static void SinusArrhythmia(Findings f)
    {
        var a = f.A;
        f.Below("constant PR: spread over beats ms", Spread(a.Beats.Where(b => b.HasP).Select(b => b.PrMs)), 20);
        var pII = a.Beats.Where(b => b.HasP).Select(b => b.PAmplitudes["II"]).ToList();
        // The spread is taken as a share of the mean: P waves averaging 0.12 mV may differ by less
        // than 0.03 mV.
        f.Below("P of constant shape: spread of P in II over its mean", Spread(pII) / pII.Average(), 0.25);
        // CycleFit times each RR by the beat that ends it, hence it skips the first beat so that
        // times and intervals have equal length.
        var (period, fit) = CycleFit(a);
        f.Range("P-P cycle period s (about 4 s)", period, 3, 5);
        f.AtLeast("smooth cycle: share of RR variance a sine explains", fit, 0.7);
        f.AtLeast("longest minus shortest RR ms", a.Rr.MaxMs - a.Rr.MinMs, 160);
        f.Rate(60, 90);
        f.Defaults();
    }

    /// <summary>Best sine fit of RR against time, periods 2-8 s: its period and the share of variance it explains.</summary>
    private static (double Period, double Fit) CycleFit(EcgAnalysis a) =>
        SineFit(a.Beats.Skip(1).Select(b => b.Fiducial / a.SamplingFrequency).ToArray(), [.. a.RrMs], 2, 8);

    /// <summary>Best sine fit of <paramref name="rr"/> against <paramref name="t"/> (s) over a range of periods: its period and the share of variance it explains.</summary>
    private static (double Period, double Fit) SineFit(double[] t, double[] rr, double shortest, double longest)
    {
        // The total squared deviation is the yardstick for the fit: the share explained is one
        // minus what the sine leaves over, divided by this.
        double mean = rr.Average(), total = rr.Sum(v => (v - mean) * (v - mean));
        (double, double) best = (double.NaN, 0);
        // Tries each period in steps of 0.05 s. For a fixed period the best amplitude and phase
        // come from a small linear system, so only the period has to be searched.
        for (double p = shortest; p <= longest; p += 0.05)
        {
            // Sums for the least-squares fit of y = bs * sin + bc * cos. Using both terms covers
            // any phase without searching for it.
            double ss = 0, cc = 0, sc = 0, sy = 0, cy = 0;
            for (int i = 0; i < rr.Length; i++)
            {
                double s = Math.Sin(2 * Math.PI * t[i] / p), c = Math.Cos(2 * Math.PI * t[i] / p), y = rr[i] - mean;
                ss += s * s; cc += c * c; sc += s * c; sy += s * y; cy += c * y;
            }
            double det = ss * cc - sc * sc;
            // A determinant near zero means that sine and cosine cannot be told apart at these
            // times, so the system has no single solution and the period is skipped.
            if (Math.Abs(det) < 1e-9) continue;
            // Cramer's rule for the two weights; together they fix the height and phase of the
            // sine.
            double bs = (sy * cc - cy * sc) / det, bc = (cy * ss - sy * sc) / det;
            double residual = 0;
            for (int i = 0; i < rr.Length; i++)
            {
                double y = rr[i] - mean - bs * Math.Sin(2 * Math.PI * t[i] / p) - bc * Math.Cos(2 * Math.PI * t[i] / p);
                residual += y * y;
            }
            double fit = 1 - residual / total;
            // Strictly greater keeps the shortest period on a tie. When no period explains
            // anything, or all values are equal and the share is 0/0, the result stays at NaN with
            // a fit of 0.
            if (fit > best.Item2) best = (p, fit);
        }
        return best;
    }

    private static void PrematureAtrial(Findings f)
    {
        var a = f.A;
        var beats = a.Beats;
        // The median holds although one beat in four is early. Of the intervals 520, 800, 800 and
        // 900 it picks 800, so neither the early beat nor the pause after it shifts the reference.
        double sinusRr = Dsp(beats.Where(b => !double.IsNaN(b.RrBeforeMs)).Select(b => b.RrBeforeMs));
        // The first beat has NaN before it, and a comparison with NaN is false, so it is not
        // counted as early.
        var early = Enumerable.Range(0, beats.Count).Where(k => beats[k].RrBeforeMs < 0.8 * sinusRr).ToList();
        f.Range("sinus rate /min", 60000 / sinusRr, 70, 80);
        // Needs two early beats at least, because All is true when there is no gap to compare.
        // Early beats 3, 7 and 11 pass.
        f.Check(early.Count >= 2 && early.Zip(early.Skip(1), (x, y) => y - x).All(d => d == 4), $"every 4th beat early: early beats {string.Join(",", early)}");
        foreach (int k in early)
        {
            var b = beats[k];
            f.Range($"coupling of beat {k}, share of the sinus RR", b.RrBeforeMs / sinusRr, 0.55, 0.70);
            // A beat without a visible P is given 0, which satisfies the next check: the early P
            // may lie hidden in the T before it.
            double pII = b.HasP ? b.PAmplitudes["II"] : 0;
            f.Check(pII < 0.05, $"P of beat {k} of a different shape: flat or inverted in II ({(b.HasP ? pII.ToString("F3") + " mV" : "none")})");
            // Width is read from the beat's class, not from the beat itself, so it is the class
            // measurement shared by beats of the same shape.
            var m = a.Classes[b.ClassIndex];
            f.Below($"narrow QRS of beat {k} (ms)", m.QrsDurationMs, 110);
            // The last beat has no interval after it and is skipped. Coupling 500 plus pause 900
            // over twice 800 is 0.875, under 1, because the early atrial beat resets the sinus
            // cycle.
            if (!double.IsNaN(b.RrAfterMs))
                f.Below($"pause after beat {k} shorter than fully compensatory: coupling + pause over two sinus RR", (b.RrBeforeMs + b.RrAfterMs) / (2 * sinusRr), 1);
        }
        f.Defaults();
    }

    /// <summary>
    /// Median that returns one of the observed values: with an even count it takes the upper of the
    /// middle two instead of averaging. An empty input gives NaN, so callers with nothing measured
    /// do not throw.
    /// </summary>
    private static double Dsp(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return v.Length == 0 ? double.NaN : v[v.Length / 2];
    }

    private static void Wenckebach(Findings f)
    {
        var a = f.A;
        RegularP(f, 75, 90);
        var blocked = Blocked(a);
        f.AtLeast("a P not followed by a QRS: count", blocked.Count, 1);
        // Groups: the beats between two blocked P waves.
        var groups = Groups(a, blocked);
        f.AtLeast("complete groups between dropped beats", groups.Count, 1);
        foreach (var g in groups)
        {
            var pr = g.Select(b => b.PrMs).ToList();
            // Three conducted beats and the dropped fourth P make a 4:3 group. Groups leaves out
            // the incomplete stretches at both ends of the record, so each one here should be
            // whole.
            f.Check(g.Count == 3, $"4:3 groups: {g.Count} conducted beats in a group");
            // Each PR must exceed the one before by at least 20 ms: 180, 230, 270 passes, while
            // 180, 230, 240 fails on its last step.
            f.Check(pr.Zip(pr.Skip(1), (x, y) => y - x).All(d => d >= 20), $"PR lengthens beat by beat: {string.Join(", ", pr.Select(p => p.ToString("F0")))} ms");
        }
        var rr = a.RrMs;
        double median = Dsp(rr);
        // The interval over the dropped beat stands out against the median of the conducted ones;
        // at a median of 800 ms it must reach 1040 ms.
        f.AtLeast("RR in groups: longest RR over the median", rr.Max() / median, 1.3);
        f.Defaults(Default.Pr | Default.SinusP);
        // Averages the conducted P waves themselves, in place of the sinus-P default left out
        // above. DefaultIfEmpty supplies NaN because Average throws when no P conducts.
        foreach (var l in new[] { "I", "II", "aVF" }) f.Above($"P upright in {l} (mV)", a.PWaves.Where(p => p.ConductedBeat >= 0).Select(p => p.Amplitudes[l]).DefaultIfEmpty(double.NaN).Average(), 0);
    }

    private static List<List<BeatMeasurement>> Groups(EcgAnalysis a, List<PWave> blocked)
    {
        var groups = new List<List<BeatMeasurement>>();
        // Joins neighbouring blocked waves, so n of them give n - 1 groups and a single one gives
        // none. Beats before the first and after the last are left out, as their group may be cut
        // by the record's ends.
        for (int i = 0; i + 1 < blocked.Count; i++)
            groups.Add(a.Beats.Where(b => b.Fiducial > blocked[i].Peak && b.Fiducial < blocked[i + 1].Peak && b.HasP).ToList());
        return groups;
    }

    private static void MobitzII(Findings f)
    {
        var a = f.A;
        RegularP(f, 75, 90);
        var conducted = a.Beats.Where(b => b.HasP).Select(b => b.PrMs).ToList();
        f.Range("PR of conducted beats ms", a.Pr, 160, 200);
        f.Below("PR of conducted beats constant: spread ms", Spread(conducted), 20);
        var blocked = Blocked(a);
        // Uses the same starting margin as Blocked, so each blocked P is found in this list and
        // its index can serve as its number in the sequence.
        var all = a.PWaves.Where(p => p.Peak > 0.3 * a.SamplingFrequency).ToList();
        var blockedIndex = blocked.Select(p => all.IndexOf(p)).ToList();
        // Blocked numbers 3, 7 and 11 differ by 4 and pass. Two are required, because with fewer
        // there is no spacing to compare and All would be true.
        f.Check(blocked.Count >= 2 && blockedIndex.Zip(blockedIndex.Skip(1), (x, y) => y - x).All(d => d == 4),
            $"every 4th P not conducted: blocked P numbers {string.Join(",", blockedIndex)} of {all.Count}");
        foreach (var g in Groups(a, blocked))
        {
            var pr = g.Select(b => b.PrMs).ToList();
            // This is what sets the record apart from the Wenckebach one: there the PR must grow
            // by 20 ms a beat within a group, here the whole group must stay within 20 ms.
            f.Below("no PR lengthening before the dropped beat: PR spread in the group ms", Spread(pr), 20);
        }
        f.Range("QRS ms", a.QrsDuration, 120, 140);
        var v1 = f.Lead("V1");
        f.Check(v1.HasRsrPrime && v1.RPrime > v1.FirstR, $"right bundle branch block shape: rSR' in V1 (r {v1.FirstR:F2}, R' {v1.RPrime:F2} mV)");
        foreach (var l in new[] { "I", "V6" }) f.Above($"right bundle branch block shape: broad S in {l} (ms)", f.Lead(l).SDurationMs, 40);
        f.Defaults(Default.Pr | Default.Qrs | Default.SinusP);
        foreach (var l in new[] { "I", "II", "aVF" }) f.Above($"P upright in {l} (mV)", f.Lead(l).P, 0);
        f.Below("P inverted in aVR (mV)", f.Lead("aVR").P, 0);
    }

    private static void CompleteBlock(Findings f)
    {
        var a = f.A;
        RegularP(f, 85, 95);
        f.Regular("regular QRS");
        f.Rate(35, 42);
        Dissociated(f, 200);
        // The P train (its waves where they were found, else where its period puts them) against each QRS and T; a P
        // overlapping a QRS (peak +- its onset-to-peak time) falls inside it.
        double pp = Dsp(AtrialCycles(a)) * a.SamplingFrequency / 1000;
        // Median time from onset to peak, used as the half-width of a P that has no measured
        // extent because it was not found.
        double half = Dsp(a.PWaves.Select(p => (double)(p.Peak - p.Onset)));
        int inQrs = 0, inT = 0;
        // Walks the P train from the first wave found to the end of the record. Without any P it
        // starts at double.MaxValue, the loop does not run and both counts stay at 0.
        for (double t = a.PWaves.Count > 0 ? a.PWaves[0].Peak : double.MaxValue; t < a.DurationSeconds * a.SamplingFrequency; t += pp)
        {
            var seen = a.PWaves.FirstOrDefault(p => Math.Abs(p.Peak - t) < 0.1 * pp);
            // Moves onto the real wave when one lies within a tenth of a cycle, so small errors in
            // the period do not add up from step to step.
            if (seen != null) t = seen.Peak;
            // For a QRS it is enough that the P overlaps its edge, while for a T the peak itself
            // must lie inside. The QRS is tested first, so one P is counted once.
            if (a.Beats.Any(b => t + half >= b.QrsOnset && t - half <= b.QrsOffset)) inQrs++;
            else if (a.Beats.Any(b => t > b.QrsOffset && t <= b.TEnd)) inT++;
        }
        f.AtLeast("P waves falling inside a QRS: count", inQrs, 1);
        f.AtLeast("P waves falling inside a T wave: count", inT, 1);
        f.Range("wide escape QRS ms", a.QrsDuration, 130, 160);
        f.Defaults(Default.Rhythm | Default.Qrs);
        foreach (var l in new[] { "I", "II", "aVF" }) f.Above($"P upright in {l} (mV)", a.PWaves.Select(p => p.Amplitudes[l]).DefaultIfEmpty(double.NaN).Average(), 0);
    }

    private static void Bigeminy(Findings f)
    {
        var a = f.A;
        var beats = a.Beats;
        // Index 0 is the main class, so the second class is taken as the premature shape; -1 says
        // that there is none.
        int pvcClass = a.Classes.Count > 1 ? 1 : -1;
        var classes = beats.Select(b => b.ClassIndex).ToList();
        // Differing neighbours alone would also fit three shapes in turn; the printed sequence,
        // such as 0101, shows which classes took part.
        f.Check(classes.Count >= 4 && classes.Zip(classes.Skip(1), (x, y) => x != y).All(x => x),
            $"sinus and premature beats alternate one to one: classes {string.Join("", classes)}");
        f.Rate(65, 75);
        // Without a second class the remaining checks have nothing to measure. The failure is
        // recorded and the defaults are still applied before returning.
        if (pvcClass < 0) { f.Check(false, "a second (premature ventricular) beat class"); f.Defaults(); return; }
        var v = a.Classes[pvcClass];
        f.Range("premature QRS ms", v.QrsDurationMs, 140, 180);
        f.Check(beats.Where(b => b.ClassIndex == pvcClass).All(b => !b.HasP), "no P before the premature beats");
        // The three leads with the largest net QRS are used, as there the direction of the complex
        // is clearest.
        var main = v.Leads.Values.OrderByDescending(m => Math.Abs(m.QrsNetAmplitude)).Take(3).ToList();
        foreach (var m in main) f.Check(Math.Sign(m.T) == -Math.Sign(m.QrsNetAmplitude), $"premature beat's T opposite to its QRS in {m.Lead}: QRS {m.QrsNetAmplitude:F2}, T {m.T:F2} mV");
        // Two sinus cycles: the P-P interval from the sinus beat before the premature one to the sinus beat after it.
        for (int k = 1; k < beats.Count - 1; k++)
        {
            // The measurement needs a P on the sinus beat at each side. Premature beats lacking
            // one are passed over, not failed.
            if (beats[k].ClassIndex != pvcClass || !beats[k - 1].HasP || !beats[k + 1].HasP) continue;
            var pBefore = a.PWaves.Last(p => p.ConductedBeat == k - 1);
            var pAfter = a.PWaves.Last(p => p.ConductedBeat == k + 1);
            double twoCycles = (pAfter.Peak - pBefore.Peak) * 1000 / a.SamplingFrequency;
            // With coupling of 480 ms and a pause of 1120 ms the sum is 1600; if the two sinus
            // cycles also last 1600 ms the difference is 0. A premature beat that had reset the
            // sinus node would give a clearly negative value.
            f.Range($"fully compensatory pause at beat {k}: coupling + pause minus two sinus cycles ms", beats[k].RrBeforeMs + beats[k].RrAfterMs - twoCycles, -40, 40);
        }
        f.Defaults();
    }

    /// <summary>
    /// The record holds sinus beats, a fast run and sinus beats again. The whole is analysed to
    /// find the run; the parts before and after are then analysed alone for their QTc. The general
    /// defaults are not applied here.
    /// </summary>
    private static Findings Torsades(WfdbRecord record)
    {
        var whole = EcgAnalyzer.Analyze(record);
        var f = new Findings(whole);
        double fs = record.SamplingFrequency;
        var beats = whole.Beats;
        // The run: beats closer than 400 ms to the one before.
        var fast = Enumerable.Range(1, Math.Max(0, beats.Count - 1)).Where(k => beats[k].RrBeforeMs < 400).ToList();
        // Fewer than three fast beats are no run, and the indexing below needs at least one, so
        // the failure is recorded and the method returns.
        if (fast.Count < 3)
        {
            f.Check(false, $"a run of polymorphic ventricular tachycardia: {fast.Count} fast beats");
            return f;
        }
        // The run reaches from the first fast beat to the last, and any slower beat between them
        // is included. The first one is the premature beat that starts it.
        int firstVt = fast[0], lastVt = fast[^1];
        double startS = beats[firstVt].QrsOnset / fs, endS = beats[lastVt].QrsOffset / fs;
        f.Range("sinus beats before the run s", startS, 2, 3);
        f.Range("run length s", endS - startS, 5, 6);
        var run = beats.Skip(firstVt).Take(lastVt - firstVt + 1).ToList();
        // Leaves out the first beat, whose interval is its coupling to the last sinus beat and not
        // a cycle of the tachycardia.
        double runRate = 60000 / run.Skip(1).Average(b => b.RrBeforeMs);
        f.Range("polymorphic VT rate /min", runRate, 200, 260);

        // Stops 20 ms short of the first run complex, so its upstroke does not enter the
        // measurement of the sinus beats.
        var before = EcgAnalyzer.Analyze(record, 0, beats[firstVt].QrsOnset - (int)(0.02 * fs));
        // Starts 350 ms after the last run complex to leave its T wave behind. The length is
        // shortened by the same amount, so the slice ends with the record.
        var after = EcgAnalyzer.Analyze(record, beats[lastVt].QrsOffset + (int)(0.35 * fs), record.SampleCount - beats[lastVt].QrsOffset - (int)(0.35 * fs));
        f.Above("QTc of the sinus beats before ms", before.Qtc, 550);
        f.Above("QTc of the sinus beats after (long QT again) ms", after.Qtc, 550);
        f.Check(after.Beats.Count >= 1 && after.PWavesPresent, $"sinus beats after the run: {after.Beats.Count} beats, P present {after.PWavesPresent}");
        f.Check(before.PWavesPresent, "sinus beats before the run");
        // The QT starts at the QRS onset, so the coupling is extended back from the fiducial point
        // to the onset. The onset comes first, so the bracket is negative: 440 - (-40) gives 480
        // ms, which passes against a QT of 560.
        f.Below("premature beat on the T wave: coupling interval under the sinus QT (ms)", beats[firstVt].RrBeforeMs - (beats[firstVt - 1].QrsOnset - beats[firstVt - 1].Fiducial) * 1000 / fs, before.Qt);

        // The lead where the twisting shows most.
        string lead = EcgAnalyzer.StandardLeads.OrderByDescending(l => run.Max(b => b.QrsPeakToPeakByLead[l]) / run.Min(b => b.QrsPeakToPeakByLead[l])).First();
        var size = run.Select(b => b.QrsPeakToPeakByLead[lead]).ToArray();
        // Tests the lead chosen for the widest change, so it asks that the twist be visible in at
        // least one lead, not in all of them.
        f.AtLeast($"QRS amplitude waxes and wanes in {lead}: largest over smallest", size.Max() / size.Min(), 2);
        // The period of the waxing and waning from all the run's complexes: picking single maxima mistakes the beat-to-beat
        // scatter on a broad crest for a new cycle.
        var (cycle, fit) = SineFit([.. run.Select(b => b.Fiducial / fs)], size, 0.8, 4);
        // The limits lie inside the 0.8 to 4 s searched, so a best fit at either edge of the
        // search fails.
        f.Range("amplitude cycle s", cycle, 1.5, 3);
        // Some period always fits best, even for random sizes. Requiring half of the variance
        // makes the cycle length above mean something.
        f.AtLeast("amplitude cycle: share of the QRS size variance a sine explains", fit, 0.5);
        return f;
    }
}
