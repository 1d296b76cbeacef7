namespace EcgTrainer.Signals.Trace;

/// <summary>
/// Paper speed (mm/s) and gain (mm/mV) of a print. A <see cref="TraceLayout"/> holds its points at the standard
/// 25 mm/s and 10 mm/mV; other scales stretch the time axis from the start of the trace and the voltage axis
/// about each row's 0 mV line, so the grid (1 mm is 1 mm) never changes.
/// </summary>
public readonly record struct PaperScale(double MmPerSecond, double MmPerMillivolt)
{
    public static readonly PaperScale Standard = new(Paper.MmPerSecond, Paper.MmPerMillivolt);
    public static readonly IReadOnlyList<double> Speeds = [25, 50];
    public static readonly IReadOnlyList<double> Gains = [5, 10, 20];

    private static readonly string[] Labels = [.. Speeds.SelectMany(s => Gains.Select(g => $"{s:0} mm/s {g:0} mm/mV"))];

    public double MsPerMm => 1000 / MmPerSecond;
    public double MvPerMm => 1 / MmPerMillivolt;
    public float SpeedFactor => (float)(MmPerSecond / Paper.MmPerSecond);
    public float GainFactor => (float)(MmPerMillivolt / Paper.MmPerMillivolt);

    /// <summary>The calibration pulse lasts 0.2 s whatever the speed, so the trace starts further right at 50 mm/s.</summary>
    public float TraceLeftMm => 5 + 5 * SpeedFactor;
    public float PulseWidthMm => (float)(0.2 * MmPerSecond);
    public float WindowWidthMm => (float)(TraceLayout.WindowSeconds * MmPerSecond);
    public float PaperWidthMm => TraceLeftMm + WindowWidthMm + TraceLayout.RightMarginMm;

    /// <summary>What a print states under the trace, e.g. "25 mm/s 10 mm/mV"; made once per scale.</summary>
    public string Label
    {
        get
        {
            int s = IndexOf(Speeds, MmPerSecond), g = IndexOf(Gains, MmPerMillivolt);
            return s >= 0 && g >= 0 ? Labels[s * Gains.Count + g] : $"{MmPerSecond:0} mm/s {MmPerMillivolt:0} mm/mV";
        }
    }

    /// <summary>X on this paper of a layout x (standard scale).</summary>
    public float X(float layoutX) => TraceLeftMm + (layoutX - TraceLayout.TraceLeftMm) * SpeedFactor;

    /// <summary>Layout x (standard scale) of an x on this paper.</summary>
    public float LayoutX(float paperX) => TraceLayout.TraceLeftMm + (paperX - TraceLeftMm) / SpeedFactor;

    /// <summary>Y on this paper of a layout y in the row whose 0 mV line is at <paramref name="baselineMm"/>.</summary>
    public float Y(float layoutY, float baselineMm) => baselineMm + (layoutY - baselineMm) * GainFactor;

    public PaperScale WithSpeed(double mmPerSecond) => this with { MmPerSecond = mmPerSecond };
    public PaperScale WithGain(double mmPerMillivolt) => this with { MmPerMillivolt = mmPerMillivolt };

    /// <summary>The next value of <paramref name="values"/> after <paramref name="current"/>, round again after the last.</summary>
    public static double Next(IReadOnlyList<double> values, double current)
    {
        int i = IndexOf(values, current);
        return values[(i + 1) % values.Count];
    }

    private static int IndexOf(IReadOnlyList<double> values, double v)
    {
        for (int i = 0; i < values.Count; i++)
            if (values[i] == v) return i;
        return -1;
    }
}
