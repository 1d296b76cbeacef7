namespace EcgTrainer.Signals.Measurement;

/// <summary>One detected beat: its position, class, the interval before it and its P wave if one leads it.</summary>
public sealed class BeatMeasurement
{
    public int Fiducial { get; init; }
    public int QrsOnset { get; init; }
    public int QrsOffset { get; init; }
    public int ClassIndex { get; init; }
    /// <summary>Interval from the previous beat's fiducial (ms), NaN for the first beat.</summary>
    public double RrBeforeMs { get; init; }
    public double RrAfterMs { get; init; }
    public bool HasP { get; init; }
    public double PrMs { get; init; } = double.NaN;
    /// <summary>Signed P amplitude per lead (mV) when the beat has a P wave.</summary>
    public IReadOnlyDictionary<string, double> PAmplitudes { get; init; } = new Dictionary<string, double>();
    /// <summary>Peak-to-peak QRS size in the lead where it is largest (mV).</summary>
    public double QrsPeakToPeak { get; init; }
    public IReadOnlyDictionary<string, double> QrsPeakToPeakByLead { get; init; } = new Dictionary<string, double>();
    /// <summary>End of the T wave (sample), from the beat's class.</summary>
    public int TEnd { get; init; }
    /// <summary>A pacing stimulus falls within 50 ms before the QRS onset.</summary>
    public bool Paced { get; init; }
}
