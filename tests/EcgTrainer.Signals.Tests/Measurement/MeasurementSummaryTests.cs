/*
 * Runs MeasurementSummary.Of on the teaching ECGs and on hand-built beat lists, and compares its
 * figures with expected ranges. Lines holds one row of ranges per record; Records turns its keys
 * into test cases, and the local Check in the table test reads each range, with None, Any and
 * Variable as special values. The two records without a row, fibrillation and asystole, have their
 * own test that expects no figures at all. Runs feeds beat classes and intervals straight into an
 * EcgAnalysis, so the rule for a run is tested without any signal. The remaining tests look closer
 * at single records: the torsades run, the ST map and the two QTc formulas.
 */
using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Tests.Measurement;

/// <summary>What the measurements table shows for each teaching ECG meets the findings of its catalogue line.</summary>
public sealed class MeasurementSummaryTests
{
    /// <summary>
    /// Infinite bounds alone would not accept a NaN, since comparisons with NaN are false, so Check
    /// tests for this value by equality before it compares bounds.
    /// </summary>
    private static readonly (double Lo, double Hi) Any = (double.NegativeInfinity, double.PositiveInfinity);
    private static readonly (double, double) NormalPr = (120, 200), NarrowQrs = (0, 110), NormalQtc = (360, 450), NormalAxis = (-30, 90);
    /// <summary>
    /// NaN is unequal to itself, so None cannot be found with ==; Check looks at whether Lo is NaN
    /// instead. Variable is an ordinary pair and is compared with == before the PR gets to Check.
    /// </summary>
    private static readonly (double, double) None = (double.NaN, double.NaN), Variable = (-1, -1);

    /// <summary>
    /// A null Regular leaves the rhythm unchecked; the ranges include both ends.
    /// </summary>
    private sealed record Line((double Lo, double Hi) Rate, bool? Regular, (double Lo, double Hi) Pr, (double Lo, double Hi) Qrs,
        (double Lo, double Hi) Qtc, (double Lo, double Hi) Axis, (double Lo, double Hi) Atrial);

    /// <summary>
    /// A row names only what differs from a normal ECG: ecg10 gives a PR of 260 to 320 and keeps
    /// QRS up to 110, QTc 360 to 450 and axis -30 to 90. The atrial range is fixed to None, so a
    /// sinus record fails if the summary reports an atrial rate of its own.
    /// </summary>
    private static Line Sinus((double, double) rate, bool? regular = true, (double, double)? pr = null, (double, double)? qrs = null,
        (double, double)? qtc = null, (double, double)? axis = null) =>
        new(rate, regular, pr ?? NormalPr, qrs ?? NarrowQrs, qtc ?? NormalQtc, axis ?? NormalAxis, None);

    // None: the figure reads "not measurable"; Variable: the PR reads "variable"; Any: not spoken of by the line.
    private static readonly Dictionary<string, Line> Lines = new()
    {
        ["ecg01_normal_sinus_rhythm"] = Sinus((65, 80), pr: (140, 180), qrs: (80, 100), qtc: (380, 430), axis: (30, 75)),
        ["ecg02_sinus_bradycardia"] = Sinus((40, 52)),
        ["ecg03_sinus_tachycardia"] = Sinus((110, 130)),
        ["ecg04_sinus_arrhythmia"] = Sinus((60, 90), regular: false),
        ["ecg05_premature_atrial_complexes"] = Sinus(Any, regular: false),
        ["ecg06_atrial_fibrillation"] = new((90, 110), false, None, NarrowQrs, Any, Any, None),
        ["ecg07_atrial_flutter"] = new((70, 80), true, None, NarrowQrs, Any, Any, (280, 320)),
        ["ecg08_av_nodal_reentrant_tachycardia"] = new((170, 190), true, None, (0, 100), Any, Any, None),
        ["ecg09_junctional_escape_rhythm"] = Sinus((40, 55), pr: (0, 120)),
        ["ecg10_first_degree_av_block"] = Sinus((65, 80), pr: (260, 320)),
        ["ecg11_second_degree_av_block_mobitz_1"] = new(Any, false, Variable, NarrowQrs, Any, Any, (75, 90)),
        ["ecg12_second_degree_av_block_mobitz_2"] = new(Any, false, (160, 200), (120, 140), Any, Any, (75, 90)),
        ["ecg13_third_degree_av_block"] = new((35, 42), true, Variable, (130, 160), Any, Any, (85, 95)),
        ["ecg14_right_bundle_branch_block"] = Sinus((65, 80), qrs: (130, 150), axis: Any),
        ["ecg15_left_bundle_branch_block"] = Sinus((65, 80), qrs: (140, 170), axis: Any),
        ["ecg16_wolff_parkinson_white"] = Sinus((65, 80), pr: (90, 115), qrs: (120, 140), axis: Any),
        ["ecg17_ventricular_bigeminy"] = new((65, 75), false, Any, Any, Any, Any, None),
        ["ecg18_monomorphic_ventricular_tachycardia"] = new((160, 180), true, None, (150, 180), Any, (-180, -90), Any),
        ["ecg19_torsades_de_pointes"] = new(Any, false, Any, Any, (550, 800), Any, Any),
        ["ecg22_ventricular_paced_rhythm"] = new((68, 72), true, None, (150, 180), Any, (-90, -45), None),
        ["ecg23_anterior_stemi"] = Sinus((80, 100)),
        ["ecg24_inferior_stemi"] = Sinus((55, 70)),
        ["ecg25_nstemi"] = Sinus((90, 105)),
        ["ecg26_left_ventricular_hypertrophy"] = Sinus((65, 80), qrs: (95, 115), axis: (-30, 30)),
        ["ecg27_hyperkalaemia"] = Sinus((65, 80), pr: (200, 240), qrs: (115, 135)),
        ["ecg28_hypokalaemia"] = Sinus((70, 90), qtc: Any),
        ["ecg29_long_qt"] = Sinus((55, 65), qtc: (500, 800)),
    };

    /// <summary>
    /// A row added to Lines becomes a test case by itself; its key must be the record's file name
    /// without extension, as Load builds the path from it.
    /// </summary>
    public static TheoryData<string> Records => new(Lines.Keys);

    /// <summary>
    /// Deviations are gathered in a list and asserted once at the end, so a failing record shows
    /// all its wrong figures together.
    /// </summary>
    [Theory]
    [MemberData(nameof(Records))]
    public void TableFiguresMeetTheCatalogueLine(string name)
    {
        var s = MeasurementSummary.Of(Load(name));
        var line = Lines[name];
        var off = new List<string>();
        void Check(string what, double value, (double Lo, double Hi) range)
        {
            // The order of the cases matters: None demands NaN, Any then accepts whatever comes,
            // NaN included, and an ordinary range rejects NaN because both comparisons are false.
            // For flutter (280 to 320) an atrial rate of 300 passes, while 75 or NaN fails.
            bool ok = double.IsNaN(range.Lo) ? double.IsNaN(value) : range == Any || (value >= range.Lo && value <= range.Hi);
            if (!ok) off.Add($"{what} {value:F0} outside {range.Lo}..{range.Hi}");
        }
        Assert.True(s.Measurable);
        Check("rate", s.VentricularRate, line.Rate);
        if (line.Regular is { } regular && s.Regular != regular) off.Add($"regular {s.Regular}");
        // For a variable PR only the flag counts and the number is ignored. In the other rows the
        // flag itself is a failure, even where the PR range is Any, as for bigeminy.
        if (line.Pr == Variable) { if (!s.PrVariable) off.Add($"PR {s.PrMs:F0} not variable"); }
        else
        {
            if (s.PrVariable) off.Add("PR variable");
            Check("PR", s.PrMs, line.Pr);
        }
        Check("QRS", s.QrsMs, line.Qrs);
        Check("QTc", s.QtcBazettMs, line.Qtc);
        Check("axis", s.AxisDegrees, line.Axis);
        Check("atrial rate", s.AtrialRate, line.Atrial);
        // Fails both ways: a run missing in a record of WithRun, and a run reported in a record
        // outside it.
        if ((s.Run is not null) != WithRun.Contains(name)) off.Add($"run {s.Run}");
        Assert.True(off.Count == 0, name + ": " + string.Join("; ", off));
    }

    // Only torsades interrupts its rhythm with a run of other beats.
    private static readonly HashSet<string> WithRun = ["ecg19_torsades_de_pointes"];

    [Fact]
    public void TorsadesRunIsMeasuredApartFromTheSinusBeatsAroundIt()
    {
        var record = Load("ecg19_torsades_de_pointes");
        var a = EcgAnalyzer.Analyze(record);
        var s = MeasurementSummary.Of(a);
        // The beat bounds below use integer division: 5 * 200 / 60 gives 16 and 6 * 260 / 60 + 1
        // gives 27.
        var run = Assert.IsType<BeatRun>(s.Run);
        // 5-6 s of polymorphic ventricular tachycardia at 200-260/min, the premature beat that starts it included.
        Assert.InRange(run.Beats, 5 * 200 / 60, 6 * 260 / 60 + 1);
        Assert.True(run.SlowestRate >= 200 && run.FastestRate <= 260 && run.SlowestRate <= run.FastestRate, $"{run.SlowestRate:F0}-{run.FastestRate:F0}/min");
        Assert.True(run.Polymorphic);
        // The rate is the sinus beats' (whose long QT the card keeps), not a mean over both rhythms.
        var sinus = a.Beats.Skip(1).Where((b, k) => b.ClassIndex == 0 && a.Beats[k].ClassIndex == 0).Select(b => b.RrBeforeMs).ToList();
        // Skip(1) shifts the index, so a.Beats[k] is the beat before b. Only intervals between two
        // beats of class 0 are averaged; those leading into and out of the run are left out.
        Assert.Equal(60000 / sinus.Average(), s.VentricularRate, 0.5);
        Assert.InRange(s.VentricularRate, 50, 90);
        // Proves that the record can tell the two rates apart: the overall mean lies far above the
        // 50 to 90 just accepted.
        Assert.True(a.MeanRate > 150, "the mean over both rhythms this replaces");
        Assert.Equal(a.Qt, s.QtMs);
        Assert.InRange(s.QtcBazettMs, 550, 800);
    }

    /// <summary>
    /// The expected rate comes from intervals between two class 0 beats. With three alike these are
    /// 900, 900 and 900 ms, so 60000 / 900 = 66.7, written 1000 / 15; the 700 ms after the run does
    /// not count. In the polymorphic case both are 800 ms, hence 75, and the commonest class has
    /// only 2 of the 5 beats.
    /// </summary>
    public static TheoryData<string, int[], double[], int, bool, double> Runs => new()
    {
        // Classes and intervals before each beat (ms); beats of the run, polymorphic, rate (0 for no run).
        { "a couplet is no run", [0, 0, 0, 1, 1, 0, 0], [0, 900, 900, 450, 300, 700, 900], 0, false, 0 },
        { "three alike make a run", [0, 0, 0, 1, 1, 1, 0, 0], [0, 900, 900, 450, 300, 300, 700, 900], 3, false, 1000.0 / 15 },
        { "no shape makes half of a polymorphic run", [0, 0, 1, 2, 3, 2, 4, 0, 0], [0, 800, 400, 260, 260, 250, 270, 600, 800], 5, true, 75 },
        { "slow beats of another shape (escape) are no run", [0, 0, 1, 1, 1, 0], [0, 900, 1200, 1200, 1200, 900], 0, false, 0 },
        { "a fast rhythm the classes split is not cut into runs", [0, 0, 1, 2, 1, 2, 0, 0], [0, 500, 500, 500, 500, 500, 500, 500], 0, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void RunsAreFastSuccessiveBeatsUnlikeTheDominantOnes(string what, int[] classes, double[] rr, int beats, bool polymorphic, double rate)
    {
        // The first beat has no interval before it, so the leading 0 of the data is replaced by
        // NaN.
        var list = classes.Select((c, k) => new BeatMeasurement { ClassIndex = c, RrBeforeMs = k == 0 ? double.NaN : rr[k] }).ToList();
        // RrMs is one shorter than Beats, and Classes gets one entry for each index from 0 to the
        // highest used, so that a beat's ClassIndex has a matching entry.
        var a = new EcgAnalysis
        {
            Verdict = RhythmVerdict.Organised,
            Beats = list,
            RrMs = rr.Skip(1).ToList(),
            MeanRate = 60000 / rr.Skip(1).Average(),
            Classes = [.. Enumerable.Range(0, classes.Max() + 1).Select(c => new ComplexMeasurement { ClassIndex = c, QtMs = 400 })],
        };
        var s = MeasurementSummary.Of(a);
        if (beats == 0)
        {
            Assert.True(s.Run is null, what);
            // Compared without tolerance: with no run, the mean rate has to come through
            // unchanged.
            Assert.Equal(a.MeanRate, s.VentricularRate);
            return;
        }
        Assert.True(s.Run is { } run && run.Beats == beats && run.Polymorphic == polymorphic, $"{what}: {s.Run}");
        Assert.Equal(rate, s.VentricularRate, 0.01);
    }

    [Theory]
    [InlineData("ecg20_ventricular_fibrillation")]
    [InlineData("ecg21_asystole")]
    public void FibrillationAndAsystoleAreNotMeasurable(string name)
    {
        // The summary must still be returned for these records, with NaN in place of numbers,
        // rather than throw.
        var s = MeasurementSummary.Of(Load(name));
        Assert.False(s.Measurable);
        Assert.All(new[] { s.VentricularRate, s.PrMs, s.QrsMs, s.QtMs, s.QtcBazettMs, s.QtcFridericiaMs, s.AxisDegrees }, v => Assert.True(double.IsNaN(v)));
        Assert.All(s.StMv, v => Assert.True(double.IsNaN(v)));
    }

    [Fact]
    public void StMapMarksTheInfarctLeadsAndTheirReciprocalDepression()
    {
        var anterior = MeasurementSummary.Of(Load("ecg23_anterior_stemi"));
        var inferior = MeasurementSummary.Of(Load("ecg24_inferior_stemi"));
        // StMv runs parallel to MeasurementSummary.Leads, so a lead's value is found by its
        // position there; a name not in that list gives index -1 and throws.
        double St(MeasurementSummary s, string lead) => s.StMv[MeasurementSummary.Leads.ToList().IndexOf(lead)];
        foreach (var lead in new[] { "V2", "V3" }) Assert.InRange(St(anterior, lead), 0.2, 0.4);
        foreach (var lead in new[] { "II", "III", "aVF" }) Assert.InRange(St(anterior, lead), -0.15, -0.05);
        foreach (var lead in new[] { "II", "III", "aVF" }) Assert.InRange(St(inferior, lead), 0.15, 0.30);
        Assert.True(St(inferior, "aVL") <= -0.1);
        // ST elevation higher in III than in II goes with the depression in aVL, which lies
        // opposite to III.
        Assert.True(St(inferior, "III") > St(inferior, "II"));
    }

    [Fact]
    public void QtcByBothFormulasFollowsTheRrTheQtBelongsTo()
    {
        var s = MeasurementSummary.Of(Load("ecg02_sinus_bradycardia"));
        // RR in seconds, as both formulas need it. At 48/min it is 1.25 s, and Bazett divides the
        // QT by the square root, 1.118, Fridericia by the cube root, 1.077. The order asserted
        // next holds only for an RR above 1 s, so the record must stay slower than 60/min.
        double rr = 60000 / s.VentricularRate / 1000;
        // At a slow rate Bazett corrects less than Fridericia does (QTc below QT for both, Bazett lowest).
        Assert.True(s.QtcBazettMs < s.QtcFridericiaMs && s.QtcFridericiaMs < s.QtMs);
        // The 3 % of QT leaves room for an RR rebuilt from the rate.
        Assert.Equal(s.QtMs / Math.Cbrt(rr), s.QtcFridericiaMs, 0.03 * s.QtMs);
    }

    private static WfdbRecord Load(string name) => WfdbReader.Read(Path.Combine(TestData.EcgAssets, name));
}
