using EcgTrainer.Signals.Tests.Wfdb;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Tests.Measurement;

/// <summary>
/// Records of kinds the repository holds no real example of, made from MIT-BIH record 100 (its own beats, its
/// reference annotations) and written and read back through the project's WFDB writer and reader:
/// <list type="bullet">
/// <item>a monitor record: MLII named MCL1, with an arterial pressure (each reference beat gives a pulse 180 ms
/// after it, 118/76 mmHg) and a respiration channel (0.25 Hz, in mV like some monitors write it);</item>
/// <item>the same leads resampled to 125 Hz (a boxcar of 3 samples, linear interpolation) in format 80, 50 units/mV;</item>
/// <item>a noisy ICU record at 250 Hz: leads II and V, every 15 s a 2 s burst of 3 mV motion artefact at 4-14 Hz,
/// twice a saturated stretch and once a flat (lead-off) stretch, with the arterial pressure untouched.</item>
/// </list>
/// All are deterministic and cut to the first <see cref="Seconds"/> seconds, so they cost the suite little.
/// </summary>
internal static class DerivedRecords
{
    public const double Seconds = 60;

    private static readonly Lazy<(WfdbRecord Record, int[] Beats)> Source = new(() =>
    {
        var r = WfdbReader.Read(ReferenceRecords.Path("100"));
        var beats = AnnotationReader.Read(ReferenceRecords.Path("100") + ".atr").Where(a => a.IsBeat).Select(a => a.Sample).ToArray();
        return (r, beats);
    });

    /// <summary>Reference beat times (s) of record 100 within the first <paramref name="seconds"/>.</summary>
    public static double[] BeatTimes(double seconds = Seconds) =>
        [.. Source.Value.Beats.Select(b => b / Source.Value.Record.SamplingFrequency).Where(t => t < seconds)];

    public static WfdbRecord Monitor(string directory)
    {
        var (src, _) = Source.Value;
        double fs = src.SamplingFrequency;
        int n = (int)(Seconds * fs);
        var record = new WfdbRecord { Name = "monitor", SamplingFrequency = fs, SampleCount = n };
        record.Signals.Add(Adc("MCL1", "mV", 200, src.Signals[0].Physical()[..n]));
        record.Signals.Add(Adc("ABP", "mmHg", 10, Pressure(BeatTimes(), n, fs)));
        record.Signals.Add(Adc("RESP", "mV", 200, [.. Enumerable.Range(0, n).Select(i => 0.8 * Math.Sin(2 * Math.PI * 0.25 * i / fs))]));
        return WriteAndRead(record, directory, format: 16);
    }

    public static WfdbRecord At125HzFormat80(string directory)
    {
        var (src, _) = Source.Value;
        var record = new WfdbRecord { Name = "r125", SamplingFrequency = 125, SampleCount = (int)(Seconds * 125) };
        foreach (var s in src.Signals)
            record.Signals.Add(Adc(s.Description, "mV", 50, Resample(s.Physical(), src.SamplingFrequency, 125, record.SampleCount)));
        return WriteAndRead(record, directory, format: 80);
    }

    public static WfdbRecord NoisyIcu(string directory)
    {
        var (src, _) = Source.Value;
        const double fs = 250;
        int n = (int)(Seconds * fs);
        var ii = Resample(src.Signals[0].Physical(), src.SamplingFrequency, fs, n);
        var v = Resample(src.Signals[1].Physical(), src.SamplingFrequency, fs, n);
        var rng = new Random(25);
        foreach (var lead in new[] { ii, v })
        {
            for (double start = 7; start + 2 < Seconds; start += 15)
            {
                double f1 = 4 + 10 * rng.NextDouble(), f2 = 4 + 10 * rng.NextDouble(), p1 = rng.NextDouble() * 6, p2 = rng.NextDouble() * 6;
                for (int i = (int)(start * fs); i < (int)((start + 2) * fs); i++)
                {
                    double t = i / fs;
                    lead[i] += 1.5 * Math.Sin(2 * Math.PI * f1 * t + p1) + 1.2 * Math.Sin(2 * Math.PI * f2 * t + p2) + 0.4 * (rng.NextDouble() - 0.5);
                }
            }
            // Amplifier saturation, then a lead that came off for a moment.
            foreach (double start in new[] { 18.5, 40.2 })
                for (int i = (int)(start * fs); i < (int)((start + 0.6) * fs); i++) lead[i] = 5;
            for (int i = (int)(50.3 * fs); i < (int)(51.1 * fs); i++) lead[i] = 0;
        }
        var record = new WfdbRecord { Name = "icu250", SamplingFrequency = fs, SampleCount = n };
        record.Signals.Add(Adc("II", "mV", 200, ii));
        record.Signals.Add(Adc("V", "mV", 200, v));
        record.Signals.Add(Adc("ABP", "mmHg", 10, Pressure(BeatTimes(), n, fs)));
        return WriteAndRead(record, directory, format: 16);
    }

    /// <summary>Artefact bursts of <see cref="NoisyIcu"/>: 2 s from 7 s, every 15 s.</summary>
    public static bool InArtefact(double t) => (t - 7) % 15 is >= 0 and < 2.1 && t >= 7 || t is >= 18.5 and < 19.1 or >= 40.2 and < 40.8 or >= 50.3 and < 51.1;

    private static double[] Pressure(double[] beats, int n, double fs)
    {
        var p = new double[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / fs;
            int k = Array.FindLastIndex(beats, b => b + 0.18 <= t);
            if (k < 0) { p[i] = 80; continue; }
            double since = t - beats[k] - 0.18;
            double next = k + 1 < beats.Length ? beats[k + 1] - beats[k] : 0.8;
            // A fast upstroke to systole, then a run-off to the diastolic level before the next beat.
            p[i] = since < 0.1 ? 76 + 42 * Math.Sin(Math.PI / 2 * since / 0.1) : 76 + 42 * Math.Exp(-(since - 0.1) / (0.35 * next));
        }
        return p;
    }

    private static double[] Resample(double[] x, double from, double to, int count)
    {
        // A centred boxcar as wide as the new sampling interval keeps what lies above the new Nyquist frequency out.
        int w = Math.Max(1, (int)Math.Round(from / to));
        var smooth = new double[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            double sum = 0;
            int c = 0;
            for (int j = i - w / 2; j <= i + (w - 1) / 2; j++) if (j >= 0 && j < x.Length) { sum += x[j]; c++; }
            smooth[i] = sum / c;
        }
        var y = new double[count];
        for (int i = 0; i < count; i++)
        {
            double at = i * from / to;
            int a = Math.Min((int)at, smooth.Length - 2);
            double f = at - a;
            y[i] = smooth[a] * (1 - f) + smooth[a + 1] * f;
        }
        return y;
    }

    private static WfdbSignal Adc(string description, string units, double gain, double[] physical) => new()
    {
        Description = description,
        Units = units,
        Gain = gain,
        Samples = [.. physical.Select(v => (int)Math.Round(v * gain))],
    };

    private static WfdbRecord WriteAndRead(WfdbRecord record, string directory, int format)
    {
        foreach (var s in record.Signals) s.FileName = record.Name + ".dat";
        var (header, data) = WfdbWriter.Encode(record);
        if (format != 16)
        {
            var (min, max) = WfdbSampleCodec.Range(format);
            var interleaved = new int[record.SampleCount * record.Signals.Count];
            for (int i = 0; i < record.SampleCount; i++)
                for (int s = 0; s < record.Signals.Count; s++)
                    interleaved[i * record.Signals.Count + s] = Math.Clamp(record.Signals[s].Samples[i], min, max);
            data = WfdbSampleCodec.Encode(format, interleaved);
            // The header's checksums and first values are those of the clamped samples.
            foreach (var s in record.Signals) s.Samples = [.. s.Samples.Select(v => Math.Clamp(v, min, max))];
            header = WfdbWriter.Encode(record).Header.Replace($"{record.Name}.dat 16 ", $"{record.Name}.dat {format} ", StringComparison.Ordinal);
        }
        File.WriteAllBytes(Path.Combine(directory, record.Name + ".dat"), data);
        File.WriteAllText(Path.Combine(directory, record.Name + ".hea"), header);
        return WfdbReader.Read(Path.Combine(directory, record.Name));
    }
}
