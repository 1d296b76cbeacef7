namespace EcgTrainer.Reading;

/// <summary>
/// A recording's reference annotations over the stretch that is read: its beats (sample and label: N, V, A ...) and
/// its rhythm changes (sample and label: "(AFIB", "(N" ...), samples counted from the record's start.
/// </summary>
public sealed record RecordAnnotations(double SamplingFrequency, IReadOnlyList<(int Sample, string Label)> Beats, IReadOnlyList<(int Sample, string Label)> Rhythms)
{
    /// <summary>Beat labels whose beats come from the atria through the AV node, so a P leads them.</summary>
    private static readonly HashSet<string> AtrialLed = ["N", "L", "R", "A", "a", "S", "e", "B"];

    /// <summary>The annotations that fall in [0, <paramref name="endSample"/>), with the rhythm in force at the start.</summary>
    public RecordAnnotations Within(int endSample)
    {
        var rhythms = new List<(int, string)>();
        foreach (var r in Rhythms.OrderBy(r => r.Sample))
        {
            if (r.Sample >= endSample) break;
            if (r.Sample <= 0 && rhythms.Count > 0) rhythms.Clear();
            rhythms.Add(r);
        }
        return this with { Beats = [.. Beats.Where(b => b.Sample >= 0 && b.Sample < endSample)], Rhythms = rhythms };
    }

    /// <summary>Beats per minute over the reference beats, NaN with fewer than two.</summary>
    public double Rate => Beats.Count < 2 ? double.NaN : 60 * (Beats.Count - 1) * SamplingFrequency / (Beats[^1].Sample - Beats[0].Sample);

    /// <summary>The reference RR intervals spread by less than the app's regularity limit; null with too few beats to tell.</summary>
    public bool? Regular
    {
        get
        {
            if (Beats.Count < 3) return null;
            var rr = new double[Beats.Count - 1];
            for (int i = 1; i < Beats.Count; i++) rr[i - 1] = Beats[i].Sample - Beats[i - 1].Sample;
            Array.Sort(rr);
            double median = rr[rr.Length / 2];
            return median > 0 && (rr[^1] - rr[0]) / median <= Signals.Measurement.MeasurementSummary.RegularSpread;
        }
    }

    /// <summary>Every reference beat is one the atria lead; null without beats.</summary>
    public bool? PBeforeEveryQrs => Beats.Count == 0 ? null : Beats.All(b => AtrialLed.Contains(b.Label));
}
