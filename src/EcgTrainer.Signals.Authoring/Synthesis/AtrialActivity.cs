namespace EcgTrainer.Signals.Synthesis;

/// <summary>Continuous atrial activity: flutter and fibrillation waves, as trains of lobes.</summary>
public static class AtrialActivity
{
    /// <summary>
    /// Typical (counter-clockwise) flutter: each cycle a slowly falling, sharply ending negative lobe in the inferior
    /// leads followed by a sharp rise and a broad crest, with equal areas so there is no flat baseline and no offset.
    /// Returns the time of each cycle's trough.
    /// </summary>
    public static List<double> Flutter(HeartVectorSignal heart, double firstTrough, double cycle, Vec3 trough)
    {
        var troughs = new List<double>();
        const double fallBefore = 0.055, fallAfter = 0.018, riseBefore = 0.018, riseAfter = 0.060;
        var crest = -trough * ((fallBefore + fallAfter) / (riseBefore + riseAfter));
        for (double t = firstTrough - 2 * cycle; t < heart.Duration + 2 * cycle; t += cycle)
        {
            heart.Add(new Lobe(t, fallBefore, fallAfter, trough));
            heart.Add(new Lobe(t + 0.045, riseBefore, riseAfter, crest));
            if (t >= 0 && t < heart.Duration) troughs.Add(t);
        }
        return troughs;
    }

    /// <summary>
    /// Fibrillation waves: alternating half-waves of irregular length (mean cycle <paramref name="meanCycle"/>),
    /// irregular height and a wandering direction about <paramref name="direction"/>, until <paramref name="until"/>
    /// seconds (the whole record by default).
    /// </summary>
    public static void Fibrillation(HeartVectorSignal heart, Pcg32 rng, double meanCycle, Vec3 direction, double? until = null)
    {
        double t = -0.2, sign = 1;
        double scale = direction.Length;
        while (t < (until ?? heart.Duration + 0.2))
        {
            double half = meanCycle / 2 * rng.Uniform(0.75, 1.25);
            var wobble = new Vec3(rng.NextGaussian(), rng.NextGaussian(), rng.NextGaussian()) * (0.35 * scale);
            double height = rng.Uniform(0.55, 1.45);
            heart.Add(new Lobe(t + half / 2, half * 0.42, (direction + wobble) * (sign * height)));
            t += half;
            sign = -sign;
        }
    }
}
