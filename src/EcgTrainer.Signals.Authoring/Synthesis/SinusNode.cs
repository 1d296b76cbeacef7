namespace EcgTrainer.Signals.Synthesis;

/// <summary>
/// A pacemaker whose rate is modulated by breathing (respiratory sinus arrhythmia): the phase integrates
/// rate x (1 + depth x sin(2 pi t / period)), and a beat fires at each whole turn.
/// </summary>
public sealed class SinusNode(double ratePerMinute, double rsaDepth = 0, double rsaPeriod = 4.0, double rsaPhase = 0)
{
    public double RatePerMinute { get; } = ratePerMinute;

    /// <summary>Firing times in [start, end), the first at <paramref name="start"/>.</summary>
    public List<double> Fire(double start, double end)
    {
        var times = new List<double> { start };
        const double dt = 0.0001;
        double phase = 0, t = start;
        while (t < end)
        {
            double rate = RatePerMinute / 60.0 * (1 + rsaDepth * Math.Sin(2 * Math.PI * t / rsaPeriod + rsaPhase));
            double next = phase + rate * dt;
            if (next >= 1)
            {
                double frac = (1 - phase) / (rate * dt);
                double fire = t + frac * dt;
                if (fire < end) times.Add(fire);
                next -= 1;
            }
            phase = next;
            t += dt;
        }
        return times;
    }
}
