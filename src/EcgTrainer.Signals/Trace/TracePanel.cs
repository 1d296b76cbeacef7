namespace EcgTrainer.Signals.Trace;

/// <summary>One lead shown in one row over part of the window ([StartSeconds, EndSeconds) from the window start).</summary>
public readonly record struct TracePanel(string Label, int Signal, double StartSeconds, double EndSeconds);
