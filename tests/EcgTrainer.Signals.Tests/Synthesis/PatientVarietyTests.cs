using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Synthesis;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Tests.Synthesis;

/// <summary>
/// Every teaching record is its own patient: no two records' median beats (P wave and QRS) are so alike in all 12 leads
/// that a student could learn the picture instead of the reading.
/// </summary>
public sealed class PatientVarietyTests
{
    private const double SameHeart = 0.98;

    [Fact]
    public void NoTwoRecordsShareOnePatientsBeat()
    {
        var beats = TeachingCatalogue.All.Where(d => d.Name.StartsWith("ecg", StringComparison.Ordinal))
            .AsParallel().AsOrdered()
            .Select(d => (d.Name, Beat: MedianBeat(d.Generate())))
            .Where(x => x.Beat != null).ToList();
        var alike = new List<string>();
        for (int i = 0; i < beats.Count; i++)
            for (int j = i + 1; j < beats.Count; j++)
            {
                var r = Enumerable.Range(0, 12).Select(l => Correlation(beats[i].Beat![l], beats[j].Beat![l])).ToArray();
                if (r.All(c => c > SameHeart)) alike.Add($"{beats[i].Name} and {beats[j].Name}: lowest lead correlation {r.Min():F3}");
            }
        Assert.True(beats.Count >= 25, $"median beats found in only {beats.Count} records");
        Assert.True(alike.Count == 0, "records sharing one patient's beat:\n  " + string.Join("\n  ", alike));
    }

    /// <summary>The dominant beats' median, per lead, from 250 ms before QRS onset to 150 ms after it (P and QRS).</summary>
    internal static double[][]? MedianBeat(WfdbRecord record)
    {
        var a = EcgAnalyzer.Analyze(record);
        double fs = record.SamplingFrequency;
        int before = (int)(0.25 * fs), after = (int)(0.15 * fs);
        var onsets = a.Beats.Where(b => b.ClassIndex == 0 && b.QrsOnset - before >= 0 && b.QrsOnset + after < record.SampleCount)
            .Select(b => b.QrsOnset).ToList();
        if (onsets.Count < 3) return null;
        return record.Signals.Select(s => Enumerable.Range(-before, before + after)
            .Select(k => Median(onsets.Select(o => (double)s.Samples[o + k]))).ToArray()).ToArray();
    }

    private static double Median(IEnumerable<double> v)
    {
        var x = v.Order().ToArray();
        return x[x.Length / 2];
    }

    private static double Correlation(double[] x, double[] y)
    {
        double mx = x.Average(), my = y.Average(), sxy = 0, sxx = 0, syy = 0;
        for (int i = 0; i < x.Length; i++)
        {
            sxy += (x[i] - mx) * (y[i] - my);
            sxx += (x[i] - mx) * (x[i] - mx);
            syy += (y[i] - my) * (y[i] - my);
        }
        return sxx == 0 || syy == 0 ? 0 : sxy / Math.Sqrt(sxx * syy);
    }
}
