namespace EcgTrainer.Signals.Tests.Measurement;

/// <summary>
/// Hand-built 12-lead traces with exactly known fiducials: a triangular QRS (sharp onset and end), a flat ST
/// segment at a chosen level, raised-cosine P and T waves. Every lead is the same waveform scaled by the
/// projection of a frontal vector at <see cref="AxisDegrees"/> (precordial leads get fixed gains).
/// </summary>
internal sealed class SyntheticEcg
{
    public double Fs { get; init; } = 500;
    public double Seconds { get; init; } = 10;
    public double RrMs { get; init; } = 1000;
    public double QrsMs { get; init; } = 90;
    public double PrMs { get; init; } = 160;
    public double StMv { get; init; }
    public double AxisDegrees { get; init; } = 60;
    /// <summary>T starts this long after the QRS end and lasts <see cref="TMs"/>.</summary>
    public double StMs { get; init; } = 100;
    public double TMs { get; init; } = 200;
    public double NoiseMv { get; init; } = 0.005;

    public static readonly string[] Names = ["I", "II", "III", "aVR", "aVL", "aVF", "V1", "V2", "V3", "V4", "V5", "V6"];
    private static readonly double[] Angles = [0, 60, 120, -150, -30, 90];
    private static readonly double[] Precordial = [-0.6, -0.3, 0.4, 0.8, 1.0, 0.9];

    public double Gain(int lead) => lead < 6 ? Math.Cos((AxisDegrees - Angles[lead]) * Math.PI / 180) : Precordial[lead - 6];

    /// <summary>The single-lead waveform of gain 1 at time t (s) after the QRS onset of the nearest beat.</summary>
    private double Wave(double t)
    {
        double q = QrsMs / 1000, pr = PrMs / 1000, st = StMs / 1000, tw = TMs / 1000;
        double v = 0;
        if (t >= -pr && t < -pr + 0.1) v += 0.15 * Hump((t + pr) / 0.1);
        if (t >= 0 && t < q) v += 1.2 * (1 - Math.Abs(2 * t / q - 1)) + StMv * t / q;
        // The ST level holds from the J point and eases back to zero under the T wave.
        if (t >= q && t < q + st) v += StMv;
        else if (t >= q + st && t < q + st + tw) v += StMv * (1 - (t - q - st) / tw);
        if (t >= q + st && t < q + st + tw) v += 0.35 * Hump((t - q - st) / tw);
        return v;
    }

    private static double Hump(double u) => 0.5 - 0.5 * Math.Cos(2 * Math.PI * u);

    public int[] Onsets()
    {
        var list = new List<int>();
        for (double t = 0.4; t < Seconds - 0.1; t += RrMs / 1000) list.Add((int)Math.Round(t * Fs));
        return [.. list];
    }

    public double[][] Leads()
    {
        int n = (int)(Seconds * Fs);
        var rng = new Random(7);
        var onsets = Onsets();
        var shape = new double[n];
        for (int i = 0; i < n; i++)
        {
            foreach (int o in onsets)
                if (Math.Abs(i - o) < 1.2 * Fs) shape[i] += Wave((i - o) / Fs);
        }
        var leads = new double[12][];
        for (int l = 0; l < 12; l++)
        {
            leads[l] = new double[n];
            for (int i = 0; i < n; i++) leads[l][i] = Gain(l) * shape[i] + NoiseMv * (rng.NextDouble() * 2 - 1);
        }
        return leads;
    }

    /// <summary>The tangent at the steepest T downslope of a raised cosine meets zero at 0.909 of its length.</summary>
    public double ExpectedQtMs => QrsMs + StMs + (0.75 + 1 / (2 * Math.PI)) * TMs;
}
