namespace EcgTrainer.Signals.Measurement;

/// <summary>What the beat detector found: the accepted QRS fiducials and its verdict on the rhythm.</summary>
/// <param name="Peaks">QRS fiducials (sample indices); empty unless the rhythm is organised.</param>
/// <param name="Candidates">Every complex the thresholds accepted, before the verdict.</param>
/// <param name="Contrast">Median ratio of the activity between two complexes to the weaker complex (low in organised rhythms).</param>
public sealed record BeatDetection(int[] Peaks, int[] Candidates, RhythmVerdict Verdict, double Contrast, double RrVariation)
{
    /// <summary>Indices of the leads the beats were detected on (those whose own beats the others confirmed).</summary>
    public IReadOnlyList<int> Leads { get; init; } = [];

    /// <summary>Beats among <see cref="Peaks"/> that a pulsatile channel shows where no lead could (artefact, saturation, lead off).</summary>
    public IReadOnlyList<int> FromPulse { get; init; } = [];
}
