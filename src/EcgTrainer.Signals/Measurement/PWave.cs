namespace EcgTrainer.Signals.Measurement;

/// <summary>An atrial wave found in the signal once the QRS-T complexes are subtracted.</summary>
/// <param name="ConductedBeat">Index of the beat this P leads with a plausible PR, or -1.</param>
public sealed record PWave(int Peak, int Onset, IReadOnlyDictionary<string, double> Amplitudes, int ConductedBeat);
