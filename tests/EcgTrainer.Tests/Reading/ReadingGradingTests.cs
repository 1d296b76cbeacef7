/*
 * Tests the grading rules without the app's screens, on keys made from measured records. One
 * theory crosses three sources with the reading steps and three qualities of answer, building the
 * answers at set distances from the key; another runs a table of special cases. Both fetch keys
 * through a shared static cache, so a record is not measured again for each row and tests must not
 * alter a key. The last test grades an empty reading as a whole.
 */
using System.Collections.Concurrent;
using EcgTrainer.Ecg;
using EcgTrainer.Platform.Services;
using EcgTrainer.Progress;
using EcgTrainer.Reading;
using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Wfdb;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Reading;

public sealed class ReadingGradingTests
{
    private const int AnteriorStemi = 22;
    private static readonly string Mit100 = Path.Combine(AppHarness.RepoRoot, "tests", "data", "wfdb", "100");
    /// <summary>
    /// Keyed by the source text, such as "teaching 22", and shared by tests that may run in
    /// parallel, hence the concurrent dictionary.
    /// </summary>
    private static readonly ConcurrentDictionary<string, ReadingKey> Keys = new();

    /// <summary>The key of a teaching ECG ("teaching N"), a practice variant of one ("variant N") or MIT record 100 with its annotations.</summary>
    internal static ReadingKey KeyOf(string source) => Keys.GetOrAdd(source, s =>
    {
        var parts = s.Split(' ');
        if (parts[0] == "recording")
        {
            // The recording stays open until the key has been built from its annotations, and is
            // disposed on return.
            using var r = Recording.Open(Mit100, out _);
            return ReadingKey.ForRecording(MeasurementSummary.Of(WfdbReader.Read(Mit100)), r.Annotations);
        }
        // The number after the space is the ECG index from 0. Variants use a fixed seed, so the
        // same source gives the same trace on each run.
        int ecg = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        var record = parts[0] == "variant"
            ? new PracticeVariant(ecg, 0x5EED_0026UL, new Log()).Synthesise()
            : WfdbReader.Read(Path.Combine(AppHarness.RepoAssets, "ecg", EcgLibrary.RecordNames[ecg]));
        // The diagnoses accepted besides the ECG's own come from the practice plan, not from the
        // measurement.
        return ReadingKey.ForLibrary(ecg, MeasurementSummary.Of(record), PracticePlan.AlsoRight(ecg));
    });

    public static TheoryData<string, ReadingStep, string, StepGrade> WholeReadings()
    {
        // For an axis that can't be graded the expected grade is NotGraded for all three kinds, so
        // even the "wrong" row must not be marked wrong.
        var data = new TheoryData<string, ReadingStep, string, StepGrade>();
        foreach (string source in new[] { "teaching 22", "variant 22", "recording" })
            foreach (var step in Enum.GetValues<ReadingStep>())
                foreach (var (kind, grade) in new[] { ("right", StepGrade.Right), ("near", StepGrade.Near), ("wrong", StepGrade.Wrong) })
                    // Record 100 has leads MLII and V5 only: no axis to read, and no PR measured under its P waves.
                    data.Add(source, step, kind, source == "recording" && step == ReadingStep.Axis ? StepGrade.NotGraded : grade);
        return data;
    }

    [Theory]
    [MemberData(nameof(WholeReadings))]
    public void EachStepOfATeachingEcgAVariantAndARecordingGradesRightNearAndWrong(string source, ReadingStep step, string kind, StepGrade expected)
    {
        var key = KeyOf(source);
        // Only the step under test is filled in; the other answers stay open and must not affect
        // its grade.
        var answers = Answer(source, step, kind, key);
        Assert.Equal(expected, ReadingGrader.Grade(step, answers, key).Grade);
    }

    // Answers made from the record's own figures at a given distance, and from the catalogue where it fixes a finding.
    private static ReadingAnswers Answer(string source, ReadingStep step, string kind, ReadingKey key)
    {
        var a = new ReadingAnswers();
        bool recording = source == "recording";
        // Adds one of three offsets to the true value, chosen by kind.
        double Off(double truth, double right, double near, double wrong) => truth + (kind == "right" ? right : kind == "near" ? near : wrong);
        switch (step)
        {
            case ReadingStep.Rate:
                // Scaled rather than shifted, so the distance follows the rate: a key of 100 gives
                // 107, 86 and 135.
                a.RatePerMinute = key.Rate * (kind == "right" ? 1.07 : kind == "near" ? 0.86 : 1.35);
                break;
            case ReadingStep.Rhythm:
                // Near gets one finding wrong, the regularity; wrong flips the P waves as well.
                // The flips need a key that has these values, as negating a null bool gives null.
                a.Regular = kind == "right" ? key.Regular : !key.Regular;
                a.PBeforeEveryQrs = kind == "wrong" ? !key.PBeforeEveryQrs : key.PBeforeEveryQrs;
                a.Atrial = key.Atrial[0];
                break;
            case ReadingStep.Axis:
                // With no axis in the key, 60 serves as the base so that there is still an answer
                // to leave ungraded. An axis of 60 gives 70, 35 and 160.
                a.AxisDegrees = Off(double.IsNaN(key.Axis) ? 60 : key.Axis, 10, -25, 100);
                break;
            case ReadingStep.Intervals:
                double Tol(double ms) => ReadingGrader.IntervalToleranceOf(ms);
                // PR stays within half a tolerance for all kinds, or empty where the key has none,
                // so QRS and QT alone decide the grade.
                a.PrMs = double.IsNaN(key.Pr) ? null : key.Pr - 0.5 * Tol(key.Pr);
                // Near puts only QRS outside, at 1.5 tolerances, with QT still half a tolerance
                // off. Wrong moves both well out, QRS by 3 and QT by 2.5. With a tolerance of 20
                // ms, QRS is off by 10, 30 or 60 ms.
                a.QrsMs = Off(key.Qrs, 0.5 * Tol(key.Qrs), 1.5 * Tol(key.Qrs), 3 * Tol(key.Qrs));
                a.QtMs = Off(key.Qt, -0.5 * Tol(key.Qt), -0.5 * Tol(key.Qt), -2.5 * Tol(key.Qt));
                break;
            case ReadingStep.St:
                for (int i = 0; i < 4; i++)
                {
                    var t = Territory.All[i];
                    var st = t.Leads.Where(key.St.ContainsKey).Select(l => key.St[l]).ToArray();
                    var tw = t.Leads.Where(key.T.ContainsKey).Select(l => key.T[l]).ToArray();
                    // A margin of 0 gives the plain class of the measured values; a territory
                    // without recorded leads stays null.
                    a.St[i] = st.Length == 0 ? null : ReadingGrader.Classify(st, 0);
                    a.TInverted[i] = tw.Length > 0 && ReadingGrader.Inverted(tw, 0);
                }
                if (!recording)
                {
                    // The catalogue's anterior infarction: ST raised 0.2-0.4 mV in V1-V4 in every variant.
                    Assert.Equal([StChange.Elevated, StChange.Elevated], new[] { a.St[2], a.St[3] });
                    // One territory too many is near; missing both raised territories is wrong.
                    if (kind == "near") a.St[1] = StChange.Elevated;
                    if (kind == "wrong") a.St[2] = a.St[3] = StChange.Normal;
                }
                else
                {
                    // Lead II at -0.04 mV reads as depressed within the tolerance, not beyond it.
                    Assert.InRange(key.St["II"], -0.05, -0.01);
                    if (kind == "near") a.St[0] = StChange.Depressed;
                    if (kind == "wrong") a.St[0] = StChange.Elevated;
                }
                break;
            case ReadingStep.Diagnosis:
                int truth = recording ? 0 : AnteriorStemi;
                // Near names the right diagnosis plus one that doesn't belong; wrong names only
                // another one.
                a.Diagnoses.AddRange(kind == "right" ? [truth] : kind == "near" ? [truth, 4] : [recording ? 5 : 26]);
                break;
        }
        return a;
    }

    /// <summary>
    /// Each row holds a rule's name, the source, a change to the answers, the step and the expected
    /// grade. The change is applied to answers that already carry the key's QRS and QT, which is
    /// why the junctional row can pass those two back unchanged.
    /// </summary>
    public static TheoryData<string, string, Action<ReadingAnswers>, ReadingStep, StepGrade> Rules => new()
    {
        { "AF has no PR: none is right", "teaching 5", a => Intervals(a, null, 98, 320), ReadingStep.Intervals, StepGrade.Right },
        { "AF has no PR: a figure is wrong", "teaching 5", a => Intervals(a, 160, 98, 320), ReadingStep.Intervals, StepGrade.Near },
        { "Wenckebach: any PR of the strip", "teaching 10", a => Intervals(a, 190, 96, 372), ReadingStep.Intervals, StepGrade.Right },
        { "Wenckebach: a PR no beat has", "teaching 10", a => Intervals(a, 450, 96, 372), ReadingStep.Intervals, StepGrade.Near },
        { "junctional escape: a retrograde P gives no PR", "teaching 8", a => Intervals(a, null, a.QrsMs, a.QtMs), ReadingStep.Intervals, StepGrade.Right },
        { "asystole: rate 0", "teaching 20", a => a.RatePerMinute = 0, ReadingStep.Rate, StepGrade.Right },
        { "asystole: a rate", "teaching 20", a => a.RatePerMinute = 30, ReadingStep.Rate, StepGrade.Wrong },
        { "asystole: no QRS to measure", "teaching 20", a => Intervals(a, null, null, null), ReadingStep.Intervals, StepGrade.Right },
        { "asystole: no axis", "teaching 20", a => a.AxisDegrees = 60, ReadingStep.Axis, StepGrade.NotGraded },
        { "VF: no rate to count", "teaching 19", a => a.RatePerMinute = 300, ReadingStep.Rate, StepGrade.NotGraded },
        { "axis -6: left quadrant", "teaching 25", a => a.AxisQuadrant = AxisQuadrant.Left, ReadingStep.Axis, StepGrade.Right },
        { "axis -6: normal quadrant, beside the border", "teaching 25", a => a.AxisQuadrant = AxisQuadrant.Normal, ReadingStep.Axis, StepGrade.Near },
        { "axis -6: right quadrant", "teaching 25", a => a.AxisQuadrant = AxisQuadrant.Right, ReadingStep.Axis, StepGrade.Wrong },
        { "axis -6: degrees win over a quadrant", "teaching 25", a => (a.AxisDegrees, a.AxisQuadrant) = (5, AxisQuadrant.Right), ReadingStep.Axis, StepGrade.Right },
        { "axis left open", "teaching 25", _ => { }, ReadingStep.Axis, StepGrade.Wrong },
        { "Mobitz II also shows RBBB", "teaching 11", a => a.Diagnoses.Add(13), ReadingStep.Diagnosis, StepGrade.Right },
        { "a look-alike is no diagnosis", "teaching 6", a => a.Diagnoses.Add(5), ReadingStep.Diagnosis, StepGrade.Wrong },
        { "no diagnosis named", "teaching 6", _ => { }, ReadingStep.Diagnosis, StepGrade.Wrong },
        { "complete block: P dissociated", "teaching 12", a => (a.Regular, a.PBeforeEveryQrs, a.Atrial) = (true, false, AtrialKind.Dissociated), ReadingStep.Rhythm, StepGrade.Right },
        { "complete block read as sinus", "teaching 12", a => (a.Regular, a.PBeforeEveryQrs, a.Atrial) = (true, true, AtrialKind.Sinus), ReadingStep.Rhythm, StepGrade.Wrong },
        { "RBBB: T inverted in V1 and V2", "teaching 13", a => St(a, septalTInverted: true), ReadingStep.St, StepGrade.Right },
        { "RBBB: septal T missed", "teaching 13", a => St(a, septalTInverted: false), ReadingStep.St, StepGrade.Near },
    };

    /// <summary>
    /// Sets all three at once, so a null clears a figure that was filled in beforehand.
    /// </summary>
    private static void Intervals(ReadingAnswers a, double? pr, double? qrs, double? qt) => (a.PrMs, a.QrsMs, a.QtMs) = (pr, qrs, qt);

    private static void St(ReadingAnswers a, bool septalTInverted)
    {
        // The four territories are answered as normal, leaving the T wave at index 3 as the only
        // difference between the two RBBB rows.
        for (int i = 0; i < 4; i++) a.St[i] = StChange.Normal;
        a.TInverted[3] = septalTInverted;
    }

    [Theory]
    [MemberData(nameof(Rules))]
    public void TheGradingRulesOfTheTeachingEcgsHold(string rule, string source, Action<ReadingAnswers> answer, ReadingStep step, StepGrade expected)
    {
        var key = KeyOf(source);
        // QRS and QT start out right, so a row can vary the PR alone; the row's change runs
        // afterwards and may overwrite them.
        var a = new ReadingAnswers { QrsMs = key.Qrs, QtMs = key.Qt };
        answer(a);
        // The rule's name is the failure message, which tells apart rows with the same source and
        // step.
        Assert.True(expected == ReadingGrader.Grade(step, a, key).Grade, rule);
    }

    [Fact]
    public void AFullReadingGradesEveryStepAndAnOpenReadingIsWrongWhereTheRecordHasAValue()
    {
        var key = KeyOf("teaching 22");
        var results = ReadingGrader.GradeAll(new ReadingAnswers(), key);
        // Results must come in the order of the enum, one for each step.
        Assert.Equal(Enum.GetValues<ReadingStep>(), results.Select(r => r.Step));
        // This record has a value to find in every step, so an open answer counts as wrong, unlike
        // asystole, where empty intervals are right.
        Assert.All(results, r => Assert.Equal(StepGrade.Wrong, r.Grade));
    }
}
