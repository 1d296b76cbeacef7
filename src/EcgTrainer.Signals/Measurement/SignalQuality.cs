namespace EcgTrainer.Signals.Measurement;

/// <summary>
/// Which stretches of a lead carry a readable ECG: half-second windows are refused where the lead stays flat (an
/// electrode off), sticks at one value (the amplifier saturated) or fills with sustained energy far above the lead's
/// own (motion artefact). A beat detector that learns its thresholds from such a stretch misses the beats after it,
/// and finds beats in it that are not there.
/// </summary>
public static class SignalQuality
{
    private const double Window = 0.5;
    /// <summary>Peak-to-peak below this (mV) over a window: no signal ...</summary>
    public const double FlatMv = 0.03;
    /// <summary>... for this many windows in a row (a quiet baseline between slow beats is flat for a window or two).</summary>
    public const int FlatWindows = 4;
    /// <summary>Identical successive samples for this long (s): a clipped or disconnected input.</summary>
    public const double StuckSeconds = 0.2;
    /// <summary>Energy this many times that of the lead's busier windows, sustained over most of the window: artefact.</summary>
    public const double ArtefactEnergy = 6;

    /// <summary>Per sample, whether the lead is usable there.</summary>
    /// <param name="flatIsUnusable">Whether a flat stretch counts as no signal: to a detector learning its levels it
    /// does, but a measurement must read it, since asystole and a sinus pause are flat too.</param>
    public static bool[] Usable(double[] x, double fs, bool flatIsUnusable = true)
    {
        int n = x.Length, w = Math.Max(2, Dsp.Samples(Window, fs));
        var usable = new bool[n];
        Array.Fill(usable, true);
        if (n < 2L * w) return usable;
        var wide = Dsp.BandPass(x, fs, 0.5, Math.Min(40, 0.45 * fs));
        var d = Dsp.Derivative(Dsp.BandPass(x, fs, 5, Math.Min(15, 0.45 * fs)), fs);
        var e = new double[n];
        for (int i = 0; i < n; i++) e[i] = d[i] * d[i];
        var env = Dsp.MovingAverage(e, Dsp.Samples(0.15, fs));
        int windows = n / w;
        var energy = new double[windows];
        var sustained = new bool[windows];
        var flat = new bool[windows];
        var bad = new bool[windows];
        int stuck = Dsp.Samples(StuckSeconds, fs);
        for (int k = 0; k < windows; k++)
        {
            int a = k * w, b = a + w;
            double lo = double.MaxValue, hi = double.MinValue, sum = 0, top = 0;
            int run = 1, longest = 1;
            for (int i = a; i < b; i++)
            {
                lo = Math.Min(lo, wide[i]);
                hi = Math.Max(hi, wide[i]);
                sum += e[i];
                top = Math.Max(top, env[i]);
                if (i > a && x[i] == x[i - 1]) longest = Math.Max(longest, ++run);
                else run = 1;
            }
            energy[k] = sum / w;
            flat[k] = hi - lo < FlatMv;
            bad[k] = longest >= stuck;
            int high = 0;
            for (int i = a; i < b; i++) if (env[i] > 0.3 * top) high++;
            // A QRS fills a fifth of a window with energy; artefact fills it all.
            sustained[k] = high >= 0.6 * w;
        }
        // The lead's busier windows set the scale: those with a QRS, or every window of a fibrillating heart.
        double typical = energy.Order().ElementAt((int)(0.8 * (windows - 1)));
        for (int k = 0; k < windows; k++)
        {
            if (sustained[k] && typical > 0 && energy[k] > ArtefactEnergy * typical) bad[k] = true;
            if (flatIsUnusable && k + FlatWindows <= windows && Enumerable.Range(k, FlatWindows).All(j => flat[j]))
                for (int j = k; j < k + FlatWindows; j++) bad[j] = true;
        }
        int margin = Dsp.Samples(0.1, fs);
        for (int k = 0; k < windows; k++)
        {
            if (!bad[k]) continue;
            // A little either side: artefact rarely starts and ends on a window's edge.
            for (int i = Math.Max(0, k * w - margin); i < Math.Min(n, (k + 1) * w + margin); i++) usable[i] = false;
        }
        // A stuck input to its last sample, whichever window that falls in: its release is a step, not a beat.
        for (int i = 1, start = 0; i <= n; i++)
        {
            if (i < n && x[i] == x[i - 1]) continue;
            if (i - start >= stuck)
                for (int j = Math.Max(0, start - margin); j < Math.Min(n, i + margin); j++) usable[j] = false;
            start = i;
        }
        return usable;
    }
}
