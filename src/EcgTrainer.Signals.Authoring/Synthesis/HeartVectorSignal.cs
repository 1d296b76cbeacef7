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
    /// <summary>The anchored lobes' dipole, kept apart so a patient's turn and size pass it by; the leads see the sum.</summary>
    public double[] FixedX { get; }
    public double[] FixedY { get; }
    public double[] FixedZ { get; }
    /// <summary>The anchored lobes' local chest parts, [V1..V6][sample].</summary>
    public double[][] FixedLocal { get; }

    public HeartVectorSignal(int length, double samplingFrequency)
    {
        Length = length;
        SamplingFrequency = samplingFrequency;
        X = new double[length];
        Y = new double[length];
        Z = new double[length];
        Local = new double[6][];
        for (int p = 0; p < 6; p++) Local[p] = new double[length];
        FixedX = new double[length];
        FixedY = new double[length];
        FixedZ = new double[length];
        FixedLocal = new double[6][];
        for (int p = 0; p < 6; p++) FixedLocal[p] = new double[length];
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
        double[] x = lobe.Anchored ? FixedX : X, y = lobe.Anchored ? FixedY : Y, z = lobe.Anchored ? FixedZ : Z;
        double[][] chest = lobe.Anchored ? FixedLocal : Local;
        for (int n = first; n <= last; n++)
        {
            double w = lobe.Weight(n / SamplingFrequency);
            x[n] += a.X * w;
            y[n] += a.Y * w;
            z[n] += a.Z * w;
            if (local) for (int p = 0; p < 6; p++) chest[p][n] += lobe.Local[p] * w;
        }
    }

    /// <summary>The whole heart vector at sample n: the patient's heart and the anchored lobes.</summary>
    public Vec3 At(int n) => new(X[n] + FixedX[n], Y[n] + FixedY[n], Z[n] + FixedZ[n]);

    /// <summary>The local chest part of electrode p (0 for V1) at sample n.</summary>
    public double LocalAt(int p, int n) => Local[p][n] + FixedLocal[p][n];
}
