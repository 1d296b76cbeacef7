/*
 * Checks beat analysis against signals whose properties are known beforehand. The theory builds a
 * synthetic 12-lead ECG from each row of parameters, runs the full analysis and compares the
 * results with those same parameters, within tolerances. The two facts feed seeded, beatless
 * signals instead and expect a verdict with no beats, so every run sees identical samples.
 */
using EcgTrainer.Signals.Measurement;

namespace EcgTrainer.Signals.Tests.Measurement;

public sealed class DelineationTests
{
    public static TheoryData<double, double, double, double, double> Cases => new()
    {
        // rate-defining RR, QRS width, ST level, frontal axis, sampling rate
        { 1000, 90, 0.0, 60, 500 },
        { 800, 140, 0.0, -45, 500 },
        { 750, 100, 0.25, 30, 500 },
        { 900, 80, -0.12, 100, 1000 },
        { 600, 120, 0.1, 0, 360 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void KnownIntervalsLevelsAndAxisAreMeasured(double rrMs, double qrsMs, double stMv, double axis, double fs)
    {
        var ecg = new SyntheticEcg { RrMs = rrMs, QrsMs = qrsMs, StMv = stMv, AxisDegrees = axis, Fs = fs };
        var a = EcgAnalyzer.Analyze(SyntheticEcg.Names, ecg.Leads(), fs);

        Assert.Equal(ecg.Onsets().Length, a.Beats.Count);
        // 60000 ms per minute over RR gives beats per minute: RR 800 expects 75, give or take 0.5.
        Assert.InRange(a.MeanRate, 60000 / rrMs - 0.5, 60000 / rrMs + 0.5);
        Assert.InRange(a.QrsDuration, qrsMs - 8, qrsMs + 8);
        Assert.InRange(a.Pr, ecg.PrMs - 15, ecg.PrMs + 5);
        Assert.InRange(AngleDifference(a.Axis, axis), -5, 5);
        for (int l = 0; l < 12; l++)
            Assert.InRange(a.St(SyntheticEcg.Names[l]), stMv * ecg.Gain(l) - 0.02, stMv * ecg.Gain(l) + 0.02);
        // Only rows with zero ST level, the first two, reach the QT and QRS amplitude checks.
        if (stMv == 0)
        {
            Assert.InRange(a.Qt, ecg.ExpectedQtMs - 12, ecg.ExpectedQtMs + 12);
            Assert.InRange(a.Lead("II")!.QrsNetAmplitude, 1.2 * ecg.Gain(1) - 0.1, 1.2 * ecg.Gain(1) + 0.1);
        }
    }

    /// <summary>
    /// Wraps the difference into -180 up to but excluding 180, so axes either side of the ±180 seam
    /// compare as neighbours: -175 against 175 gives -350, then 190, then 10.
    /// </summary>
    private static double AngleDifference(double a, double b) => ((a - b) % 360 + 540) % 360 - 180;

    [Fact]
    public void FlatLineHasNoBeatsAndNoPWaves()
    {
        var rng = new Random(3);
        var lead = Enumerable.Range(0, 5000).Select(i => 0.03 * Math.Sin(2 * Math.PI * 0.2 * i / 500) + 0.01 * (rng.NextDouble() - 0.5)).ToArray();
        var a = EcgAnalyzer.Analyze(["II"], [lead], 500);
        Assert.Equal(RhythmVerdict.NoBeats, a.Verdict);
        Assert.Empty(a.Beats);
        Assert.Empty(a.PWaves);
    }

    [Fact]
    public void ChaoticWavesGiveNoOrganisedRhythm()
    {
        var rng = new Random(11);
        int n = 5000;
        var x = new double[n];
        // Three wandering oscillators between 4 and 7 Hz with a slowly changing size.
        for (int c = 0; c < 3; c++)
        {
            double phase = rng.NextDouble() * 6.28, f = 4.5 + c, drift = 0;
            for (int i = 0; i < n; i++)
            {
                drift += (rng.NextDouble() - 0.5) * 0.02;
                // Accumulating phase keeps the wave continuous while its frequency wanders;
                // computing it from i and the current frequency would add jumps.
                phase += 2 * Math.PI * Math.Clamp(f + drift * 3, 4, 7) / 500;
                x[i] += 0.18 * (1 + 0.6 * Math.Sin(2 * Math.PI * 0.3 * i / 500 + c)) * Math.Sin(phase);
            }
        }
        var detection = BeatDetector.Analyse([x], 500);
        Assert.Equal(RhythmVerdict.NoOrganisedRhythm, detection.Verdict);
        Assert.Empty(BeatDetector.Detect(x, 500));
    }
}
