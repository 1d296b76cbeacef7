namespace EcgTrainer.Signals.Trace;

/// <summary>A reference annotation shown above the trace: a beat's label (N, V, A, ...) or a rhythm change ("(AFIB").</summary>
public readonly record struct TraceMark(int Sample, string Label, bool IsRhythm);
