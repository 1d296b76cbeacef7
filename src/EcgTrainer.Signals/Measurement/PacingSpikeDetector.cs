namespace EcgTrainer.Signals.Measurement;

/// <summary>Finds pacemaker stimuli: deflections of at least 0.5 mV that rise and fall within about 2 ms on a flat background.</summary>
public static class PacingSpikeDetector
{
    public const double MinAmplitudeMv = 0.5;

    /// <summary>Sample indices of the spike apices, at most one per 50 ms.</summary>
    public static int[] Detect(double[] x, double fs)
    {
        double width = Math.Ceiling(0.002 * fs);
        // Too short to hold a stimulus at its frequency (an absurd one made 2 * k overflow and the reads run wild).
        if (!(4 * width < x.Length)) return [];
        int k = Math.Max(1, (int)width);
        var found = new List<int>();
        int gap = Dsp.Samples(0.05, fs);
        for (int n = 2 * k; n < x.Length - 2 * k; n++)
        {
            double d = x[n] - (x[n - k] + x[n + k]) / 2;
            if (Math.Abs(d) < MinAmplitudeMv) continue;
            // A stimulus stands out from both sides; a step (an amplifier running into saturation) from one only.
            if ((x[n] - x[n - k]) * d < 0.5 * d * d || (x[n] - x[n + k]) * d < 0.5 * d * d) continue;
            // The flanks of a genuine QRS are steep; those of a stimulus are flat.
            double flanks = Math.Abs(x[n - k] - x[n - 2 * k]) + Math.Abs(x[n + k] - x[n + 2 * k]);
            if (flanks > 0.25 * Math.Abs(d)) continue;
            bool apex = true;
            for (int j = 1; j < k + 1 && apex; j++)
                if (Math.Abs(x[n - j] - (x[n - j - k] + x[n - j + k]) / 2) > Math.Abs(d) ||
                    Math.Abs(x[n + j] - (x[n + j - k] + x[n + j + k]) / 2) > Math.Abs(d)) apex = false;
            if (!apex) continue;
            if (found.Count > 0 && n - found[^1] < gap) continue;
            found.Add(n);
        }
        return [.. found];
    }

    /// <summary>The signal with each spike replaced by a straight line across it, so filters do not ring on it.</summary>
    public static double[] Remove(double[] x, double fs, IReadOnlyList<int> spikes)
    {
        if (spikes.Count == 0) return x;
        var y = (double[])x.Clone();
        int k = Math.Max(1, (int)Math.Ceiling(0.002 * fs)) + 1;
        foreach (int s in spikes)
        {
            int a = Math.Max(0, s - k), b = Math.Min(x.Length - 1, s + k);
            for (int i = a + 1; i < b; i++) y[i] = x[a] + (x[b] - x[a]) * (i - a) / (b - a);
        }
        return y;
    }
}
