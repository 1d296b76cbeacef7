namespace EcgTrainer.Signals.Measurement;

/// <summary>A run of successive fast beats unlike the dominant ones, measured apart from the rhythm around it.</summary>
/// <param name="Beats">Beats in the run, the premature one that starts it included.</param>
/// <param name="SlowestRate">Rate (per minute) of the run's longest interval; the coupling interval before it is not the run's.</param>
/// <param name="FastestRate">Rate of its shortest interval.</param>
/// <param name="Polymorphic">No one shape makes half of its complexes (torsades de pointes, polymorphic ventricular tachycardia).</param>
public sealed record BeatRun(int Beats, double SlowestRate, double FastestRate, bool Polymorphic);
