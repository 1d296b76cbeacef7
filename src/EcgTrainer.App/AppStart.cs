using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer;

/// <summary>What the host (the command line, a test) asks of the app's start.</summary>
public sealed record AppStart
{
    /// <summary>A recording to open and show once the layout is up (a header with or without .hea, or one of its files), or null.</summary>
    public string? OpenPath { get; init; }

    /// <summary>
    /// How the measurements card measures a record held whole; null: <see cref="MeasurementSummary.Of"/>. A host that runs
    /// many apps over the same records (the tests) gives one that measures each record once.
    /// </summary>
    public Func<WfdbRecord, MeasurementSummary>? MeasureRecord { get; init; }
}
