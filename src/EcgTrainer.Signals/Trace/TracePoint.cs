namespace EcgTrainer.Signals.Trace;

/// <summary>A point on the paper in millimetres, x to the right and y downwards from the top-left corner.</summary>
public readonly record struct TracePoint(float X, float Y);
