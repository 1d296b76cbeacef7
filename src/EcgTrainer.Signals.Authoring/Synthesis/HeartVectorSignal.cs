namespace EcgTrainer.Signals.Synthesis;

/// <summary>The heart vector sampled on the record's time grid (the sum of every placed wave's lobes), and the lobes' local chest-lead parts.</summary>
public sealed class HeartVectorSignal
{
    public double SamplingFrequency { get; }
    public int Length { get; }
    public double[] X { get; }
    public double[] Y { get; }
    public double[] Z { get; }
    /// <summary>Local chest-electrode voltages, [V1..V6][sample], added to the projected chest leads.</summary>
    public double[][] Local { get; }

    public HeartVectorSignal(int length, double samplingFrequency)
    {
        Length = length;
        SamplingFrequency = samplingFrequency;
        X = new double[length];
        Y = new double[length];
        Z = new double[length];
        Local = new double[6][];
        for (int p = 0; p < 6; p++) Local[p] = new double[length];
    }

    public double Duration => Length / SamplingFrequency;

    /// <summary>Adds a wave whose origin falls at time <paramref name="at"/> (seconds from the record start).</summary>
    public void Add(Wave wave, double at, double scale = 1)
    {
        foreach (var lobe in wave.Lobes) Add(lobe.Scaled(scale) with { Centre = lobe.Centre + at });
    }

    public void Add(Lobe lobe)
    {
        int first = Math.Max(0, (int)Math.Floor((lobe.Centre - lobe.Reach) * SamplingFrequency));
        int last = Math.Min(Length - 1, (int)Math.Ceiling((lobe.Centre + lobe.Reach) * SamplingFrequency));
        var a = lobe.Amplitude;
        bool local = !lobe.Local.IsZero;
        for (int n = first; n <= last; n++)
        {
            double w = lobe.Weight(n / SamplingFrequency);
            X[n] += a.X * w;
            Y[n] += a.Y * w;
            Z[n] += a.Z * w;
            if (local) for (int p = 0; p < 6; p++) Local[p][n] += lobe.Local[p] * w;
        }
    }

    public Vec3 At(int n) => new(X[n], Y[n], Z[n]);
}
