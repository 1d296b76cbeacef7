namespace EcgTrainer.Signals.Synthesis;

/// <summary>
/// Small recording noise, added per electrode (RA, LA, LL, V1..V6) so the limb-lead identities still hold:
/// a slow baseline wander (two breathing-band sinusoids) and broadband Gaussian noise.
/// </summary>
public sealed class NoiseModel
{
    public const int Electrodes = 9;
    public double WhiteMv { get; init; } = 0.009;
    public double WanderMv { get; init; } = 0.009;

    public static readonly NoiseModel Default = new();

    /// <summary>Noise in mV, indexed [electrode][sample]: 0 RA, 1 LA, 2 LL, 3..8 V1..V6.</summary>
    public double[][] Generate(int length, double samplingFrequency, Pcg32 rng)
    {
        var result = new double[Electrodes][];
        for (int e = 0; e < Electrodes; e++)
        {
            double f1 = rng.Uniform(0.15, 0.35), f2 = rng.Uniform(0.05, 0.12);
            double p1 = rng.Uniform(0, 2 * Math.PI), p2 = rng.Uniform(0, 2 * Math.PI);
            double a1 = WanderMv * rng.Uniform(0.5, 1.0), a2 = WanderMv * rng.Uniform(0.3, 0.8);
            var x = new double[length];
            for (int n = 0; n < length; n++)
            {
                double t = n / samplingFrequency;
                x[n] = a1 * Math.Sin(2 * Math.PI * f1 * t + p1) + a2 * Math.Sin(2 * Math.PI * f2 * t + p2)
                     + WhiteMv * rng.NextGaussian();
            }
            result[e] = x;
        }
        return result;
    }
}
