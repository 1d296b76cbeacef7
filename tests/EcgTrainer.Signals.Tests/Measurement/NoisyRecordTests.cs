/*
 * Measures degraded copies of a recording and holds the results against the beat times from
 * DerivedRecords or against the figures of record 100. Detection is tested first on the ECG leads
 * alone and then with the pressure trace beside them, and after that MeasurementSummary is tested
 * on the whole record. Pacing spikes are checked on bare arrays, with no record at all. Times are
 * compared in seconds, so sample indexes are divided by the sampling rate first.
 */
using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Tests.Measurement;

/// <summary>Beat detection through motion artefact, saturation and a lead off, and at the lowest sampling rates.</summary>
public sealed class NoisyRecordTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so both rows of the theory get a folder of
    /// their own, and Dispose removes it afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("noisy-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void ArtefactHidesNoBeatAfterItAndNoBeatIsFoundAwayFromIt()
    {
        var record = DerivedRecords.NoisyIcu(_dir);
        double fs = record.SamplingFrequency;
        var ecg = record.Signals.Where(SignalKind.IsEcg).Select(s => s.Physical()).ToArray();
        Assert.Equal(2, ecg.Length);
        var found = BeatDetector.Analyse(ecg, fs).Peaks.Select(p => p / fs).ToArray();
        var reference = DerivedRecords.BeatTimes();
        // Within 0.3 s of artefact a complex may be half hidden either way.
        static bool Near(double t) => DerivedRecords.InArtefact(t) || DerivedRecords.InArtefact(t - 0.3) || DerivedRecords.InArtefact(t + 0.3);
        // Both lists leave out times near artefact, and a match within 0.15 s in either direction
        // is enough. A second detection close to the same beat therefore passes here.
        var missed = reference.Where(t => !Near(t) && !found.Any(f => Math.Abs(f - t) < 0.15)).ToList();
        var invented = found.Where(f => !Near(f) && !reference.Any(t => Math.Abs(f - t) < 0.15)).ToList();
        Assert.True(missed.Count == 0, "missed beats at " + string.Join(", ", missed.Select(t => t.ToString("F2"))));
        Assert.True(invented.Count == 0, "beats found in artefact at " + string.Join(", ", invented.Select(t => t.ToString("F2"))));
    }

    [Fact]
    public void ThePulseStandsInForTheBeatsNoLeadShows()
    {
        var record = DerivedRecords.NoisyIcu(_dir);
        double fs = record.SamplingFrequency;
        var ecg = record.Signals.Where(SignalKind.IsEcg).Select(s => s.Physical()).ToArray();
        var abp = record.Signals.Single(s => s.Description == "ABP").Physical();
        var detection = BeatDetector.Analyse(ecg, fs, [abp]);
        var found = detection.Peaks.Select(p => p / fs).ToArray();
        var reference = DerivedRecords.BeatTimes();
        // Unlike the test above, beats inside artefact count as missed too, because the pulse has
        // to supply them. Only the first 0.3 s of the record is exempt.
        var missed = reference.Where(t => t > 0.3 && !found.Any(f => Math.Abs(f - t) < 0.1)).ToList();
        // A detection is excused inside artefact or up to 0.3 s before it, but not after it has
        // ended.
        var invented = found.Where(f => !DerivedRecords.InArtefact(f) && !DerivedRecords.InArtefact(f + 0.3) && !reference.Any(t => Math.Abs(f - t) < 0.1)).ToList();
        Assert.True(missed.Count == 0, "missed beats at " + string.Join(", ", missed.Select(t => t.ToString("F2"))));
        Assert.True(invented.Count == 0, "beats found away from the pulses at " + string.Join(", ", invented.Select(t => t.ToString("F2"))));
        Assert.NotEmpty(detection.FromPulse);
        // No stretch reads as a pause (the false asystole alarm of a monitor).
        Assert.InRange(found.Zip(found.Skip(1), (a, b) => b - a).Max(), 0, 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ArtefactNeitherSlowsTheRateNorLengthensTheIntervals(bool withPressure)
    {
        var noisy = DerivedRecords.NoisyIcu(_dir);
        if (!withPressure) noisy.Signals.RemoveAll(s => s.Description == "ABP");
        var s = MeasurementSummary.Of(noisy);
        var source = MeasurementSummary.Of(WfdbReader.Read(Path.Combine(TestData.ReferenceWfdb, "100")));
        var beats = DerivedRecords.BeatTimes();
        // N beats span N - 1 intervals: 76 beats over 60 s give 75/min.
        double rate = 60 * (beats.Length - 1) / (beats[^1] - beats[0]);
        // A stretch no lead shows is no pause: without a pulse to bridge it, its interval is left out of the rate.
        Assert.InRange(s.VentricularRate, rate - 1, rate + 1);
        Assert.False(s.PrVariable);
        Assert.InRange(s.PrMs - source.PrMs, -16, 16);
        Assert.InRange(s.QrsMs - source.QrsMs, -12, 12);
        Assert.InRange(s.QtMs - source.QtMs, -20, 20);
        Assert.Empty(s.Analysis!.PacingSpikes);
        // inspect leaves those intervals out too (it detects on lead V as well, whose burst edges may add a beat).
        var line = EcgTrainer.AssetGen.Inspect.RateLine(noisy);
        // Splitting on spaces and slashes leaves the number as the second token, so a change in
        // the wording of the line breaks this parse.
        Assert.InRange(int.Parse(line.Split(' ', '/')[1], System.Globalization.CultureInfo.InvariantCulture), rate - 1.5, rate + 1.5);
    }

    [Fact]
    public void AStepIntoSaturationIsNoPacingStimulus()
    {
        const double fs = 500;
        // At 500 Hz this is a 2 s trace. The step stays at 3 to the end, while the spike is back
        // at zero after one sample, or 2 ms: the return is all that tells them apart.
        var step = new double[1000];
        for (int i = 500; i < step.Length; i++) step[i] = 3;
        var spike = new double[1000];
        spike[500] = 3;
        Assert.Empty(PacingSpikeDetector.Detect(step, fs));
        Assert.Equal([500], PacingSpikeDetector.Detect(spike, fs));
    }

    [Fact]
    public void A125HzFormat80RecordIsMeasuredLikeItsSource()
    {
        var low = MeasurementSummary.Of(DerivedRecords.At125HzFormat80(_dir));
        var source = MeasurementSummary.Of(WfdbReader.Read(Path.Combine(TestData.ReferenceWfdb, "100")));
        // NaN sorts below every number and would fail the range below as well; testing it first
        // names the cause.
        Assert.False(double.IsNaN(low.PrMs), "PR not measured at 125 Hz");
        // One sample at 125 Hz is 8 ms.
        Assert.InRange(low.PrMs - source.PrMs, -16, 16);
        // The limits are whole samples: 16 ms is two of them, and the 24 ms for QTc is three.
        Assert.InRange(low.QrsMs - source.QrsMs, -16, 16);
        Assert.InRange(low.QtcBazettMs - source.QtcBazettMs, -24, 24);
    }
}
