namespace EcgTrainer.Signals.Synthesis;

/// <summary>
/// The person a record was taken from, so the records do not all show one heart: how the heart lies in the chest
/// (frontal axis, and the chest-lead transition by its turn about the long axis), how large its voltages are, how
/// tall its T waves against its QRS, and how still the recording was. Every figure stays within normal limits.
/// </summary>
public sealed record Patient(double FrontalDegrees, double HorizontalDegrees, double Size, double NoiseScale, double WanderScale, double TScale)
{
    /// <summary>A patient of its own for each seed, drawn from a stream of its own so the record's noise is untouched.</summary>
    public static Patient Of(int seed)
    {
        var rng = new Pcg32((ulong)seed, 99);
        return new(rng.Uniform(-15, 15), rng.Uniform(-12, 12), rng.Uniform(0.85, 1.2), rng.Uniform(0.7, 1.3), rng.Uniform(0.6, 1.6),
            rng.Uniform(0.8, 1.25));
    }

    /// <summary>The complex with this patient's T waves (and whatever else follows the QRS) scaled.</summary>
    public VentricularComplex Repolarising(VentricularComplex complex) =>
        complex.WithRepolarisation(complex.Repolarisation.Scaled(TScale));

    /// <summary>The same patient's recording conditions only, for a heart whose lead-by-lead figures are designed.</summary>
    public Patient RecordingOnly() => this with { FrontalDegrees = 0, HorizontalDegrees = 0, Size = 1, TScale = 1 };

    public NoiseModel Noise(NoiseModel usual) =>
        new() { WhiteMv = usual.WhiteMv * NoiseScale, WanderMv = usual.WanderMv * WanderScale };

    /// <summary>Turns and scales the whole heart vector (and the local chest parts with it) in place.</summary>
    public void Apply(HeartVectorSignal heart)
    {
        // Dower axes: X to the left, Y to the feet, Z to the back. A positive frontal turn moves the axis towards +90°.
        double f = FrontalDegrees * Math.PI / 180, h = HorizontalDegrees * Math.PI / 180;
        double cf = Math.Cos(f), sf = Math.Sin(f), ch = Math.Cos(h), sh = Math.Sin(h);
        for (int n = 0; n < heart.Length; n++)
        {
            double x = heart.X[n], y = heart.Y[n], z = heart.Z[n];
            double x1 = cf * x - sf * y, y1 = sf * x + cf * y;
            double x2 = ch * x1 - sh * z, z2 = sh * x1 + ch * z;
            heart.X[n] = Size * x2;
            heart.Y[n] = Size * y1;
            heart.Z[n] = Size * z2;
            for (int p = 0; p < 6; p++) heart.Local[p][n] *= Size;
        }
    }
}
