namespace EcgTrainer.Signals.Trace;

/// <summary>What a caliper between two points on the paper reads: the interval, the rate it gives, the voltage difference.</summary>
public readonly record struct CaliperReading(double IntervalMs, double RatePerMinute, double AmplitudeMv)
{
    /// <summary>
    /// From the horizontal and vertical distances in mm (y downwards, as on the paper) from the first point to the
    /// second; the amplitude is positive when the second point lies higher. No interval gives no rate (NaN).
    /// </summary>
    public static CaliperReading Of(double dxMm, double dyMm, PaperScale scale)
    {
        double ms = Math.Abs(dxMm) * scale.MsPerMm;
        return new CaliperReading(ms, ms > 0 ? 60000 / ms : double.NaN, -dyMm * scale.MvPerMm);
    }
}
