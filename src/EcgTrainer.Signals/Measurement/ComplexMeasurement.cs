namespace EcgTrainer.Signals.Measurement;

/// <summary>Global intervals and per-lead amplitudes measured on the median beat of one beat class.</summary>
public sealed class ComplexMeasurement
{
    public int ClassIndex { get; init; }
    public int BeatCount { get; init; }
    public double QrsDurationMs { get; init; }
    /// <summary>PR interval (P onset to QRS onset), NaN when the median beat has no P wave.</summary>
    public double PrMs { get; init; }
    public bool HasP { get; init; }
    public double PDurationMs { get; init; }
    public double QtMs { get; init; }
    /// <summary>QRS onset to the end of the U wave where a U wave follows the T, else NaN.</summary>
    public double QuMs { get; init; }
    /// <summary>Frontal QRS axis in degrees (-180..180) from the net QRS areas of I and aVF.</summary>
    public double AxisDegrees { get; init; }
    /// <summary>Slow initial part of the QRS (delta wave): onset to the first steep slope.</summary>
    public double SlurMs { get; init; }
    public IReadOnlyDictionary<string, LeadMeasurement> Leads { get; init; } = new Dictionary<string, LeadMeasurement>();
    /// <summary>Offsets of the fiducial points from the QRS fiducial, in samples.</summary>
    public int OnsetOffset { get; init; }
    public int OffsetOffset { get; init; }
    public int TEndOffset { get; init; }
    public int POnsetOffset { get; init; }

    public LeadMeasurement? Lead(string name) => Leads.TryGetValue(name, out var m) ? m : null;
}
