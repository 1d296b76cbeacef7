namespace EcgTrainer.Signals.Trace;

/// <summary>A row of the print: its 0 mV line and the leads it shows side by side.</summary>
public sealed class TraceRow(float baselineMm, IReadOnlyList<TracePanel> panels)
{
    public float BaselineMm { get; } = baselineMm;
    public IReadOnlyList<TracePanel> Panels { get; } = panels;
}
