/*
 * Pulls every number with a unit out of an explanation and checks it against a measurement of the
 * same record. Text loads the explanation, Observation cuts it down to the descriptive part, and
 * Figures splits that into sentences and yields one Figure per number. The test then looks for a
 * measure, first in Placed by record and written figure, then in Generic by the quantity the
 * nearest keyword gave. A figure that finds neither is a failure. The translations are never
 * measured: their sorted values only have to equal the English ones.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Wfdb;
using Xunit.Abstractions;

namespace EcgTrainer.Signals.Tests.Measurement;

/// <summary>
/// Every figure the English explanation gives for its own record (the part before "Criteria") is read from the text
/// and held against what the analyser measures on the record: "about x" within the measurement's tolerance, "under",
/// "over", "at least" as bounds. A figure the reader cannot place fails, so a new number in a text needs a rule here.
/// The other four languages must state the same figures.
/// </summary>
public sealed partial class TextNumbersTests(ITestOutputHelper output)
{
    /// <summary>
    /// Returns the figure in the unit the text uses. NaN means not measured, and as every
    /// comparison with NaN is false, such a figure fails whatever its bound.
    /// </summary>
    private delegate double Measure(EcgAnalysis a);

    private static readonly string[] Languages = ["german.json", "spanish.json", "port.json", "french.json"];

    // What a keyword before a figure names, by unit; the nearest keyword in the same sentence wins.
    private static readonly (string Unit, Regex Keyword, string Quantity)[] Keywords =
    [
        ("ms", new(@"\bPR\b"), "PR"),
        ("ms", new(@"\bQRS\b|widened"), "QRS"),
        ("ms", new(@"\bQTc\b"), "QTc"),
        ("ms", new(@"\bQT\b"), "QT"),
        ("ms", new(@"delta wave"), "delta"),
        ("°", new(@"axis"), "axis"),
        ("/min", new(@"rhythm|rate|tachycardia|bradycardia|ventricles|QRS|beats"), "rate"),
        ("/min", new(@"P waves?|sinus beats"), "P rate"),
        ("/min", new(@"fibrillatory"), "f wave rate"),
        ("/min", new(@"flutter waves"), "F wave rate"),
    ];

    /// <summary>
    /// Each quantity named in Keywords needs an entry here, or the lookup throws. No keyword has
    /// the unit mV, so a voltage can only be found through Placed.
    /// </summary>
    private static readonly Dictionary<string, Measure> Generic = new()
    {
        ["PR"] = a => a.Pr,
        ["QRS"] = a => a.QrsDuration,
        ["QTc"] = a => a.Qtc,
        ["QT"] = a => a.Qt,
        ["delta"] = a => a.Dominant?.SlurMs ?? double.NaN,
        ["axis"] = a => a.Axis,
        ["rate"] = a => a.MeanRate,
        ["P rate"] = PRate,
        ["f wave rate"] = a => a.AtrialIn("V1")?.RatePerMinute ?? double.NaN,
        ["F wave rate"] = a => a.AtrialIn("II")?.RatePerMinute ?? double.NaN,
    };

    // Figures the keywords cannot place, by record and the figure as written ("#2" for its second mention).
    private static readonly Dictionary<(string Record, string Figure), Measure> Placed = new()
    {
        [("ecg04_sinus_arrhythmia", "160 ms#1")] = a => a.RrMs.Max() - a.RrMs.Min(),
        [("ecg05_premature_atrial_complexes", "75/min")] = a => 60000 / Median(a.RrMs),
        [("ecg05_premature_atrial_complexes", "500 ms")] = a => a.RrMs.Min(),
        [("ecg05_premature_atrial_complexes", "800 ms")] = a => Median(a.RrMs),
        [("ecg06_atrial_fibrillation", "0.07 mV")] = a => a.AtrialIn("V1")?.PeakToPeakMv ?? double.NaN,
        [("ecg11_second_degree_av_block_mobitz_1", "180 ms")] = a => Prs(a).Min(),
        [("ecg11_second_degree_av_block_mobitz_1", "260 ms")] = a => Median(Prs(a)),
        [("ecg11_second_degree_av_block_mobitz_1", "320 ms")] = a => Prs(a).Max(),
        [("ecg14_right_bundle_branch_block", "40 ms")] = a => Math.Min(a.Lead("I")!.SDurationMs, a.Lead("V6")!.SDurationMs),
        [("ecg15_left_bundle_branch_block", "0.2 mV")] = a => Mean(a, a => a.St60, "V1", "V2", "V3"),
        [("ecg16_wolff_parkinson_white", "130 ms")] = a => a.QrsDuration,
        // The sinus rate: half a premature beat's coupling plus pause is one sinus cycle.
        [("ecg17_ventricular_bigeminy", "70/min")] = a => 120000 / Enumerable.Range(1, a.RrMs.Count - 1).Where(i => a.Beats[i].ClassIndex != 0)
            .Select(i => a.RrMs[i - 1] + a.RrMs[i]).DefaultIfEmpty(double.NaN).Average(),
        [("ecg17_ventricular_bigeminy", "170 ms#1")] = a => a.Classes.Count > 1 ? a.Classes[1].QrsDurationMs : double.NaN,
        [("ecg17_ventricular_bigeminy", "1710 ms")] = a => Enumerable.Range(1, a.RrMs.Count - 1).Where(i => a.Beats[i].ClassIndex != 0)
            .Select(i => a.RrMs[i - 1] + a.RrMs[i]).DefaultIfEmpty(double.NaN).Average(),
        [("ecg21_asystole", "0.1 mV")] = a => a.WindowPeakToPeakMv.Max(),
        [("ecg22_ventricular_paced_rhythm", "2 mV")] = a => a.PacingSpikeAmplitudeMv,
        // A width counted in samples is known to half a sample each side: one sample at 500 Hz is under 2 ms.
        [("ecg22_ventricular_paced_rhythm", "2 ms")] = a => a.PacingSpikeWidthMs - 500 / a.SamplingFrequency,
        [("ecg23_anterior_stemi", "0.3 mV")] = a => Mean(a, a => a.St60, "V1", "V2", "V3", "V4"),
        [("ecg23_anterior_stemi", "0.1 mV")] = a => -Mean(a, a => a.St60, "II", "III", "aVF"),
        [("ecg24_inferior_stemi", "0.22 mV")] = a => Mean(a, a => a.St60, "II", "III", "aVF"),
        [("ecg24_inferior_stemi", "0.1 mV")] = a => -Math.Max(a.St("aVL"), a.St("I")),
        [("ecg25_nstemi", "0.15 mV")] = a => -Mean(a, a => a.St60, "I", "II", "aVL", "V4", "V5", "V6"),
        [("ecg25_nstemi", "0.1 mV")] = a => a.St("aVR"),
        [("ecg26_left_ventricular_hypertrophy", "6.9 mV")] = a => a.Lead("V1")!.S + Math.Max(a.Lead("V5")!.R, a.Lead("V6")!.R),
        [("ecg26_left_ventricular_hypertrophy", "1.3 mV")] = a => a.Lead("aVL")!.R,
        [("ecg26_left_ventricular_hypertrophy", "3.1 mV")] = a => a.Lead("aVL")!.R + a.Lead("V3")!.S,
        [("ecg26_left_ventricular_hypertrophy", "0.1 mV")] = a => -Mean(a, a => a.St60, "I", "aVL", "V5", "V6"),
        [("ecg26_left_ventricular_hypertrophy", "0.12 mV")] = a => Mean(a, a => a.St60, "V1", "V2", "V3"),
        [("ecg27_hyperkalaemia", "1.0 mV")] = a => new[] { "V2", "V3", "V4" }.Min(l => a.Lead(l)!.T),
        [("ecg27_hyperkalaemia", "0.05 mV")] = a => a.Dominant!.Leads.Values.Max(m => Math.Abs(m.P)),
        [("ecg28_hypokalaemia", "0.15 mV")] = a => a.Dominant!.Leads.Values.Max(m => Math.Abs(m.T)),
        [("ecg28_hypokalaemia", "0.15 mV#2")] = a => Mean(a, a => a.U, "V2", "V3"),
        [("ecg28_hypokalaemia", "0.05 mV")] = a => -a.Dominant!.Leads.Values.Min(m => m.St60),
        [("ecg30_sinus_arrest", "68/min")] = PRate,
        [("ecg30_sinus_arrest", "880 ms")] = a => Median(a.PpMs),
        [("ecg30_sinus_arrest", "3100 ms")] = a => a.PpMs.Max(),
        [("ecg31_sinoatrial_exit_block", "70/min")] = PRate,
        [("ecg31_sinoatrial_exit_block", "860 ms")] = a => Median(a.PpMs),
        [("ecg31_sinoatrial_exit_block", "1710 ms")] = a => a.PpMs.Where(x => x > 1.5 * Median(a.PpMs)).DefaultIfEmpty(double.NaN).Average(),
        [("ecg51_posterior_stemi", "0.18 mV")] = a => -a.Lead("V2")!.St60,
        [("ecg51_posterior_stemi", "0.17 mV")] = a => -a.Lead("V3")!.St60,
        [("ecg51_posterior_stemi", "0.5 mV")] = a => a.Lead("V2")!.T,
        [("ecg51_posterior_stemi", "0.85 mV")] = a => a.Lead("V2")!.R,
        [("ecg52_high_lateral_stemi", "0.15 mV")] = a => a.Lead("I")!.St60,
        [("ecg52_high_lateral_stemi", "0.18 mV#1")] = a => a.Lead("aVL")!.St60,
        [("ecg52_high_lateral_stemi", "0.18 mV#2")] = a => a.Lead("V5")!.St60,
        [("ecg52_high_lateral_stemi", "0.21 mV")] = a => -a.Lead("III")!.St60,
        [("ecg52_high_lateral_stemi", "0.13 mV")] = a => -a.Lead("aVF")!.St60,
        [("ecg52_high_lateral_stemi", "0.12 mV")] = a => -a.Lead("V1")!.St60,
        [("ecg56_wellens_type_b", "0.6 mV")] = a => -Mean(a, m => m.T, "V2", "V3"),
        [("ecg56_wellens_type_b", "0.25 mV")] = a => -a.Lead("V1")!.T,
        [("ecg57_de_winter_t_waves", "0.2 mV")] = a => -Mean(a, m => m.StJ, "V2", "V3", "V4"),
        [("ecg57_de_winter_t_waves", "1.2 mV")] = a => Mean(a, m => m.T, "V2", "V3", "V4"),
        [("ecg57_de_winter_t_waves", "0.08 mV")] = a => a.Lead("aVR")!.StJ,
        [("ecg58_old_inferior_mi", "40 ms")] = a => Mean(a, m => m.QDurationMs, "II", "III", "aVF"),
        [("ecg58_old_inferior_mi", "0.5 mV")] = a => a.Lead("III")!.Q,
        [("ecg58_old_inferior_mi", "0.15 mV")] = a => -a.Lead("III")!.T,
        [("ecg63_takotsubo_pattern", "0.21 mV")] = a => Mean(a, m => m.St60, "V3", "V4"),
        [("ecg63_takotsubo_pattern", "0.13 mV")] = a => a.Lead("V2")!.St60,
        [("ecg63_takotsubo_pattern", "0.08 mV")] = a => -a.Lead("aVR")!.St60,
        [("ecg75_la_ra_lead_reversal", "72/min")] = a => a.MeanRate,
        // The fibrillation before the pause, the pause, and the sinus rhythm after it.
        [("ecg32_sick_sinus_brady_tachy", "125/min")] = a => 60000 / a.RrMs.TakeWhile(x => x < a.RrMs.Max()).DefaultIfEmpty(double.NaN).Average(),
        [("ecg32_sick_sinus_brady_tachy", "3000 ms")] = a => a.RrMs.Max(),
        [("ecg32_sick_sinus_brady_tachy", "48/min")] = a => 60000 / a.RrMs.SkipWhile(x => x < a.RrMs.Max()).Skip(1).DefaultIfEmpty(double.NaN).Average(),
        [("ecg34_multifocal_atrial_tachycardia", "125 ms")] = a => Prs(a).Min(),
        [("ecg34_multifocal_atrial_tachycardia", "185 ms")] = a => Prs(a).Max(),
        [("ecg37_af_with_lbbb", "360 ms")] = a => a.RrMs.Min(),
        [("ecg37_af_with_lbbb", "0.22 mV")] = a => Mean(a, a => a.St60, "V1", "V2"),
        [("ecg37_af_with_lbbb", "0.15 mV")] = a => -Mean(a, a => a.St60, "V5", "V6"),
        [("ecg38_avrt_orthodromic", "0.06 mV")] = a => -Mean(a, a => a.St60, "II", "III", "aVF"),
        [("ecg36_af_rapid_ventricular_response", "0.07 mV")] = a => a.AtrialIn("V1")?.PeakToPeakMv ?? double.NaN,
        [("ecg36_af_rapid_ventricular_response", "320 ms")] = a => a.RrMs.Min(),
        [("ecg71_short_qt_syndrome", "1.3 mV")] = a => new[] { "V2", "V3", "V4" }.Max(l => a.Lead(l)!.T),
        [("ecg76_tremor_artefact_pseudo_flutter", "300/min")] = a => a.AtrialIn("II")?.RatePerMinute ?? double.NaN,
        [("ecg43_left_posterior_fascicular_block", "0.5 mV")] = a => a.Lead("I")!.S,
        [("ecg43_left_posterior_fascicular_block", "1.0 mV")] = a => a.Lead("III")!.R,
        [("ecg41_high_grade_av_block", "1840 ms")] = a => a.Rr.MeanMs,
        [("ecg42_left_anterior_fascicular_block", "0.75 mV")] = a => a.Lead("aVL")!.R,
        [("ecg42_left_anterior_fascicular_block", "1.0 mV")] = a => a.Lead("III")!.S,
    };

    // Records whose figures describe stretches of the record (torsades) or a spectrum (fibrillation), held by their own tests.
    private static readonly HashSet<string> Unread = ["ecg19_torsades_de_pointes", "ecg20_ventricular_fibrillation"];

    // The library's 29 and the case library's entries, by the number their text keys carry.
    public static TheoryData<int> Numbers => new(Directory.GetFiles(TestData.EcgAssets, "ecg*_*.hea")
        .Select(f => int.Parse(Path.GetFileName(f)[3..5], CultureInfo.InvariantCulture)).Order());

    [Theory]
    [MemberData(nameof(Numbers))]
    public void EnglishFiguresAgreeWithTheRecordAndEveryLanguageStatesThem(int number)
    {
        // The text key has an underscore before the number and the file name has none: record 4 is
        // ecg_04_content and ecg04_*.hea. Single throws if two records share a number.
        string key = $"ecg_{number:00}_content";
        string english = Observation(Text("english.json", key));
        string name = Path.GetFileNameWithoutExtension(Directory.GetFiles(TestData.EcgAssets, $"ecg{number:00}_*.hea").Single());
        var failures = new List<string>();
        // Figures is lazy and its result is used twice, for the measurements and for the
        // translations, so it is turned into a list once.
        var figures = Figures(english).ToList();
        if (!Unread.Contains(name))
        {
            var analysis = EcgAnalyzer.Analyze(WfdbReader.Read(Path.Combine(TestData.EcgAssets, name)));
            // Counts how often each written figure has come up so far in this text, for the
            // numbered keys of Placed.
            var seen = new Dictionary<string, int>();
            foreach (var f in figures)
            {
                int nth = seen[f.Written] = seen.GetValueOrDefault(f.Written) + 1;
                // The numbered key is tried first, then the plain one, then the keyword. In
                // ecg28_hypokalaemia the second "0.15 mV" finds its "#2" entry and is held against
                // the U wave, while the first falls through to the plain entry and is held against
                // the T wave.
                Measure? measure = Placed.GetValueOrDefault((name, $"{f.Written}#{nth}")) ?? Placed.GetValueOrDefault((name, f.Written))
                    ?? (f.Quantity is { } q ? Generic[q] : null);
                // A figure without a measure is recorded and the loop goes on, so one run reports
                // all the problems of a text.
                if (measure is null) { failures.Add($"cannot place \"{f.Context}\""); continue; }
                double measured = measure(analysis);
                // Bounds are exact, with no tolerance: "under 120 ms" fails at 120. Any other
                // figure passes within Tolerance, which for 72/min is 2.16 and for 160 ms is 6.
                bool ok = f.Bound switch
                {
                    "under" or "below" => measured < f.Value,
                    "over" or "more than" or "exceeds" => measured > f.Value,
                    "at least" => measured >= f.Value,
                    _ => Math.Abs(measured - f.Value) <= Tolerance(f.Unit, f.Value),
                };
                string line = $"\"{f.Context}\": measured {measured.ToString("0.###", CultureInfo.InvariantCulture)}";
                output.WriteLine((ok ? "ok    " : "FAIL  ") + line);
                if (!ok) failures.Add(line);
            }
        }
        // The translations give the same figures (each language writes decimals and signs its own way).
        var expected = figures.Select(f => f.Value).Order().ToList();
        // The records in Unread are left out here too, so their translations are not compared.
        foreach (var file in Unread.Contains(name) ? [] : Languages)
        {
            // Sorting lets a language mention its figures in another order, but each value must
            // occur equally often. Exact equality of doubles works because "0,15" and "0.15" are
            // parsed from the same digits.
            var theirs = Figures(Observation(Text(file, key))).Select(f => f.Value).Order().ToList();
            if (!theirs.SequenceEqual(expected))
                failures.Add($"{file}: figures {string.Join(", ", theirs)} differ from the English {string.Join(", ", expected)}");
        }
        Assert.True(failures.Count == 0, $"{key} ({name}):\n  " + string.Join("\n  ", failures));
    }

    [Fact]
    public void TheReaderPlacesKeywordsBoundsAndSigns()
    {
        // Covers a figure with "about", which leaves the bound empty, a negative axis, and a bound
        // in a second sentence whose keyword is not mixed up with those of the first.
        var f = Figures("A rhythm at about 72/min with a PR of about 160 ms and the axis about -30°. Then QTc under 450 ms.").ToList();
        Assert.Equal([("rate", 72.0, ""), ("PR", 160.0, ""), ("axis", -30.0, ""), ("QTc", 450.0, "under")],
            f.Select(x => (x.Quantity, x.Value, x.Bound)));
        // The criteria hold numbers that are not about this record, so they must be gone before
        // Figures reads the text. The closing full stop goes as well.
        Assert.Equal("The record shows this", Observation("The record shows this. Criteria: PR 120 to 200 ms."));
    }

    // What "about" allows: the rounding a text uses (ms to 10, degrees to 5 or 10), plus the measurement's own scatter.
    private static double Tolerance(string unit, double value) => unit switch
    {
        "/min" => Math.Max(2, 0.03 * value),
        "ms" => value >= 250 ? 12 : 6,
        "°" => 10,
        _ => Math.Max(0.02, 0.1 * value),
    };

    /// <summary>
    /// Written is the key form used by Placed, without the sign, whereas Value carries it. Bound is
    /// empty when no bound word stands directly before the number, and Quantity is null when no
    /// keyword of that unit precedes it.
    /// </summary>
    private sealed record Figure(string Written, string Unit, double Value, string Bound, string? Quantity, string Context);

    private static IEnumerable<Figure> Figures(string text)
    {
        // Keywords are searched only within one sentence, so a PR named in the sentence before
        // cannot claim this one's figure.
        foreach (var sentence in Sentence().Split(text))
        {
            // A number without a unit is not matched, and a hyphen straight after a digit is not
            // taken as a sign: "120-200 ms" yields 200 only, and positive.
            foreach (Match m in FigureRx().Matches(sentence))
            {
                string unit = m.Groups["unit"].Value;
                // Under the invariant culture a comma is a thousands separator and "0,15" would
                // parse as 15. For the same reason thousands must be written without one: "1,840"
                // would become 1.84.
                string digits = m.Groups["n"].Value.Replace(',', '.');
                double value = double.Parse(digits, CultureInfo.InvariantCulture);
                // Texts may use the plain hyphen or the true minus sign; a plus changes nothing.
                if (m.Groups["sign"].Value is "-" or "−") value = -value;
                string before = sentence[..m.Groups["n"].Index];
                string? quantity = null;
                int at = -1;
                foreach (var (u, rx, q) in Keywords)
                {
                    if (u != unit) continue;
                    var last = rx.Matches(before).LastOrDefault();
                    // The keyword that starts furthest to the right wins. In "QRS of 90 ms and QT
                    // of 400 ms" both precede the 400, and QT is nearer. On a tie the earlier row
                    // of Keywords stays.
                    if (last != null && last.Index > at) { at = last.Index; quantity = q; }
                }
                // Puts the spacing into one form, so that "160ms" and "160 ms" share a key: ms and
                // mV follow a space, /min and ° do not. The decimal mark stays as written.
                string written = m.Groups["n"].Value + (unit == "°" ? "°" : " " + unit).Replace(" /", "/");
                int from = Math.Max(0, m.Index - 50);
                // The context, up to 50 characters before the match, is used only in messages.
                yield return new Figure(written, unit, value, m.Groups["bound"].Value.ToLowerInvariant(), quantity,
                    sentence[from..Math.Min(sentence.Length, m.Index + m.Length)].Trim());
            }
        }
    }

    /// <summary>The part of an explanation that describes its record: up to its criteria, without markup.</summary>
    private static string Observation(string content)
    {
        // A line break becomes a space because the sentence split needs white space after the full
        // stop: "rhythm.<br>The" must not turn into "rhythm.The". Other tags vanish without a gap,
        // so words with markup inside stay whole.
        string plain = Regex.Replace(content, "<br>", " ");
        plain = Regex.Replace(plain, "<[^>]+>", "");
        // Cuts at the first heading in any of the five languages; without one, the whole text
        // counts as observation.
        int criteria = CriteriaRx().Match(plain) is { Success: true } c ? c.Index : plain.Length;
        return plain[..criteria].Trim().TrimEnd('.');
    }

    private static string Text(string file, string key)
    {
        string path = Path.Combine(TestData.RepoRoot, "assets", "languages", file);
        // GetProperty throws on a missing key, so a language that lacks a text fails the test
        // instead of being skipped.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.GetProperty(key).GetString() ?? "";
    }

    /// <summary>
    /// For an even count this is the upper of the two middle values, not their mean: 1, 2, 3, 4
    /// gives 3.
    /// </summary>
    private static double Median(IReadOnlyList<double> v) => v.Count == 0 ? double.NaN : v.Order().ElementAt(v.Count / 2);

    /// <summary>
    /// The named leads must be present in the analysis; the null-forgiving operator checks nothing
    /// at run time.
    /// </summary>
    private static double Mean(EcgAnalysis a, Func<LeadMeasurement, double> value, params string[] leads) =>
        leads.Average(l => value(a.Lead(l)!));

    /// <summary>
    /// Beats without a P wave are left out. The list may be empty, and Min or Max would then throw,
    /// so entries of Placed that use them suit only records with P waves.
    /// </summary>
    private static List<double> Prs(EcgAnalysis a) => a.Beats.Where(b => b.HasP).Select(b => b.PrMs).ToList();

    /// <summary>From the P-P intervals, each divided by the atrial cycles it spans (a P hidden in a QRS makes one interval two).</summary>
    private static double PRate(EcgAnalysis a)
    {
        // Very short intervals would lower the reference below and make normal ones count as
        // several cycles.
        var pp = a.PpMs.Where(x => x > 150).ToList();
        if (pp.Count == 0) return double.NaN;
        // Takes the interval a fifth of the way up the sorted list, not the minimum, so that in a
        // longer list one stray short value does not set the cycle. With 11 intervals that is the
        // third shortest; with 5 it is still the shortest.
        double shortest = pp.Order().ElementAt((int)(0.2 * (pp.Count - 1)));
        // With a reference of 860 ms, 1760 ms is 2.05 cycles, rounds to 2 and counts as 880 ms,
        // which gives 68/min. Max keeps the divisor at 1 when an interval is under half the
        // reference and its ratio rounds to 0.
        return 60000 / Median(pp.Select(x => x / Math.Max(1, Math.Round(x / shortest))).ToList());
    }

    // "about 0.05 mV", "under 120 ms", "-135°", "72/min", with the decimal comma of the other languages.
    [GeneratedRegex(@"(?:\b(?<bound>under|over|at least|more than|exceeds|below)\s+)?(?<![\w.,])(?<sign>[+\-−])?(?<n>\d+(?:[.,]\d+)?)\s?(?<unit>ms|/min|mV|°)")]
    private static partial Regex FigureRx();

    /// <summary>
    /// White space and a capital letter must follow the punctuation, so the point in "0.05 mV" does
    /// not split. The lookbehind leaves the punctuation with its sentence.
    /// </summary>
    [GeneratedRegex(@"(?<=[.;:])\s+(?=\p{Lu})")]
    private static partial Regex Sentence();

    /// <summary>
    /// Matching is case-sensitive, so the word in lower case within a sentence does not end the
    /// observation.
    /// </summary>
    [GeneratedRegex(@"\b(Criteria|Kriterien|Criterios|Critérios|Critères)\b")]
    private static partial Regex CriteriaRx();
}
