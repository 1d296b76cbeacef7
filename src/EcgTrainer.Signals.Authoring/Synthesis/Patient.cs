namespace EcgTrainer.Signals.Synthesis;

/// <summary>
/// The person a record was taken from, so the records do not all show one heart: how the heart lies in the chest
/// (frontal axis, and the chest-lead transition by its turn about the long axis), how large its voltages are, how
/// tall its T waves against its QRS, its own PR, QRS width and QTc about the recipe's design, and how still the
/// recording was. Anchored lobes (ST levels designed lead by lead) are left as designed.
/// </summary>
public sealed record Patient(double FrontalDegrees, double HorizontalDegrees, double Size, double NoiseScale, double WanderScale, double TScale,
    double PrShift = 0, double QrsFactor = 1, double QtcShift = 0)
{
    public static readonly Patient Designed = new(0, 0, 1, 1, 1, 1);

    /// <summary>
    /// A patient drawn from <paramref name="range"/>: <paramref name="share"/> of each span's width about its middle
    /// (the library's own record takes the middle half, a practice variant all but a tenth at each end).
    /// </summary>
    public static Patient Draw(PatientRange range, Pcg32 rng, double share) => new(
        range.Frontal.Draw(rng, share),
        range.Horizontal.Draw(rng, share),
        range.Size.Draw(rng, share),
        range.Noise.Draw(rng, share),
        range.Wander.Draw(rng, share),
        range.T.Draw(rng, share),
        range.PrMs.Draw(rng, share) / 1000,
        range.Qrs.Draw(rng, share),
        range.QtcMs.Draw(rng, share) / 1000);

    /// <summary>The complex as this patient's heart makes it: its QRS width and its T waves' size (anchored lobes kept).</summary>
    public VentricularComplex Own(VentricularComplex complex)
    {
        if (QrsFactor != 1) complex = complex.WithDepolarisation(complex.Depolarisation.Stretched(QrsFactor), complex.QrsDuration * QrsFactor);
        return TScale == 1 ? complex : complex.WithRepolarisation(complex.Repolarisation.ScaledFree(TScale));
    }

    public NoiseModel Noise(NoiseModel usual) =>
        new() { WhiteMv = usual.WhiteMv * NoiseScale, WanderMv = usual.WanderMv * WanderScale };

    /// <summary>Turns and scales the patient's heart vector (and its local chest parts) in place; anchored lobes stay.</summary>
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

/// <summary>A closed range of one patient property.</summary>
public readonly record struct Span(double Low, double High)
{
    public static Span Of(double value) => new(value, value);
    public static Span Around(double half) => new(-half, half);

    public double Middle => (Low + High) / 2;

    public double Draw(Pcg32 rng, double share) => Middle + (rng.NextDouble() - 0.5) * share * (High - Low);
}

/// <summary>
/// What a teaching entry's patients may be while its findings still hold: its rate (per minute, about the recipe's
/// designed rate; one value keeps the recipe's own timing), the turns, sizes and interval shifts (ms) about its design.
/// </summary>
public sealed record PatientRange(double DesignRate, Span Rate, Span Frontal, Span Horizontal, Span Size, Span T, Span PrMs, Span Qrs, Span QtcMs,
    Span Noise, Span Wander);
