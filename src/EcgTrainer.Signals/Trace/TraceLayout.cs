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
    /// <summary>Longest record a clip can show: its frame count must fit a 32-bit frame index.</summary>
    public const double MaxDurationSeconds = int.MaxValue / FramesPerSecond;
    /// <summary>Most samples of all strips in one window (16 strips at 6.5 kHz, 2 at 52 kHz), a frame's worst work.</summary>
    public const int MaxSamplesPerWindow = 1 << 20;
    private const double MaxExcursionMm = 1e4;
    /// <summary>Most strips a record other than the 12 standard leads gets, one per signal.</summary>
    public const int MaxRows = 16;
    /// <summary>Height of the band above the first row that an annotated record's marks take.</summary>
    public const float MarkBandMm = 8;
    /// <summary>Tops of the reference labels and of the detector's ticks in the mark band, and the ticks' height.</summary>
    public const float MarkLabelTopMm = TopMarginMm + 0.5f, DetectorTickTopMm = TopMarginMm + 4.5f, DetectorTickMm = 2.5f;

    private static readonly string[] StandardLeads = ["I", "II", "III", "aVR", "aVL", "aVF", "V1", "V2", "V3", "V4", "V5", "V6"];

    private readonly SampleSource _source;
    private readonly TracePoint[] _points;
    private readonly Slot[] _slots;
    private readonly int _slotStride;
    private readonly int[] _scratch;
    private readonly (int Sample, string Label)[] _stages;
    private readonly TraceMark[] _marks;
    private readonly int[] _markSamples;
    private volatile int[] _detected = [];

    public double SamplingFrequency { get; }
    public int SampleCount { get; }
    public double DurationSeconds => SampleCount / SamplingFrequency;
    public int WindowCount { get; }
    public int FrameCount => FrameCountOf(SampleCount, SamplingFrequency);
    public bool IsTwelveLead { get; }
    public IReadOnlyList<TraceRow> Rows { get; }
    public float WidthMm { get; }
    public float HeightMm { get; }
    /// <summary>The height of each row: the print's pitch, or as much as a focused lead's waves need.</summary>
    public float RowHeightMm { get; }
    /// <summary>
    /// The trace points of the windows last asked for; ranges from <see cref="GetVisibleRanges"/> and
    /// <see cref="GetWindowRanges"/> index into it until the next query of other windows.
    /// </summary>
    public ReadOnlySpan<TracePoint> Points => _points;
    /// <summary>
    /// The scale of each channel drawn in units of its own (mmHg, %): a tick at <see cref="TraceLabel.Y"/> and its value
    /// as <see cref="TraceLabel.Text"/>, at round values (1, 2 or 5 times a power of ten), two to five a row.
    /// </summary>
    public IReadOnlyList<TraceLabel> ScaleTicks { get; }

    /// <summary>Cap height of a scale tick's value (mm).</summary>
    public const float TickLabelMm = 1.8f;

    private string[]? _ticksWithMark;
    private char _tickMark = '.';

    /// <summary>A tick's value written with <paramref name="decimalMark"/> (the interface language's), made once per mark.</summary>
    public string TickText(int index, char decimalMark)
    {
        if (decimalMark == '.') return ScaleTicks[index].Text;
        if (_ticksWithMark is null || _tickMark != decimalMark)
        {
            _ticksWithMark = [.. ScaleTicks.Select(t => t.Text.Replace('.', decimalMark))];
            _tickMark = decimalMark;
        }
        return _ticksWithMark[index];
    }

    private static IEnumerable<TraceLabel> Ticks(ChannelScale scale, float baselineMm)
    {
        if (!(scale.MmPerUnit > 0) || !double.IsFinite(scale.MmPerUnit)) yield break;
        double half = (ChannelHalfMm - 1) / scale.MmPerUnit, lo = scale.Centre - half, hi = scale.Centre + half;
        double raw = (hi - lo) / 4, magnitude = Math.Pow(10, Math.Floor(Math.Log10(raw)));
        double step = new[] { 1, 2, 5, 10 }.Select(m => m * magnitude).First(v => v >= raw);
        for (double v = Math.Ceiling(lo / step) * step; v <= hi; v += step)
        {
            float y = (float)(baselineMm - (v - scale.Centre) * scale.MmPerUnit);
            double shown = Math.Abs(v) < step / 1e6 ? 0 : v;
            yield return new TraceLabel(shown.ToString(step >= 1 ? "0" : "0.##", System.Globalization.CultureInfo.InvariantCulture), 0.5f, y, TickLabelMm);
        }
    }

    /// <summary>Calibration pulses (one polyline per row), drawn in every frame.</summary>
    public IReadOnlyList<TracePoint[]> CalibrationPulses { get; }
    /// <summary>Lead names, one per panel.</summary>
    public IReadOnlyList<TraceLabel> LeadLabels { get; }
    /// <summary>Stage marks from the header comments ("stage &lt;sample&gt; &lt;id&gt;"), by starting sample.</summary>
    public IReadOnlyList<(int Sample, string Label)> Stages => _stages;
    /// <summary>Whether the layout has the mark band (it was made with annotations, even none).</summary>
    public bool HasMarks { get; }
    /// <summary>The record drawn; lead focus lays out one of its signals again.</summary>
    public WfdbRecord Record => _source.Record;
    /// <summary>Where the samples come from: the record's own, or its files read page by page.</summary>
    public SampleSource Source => _source;
    /// <summary>The signal a one-lead layout shows across the whole width (<see cref="ForLead"/>), else -1.</summary>
    public int FocusedSignal { get; private init; } = -1;
    /// <summary>The reference annotations, by sample.</summary>
    public ReadOnlySpan<TraceMark> Marks => _marks;
    /// <summary>Samples of the detector's beats, ascending; set when the detector is done (from any thread).</summary>
    public int[] DetectedBeats
    {
        get => _detected;
        set => _detected = value ?? [];
    }
    /// <summary>A line on the detector against the reference (its sensitivity and positive predictivity), or null.</summary>
    public string? DetectorSummary { get; set; }

    private TraceLayout(SampleSource source, bool twelveLead, List<TraceRow> rows, TraceMark[]? marks, float rowPitchMm = RowPitchMm)
    {
        WfdbRecord record = source.Record;
        _source = source;
        SamplingFrequency = record.SamplingFrequency;
        SampleCount = record.SampleCount;
        IsTwelveLead = twelveLead;
        Rows = rows;
        WindowCount = Math.Max(1, (int)Math.Ceiling(DurationSeconds / WindowSeconds - 1e-9));
        HasMarks = marks is not null;
        _marks = marks is null ? [] : [.. marks.OrderBy(m => m.Sample)];
        _markSamples = [.. _marks.Select(m => m.Sample)];
        RowHeightMm = rowPitchMm;
        (WidthMm, HeightMm) = PaperSizeMm(rows.Count, HasMarks);
        HeightMm += rows.Count * (rowPitchMm - RowPitchMm);

        var pulses = new List<TracePoint[]>();
        var labels = new List<TraceLabel>();
        var ticks = new List<TraceLabel>();
        int panels = 0, stride = 0, longest = 0;
        foreach (TraceRow row in rows)
        {
            float b = row.BaselineMm, top = b - (float)Paper.MmPerMillivolt;
            // A channel on a scale of its own has no 1 mV to calibrate against: ticks in its own units stand there instead.
            pulses.Add(row.Scale is null ? [new(1, b), new(3, b), new(3, top), new(8, top), new(8, b), new(9, b)] : []);
            if (row.Scale is { } own) ticks.AddRange(Ticks(own, b));
            foreach (TracePanel p in row.Panels)
            {
                labels.Add(new TraceLabel(p.Label, XOf(p.StartSeconds) + 1, b - 12, LabelHeightMm));
                // A panel of d seconds covers at most ceil(d * fs) + 1 samples, wherever its window starts, and never
                // more than the record has (an absurdly high frequency must not size the buffers).
                int most = (int)Math.Min(SampleCount, Math.Ceiling((p.EndSeconds - p.StartSeconds) * SamplingFrequency) + 1);
                stride += most;
                longest = Math.Max(longest, most);
                panels++;
            }
        }
        CalibrationPulses = pulses;
        LeadLabels = labels;
        ScaleTicks = ticks;

        // Two windows are ever shown at once (the sweep's current one and the one it writes over), so two slots of
        // points are all that is kept: a record of any length costs the same.
        _slotStride = stride;
        _points = new TracePoint[2 * stride];
        _scratch = new int[longest];
        _slots = [new Slot(panels, rows.Count), new Slot(panels, rows.Count)];
        _stages = StageMarks(record.Comments);
    }

    /// <summary>The 12-lead print for a record holding the 12 standard leads, otherwise one strip per signal (up to 16).</summary>
    /// <summary>The paper of a layout of <paramref name="rows"/> strips (a 12-lead record has four), with or without the band of marks.</summary>
    public static (float WidthMm, float HeightMm) PaperSizeMm(int rows, bool marks = false) =>
        (TraceLeftMm + (float)(WindowSeconds * Paper.MmPerSecond) + RightMarginMm, TopMarginMm + (marks ? MarkBandMm : 0) + RowPitchMm * rows + TopMarginMm);

    public static TraceLayout For(WfdbRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        foreach (WfdbSignal s in record.Signals)
            if (s.Samples.Length < record.SampleCount)
                throw new ArgumentException($"signal {s.Description} has fewer samples than the record", nameof(record));
        return For(SampleSource.Of(record));
    }

    /// <summary>As <see cref="For(WfdbRecord)"/>, reading the samples from <paramref name="source"/> window by window as they are shown.</summary>
    /// <param name="marks">An annotated record's reference annotations (the layout then has the mark band above its rows), or null.</param>
    public static TraceLayout For(SampleSource source, IEnumerable<TraceMark>? marks = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        WfdbRecord record = source.Record;
        if (WhyNotShowable(record) is { } fault) throw new ArgumentException(fault, nameof(source));
        int[] index = StandardLeadsOf(record, out bool twelve);
        var rows = new List<TraceRow>();
        float top = TopMarginMm + (marks is null ? 0 : MarkBandMm);
        float BaselineOf(int r) => top + RowPitchMm / 2 + RowPitchMm * r;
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
            for (int s = 0; s < Math.Min(MaxRows, record.Signals.Count); s++)
            {
                WfdbSignal signal = record.Signals[s];
                string label = signal.Description.Trim();
                if (label.Length == 0) label = $"signal {s}";
                ChannelScale? scale = SignalKind.IsEcg(signal) ? null : FitChannel(source, s);
                if (scale is { Units.Length: > 0 } c) label += " " + c.Units;
                rows.Add(new TraceRow(BaselineOf(s), [new TracePanel(label, s, 0, WindowSeconds)], scale));
            }
        }
        return new TraceLayout(source, twelve, rows, marks?.ToArray());
    }

    // Where each of the 12 standard leads is among the record's signals (-1 if absent), and whether all are.
    private static int[] StandardLeadsOf(WfdbRecord record, out bool all)
    {
        var index = new int[StandardLeads.Length];
        all = true;
        for (int k = 0; k < StandardLeads.Length; k++)
        {
            index[k] = record.Signals.FindIndex(s => string.Equals(s.Description.Trim(), StandardLeads[k], StringComparison.OrdinalIgnoreCase));
            all &= index[k] >= 0;
        }
        return index;
    }

    /// <summary>
    /// One signal alone across the whole width (lead focus), on paper <paramref name="heightPerWidth"/> times as tall as
    /// wide, so it fills a view of that shape. <paramref name="gain"/> (mm/mV) is the largest of
    /// <see cref="FocusGains"/> at which its first window's waves and the 1 mV pulse fit the row; where none fits the
    /// row grows to hold them at the smallest.
    /// </summary>
    public TraceLayout ForLead(int signal, float heightPerWidth, out double gain)
    {
        if ((uint)signal >= (uint)Record.Signals.Count) throw new ArgumentOutOfRangeException(nameof(signal));
        var (up, down) = ReachMm(signal);
        // In mV, with the pulse's 1 mV above the baseline.
        float upMv = Math.Max(1, up / (float)Paper.MmPerMillivolt), downMv = down / (float)Paper.MmPerMillivolt;
        float frame = PaperSizeMm(1).HeightMm - RowPitchMm;
        float room = Math.Max(0, WidthMm * heightPerWidth - frame);
        gain = FocusGains[0];
        foreach (double g in FocusGains)
            if ((upMv + downMv) * g + 2 * FocusHeadroomMm + LabelRoomMm <= room) gain = g;
        float above = upMv * (float)gain + FocusHeadroomMm + LabelRoomMm, below = downMv * (float)gain + FocusHeadroomMm;
        // What is left is shared so the trace sits in the middle of the view.
        float slack = Math.Max(0, room - above - below);
        above += slack / 2;
        below += slack / 2;
        var row = new TraceRow(TopMarginMm + above, [new TracePanel(LabelOf(signal), signal, 0, WindowSeconds)]);
        return new TraceLayout(_source, false, [row], null, above + below) { FocusedSignal = signal };
    }

    /// <summary>The gains (mm/mV) a focused lead may be drawn at.</summary>
    public static readonly IReadOnlyList<double> FocusGains = [5, 10, 20, 40, 80];

    // Room left over the highest and under the lowest wave of a focused lead, and for its name above the pulse.
    private const float FocusHeadroomMm = 2, FocusReachMm = 60, LabelRoomMm = 4;

    // How far (mm at 10 mm/mV) the signal's first window goes above and below 0 mV.
    private (float Up, float Down) ReachMm(int signal)
    {
        int n = (int)Math.Min(SampleCount, Math.Ceiling(WindowSeconds * SamplingFrequency));
        var adc = new int[Math.Max(0, n)];
        _source.Read(signal, 0, adc);
        double high = 0, low = 0;
        foreach (int v in adc)
        {
            double mv = _source.ToPhysical(signal, v);
            if (!double.IsFinite(mv)) continue;
            high = Math.Max(high, mv);
            low = Math.Min(low, mv);
        }
        return ((float)Math.Min(FocusReachMm, high * Paper.MmPerMillivolt), (float)Math.Min(FocusReachMm, -low * Paper.MmPerMillivolt));
    }

    /// <summary>
    /// The panel at a point of the paper (standard scale): the row whose 0 mV line is nearest, the panel whose time
    /// span holds x. Null off the rows or beside the trace.
    /// </summary>
    public TracePanel? PanelAt(float xMm, float yMm)
    {
        TraceRow? best = null;
        float bestDy = RowHeightMm / 2;
        foreach (TraceRow r in Rows)
        {
            float dy = Math.Abs(yMm - r.BaselineMm);
            if (dy <= bestDy) { bestDy = dy; best = r; }
        }
        if (best is null) return null;
        double t = (xMm - TraceLeftMm) / Paper.MmPerSecond;
        foreach (TracePanel p in best.Panels)
            if (t >= p.StartSeconds && t < p.EndSeconds) return p;
        return null;
    }

    private string LabelOf(int signal)
    {
        foreach (TraceRow r in Rows)
            foreach (TracePanel p in r.Panels)
                if (p.Signal == signal) return p.Label;
        string d = Record.Signals[signal].Description.Trim();
        return d.Length > 0 ? d : $"signal {signal}";
    }

    /// <summary>Clip frames of a record of <paramref name="sampleCount"/> samples at <paramref name="samplingFrequency"/> Hz (whole frames of its duration).</summary>
    public static int FrameCountOf(int sampleCount, double samplingFrequency) =>
        samplingFrequency > 0 ? (int)Math.Min(int.MaxValue, Math.Floor(sampleCount / samplingFrequency * FramesPerSecond + 1e-9)) : 0;

    /// <summary>
    /// Why a clip cannot show a record, or null if it can: it must have a signal and a sample, its duration must stay
    /// within <see cref="MaxDurationSeconds"/> and one window of its strips must hold no more than
    /// <see cref="MaxSamplesPerWindow"/> samples, so that neither the clip's length nor one frame's work is set by an
    /// absurd frequency. Its numbers have no group separators and <paramref name="decimalMark"/> (the interface
    /// language's, where a user reads it), whatever the machine's culture.
    /// </summary>
    public static string? WhyNotShowable(WfdbRecord record, string decimalMark = ".")
    {
        ArgumentNullException.ThrowIfNull(record);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        string Number(double v, string? format = null) => v.ToString(format, inv).Replace(".", decimalMark, StringComparison.Ordinal);
        // Without one, the paper would be blank with nothing to say why.
        if (record.Signals.Count == 0) return "the record has no signals";
        double f = record.SamplingFrequency;
        string fs = Number(f);
        if (!(f > 0) || !double.IsFinite(f)) return $"sampling frequency {fs} Hz is not a positive number";
        if (record.SampleCount <= 0) return "the record has no samples";
        if (record.SampleCount / f > MaxDurationSeconds)
            return $"sampling frequency {fs} Hz makes its {Number(record.SampleCount)} samples last longer than a clip can show";
        // A 12-lead print shows four windows' worth (twelve quarter strips and the rhythm strip); any other one strip a signal.
        StandardLeadsOf(record, out bool twelve);
        double perWindow = Math.Min(record.SampleCount, Math.Ceiling(f * WindowSeconds) + 1) * (twelve ? 4 : Math.Min(record.Signals.Count, MaxRows));
        if (perWindow > MaxSamplesPerWindow)
            return $"sampling frequency {fs} Hz puts {Number(perWindow, "F0")} samples of its signals in one {Number(WindowSeconds)} s sweep, more than the {Number(MaxSamplesPerWindow)} a frame can draw";
        return null;
    }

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
        if (w >= 1 && w - 1 < WindowCount && !StageStartsIn(w))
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

    /// <summary>
    /// Which of <paramref name="samples"/> (ascending) the sweep shows at time t, as index ranges [start, end): those
    /// of the current window up to the pen, and those of the previous window past the erase gap. X of each is
    /// <see cref="MarkX"/> with the window returned beside its range.
    /// </summary>
    public void GetVisibleSamples(ReadOnlySpan<int> samples, double t, out (int Start, int End, int Window) current, out (int Start, int End, int Window) previous)
    {
        int w = (int)Math.Floor(t / WindowSeconds);
        double u = t - w * WindowSeconds;
        double fs = SamplingFrequency;
        int At(ReadOnlySpan<int> sorted, double seconds) => LowerBound(sorted, (long)Math.Ceiling(seconds * fs - 1e-9));
        current = w < 0 ? (0, 0, 0) : (At(samples, w * WindowSeconds), At(samples, t + 1 / fs), w);
        previous = w < 1 || StageStartsIn(w) ? (0, 0, 0) : (At(samples, (w - 1) * WindowSeconds + u + EraseGapSeconds), At(samples, w * WindowSeconds), w - 1);
    }

    /// <summary>
    /// Whether a stage begins after window <paramref name="w"/> − 1 began and by the start of window w: then the
    /// sweep of w starts on clean paper, so no stage's trace stands under the next stage's name.
    /// </summary>
    public bool StageStartsIn(int w)
    {
        double from = (w - 1) * WindowSeconds * SamplingFrequency, to = w * WindowSeconds * SamplingFrequency;
        foreach (var (sample, _) in _stages)
            if (sample > from && sample <= to + 1e-9) return true;
        return false;
    }

    /// <summary>A time at which the sweep shows the whole of the page that time <paramref name="t"/> lies in, and nothing of the one before.</summary>
    public static double WholePageTime(double t) => (Math.Floor(t / WindowSeconds) + 1) * WindowSeconds - 1e-6;

    /// <summary>The sample indexes of <see cref="Marks"/>, for <see cref="GetVisibleSamples"/>.</summary>
    public ReadOnlySpan<int> MarkSamples => _markSamples;

    /// <summary>X of a sample shown in window <paramref name="window"/>, in millimetres.</summary>
    public float MarkX(int sample, int window) => XOf(sample / SamplingFrequency - window * WindowSeconds);

    private static int LowerBound(ReadOnlySpan<int> sorted, long value)
    {
        int lo = 0, hi = sorted.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (sorted[mid] < value) lo = mid + 1;
            else hi = mid;
        }
        return lo;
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
        Slot slot = _slots[window & 1];
        if (slot.Window != window) Fill(slot, window, (window & 1) * _slotStride);
        return slot.Segments.AsSpan(slot.RowStart[row], slot.RowStart[row + 1] - slot.RowStart[row]);
    }

    // Reads one window's samples into its slot and turns them into points on the paper.
    private void Fill(Slot slot, int window, int pointBase)
    {
        double mmPerSample = Paper.MmPerSecond / SamplingFrequency;
        double windowStartMm = window * WindowSeconds * Paper.MmPerSecond;
        int n = 0, next = pointBase;
        for (int r = 0; r < Rows.Count; r++)
        {
            slot.RowStart[r] = n;
            float baseline = Rows[r].BaselineMm;
            ChannelScale? scale = Rows[r].Scale;
            var panels = Rows[r].Panels;
            for (int k = 0; k < panels.Count; k++)
            {
                TracePanel p = panels[k];
                int a = SampleAt(window * WindowSeconds + p.StartSeconds);
                int e = SampleAt(window * WindowSeconds + p.EndSeconds);
                if (e <= a) continue;
                var samples = _scratch.AsSpan(0, e - a);
                _source.Read(p.Signal, a, samples);
                for (int j = 0; j < samples.Length; j++)
                {
                    double mv = _source.ToPhysical(p.Signal, samples[j]);
                    // A missing sample breaks the line: drawn on the baseline, a gap would read as asystole.
                    // A near-zero gain would put points at infinity, which no renderer draws sanely.
                    double y = double.IsNaN(mv) ? double.NaN
                        : scale is { } c ? Math.Clamp(baseline - (mv - c.Centre) * c.MmPerUnit, baseline - ChannelHalfMm, baseline + ChannelHalfMm)
                        : Math.Clamp(baseline - mv * Paper.MmPerMillivolt, -MaxExcursionMm, MaxExcursionMm);
                    _points[next + j] = new TracePoint((float)(TraceLeftMm + (a + j) * mmPerSample - windowStartMm), (float)y);
                }
                slot.Segments[n++] = new TraceSegment(next, e - a, p.Signal, a, window, baseline);
                next += e - a;
            }
        }
        slot.RowStart[Rows.Count] = n;
        slot.Window = window;
    }

    // Below the lead name, above the next row's: a channel never leaves its own row.
    private const float ChannelHalfMm = 10;

    /// <summary>
    /// The range of a channel over its first window (from the 1st to the 99th percentile, so a spike does not squash
    /// it): reading a whole long record only to scale one row would cost what paged reading saves.
    /// </summary>
    private static ChannelScale FitChannel(SampleSource source, int signal)
    {
        WfdbRecord record = source.Record;
        int n = (int)Math.Min(record.SampleCount, Math.Ceiling(WindowSeconds * record.SamplingFrequency));
        var adc = new int[n];
        source.Read(signal, 0, adc);
        var values = adc.Select(v => source.ToPhysical(signal, v)).Where(double.IsFinite).Order().ToArray();
        string units = record.Signals[signal].Units.Trim();
        if (values.Length == 0) return new ChannelScale(0, 1, units);
        double low = values[(int)(0.01 * (values.Length - 1))], high = values[(int)Math.Ceiling(0.99 * (values.Length - 1))];
        return ChannelScale.Fit(low, high, 1.6f * ChannelHalfMm, units);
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

    private sealed class Slot(int panels, int rows)
    {
        public int Window = -1;
        public readonly TraceSegment[] Segments = new TraceSegment[panels];
        public readonly int[] RowStart = new int[rows + 1];
    }
}
