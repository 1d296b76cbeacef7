namespace EcgTrainer.Signals.Trace;

/// <summary>A run of consecutive points of <see cref="TraceLayout.Points"/> to draw as one polyline.</summary>
public readonly record struct PointRange(int Start, int Count);
