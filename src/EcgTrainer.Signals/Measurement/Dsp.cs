/*
 * Filters and averages sampled signals without shifting them in time, so positions found in a
 * filtered trace hold for the raw one. LowPass and HighPass get coefficients from Biquad and hand
 * them to FiltFilt, which pads a copy and calls Run over it in both directions; BandPass chains
 * the two. The methods keep no state, and those that return arrays allocate new ones, so inputs
 * stay unchanged.
 */
namespace EcgTrainer.Signals.Measurement;

/// <summary>Small zero-phase filters and helpers shared by the detector and the delineator.</summary>
internal static class Dsp
{
    /// <summary>Second-order Butterworth low-pass run forward and backward (no phase shift).</summary>
    public static double[] LowPass(double[] x, double fs, double cutoff)
    {
        // A cutoff this close to half the sampling rate means no filtering, e.g. 100 Hz at fs 200,
        // where the limit is 90. The clone still gives the caller an array of its own.
        if (cutoff >= fs * 0.45) return (double[])x.Clone();
        var (b, a) = Biquad(fs, cutoff, lowPass: true);
        return FiltFilt(x, b, a);
    }

    /// <summary>Second-order Butterworth high-pass run forward and backward.</summary>
    public static double[] HighPass(double[] x, double fs, double cutoff)
    {
        var (b, a) = Biquad(fs, cutoff, lowPass: false);
        return FiltFilt(x, b, a);
    }

    public static double[] BandPass(double[] x, double fs, double low, double high) =>
        LowPass(HighPass(x, fs, low), fs, high);

    private static (double[] b, double[] a) Biquad(double fs, double f0, bool lowPass)
    {
        double w0 = 2 * Math.PI * f0 / fs;
        // The divisor is 2Q with Q = sqrt(0.5), the Butterworth value. Everything is divided by
        // a0, so a[0] is 1 and Run can leave it out.
        double alpha = Math.Sin(w0) / (2 * Math.Sqrt(0.5));
        double cos = Math.Cos(w0);
        double a0 = 1 + alpha;
        double[] b = lowPass
            ? [(1 - cos) / 2 / a0, (1 - cos) / a0, (1 - cos) / 2 / a0]
            : [(1 + cos) / 2 / a0, -(1 + cos) / a0, (1 + cos) / 2 / a0];
        double[] a = [1, -2 * cos / a0, (1 - alpha) / a0];
        return (b, a);
    }

    private static double[] FiltFilt(double[] x, double[] b, double[] a)
    {
        int n = x.Length;
        if (n == 0) return [];
        // Reflect-pad so the start-up transient lands outside the signal.
        int pad = Math.Min(n - 1, 3 * 200);
        var ext = new double[n + 2 * pad];
        // Point reflection about the end sample keeps both value and slope continuous: x = 1, 3, 4
        // gets -2, -1 in front.
        for (int i = 0; i < pad; i++) ext[i] = 2 * x[0] - x[pad - i];
        Array.Copy(x, 0, ext, pad, n);
        for (int i = 0; i < pad; i++) ext[pad + n + i] = 2 * x[n - 1] - x[n - 2 - i];
        Run(ext, b, a, forward: true);
        // The backward pass cancels the delay of the forward one and applies the gain twice, so
        // the amplitude at the cutoff is a half.
        Run(ext, b, a, forward: false);
        var y = new double[n];
        Array.Copy(ext, pad, y, 0, n);
        return y;
    }

    private static void Run(double[] s, double[] b, double[] a, bool forward)
    {
        int n = s.Length;
        int start = forward ? 0 : n - 1, step = forward ? 1 : -1;
        // Start in steady state for the first value to limit the transient.
        double x1 = s[start], x2 = s[start];
        // This is the gain for a constant input: 1 for the low-pass, 0 for the high-pass.
        double gain = (b[0] + b[1] + b[2]) / (1 + a[1] + a[2]);
        double y1 = s[start] * gain, y2 = y1;
        for (int k = 0, i = start; k < n; k++, i += step)
        {
            double x0 = s[i];
            double y0 = b[0] * x0 + b[1] * x1 + b[2] * x2 - a[1] * y1 - a[2] * y2;
            x2 = x1; x1 = x0; y2 = y1; y1 = y0;
            s[i] = y0;
        }
    }

    /// <summary>Centred moving average over <paramref name="width"/> samples.</summary>
    public static double[] MovingAverage(double[] x, int width)
    {
        int n = x.Length;
        var y = new double[n];
        if (n == 0) return y;
        width = Math.Max(1, width);
        var prefix = new double[n + 1];
        for (int i = 0; i < n; i++) prefix[i + 1] = prefix[i] + x[i];
        int half = width / 2;
        for (int i = 0; i < n; i++)
        {
            // Width 5 covers i-2 to i+2, width 4 covers i-2 to i+1. At the ends the window shrinks
            // and the divisor with it.
            int lo = Math.Max(0, i - half), hi = Math.Min(n, i - half + width);
            y[i] = (prefix[hi] - prefix[lo]) / (hi - lo);
        }
        return y;
    }

    /// <summary>Central-difference derivative in units per second.</summary>
    public static double[] Derivative(double[] x, double fs)
    {
        int n = x.Length;
        var d = new double[n];
        for (int i = 1; i < n - 1; i++) d[i] = (x[i + 1] - x[i - 1]) * fs / 2;
        // End samples copy their neighbours; with one or two samples the result is all zeros.
        if (n > 1) { d[0] = d[1]; d[n - 1] = d[n - 2]; }
        return d;
    }

    /// <summary>
    /// Sorts a copy; an even count averages the middle two, and an empty input gives NaN, which
    /// callers must expect.
    /// </summary>
    public static double Median(IEnumerable<double> values)
    {
        var a = values.ToArray();
        if (a.Length == 0) return double.NaN;
        Array.Sort(a);
        return a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
    }

    /// <summary>
    /// Averages the half-open range [from, to) after clipping it to the array; an empty range gives
    /// 0, not NaN.
    /// </summary>
    public static double Mean(double[] x, int from, int to)
    {
        from = Math.Max(0, from); to = Math.Min(x.Length, to);
        if (to <= from) return 0;
        double s = 0;
        for (int i = from; i < to; i++) s += x[i];
        return s / (to - from);
    }

    /// <summary>
    /// Never below 1, so results can serve as window widths and steps. Halves round to even: 0.01 s
    /// at 250 Hz is 2.5 and gives 2.
    /// </summary>
    public static int Samples(double seconds, double fs) => Math.Max(1, (int)Math.Round(seconds * fs));
}
