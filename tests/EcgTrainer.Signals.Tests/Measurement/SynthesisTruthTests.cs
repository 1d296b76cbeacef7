using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Synthesis;
using EcgTrainer.Signals.Wfdb;
using Xunit.Abstractions;

namespace EcgTrainer.Signals.Tests.Measurement;

/// <summary>
/// The card's intervals and axis against what the synthesiser built: every teaching record and three practice
/// variants of each, against the designed wave boundaries of their dominant beats.
/// </summary>
public sealed class SynthesisTruthTests(ITestOutputHelper output)
{
    private const double MeanLimitMs = 8, WorstLimitMs = 20, AxisLimitDegrees = 10;
    private static readonly ulong[] Seeds = [1000, 1001, 1002];

    /// <summary>The designed figures of the dominant beats (the most frequent morphology; among near-equals the narrowest).</summary>
    private static (double Pr, double Qrs, double Qt, double Qtc, double Axis) Truth(SynthesisTruth truth)
    {
        var groups = truth.Beats.GroupBy(b => (b.Shape.Lobes.Count, Math.Round(b.QrsMs))).Select(g => g.ToList()).ToList();
        int most = groups.Max(g => g.Count);
        var dominant = groups.Where(g => g.Count >= 0.8 * most).OrderBy(g => g[0].QrsMs).First();
        // A PR only where a P leads most of those beats at one interval (not Wenckebach, not dissociation).
        var pr = dominant.Where(b => b.POnset is not null).Select(b => b.PrMs).ToList();
        double prMs = 2 * pr.Count >= dominant.Count && pr.Max() - pr.Min() <= MeasurementSummary.PrSpreadMs ? Middle(pr) : double.NaN;
        double qt = Middle(dominant.Select(b => b.QtMs));
        // Corrected with the RR before the beats, as the card is; the first beat's is the recipe's assumption.
        double rr = dominant.Count > 1 ? Middle(dominant.Skip(1).Select(b => b.RrBefore)) : dominant[0].RrBefore;
        double axis = Math.Atan2(dominant.Sum(b => b.AreaAvf), dominant.Sum(b => b.AreaI)) * 180 / Math.PI;
        return (prMs, Middle(dominant.Select(b => b.QrsMs)), qt, qt / Math.Sqrt(rr), axis);
    }

    private static bool TwoRhythms(SynthesisTruth truth)
    {
        var qt = truth.Beats.Select(b => b.QtMs).ToList();
        return qt.Count > 2 && qt.Max() - qt.Min() > 100 && truth.Beats.Count(b => b.POnset is not null) is > 0 and var withP && withP < truth.Beats.Count;
    }

    private static double Middle(IEnumerable<double> values)
    {
        var a = values.Order().ToArray();
        return (a[(a.Length - 1) / 2] + a[a.Length / 2]) / 2;
    }

    [Fact]
    public void IntervalsAndAxisOfEveryRecordAndVariantMeetTheDesign()
    {
        var errors = new Dictionary<string, List<double>> { ["PR"] = [], ["QRS"] = [], ["QT"] = [], ["QTc"] = [], ["axis"] = [] };
        var faults = new List<string>();
        var table = new List<string> { $"{"record",-42} {"seed",5}  {"PR",-14}{"QRS",-14}{"QT",-14}{"QTc",-14}{"axis",-14}" };
        // Made and measured side by side (each takes a good part of a second), judged in order.
        var runs = TeachingCatalogue.All.Where(d => d.Name.StartsWith("ecg", StringComparison.Ordinal))
            .SelectMany(d => Seeds.Select(s => (ulong?)s).Prepend(null).Select(seed => (Definition: d, Seed: seed)))
            .AsParallel().AsOrdered()
            .Select(x =>
            {
                var made = x.Seed is ulong s ? x.Definition.Variant(s) : x.Definition.Synthesise();
                return (x.Definition, x.Seed, Made: made, Summary: MeasurementSummary.Of(made.Record));
            })
            .ToList();
        foreach (var (definition, seed, made, summary) in runs)
        {
            if (made.Truth.Beats.Count == 0)
            {
                if (summary.Measurable) faults.Add($"{definition.Name}: measured a rhythm where none was made");
                continue;
            }
            if (!summary.Measurable) continue; // fibrillation: its "beats" are no complexes to delineate
            var t = Truth(made.Truth);
            bool ventricular = summary.QtcReason != MissingReason.None;
            // Beats of one shape in two rhythms (fibrillation, then slow sinus beats after a pause) have no one PR or
            // QT for the median beat to show.
            bool unheld = TwoRhythms(made.Truth);
            string Cell(string what, double measured, double designed, bool angle = false, bool expectMissing = false)
            {
                if (unheld && what is "PR" or "QT" or "QTc") return "-/two rhythms";
                if (double.IsNaN(designed) || expectMissing)
                {
                    if (!double.IsNaN(measured)) faults.Add($"{definition.Name} {seed}: {what} {measured:F0} where the design has none");
                    return $"-/-";
                }
                if (double.IsNaN(measured))
                {
                    faults.Add($"{definition.Name} {seed}: {what} not measured, designed {designed:F0}");
                    return $"-/{designed:F0}";
                }
                double e = angle ? (measured - designed + 540) % 360 - 180 : measured - designed;
                errors[what].Add(e);
                return $"{measured:F0}/{designed:F0} {e:+0;-0;0}";
            }
            table.Add($"{definition.Name,-42} {seed?.ToString() ?? "lib",5}  " +
                $"{Cell("PR", summary.PrVariable ? double.NaN : summary.PrMs, summary.PrVariable ? double.NaN : t.Pr),-14}" +
                $"{Cell("QRS", summary.QrsMs, t.Qrs),-14}" +
                $"{Cell("QT", summary.QtMs, t.Qt, expectMissing: summary.QtcReason == MissingReason.VentricularRhythm),-14}" +
                $"{Cell("QTc", summary.QtcBazettMs, t.Qtc, expectMissing: ventricular),-14}" +
                $"{Cell("axis", summary.AxisDegrees, t.Axis, angle: true),-14}");
        }
        table.Add("measured/designed error in ms (axis in degrees)");
        foreach (var (what, e) in errors)
        {
            double mae = e.Average(Math.Abs), worst = e.Max(Math.Abs);
            table.Add($"{what}: {e.Count} figures, mean absolute error {mae:F1}, largest {worst:F0}, mean {e.Average():+0.0;-0.0}");
            if (what == "axis")
            {
                if (worst > AxisLimitDegrees) faults.Add($"axis off by {worst:F0} degrees");
            }
            else
            {
                if (mae > MeanLimitMs) faults.Add($"{what}: mean absolute error {mae:F1} ms");
                if (worst > WorstLimitMs) faults.Add($"{what}: an error of {worst:F0} ms");
            }
        }
        foreach (string line in table) output.WriteLine(line);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Record100HasItsSinusPAndATWaveEndingBeforeTheRaisedTpSegment()
    {
        var s = MeasurementSummary.Of(WfdbReader.Read(Path.Combine(TestData.ReferenceWfdb, "100")));
        output.WriteLine($"record 100: PR {s.PrMs:F0}, QRS {s.QrsMs:F0}, QT {s.QtMs:F0}, QTc {s.QtcBazettMs:F0}");
        // A reader's tangent in V5 ends the T about 330 ms after R: QTc about 417 ms; the P waves are plain (about 164 ms
        // from where they leave the noise: the median beat's toe below it is no P a reader sees).
        Assert.InRange(s.QtcBazettMs, 417 - 30, 417 + 30);
        Assert.False(s.PrVariable);
        Assert.InRange(s.PrMs, 164 - 8, 164 + 8);
        Assert.False(s.UWave);
    }

    [Fact]
    public void AUWaveIsToldFromTheTAndTheQtIsTheTs()
    {
        var s = MeasurementSummary.Of(TeachingCatalogue.Find("ecg28_hypokalaemia")!.Generate());
        Assert.True(s.UWave);
        Assert.InRange(s.QtMs, 330, 390);
        Assert.True(s.QuMs > s.QtMs + 100, $"QU {s.QuMs:F0}");
        foreach (var name in new[] { "ecg03_sinus_tachycardia", "ecg07_atrial_flutter", "ecg10_first_degree_av_block", "ecg11_second_degree_av_block_mobitz_1" })
            Assert.False(MeasurementSummary.Of(TeachingCatalogue.Find(name)!.Generate()).UWave, name + ": a P or flutter wave taken for a U");
    }
}
