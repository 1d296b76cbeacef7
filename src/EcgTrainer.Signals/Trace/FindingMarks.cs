namespace EcgTrainer.Signals.Trace;

/// <summary>
/// One show-me mark: a sample of the record and what it is. A mark with a <see cref="Lead"/> sits on that lead's trace
/// at <see cref="Millivolts"/> (the sample's own value); one without stands across every strip at its time.
/// </summary>
public readonly record struct FindingMark(int Sample, FindingKind Kind, string? Lead = null, double Millivolts = 0, int EndSample = -1);

/// <summary>
/// The marks that show where the app measured, drawn over a view's paper (not into the clip) at its zoom, speed and
/// gain, with an optional note ("F 300/min") at the paper's top left. Immutable, sorted by sample.
/// </summary>
public sealed class FindingMarks
{
    private readonly FindingMark[] marks;
    private readonly int[] samples;

    public FindingMarks(IEnumerable<FindingMark> marks, string? note = null)
    {
        ArgumentNullException.ThrowIfNull(marks);
        this.marks = [.. marks.OrderBy(m => m.Sample)];
        samples = [.. this.marks.Select(m => m.Sample)];
        Note = note;
    }

    public ReadOnlySpan<FindingMark> Marks => marks;
    /// <summary>The marks' samples, ascending, for <see cref="TraceLayout.GetVisibleSamples"/>.</summary>
    public ReadOnlySpan<int> Samples => samples;
    public string? Note { get; }
    public int Count => marks.Length;
}
