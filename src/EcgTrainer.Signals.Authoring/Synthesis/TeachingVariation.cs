namespace EcgTrainer.Signals.Synthesis;

/// <summary>
/// How one practice variant of a teaching record differs from it: the seed of every random choice in its making, a rate
/// factor (the recipe's event times are divided by it), a turn of the frontal axis, an amplitude scale and a noise scale.
/// </summary>
public sealed record TeachingVariation(ulong Seed, double RateFactor, double AxisDegrees, double Amplitude, double Noise)
{
    /// <summary>Turns the heart vector in the frontal plane and scales it with the chest leads' local parts.</summary>
    internal void ApplyTo(HeartVectorSignal heart)
    {
        double a = AxisDegrees * Math.PI / 180, c = Math.Cos(a) * Amplitude, s = Math.Sin(a) * Amplitude;
        for (int n = 0; n < heart.Length; n++)
        {
            // X points left, Y down: a positive turn moves the frontal axis clockwise, as the hexaxial degrees count.
            double x = heart.X[n], y = heart.Y[n];
            heart.X[n] = c * x - s * y;
            heart.Y[n] = s * x + c * y;
            heart.Z[n] *= Amplitude;
        }
        foreach (var local in heart.Local)
            for (int n = 0; n < local.Length; n++) local[n] *= Amplitude;
    }

    internal NoiseModel Scale(NoiseModel noise) => new() { WhiteMv = noise.WhiteMv * Noise, WanderMv = noise.WanderMv * Noise };
}
