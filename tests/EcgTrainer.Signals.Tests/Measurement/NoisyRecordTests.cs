using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Tests.Measurement;

/// <summary>Beat detection through motion artefact, saturation and a lead off, and at the lowest sampling rates.</summary>
public sealed class NoisyRecordTests : IDisposable
{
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
        var missed = reference.Where(t => !Near(t) && !found.Any(f => Math.Abs(f - t) < 0.15)).ToList();
        var invented = found.Where(f => !Near(f) && !reference.Any(t => Math.Abs(f - t) < 0.15)).ToList();
        Assert.True(missed.Count == 0, "missed beats at " + string.Join(", ", missed.Select(t => t.ToString("F2"))));
        Assert.True(invented.Count == 0, "beats found in artefact at " + string.Join(", ", invented.Select(t => t.ToString("F2"))));
    }

    [Fact]
    public void A125HzFormat80RecordIsMeasuredLikeItsSource()
    {
        var low = MeasurementSummary.Of(DerivedRecords.At125HzFormat80(_dir));
        var source = MeasurementSummary.Of(WfdbReader.Read(Path.Combine(TestData.ReferenceWfdb, "100")));
        Assert.False(double.IsNaN(low.PrMs), "PR not measured at 125 Hz");
        // One sample at 125 Hz is 8 ms.
        Assert.InRange(low.PrMs - source.PrMs, -16, 16);
        Assert.InRange(low.QrsMs - source.QrsMs, -16, 16);
        Assert.InRange(low.QtcBazettMs - source.QtcBazettMs, -24, 24);
    }
}
