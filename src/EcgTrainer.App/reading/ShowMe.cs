using System.Globalization;
using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Trace;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Reading;

/// <summary>
/// Where the app measured what a step asks, as marks on the paper: QRS onsets for the rate; P onsets, atrial waves
/// and pacing spikes for the rhythm; P onset, QRS onset and offset, T end and a delta wave for the intervals; the J+60
/// points of the leads that give each territory's ST finding (of every lead where none is abnormal).
/// </summary>
public static class ShowMe
{
    /// <summary>A slur this long (ms) at the start of the QRS is shown as a delta wave.</summary>
    public const double DeltaMs = 25;

    public static FindingMarks For(ReadingStep step, ReadingKey key, SampleSource? samples)
    {
        var a = key.Analysis;
        var marks = new List<FindingMark>();
        string? note = null;
        if (a is null) return new FindingMarks(marks);
        double ms = a.SamplingFrequency / 1000;
        switch (step)
        {
            case ReadingStep.Rate:
                foreach (var b in a.Beats) marks.Add(new(b.QrsOnset, FindingKind.QrsOnset));
                break;
            case ReadingStep.Rhythm:
                Rhythm(a, key, marks, ms);
                note = AtrialNote(a, key);
                break;
            case ReadingStep.Axis:
                foreach (var b in a.Beats.Where(b => b.ClassIndex == 0))
                {
                    marks.Add(new(b.QrsOnset, FindingKind.QrsOnset));
                    marks.Add(new(b.QrsOffset, FindingKind.QrsOffset));
                }
                break;
            case ReadingStep.Intervals:
                Intervals(a, marks, ms);
                break;
            case ReadingStep.St:
                St(a, key, marks, samples, ms);
                break;
            case ReadingStep.Diagnosis:
                Rhythm(a, key, marks, ms);
                Intervals(a, marks, ms);
                St(a, key, marks, samples, ms);
                note = AtrialNote(a, key);
                break;
        }
        return new FindingMarks(marks.DistinctBy(m => (m.Sample, m.Kind, m.Lead)), note);
    }

    private static void Rhythm(EcgAnalysis a, ReadingKey key, List<FindingMark> marks, double ms)
    {
        bool dissociated = key.Atrial.Contains(AtrialKind.Dissociated) || !double.IsNaN(key.Summary.AtrialRate);
        if (dissociated)
            foreach (var p in a.PWaves) marks.Add(new(p.Onset, FindingKind.AtrialWave));
        else
            foreach (var b in a.Beats.Where(b => b.HasP && double.IsFinite(b.PrMs))) marks.Add(new(b.QrsOnset - (int)Math.Round(b.PrMs * ms), FindingKind.POnset));
        foreach (int s in a.PacingSpikes) marks.Add(new(s, FindingKind.PacingSpike));
    }

    private static string? AtrialNote(EcgAnalysis a, ReadingKey key)
    {
        if (key.Atrial.Contains(AtrialKind.Flutter) && a.AtrialIn("II") is { } flutter)
            return "F " + flutter.RatePerMinute.ToString("0", CultureInfo.InvariantCulture) + "/min (II)";
        if (key.Atrial.Contains(AtrialKind.Fibrillation) && a.AtrialIn("V1") is { } fib)
            return "f " + fib.RatePerMinute.ToString("0", CultureInfo.InvariantCulture) + "/min (V1)";
        return null;
    }

    private static void Intervals(EcgAnalysis a, List<FindingMark> marks, double ms)
    {
        double slur = a.Dominant?.SlurMs ?? 0;
        foreach (var b in a.Beats.Where(b => b.ClassIndex == 0))
        {
            if (b.HasP && double.IsFinite(b.PrMs)) marks.Add(new(b.QrsOnset - (int)Math.Round(b.PrMs * ms), FindingKind.POnset));
            marks.Add(new(b.QrsOnset, FindingKind.QrsOnset));
            marks.Add(new(b.QrsOffset, FindingKind.QrsOffset));
            if (b.TEnd > b.QrsOffset) marks.Add(new(b.TEnd, FindingKind.TEnd));
            if (slur >= DeltaMs) marks.Add(new(b.QrsOnset, FindingKind.Delta, EndSample: b.QrsOnset + (int)Math.Round(slur * ms)));
        }
    }

    private static void St(EcgAnalysis a, ReadingKey key, List<FindingMark> marks, SampleSource? samples, double ms)
    {
        var leads = new List<string>();
        foreach (var t in Territory.All)
        {
            var st = t.Leads.Where(key.St.ContainsKey).Select(l => key.St[l]).ToArray();
            if (st.Length == 0 || ReadingGrader.Classify(st, 0) == StChange.Normal) continue;
            leads.AddRange(t.Leads.Where(l => key.St.TryGetValue(l, out var v) && Math.Abs(v) >= ReadingGrader.StDepressionMv));
        }
        if (leads.Count == 0) leads.AddRange(key.St.Keys);
        var record = samples?.Record;
        foreach (var b in a.Beats.Where(b => b.ClassIndex == 0))
        {
            int j60 = b.QrsOffset + (int)Math.Round(60 * ms);
            foreach (string lead in leads)
            {
                int signal = record is null ? -1 : record.Signals.FindIndex(s => EcgAnalyzer.Canonical(s.Description) == lead);
                double mv = signal < 0 || j60 >= record!.SampleCount ? key.St[lead] : ValueAt(samples!, signal, j60);
                marks.Add(new(j60, FindingKind.J60, lead, mv));
            }
        }
    }

    private static double ValueAt(SampleSource samples, int signal, int sample)
    {
        Span<int> one = stackalloc int[1];
        samples.Read(signal, sample, one);
        double v = samples.ToPhysical(signal, one[0]);
        return double.IsFinite(v) ? v : 0;
    }
}
