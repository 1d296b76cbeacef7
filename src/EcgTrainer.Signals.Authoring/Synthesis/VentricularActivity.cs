namespace EcgTrainer.Signals.Synthesis;

/// <summary>Disorganised ventricular activity: fibrillation and torsades de pointes.</summary>
public static class VentricularActivity
{
    /// <summary>
    /// Fibrillation: alternating half-waves at a dominant frequency near <paramref name="frequency"/> Hz, with a
    /// height that drifts between coarse and fine and a direction that wanders, so no two waves are alike.
    /// </summary>
    public static void Fibrillation(HeartVectorSignal heart, Pcg32 rng, double frequency, double start, double end)
    {
        double t = start, sign = 1;
        double envPeriod = rng.Uniform(2.5, 3.5), envPhase = rng.Uniform(0, 2 * Math.PI);
        double a1 = rng.Uniform(0, 2 * Math.PI), a2 = rng.Uniform(0, 2 * Math.PI);
        while (t < end)
        {
            double half = 0.5 / frequency * rng.Uniform(0.7, 1.3);
            double envelope = 0.6 + 0.35 * Math.Sin(2 * Math.PI * t / envPeriod + envPhase);
            double az = a1 + 2 * Math.PI * t / 3.7 + 0.5 * rng.NextGaussian();
            double el = 0.6 * Math.Sin(a2 + 2 * Math.PI * t / 5.3);
            var dir = new Vec3(Math.Cos(el) * Math.Cos(az), Math.Cos(el) * Math.Sin(az), Math.Sin(el) - 0.3);
            heart.Add(new Lobe(t + half / 2, half * 0.45, dir * (sign * envelope * rng.Uniform(0.7, 1.3))));
            t += half;
            sign = -sign;
        }
    }

    /// <summary>
    /// Torsades: wide beats at <paramref name="ratePerMinute"/> whose vector turns through half a circle every
    /// <paramref name="twistPeriod"/> s, so each lead's complexes wax, wane and flip polarity about the baseline.
    /// Returns the beat onsets.
    /// </summary>
    public static List<double> Torsades(HeartVectorSignal heart, Pcg32 rng, double start, double end, double ratePerMinute, double twistPeriod, Vec3 u, Vec3 w)
    {
        var onsets = new List<double>();
        double rr = 60 / ratePerMinute;
        for (double t = start; t < end; t += rr * rng.Uniform(0.95, 1.05))
        {
            double phi = Math.PI * (t - start) / twistPeriod + 0.35;
            var v = u * Math.Cos(phi) + w * Math.Sin(phi);
            double m = 0.9 + 0.15 * rng.NextGaussian();
            heart.Add(new Lobe(t + 0.05, 0.024, 0.026, v * m));
            heart.Add(new Lobe(t + 0.165, 0.040, 0.035, v * (-0.45 * m)));
            onsets.Add(t);
        }
        return onsets;
    }
}
