namespace EcgTrainer.Signals.Synthesis;

/// <summary>
/// Practice variants: what a fresh seed may change in a teaching record while its catalogue line's findings still hold.
/// A variant keeps its recipe's own random choices (an AF's RR sequence, the torsades run, the noise's shape), which
/// the findings hang on, and draws its rate, frontal axis, size and noise level from the seed. A recipe that times waves on the heart
/// signal itself (the flutter sawtooth, the torsades run, pacing spikes on the sample grid) keeps its rate. Spreads
/// are narrower where the library record sits near the edge of a range (ST levels, P and U heights, VF amplitude).
/// </summary>
public static class TeachingVariants
{
    private sealed record Spread(double RateLow, double RateHigh, double Axis, double AmplitudeLow, double AmplitudeHigh,
        double NoiseLow = 0.3, double NoiseHigh = 0.7);

    private static readonly Spread Usual = new(0.975, 1.025, 8, 0.92, 1.04);

    private static readonly Dictionary<string, Spread> Own = new()
    {
        ["ecg02_sinus_bradycardia"] = new(0.99, 1.025, 5, 0.95, 1.04),
        ["ecg03_sinus_tachycardia"] = new(0.99, 1.025, 8, 0.92, 1.04),
        ["ecg04_sinus_arrhythmia"] = new(0.975, 1.025, 8, 0.92, 1.04, 0.3, 0.6),
        ["ecg07_atrial_flutter"] = new(1, 1, 3, 0.96, 1.04),
        ["ecg08_av_nodal_reentrant_tachycardia"] = new(1, 1, 2, 0.94, 1.02),
        ["ecg13_third_degree_av_block"] = new(0.975, 1.025, 3, 0.95, 1.02, 0.65, 0.9),
        ["ecg17_ventricular_bigeminy"] = new(0.975, 1.02, 8, 0.92, 1.04),
        ["ecg18_monomorphic_ventricular_tachycardia"] = new(1, 1, 3, 0.96, 1.01, 0.85, 1.0),
        ["ecg19_torsades_de_pointes"] = new(1, 1, 0, 0.98, 1.04, 0.3, 0.5),
        ["ecg20_ventricular_fibrillation"] = new(1, 1, 8, 0.85, 1.0),
        ["ecg21_asystole"] = new(1, 1, 0, 0.95, 1.05),
        ["ecg22_ventricular_paced_rhythm"] = new(1, 1, 5, 0.95, 1.05),
        ["ecg24_inferior_stemi"] = new(0.975, 1.025, 2, 0.98, 1.04),
        ["ecg25_nstemi"] = new(1.0, 1.008, 0, 0.985, 1.0, 0.85, 1.0),
        ["ecg26_left_ventricular_hypertrophy"] = new(1, 1, 0, 1.0, 1.02, 0.85, 1.0),
        ["ecg27_hyperkalaemia"] = new(0.98, 1.01, 2, 0.92, 0.95, 0.3, 0.5),
        ["ecg28_hypokalaemia"] = new(0.975, 1.025, 5, 0.9, 1.0),
    };

    /// <summary>The variation a seed gives the named record.</summary>
    public static TeachingVariation Draw(string name, ulong seed)
    {
        var s = Own.GetValueOrDefault(name, Usual);
        var rng = new Pcg32(seed, 97);
        return new TeachingVariation(seed,
            rng.Uniform(s.RateLow, s.RateHigh),
            rng.Uniform(-s.Axis, s.Axis),
            rng.Uniform(s.AmplitudeLow, s.AmplitudeHigh),
            // The library's noise is near the "low noise" limit already: a variant is as clean or cleaner.
            rng.Uniform(s.NoiseLow, s.NoiseHigh));
    }
}
