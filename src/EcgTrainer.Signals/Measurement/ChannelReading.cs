using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Measurement;

/// <summary>
/// What the card reads off a channel that is no ECG: a pressure's systolic and diastolic level (median over its
/// pulses) and the pulse rate of a pulsatile channel (arterial pressure, plethysmogram). NaN where not found.
/// </summary>
public sealed record ChannelReading(string Name, string Units, bool Pressure, double Systolic, double Diastolic, double PulseRate)
{
    private const double Refractory = 0.25;

    /// <summary>The channels of a record worth reading: pressures and pulsatile channels, each over its first <paramref name="count"/> frames.</summary>
    public static IReadOnlyList<ChannelReading> Of(WfdbRecord record, int count)
    {
        ArgumentNullException.ThrowIfNull(record);
        var list = new List<ChannelReading>();
        foreach (var s in record.Signals)
        {
            if (SignalKind.IsEcg(s) || !(SignalKind.IsPressure(s) || SignalKind.IsPulsatile(s)) || s.Samples.Length == 0) continue;
            var x = s.Physical();
            if (list.Find(c => c.Name == s.Description) is null && Of(s.Description, s.Units, SignalKind.IsPressure(s), x[..Math.Min(count, x.Length)], record.SamplingFrequency) is { } r)
                list.Add(r);
        }
        return list;
    }

    /// <summary>Reads one channel (physical units; non-finite samples are skipped), or null without three pulses.</summary>
    public static ChannelReading? Of(string name, string units, bool pressure, double[] x, double fs)
    {
        ArgumentNullException.ThrowIfNull(x);
        if (!(fs > 0) || x.Length < Dsp.Samples(3, fs)) return null;
        var (y, upstrokes) = Pulses(x, fs);
        if (upstrokes.Count < 3) return null;
        int window = Dsp.Samples(0.3, fs);
        var high = new List<double>();
        var low = new List<double>();
        foreach (int u in upstrokes)
        {
            if (u - window < 0 || u + window >= y.Length) continue;
            double lo = double.MaxValue, hi = double.MinValue;
            for (int i = u - window; i <= u; i++) lo = Math.Min(lo, y[i]);
            for (int i = u; i <= u + window; i++) hi = Math.Max(hi, y[i]);
            low.Add(lo);
            high.Add(hi);
        }
        var intervals = upstrokes.Zip(upstrokes.Skip(1), (a, b) => (b - a) / fs).ToList();
        double rate = 60 / Dsp.Median(intervals);
        return new ChannelReading(name, units.Trim(), pressure,
            pressure && high.Count > 0 ? Dsp.Median(high) : double.NaN,
            pressure && low.Count > 0 ? Dsp.Median(low) : double.NaN,
            rate);
    }

    /// <summary>
    /// The channel smoothed, and its pulses: each a steep upstroke, taken at its steepest point, a quarter second at
    /// least after the one before and above 40 % of the usual steepness.
    /// </summary>
    internal static (double[] Smooth, List<int> Upstrokes) Pulses(double[] x, double fs)
    {
        var y = new double[x.Length];
        double last = 0;
        for (int i = 0; i < x.Length; i++) y[i] = double.IsFinite(x[i]) ? last = x[i] : last;
        y = Dsp.LowPass(y, fs, Math.Min(10, 0.4 * fs));
        var d = Dsp.Derivative(y, fs);
        var upstrokes = new List<int>();
        var steep = d.Where(v => v > 0).Order().ToArray();
        if (steep.Length == 0) return (y, upstrokes);
        double threshold = 0.4 * steep[(int)(0.99 * (steep.Length - 1))];
        int gap = Dsp.Samples(Refractory, fs);
        for (int i = 1; i < d.Length - 1; i++)
        {
            if (d[i] < threshold || d[i] < d[i - 1] || d[i] < d[i + 1]) continue;
            if (upstrokes.Count > 0 && i - upstrokes[^1] < gap)
            {
                if (d[i] > d[upstrokes[^1]]) upstrokes[^1] = i;
                continue;
            }
            upstrokes.Add(i);
        }
        return (y, upstrokes);
    }
}
