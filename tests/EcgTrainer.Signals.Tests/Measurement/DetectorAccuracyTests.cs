using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Synthesis;
using EcgTrainer.Signals.Wfdb;
using Xunit.Abstractions;

namespace EcgTrainer.Signals.Tests.Measurement;

/// <summary>
/// The detector against the synthesiser's own beat times, on every teaching record and at the sampling rates real
/// recordings come in; and its per-lead counts on a clean 12-lead recording.
/// </summary>
public sealed class DetectorAccuracyTests(ITestOutputHelper output)
{
    private static readonly Lazy<Dictionary<string, SynthesisedRecord>> Records =
        new(() => TeachingCatalogue.All.ToDictionary(d => d.Name, d => d.Synthesise()));

    public static TheoryData<string, double> Cases()
    {
        var data = new TheoryData<string, double>();
        foreach (var d in TeachingCatalogue.All)
            if (d.Name != "ecg20_ventricular_fibrillation")
                foreach (double fs in new[] { 125.0, 250, 500, 1000 }) data.Add(d.Name, fs);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryComplexOfATeachingRecordIsFoundAndNothingElse(string name, double fs)
    {
        var synthesis = Records.Value[name];
        var leads = synthesis.Record.Signals.Select(s => Resample(s.Physical(), synthesis.Record.SamplingFrequency, fs)).ToArray();
        var detected = BeatDetector.Detect(leads, fs);
        var (tp, fn, fp) = Score(synthesis.QrsOnsets, detected, fs, leads[0].Length / fs);
        double se = tp + fn == 0 ? 100 : 100.0 * tp / (tp + fn), ppv = tp + fp == 0 ? 100 : 100.0 * tp / (tp + fp);
        output.WriteLine($"{name} at {fs} Hz: TP {tp}, FN {fn}, FP {fp}; Se {se:F1} %, +P {ppv:F1} %");
        Assert.True(se >= 99.5 && ppv >= 99.5, $"{name} at {fs} Hz: TP {tp}, FN {fn}, FP {fp}");
    }

    public static TheoryData<string, ulong> VariantCases()
    {
        var data = new TheoryData<string, ulong>();
        foreach (var d in TeachingCatalogue.All)
            if (d.Name.StartsWith("ecg", StringComparison.Ordinal) && d.Name != "ecg20_ventricular_fibrillation")
                foreach (ulong seed in new ulong[] { 1000, 1001, 1002 }) data.Add(d.Name, seed);
        return data;
    }

    /// <summary>Practice variants are other patients: another rate, axis, size, noise and wander.</summary>
    [Theory]
    [MemberData(nameof(VariantCases))]
    public void EveryComplexOfAPracticeVariantIsFoundAndNothingElse(string name, ulong seed)
    {
        var variant = TeachingCatalogue.Find(name)!.Variant(seed);
        double fs = variant.Record.SamplingFrequency;
        var leads = variant.Record.Signals.Select(s => s.Physical()).ToArray();
        var (tp, fn, fp) = Score(variant.QrsOnsets, BeatDetector.Detect(leads, fs), fs, leads[0].Length / fs);
        double se = tp + fn == 0 ? 100 : 100.0 * tp / (tp + fn), ppv = tp + fp == 0 ? 100 : 100.0 * tp / (tp + fp);
        output.WriteLine($"{name} seed {seed}: TP {tp}, FN {fn}, FP {fp}; Se {se:F1} %, +P {ppv:F1} %");
        Assert.True(se >= 99.5 && ppv >= 99.5, $"{name} seed {seed}: TP {tp}, FN {fn}, FP {fp}");
    }

    public static TheoryData<string, double> Noisy() => new()
    {
        { "ecg03_sinus_tachycardia", 250 }, { "ecg03_sinus_tachycardia", 125 }, { "ecg01_normal_sinus_rhythm", 1000 },
        { "ecg06_atrial_fibrillation", 250 }, { "ecg17_ventricular_bigeminy", 360 }, { "ecg19_torsades_de_pointes", 250 },
    };

    /// <summary>
    /// Movement of the left leg electrode (sharp swings of 1-2 mV three times a second) and muscle noise in II, III and
    /// aVF, as on a restless patient: the artefact must neither be counted nor hide the complexes the other leads show.
    /// </summary>
    [Theory]
    [MemberData(nameof(Noisy))]
    public void ArtefactInSomeLeadsIsNeitherCountedNorHidesBeats(string name, double fs)
    {
        var synthesis = Records.Value[name];
        var leads = synthesis.Record.Signals.Select(s => Resample(s.Physical(), synthesis.Record.SamplingFrequency, fs)).ToArray();
        var artefact = ElectrodeMotion(leads[0].Length, fs, new Pcg32(7));
        foreach (int l in new[] { 1, 2, 5 })
            for (int i = 0; i < artefact.Length; i++) leads[l][i] += artefact[i];
        var detected = BeatDetector.Detect(leads, fs);
        var (tp, fn, fp) = Score(synthesis.QrsOnsets, detected, fs, leads[0].Length / fs);
        output.WriteLine($"{name} at {fs} Hz with artefact in II, III, aVF: TP {tp}, FN {fn}, FP {fp}");
        Assert.True(fn == 0 && fp == 0, $"{name} at {fs} Hz with artefact: TP {tp}, FN {fn}, FP {fp}");
    }

    [Fact]
    public void WithTwoLeadsTheOneWhoseComplexesDoNotLookAlikeIsLeftOut()
    {
        const double fs = 250;
        var synthesis = Records.Value["ecg03_sinus_tachycardia"];
        double[] ii = Resample(synthesis.Record.Signals[1].Physical(), 500, fs), v5 = Resample(synthesis.Record.Signals[10].Physical(), 500, fs);
        var artefact = ElectrodeMotion(ii.Length, fs, new Pcg32(7));
        for (int i = 0; i < ii.Length; i++) ii[i] += artefact[i];
        var detection = BeatDetector.Analyse([ii, v5], fs);
        Assert.Equal([1], detection.Leads);
        Assert.Equal((20, 0, 0), Score(synthesis.QrsOnsets, detection.Peaks, fs, ii.Length / fs));
    }

    internal static double[] ElectrodeMotion(int n, double fs, Pcg32 rng, double size = 1)
    {
        var a = new double[n];
        for (int i = 0; i < n; i++) a[i] = 0.06 * rng.NextGaussian();
        for (double t = rng.Uniform(0, 0.3); t < n / fs; t += rng.Uniform(0.2, 0.45))
        {
            double swing = size * rng.Uniform(1, 2) * (rng.NextDouble() < 0.5 ? -1 : 1), width = rng.Uniform(0.015, 0.035);
            for (int i = Math.Max(0, (int)((t - 4 * width) * fs)); i < Math.Min(n, (int)((t + 4 * width) * fs)); i++)
            {
                double u = (i / fs - t) / width;
                a[i] += swing * u * Math.Exp(0.5 - 0.5 * u * u);
            }
        }
        return a;
    }

    /// <summary>
    /// Beats are scored where the record holds them whole: complexes starting in the first 50 ms or the last 250 ms
    /// are neither required nor held against the detector. A detection belongs to a complex from 50 ms before its
    /// onset to 200 ms after (the fiducial is the largest deflection, late in wide complexes).
    /// </summary>
    internal static (int Tp, int Fn, int Fp) Score(IReadOnlyList<double> onsets, int[] detected, double fs, double seconds)
    {
        bool Inside(double t) => t >= 0.05 && t <= seconds - 0.25;
        var used = new bool[detected.Length];
        int tp = 0, fn = 0;
        foreach (double onset in onsets)
        {
            int hit = -1;
            for (int k = 0; k < detected.Length && hit < 0; k++)
            {
                double t = detected[k] / fs - onset;
                if (!used[k] && t >= -0.05 && t <= 0.2) hit = k;
            }
            if (hit >= 0) used[hit] = true;
            if (!Inside(onset)) continue;
            if (hit >= 0) tp++; else fn++;
        }
        int fp = 0;
        for (int k = 0; k < detected.Length; k++)
            if (!used[k] && Inside(detected[k] / fs - 0.05)) fp++;
        return (tp, fn, fp);
    }

    /// <summary>Linear interpolation, after a moving average one output sample wide when the rate falls.</summary>
    internal static double[] Resample(double[] x, double from, double to)
    {
        if (from == to) return x;
        double[] y = x;
        int width = (int)Math.Round(from / to);
        if (width > 1)
        {
            y = new double[x.Length];
            double sum = 0;
            for (int i = 0; i < x.Length; i++)
            {
                sum += x[i];
                if (i >= width) sum -= x[i - width];
                y[i] = sum / Math.Min(i + 1, width);
            }
            // The running mean lags by half its width.
            int lag = (width - 1) / 2;
            y = [.. y.Skip(lag), .. Enumerable.Repeat(y[^1], lag)];
        }
        int n = (int)Math.Floor(x.Length * to / from);
        var z = new double[n];
        for (int i = 0; i < n; i++)
        {
            double t = i * from / to;
            int k = Math.Min((int)t, y.Length - 2);
            double f = t - k;
            z[i] = y[k] * (1 - f) + y[k + 1] * f;
        }
        return z;
    }
}
