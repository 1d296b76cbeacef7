namespace EcgTrainer.Signals.Synthesis;

/// <summary>
/// One Gaussian lobe of the heart vector: centre and widths in seconds, amplitude as a dipole, and optionally a local
/// part seen only by the chest electrodes. The two widths may differ, which gives the slow-rise fast-fall shape of a
/// normal T wave.
/// </summary>
public readonly record struct Lobe(double Centre, double SigmaBefore, double SigmaAfter, Vec3 Amplitude, Precordial Local = default)
{
    /// <summary>
    /// Designed in lead space (an ST level read in named leads): the patient's turn and size leave it as it is, so the
    /// levels the findings name stay put while the heart around them varies.
    /// </summary>
    public bool Anchored { get; init; }

    public Lobe(double centre, double sigma, Vec3 amplitude) : this(centre, sigma, sigma, amplitude) { }

    /// <summary>Gaussian weight of this lobe at time t (same time base as Centre).</summary>
    public double Weight(double t)
    {
        double d = t - Centre;
        double s = d < 0 ? SigmaBefore : SigmaAfter;
        return Math.Exp(-d * d / (2 * s * s));
    }

    /// <summary>The lobe with its dipole and its local part scaled by k.</summary>
    public Lobe Scaled(double k) => this with { Amplitude = Amplitude * k, Local = Local * k };

    /// <summary>Half the time span outside which the lobe is negligible (below 1e-8 of its peak).</summary>
    public double Reach => 6.1 * Math.Max(SigmaBefore, SigmaAfter);
}
