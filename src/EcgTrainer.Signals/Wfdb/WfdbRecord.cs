namespace EcgTrainer.Signals.Wfdb;

/// <summary>A WFDB record held in memory: the record line of its header, its signals and comment lines.</summary>
public sealed class WfdbRecord
{
    public string Name { get; set; } = "";
    public double SamplingFrequency { get; set; } = 250;
    public int SampleCount { get; set; }
    /// <summary>False when the header leaves the length out (or gives 0): then checksums are not verified.</summary>
    public bool SampleCountGiven { get; set; } = true;
    /// <summary>Optional base time as written in the header ("hh:mm:ss"), or null.</summary>
    public string? BaseTime { get; set; }
    /// <summary>Optional base date as written in the header ("dd/mm/yyyy"), or null.</summary>
    public string? BaseDate { get; set; }
    public List<WfdbSignal> Signals { get; } = [];
    public List<string> Comments { get; } = [];

    public double DurationSeconds => SampleCount / SamplingFrequency;

    /// <summary>The signal whose description matches (case-insensitive), or null.</summary>
    public WfdbSignal? Find(string description) =>
        Signals.FirstOrDefault(s => string.Equals(s.Description, description, StringComparison.OrdinalIgnoreCase));
}
