namespace EcgTrainer.Signals.Trace;

/// <summary>
/// A row of the print: its 0 mV line and the leads it shows side by side. A channel that is no ECG (pressure,
/// plethysmogram, respiration) has a <see cref="Scale"/> of its own instead of the paper's 10 mm/mV.
/// </summary>
public sealed class TraceRow(float baselineMm, IReadOnlyList<TracePanel> panels, ChannelScale? scale = null)
{
    public float BaselineMm { get; } = baselineMm;
    public IReadOnlyList<TracePanel> Panels { get; } = panels;
    public ChannelScale? Scale { get; } = scale;
}

/// <summary>A channel fitted to its row: the value drawn on the row's centre line, millimetres per unit, its units.</summary>
public readonly record struct ChannelScale(double Centre, double MmPerUnit, string Units)
{
    /// <summary>Fits values from <paramref name="low"/> to <paramref name="high"/> into <paramref name="heightMm"/>.</summary>
    public static ChannelScale Fit(double low, double high, float heightMm, string units)
    {
        double span = high - low;
        if (!(span > 0) || !double.IsFinite(span)) return new(double.IsFinite(low) ? low : 0, span == 0 ? 1 : 0, units);
        return new((low + high) / 2, heightMm / span, units);
    }
}
