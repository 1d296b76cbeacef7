namespace EcgTrainer.Signals.Trace;

/// <summary>
/// A point on the paper in millimetres, x to the right and y downwards from the top-left corner. A trace's Y is NaN
/// where its sample is missing: its polyline breaks there.
/// </summary>
public readonly record struct TracePoint(float X, float Y);
