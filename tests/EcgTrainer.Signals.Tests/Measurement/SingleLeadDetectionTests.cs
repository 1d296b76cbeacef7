using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Tests.Measurement;

/// <summary>The detector on lead II alone, as a record is inspected, where atrial waves or chaos could pass for complexes.</summary>
public sealed class SingleLeadDetectionTests
{
    [Theory]
    // Sawtooth flutter waves at 300/min fill lead II; only every fourth is conducted.
    [InlineData("ecg07_atrial_flutter", RhythmVerdict.Organised, 70, 80)]
    [InlineData("ecg20_ventricular_fibrillation", RhythmVerdict.NoOrganisedRhythm, 0, 0)]
    [InlineData("ecg21_asystole", RhythmVerdict.NoBeats, 0, 0)]
    public void LeadIIGivesTheVentricularRate(string name, RhythmVerdict verdict, double minRate, double maxRate)
    {
        var record = WfdbReader.Read(Path.Combine(TestData.EcgAssets, name));
        var leadII = record.Find("II")!.Physical();
        double fs = record.SamplingFrequency;

        var detection = BeatDetector.Analyse([leadII], fs);
        int[] beats = BeatDetector.Detect(leadII, fs);

        Assert.Equal(verdict, detection.Verdict);
        Assert.Equal(detection.Peaks, beats);
        if (verdict != RhythmVerdict.Organised)
        {
            Assert.Empty(beats);
            return;
        }
        double rate = 60.0 * (beats.Length - 1) / ((beats[^1] - beats[0]) / fs);
        Assert.InRange(rate, minRate, maxRate);
        // Every interval is one ventricular cycle: no flutter wave between two complexes.
        foreach (var (a, b) in beats.Zip(beats.Skip(1)))
            Assert.InRange((b - a) / fs, 60.0 / maxRate, 60.0 / minRate);
    }
}
