/*
 * Finds the strongest frequency in a band by removing the mean, windowing, then scanning the grid
 * with one pass over the samples per step.
 */
namespace EcgTrainer.Signals.Measurement;

/// <summary>Hann-windowed power spectrum evaluated on a frequency grid (the records are short, a plain DFT is enough).</summary>
internal static class Spectrum
{
    public static double DominantFrequency(double[] x, double fs, double low, double high, double step = 0.05)
    {
        int n = x.Length;
        if (n < 8) return double.NaN;
        double mean = x.Average();
        var w = new double[n];
        for (int i = 0; i < n; i++) w[i] = (x[i] - mean) * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
        double best = double.NaN, bestPower = -1;
        // The 1e-9 keeps high on the grid despite rounding accumulated in f.
        for (double f = low; f <= high + 1e-9; f += step)
        {
            // Goertzel recurrence: two running states yield the power at f without complex
            // arithmetic.
            double c = 2 * Math.Cos(2 * Math.PI * f / fs), s1 = 0, s2 = 0;
            for (int i = 0; i < n; i++) { double s0 = w[i] + c * s1 - s2; s2 = s1; s1 = s0; }
            double power = s1 * s1 + s2 * s2 - c * s1 * s2;
            if (power > bestPower) { bestPower = power; best = f; }
        }
        return best;
    }
}
