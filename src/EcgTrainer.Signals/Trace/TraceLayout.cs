using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Trace;

/// <summary>
/// Where every sample of a record lies on ECG paper, in millimetres, window by window, and which part of it a sweep
/// shows at a given time. Everything is computed once; the per-frame queries allocate nothing.
/// </summary>
public sealed class TraceLayout
{
    public const double WindowSeconds = 10;
    public const double FramesPerSecond = 30;
    /// <summary>Blank paper the pen leaves just ahead of itself, as a bedside monitor does.</summary>
    public const double EraseGapSeconds = 0.2;
    public const float TraceLeftMm = 10, RightMarginMm = 5, TopMarginMm = 5, RowPitchMm = 30, LabelHeightMm = 3;
    /// <summary>Upper bound of the ranges one row yields for one instant (current and previous window).</summary>
    public const int MaxRangesPerRow = 8;

    private static readonly string[] StandardLeads = ["I", "II", "III", "aVR", "aVL", "aVF", "V1", "V2", "V3", "V4", "V5", "V6"];

    private readonly TracePoint[] _points;
    private readonly TraceSegment[] _segments;
    private readonly int[] _rowWindowStart; // CSR index into _segments, by (window * rows + row)
    private readonly (int Sample, string Label)[] _stages;

    public double SamplingFrequency { get; }
    public int SampleCount { get; }
    public double DurationSeconds => SampleCount / SamplingFrequency;
    public int WindowCount { get; }
    public int FrameCount => FrameCountOf(SampleCount, SamplingFrequency);
    public bool IsTwelveLead { get; }
    public IReadOnlyList<TraceRow> Rows { get; }
    public float WidthMm { get; }
    public float HeightMm { get; }
    /// <summary>All trace points of all windows and rows; ranges from <see cref="GetVisibleRanges"/> index into it.</summary>
    public ReadOnlySpan<TracePoint> Points => _points;
    /// <summary>Calibration pulses (one polyline per row), drawn in every frame.</summary>
    public IReadOnlyList<TracePoint[]> CalibrationPulses { get; }
    /// <summary>Lead names, one per panel.</summary>
    public IReadOnlyList<TraceLabel> LeadLabels { get; }
    /// <summary>Stage marks from the header comments ("stage &lt;sample&gt; &lt;id&gt;"), by starting sample.</summary>
    public IReadOnlyList<(int Sample, string Label)> Stages => _stages;

    private TraceLayout(WfdbRecord record, bool twelveLead, List<TraceRow> rows)
    {
        SamplingFrequency = record.SamplingFrequency;
        SampleCount = record.SampleCount;
        IsTwelveLead = twelveLead;
        Rows = rows;
        WindowCount = Math.Max(1, (int)Math.Ceiling(DurationSeconds / WindowSeconds - 1e-9));
        WidthMm = TraceLeftMm + (float)(WindowSeconds * Paper.MmPerSecond) + RightMarginMm;
        HeightMm = TopMarginMm + RowPitchMm * rows.Count + TopMarginMm;

        var pulses = new List<TracePoint[]>();
        var labels = new List<TraceLabel>();
        foreach (TraceRow row in rows)
        {
            float b = row.BaselineMm, top = b - (float)Paper.MmPerMillivolt;
            pulses.Add([new(1, b), new(3, b), new(3, top), new(8, top), new(8, b), new(9, b)]);
            foreach (TracePanel p in row.Panels)
                labels.Add(new TraceLabel(p.Label, XOf(p.StartSeconds) + 1, b - 12, LabelHeightMm));
        }
        CalibrationPulses = pulses;
        LeadLabels = labels;

        // Geometry of every window, row and panel.
        var segments = new List<TraceSegment>();
        _rowWindowStart = new int[WindowCount * rows.Count + 1];
        long totalPoints = 0;
        for (int w = 0; w < WindowCount; w++)
            for (int r = 0; r < rows.Count; r++)
            {
                _rowWindowStart[w * rows.Count + r] = segments.Count;
                foreach (TracePanel p in rows[r].Panels)
                {
                    int a = SampleAt(w * WindowSeconds + p.StartSeconds);
                    int e = SampleAt(w * WindowSeconds + p.EndSeconds);
                    if (e > a)
                    {
                        segments.Add(new TraceSegment((int)totalPoints, e - a, p.Signal, a, w, rows[r].BaselineMm));
                        totalPoints += e - a;
                    }
                }
            }
        _rowWindowStart[^1] = segments.Count;
        _segments = [.. segments];
        _points = new TracePoint[totalPoints];
        double mmPerSample = Paper.MmPerSecond / SamplingFrequency;
        foreach (TraceSegment s in _segments)
        {
            WfdbSignal sig = record.Signals[s.Signal];
            double windowStartMm = s.Window * WindowSeconds * Paper.MmPerSecond;
            for (int j = 0; j < s.Count; j++)
            {
                int i = s.FirstSample + j;
                double x = TraceLeftMm + i * mmPerSample - windowStartMm;
                double y = s.BaselineMm - sig.ToPhysical(i) * Paper.MmPerMillivolt;
                _points[s.Start + j] = new TracePoint((float)x, (float)y);
            }
        }
        _stages = StageMarks(record.Comments);
    }

    /// <summary>The 12-lead print for a record holding the 12 standard leads, otherwise one strip per signal (up to 12).</summary>
    public static TraceLayout For(WfdbRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (!(record.SamplingFrequency > 0)) throw new ArgumentException("sampling frequency must be positive", nameof(record));
        foreach (WfdbSignal s in record.Signals)
            if (s.Samples.Length < record.SampleCount)
                throw new ArgumentException($"signal {s.Description} has fewer samples than the record", nameof(record));
        var index = new int[StandardLeads.Length];
        bool twelve = true;
        for (int k = 0; k < StandardLeads.Length; k++)
        {
            index[k] = record.Signals.FindIndex(s => string.Equals(s.Description.Trim(), StandardLeads[k], StringComparison.OrdinalIgnoreCase));
            twelve &= index[k] >= 0;
        }
        var rows = new List<TraceRow>();
        float BaselineOf(int r) => TopMarginMm + RowPitchMm / 2 + RowPitchMm * r;
        if (twelve)
        {
            const double column = WindowSeconds / 4;
            for (int r = 0; r < 3; r++)
            {
                var panels = new TracePanel[4];
                for (int c = 0; c < 4; c++)
                {
                    int lead = 3 * c + r;
                    panels[c] = new TracePanel(StandardLeads[lead], index[lead], c * column, (c + 1) * column);
                }
                rows.Add(new TraceRow(BaselineOf(r), panels));
            }
            rows.Add(new TraceRow(BaselineOf(3), [new TracePanel("II", index[1], 0, WindowSeconds)]));
        }
        else
        {
            for (int s = 0; s < Math.Min(12, record.Signals.Count); s++)
            {
                string label = record.Signals[s].Description.Trim();
                rows.Add(new TraceRow(BaselineOf(s), [new TracePanel(label.Length > 0 ? label : $"signal {s}", s, 0, WindowSeconds)]));
            }
        }
        return new TraceLayout(record, twelve, rows);
    }

    /// <summary>Clip frames of a record of <paramref name="sampleCount"/> samples at <paramref name="samplingFrequency"/> Hz (whole frames of its duration).</summary>
    public static int FrameCountOf(int sampleCount, double samplingFrequency) =>
        samplingFrequency > 0 ? (int)Math.Floor(sampleCount / samplingFrequency * FramesPerSecond + 1e-9) : 0;

    /// <summary>X of a time within the window, in millimetres.</summary>
    public static float XOf(double secondsInWindow) => TraceLeftMm + (float)(secondsInWindow * Paper.MmPerSecond);

    /// <summary>Time of clip frame <paramref name="frame"/>.</summary>
    public static double TimeOfFrame(int frame) => frame / FramesPerSecond;

    public int WindowAt(double t) => Math.Clamp((int)Math.Floor(t / WindowSeconds), 0, WindowCount - 1);

    /// <summary>Where the pen is at time t, in millimetres.</summary>
    public static float PenX(double t) => XOf(t - Math.Floor(t / WindowSeconds) * WindowSeconds);

    /// <summary>
    /// The polylines of row <paramref name="row"/> visible at time t of the sweep: the current window up to the pen,
    /// then the previous window from just past the pen. Returns how many ranges were written.
    /// </summary>
    public int GetVisibleRanges(int row, double t, Span<PointRange> ranges)
    {
        if ((uint)row >= (uint)Rows.Count) throw new ArgumentOutOfRangeException(nameof(row));
        int w = (int)Math.Floor(t / WindowSeconds);
        if (w < 0) return 0;
        double u = t - w * WindowSeconds;
        int n = 0;
        if (w < WindowCount)
        {
            double last = (w * WindowSeconds + u) * SamplingFrequency;
            foreach (ref readonly TraceSegment s in SegmentsOf(w, row))
            {
                long count = (long)Math.Floor(last + 1e-9) - s.FirstSample + 1;
                if (count <= 0) break;
                if (n < ranges.Length) ranges[n++] = new PointRange(s.Start, (int)Math.Min(count, s.Count));
            }
        }
        if (w >= 1 && w - 1 < WindowCount)
        {
            double first = Math.Ceiling(((w - 1) * WindowSeconds + u + EraseGapSeconds) * SamplingFrequency - 1e-9);
            foreach (ref readonly TraceSegment s in SegmentsOf(w - 1, row))
            {
                long skip = Math.Max(0, (long)first - s.FirstSample);
                if (skip >= s.Count) continue;
                if (n < ranges.Length) ranges[n++] = new PointRange(s.Start + (int)skip, s.Count - (int)skip);
            }
        }
        return n;
    }

    /// <summary>Every polyline of a row in one window, fully revealed (the picture).</summary>
    public int GetWindowRanges(int window, int row, Span<PointRange> ranges)
    {
        if ((uint)window >= (uint)WindowCount || (uint)row >= (uint)Rows.Count) return 0;
        int n = 0;
        foreach (ref readonly TraceSegment s in SegmentsOf(window, row))
            if (n < ranges.Length) ranges[n++] = new PointRange(s.Start, s.Count);
        return n;
    }

    /// <summary>The id of the stage running at time t, or null.</summary>
    public string? StageLabelAt(double t)
    {
        double sample = t * SamplingFrequency;
        string? label = null;
        foreach (var (start, text) in _stages)
        {
            if (start > sample + 1e-9) break;
            label = text;
        }
        return label;
    }

    private ReadOnlySpan<TraceSegment> SegmentsOf(int window, int row)
    {
        int k = window * Rows.Count + row;
        return _segments.AsSpan(_rowWindowStart[k], _rowWindowStart[k + 1] - _rowWindowStart[k]);
    }

    private int SampleAt(double seconds) =>
        (int)Math.Clamp(Math.Ceiling(seconds * SamplingFrequency - 1e-9), 0, SampleCount);

    /// <summary>The stage marks of a record's header comments, by starting sample (readable from the header alone).</summary>
    public static (int Sample, string Label)[] StageMarks(IEnumerable<string> comments)
    {
        ArgumentNullException.ThrowIfNull(comments);
        var stages = new List<(int, string)>();
        foreach (string c in comments)
        {
            string[] parts = c.Trim().Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 3 && parts[0] == "stage" &&
                int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int sample))
                stages.Add((sample, parts[2].Trim()));
        }
        return [.. stages.OrderBy(s => s.Item1)];
    }

    private readonly record struct TraceSegment(int Start, int Count, int Signal, int FirstSample, int Window, float BaselineMm);
}
