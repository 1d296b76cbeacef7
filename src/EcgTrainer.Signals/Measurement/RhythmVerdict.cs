namespace EcgTrainer.Signals.Measurement;

public enum RhythmVerdict
{
    /// <summary>Distinct QRS complexes separated by quieter baseline.</summary>
    Organised,
    /// <summary>No ventricular activity found at all.</summary>
    NoBeats,
    /// <summary>Continuous chaotic activity with no distinct complexes (fibrillation).</summary>
    NoOrganisedRhythm,
}
