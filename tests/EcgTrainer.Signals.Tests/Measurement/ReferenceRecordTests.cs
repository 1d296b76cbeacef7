/*
 * Holds the beat detector and the analyser against real recordings. Three tests detect the beats
 * of record 100 from its first signal, from its signals together and in pieces through a paged
 * source, then score them with BeatScore against the beat annotations in 100.atr. The last one
 * analyses a twelve-lead recording and checks its figures against wide ranges. Report prints the
 * scores before the assertions, so they can be read whether a test passes or not.
 */
using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Wfdb;
using Xunit.Abstractions;

namespace EcgTrainer.Signals.Tests.Measurement;

public sealed class ReferenceRecordTests(ITestOutputHelper output)
{
    /// <summary>
    /// Written twice, to the output of the single test and to the console of the run.
    /// </summary>
    private void Report(string line)
    {
        output.WriteLine(line);
        Console.WriteLine(line);
    }

    [Fact]
    public void DetectorMatchesTheCardiologistsBeatsOfRecord100()
    {
        // The signals and the annotations are separate files; IsBeat drops annotations that do not
        // mark a beat, which would otherwise count as missed.
        var record = WfdbReader.Read(Path.Combine(TestData.ReferenceWfdb, "100"));
        var reference = AnnotationReader.Read(Path.Combine(TestData.ReferenceWfdb, "100.atr"))
            .Where(a => a.IsBeat).Select(a => a.Sample).ToArray();
        var detected = BeatDetector.Detect(record.Signals[0].Physical(), record.SamplingFrequency);

        var (tp, fn, fp) = BeatScore.Compare(reference, detected, record.SamplingFrequency);
        // Sensitivity is the share of reference beats found, predictivity the share of detections
        // that are real. With 1000 reference beats, 5 missed give exactly 99.5 and still pass. The
        // factor 100.0 also keeps the division from being done in integers.
        double se = 100.0 * tp / (tp + fn), ppv = 100.0 * tp / (tp + fp);
        Report($"record 100, lead {record.Signals[0].Description}: {reference.Length} reference beats, {detected.Length} detected; " +
               $"TP {tp}, FN {fn}, FP {fp}; sensitivity {se:F2} %, positive predictivity {ppv:F2} %");
        Assert.True(se >= 99.5, $"sensitivity {se:F2} % is below 99.5 %");
        Assert.True(ppv >= 99.5, $"positive predictivity {ppv:F2} % is below 99.5 %");
    }

    [Fact]
    public void BothLeadsTogetherAlsoMatchRecord100()
    {
        var record = WfdbReader.Read(Path.Combine(TestData.ReferenceWfdb, "100"));
        var reference = AnnotationReader.Read(Path.Combine(TestData.ReferenceWfdb, "100.atr"))
            .Where(a => a.IsBeat).Select(a => a.Sample).ToArray();
        // One array per signal goes in and a single list of beats comes out, so the scoring is the
        // same as for one lead.
        var detected = BeatDetector.Detect(record.Signals.Select(s => s.Physical()).ToArray(), record.SamplingFrequency);
        var (tp, fn, fp) = BeatScore.Compare(reference, detected, record.SamplingFrequency);
        Report($"record 100, both leads: TP {tp}, FN {fn}, FP {fp}");
        Assert.True(100.0 * tp / (tp + fn) >= 99.5 && 100.0 * tp / (tp + fp) >= 99.5, $"FN {fn}, FP {fp}");
    }

    [Fact]
    public void DetectorInPiecesOverThePagedRecordMatchesAsWell()
    {
        string path = Path.Combine(TestData.ReferenceWfdb, "100");
        using var source = PagedSampleSource.Open(path);
        var reference = AnnotationReader.Read(path + ".atr").Where(a => a.IsBeat).Select(a => a.Sample).ToArray();
        // Same reference and same 99.5 limits as for the record read whole, so beats lost or
        // doubled where pieces meet would lower the score.
        var score = BeatScore.Compare(reference, RecordBeatDetector.Detect(source, 0), source.Record.SamplingFrequency);
        Report($"record 100 in pieces: TP {score.TruePositives}, FN {score.FalseNegatives}, FP {score.FalsePositives}");
        Assert.True(score.Sensitivity >= 99.5 && score.PositivePredictivity >= 99.5, score.ToString());
    }

    [Fact]
    public void TwelveLeadRecordingAt1000HzGivesSaneMeasurements()
    {
        var record = WfdbReader.Read(Path.Combine(TestData.ReferenceWfdb, "s0010_re"));
        var a = EcgAnalyzer.Analyze(record);
        Report(a.Summary());
        // Checked first, since the figures below mean little without an organised rhythm.
        Assert.Equal(RhythmVerdict.Organised, a.Verdict);
        // Sinus rhythm with right bundle branch block (rSR' in V1) and inferior Q waves (QS in II, III, aVF).
        Assert.InRange(a.MeanRate, 75, 90);
        Assert.InRange(a.QrsDuration, 115, 150);
        Assert.InRange(a.Pr, 120, 200);
        Assert.InRange(a.Qtc, 420, 580);
        Assert.InRange(a.Axis, -150, -45);
        var v1 = a.Lead("V1")!;
        Assert.True(v1.HasRsrPrime && v1.RPrime > v1.FirstR, $"rSR' in V1 expected: r {v1.FirstR:F2}, R' {v1.RPrime:F2}");
        // Q is given as a positive depth, so a deep downward wave is a large number.
        Assert.True(a.Lead("III")!.Q > 0.3, "inferior Q wave expected in III");
        Assert.True(a.PWavesPresent, "sinus P waves expected");
    }
}
