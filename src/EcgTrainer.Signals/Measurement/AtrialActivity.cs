namespace EcgTrainer.Signals.Measurement;

/// <summary>Continuous atrial activity (fibrillation or flutter waves) in one lead once QRS-T complexes are removed.</summary>
/// <param name="DominantFrequencyHz">Spectral peak between 3 and 10 Hz.</param>
/// <param name="PeakToPeakMv">Median peak-to-peak size over windows of 200 ms.</param>
/// <param name="Polarity">+1 when the sharp deflections point up, -1 when they point down.</param>
/// <param name="FlatFraction">Share of the time between complexes where the trace is flat (no atrial wave); NaN where a fast rhythm leaves no TQ stretch to judge.</param>
public sealed record AtrialActivity(string Lead, double DominantFrequencyHz, double PeakToPeakMv, int Polarity, double FlatFraction)
{
    public double RatePerMinute => DominantFrequencyHz * 60;

    /// <summary>Where the waves were measured: the stretches clear of QRS-T (of the QRS alone where a fast rhythm leaves no TQ stretch), first sample and end sample, in record order.</summary>
    public IReadOnlyList<(int Start, int End)> Stretches { get; init; } = [];

    /// <summary>The waves' peaks in those stretches, on the side their sharp deflections point.</summary>
    public IReadOnlyList<int> Peaks { get; init; } = [];
}
