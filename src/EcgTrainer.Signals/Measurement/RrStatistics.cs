/*
 * Condenses a list of RR intervals into mean, spread and extremes; an empty list gives NaN
 * throughout.
 */
namespace EcgTrainer.Signals.Measurement;

/// <summary>Statistics of RR intervals in ms; CV is SD / mean.</summary>
public sealed record RrStatistics(double MeanMs, double SdMs, double Cv, double MinMs, double MaxMs)
{
    public static RrStatistics Of(IReadOnlyList<double> rr)
    {
        if (rr.Count == 0) return new(double.NaN, double.NaN, double.NaN, double.NaN, double.NaN);
        double mean = rr.Average();
        // Divides by n - 1: 800 and 1000 give about 141; one interval gives 0.
        double sd = rr.Count > 1 ? Math.Sqrt(rr.Sum(v => (v - mean) * (v - mean)) / (rr.Count - 1)) : 0;
        return new(mean, sd, sd / mean, rr.Min(), rr.Max());
    }
}
