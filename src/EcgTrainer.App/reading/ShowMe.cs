using System.Globalization;
using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Trace;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Reading;

/// <summary>
/// Where the app measured what a step asks, as marks on the paper: QRS onsets for the rate; P onsets, dissociated P
/// waves, flutter waves or the fibrillatory baseline and pacing spikes for the rhythm; P onset, QRS onset and offset, T end and a delta wave for the intervals; the J+60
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
                note = Atrial(a, key, marks, samples);
                break;
            case ReadingStep.Axis:
                foreach (var b in a.Beats.Where(b => b.ClassIndex == 0))
                {
                    marks.Add(new(b.QrsOnset, FindingKind.QrsOnset));
                    marks.Add(new(b.QrsOffset, FindingKind.QrsOffset));
                }
                break;
            case ReadingStep.Intervals:
                Intervals(a, key, marks, ms);
                break;
            case ReadingStep.St:
                St(a, key, marks, samples, ms);
                break;
            case ReadingStep.Diagnosis:
                Rhythm(a, key, marks, ms);
                Intervals(a, key, marks, ms);
                St(a, key, marks, samples, ms);
                note = Atrial(a, key, marks, samples);
                break;
        }
        return new FindingMarks(marks.DistinctBy(m => (m.Sample, m.Kind, m.Lead)), note);
    }

    private static void Rhythm(EcgAnalysis a, ReadingKey key, List<FindingMark> marks, double ms)
    {
        bool dissociated = key.Atrial.Contains(AtrialKind.Dissociated) || !double.IsNaN(key.Summary.AtrialRate);
        if (dissociated)
            foreach (var p in a.PWaves) marks.Add(new(p.Onset, FindingKind.AtrialWave));
        else if (!FlutterOrFibrillation(key))
            foreach (var b in a.Beats.Where(b => b.HasP && double.IsFinite(b.PrMs))) marks.Add(new(b.QrsOnset - (int)Math.Round(b.PrMs * ms), FindingKind.POnset));
        foreach (int s in a.PacingSpikes) marks.Add(new(s, FindingKind.PacingSpike));
    }

    // Flutter is read in the inferior leads, fibrillation in V1; a recording without that lead has it in the next.
    private static readonly string[] FlutterLeads = ["II", "aVF", "III", "V1"], FibrillationLeads = ["V1", "II", "aVF", "III"];

    /// <summary>
    /// The flutter waves' peaks, or the stretches of fibrillatory baseline, on the lead where their rate was measured;
    /// returns the note with that rate ("F 300/min (II)"), or null.
    /// </summary>
    private static string? Atrial(EcgAnalysis a, ReadingKey key, List<FindingMark> marks, SampleSource? samples)
    {
        bool flutter = key.Atrial.Contains(AtrialKind.Flutter);
        if (!flutter && !key.Atrial.Contains(AtrialKind.Fibrillation)) return null;
        if ((flutter ? FlutterLeads : FibrillationLeads).Select(a.AtrialIn).FirstOrDefault(w => w is not null) is not { } waves) return null;
        int signal = samples?.Record is { } record ? record.Signals.FindIndex(s => EcgAnalyzer.Canonical(s.Description) == waves.Lead) : -1;
        if (flutter)
            foreach (int peak in waves.Peaks)
                marks.Add(new(peak, FindingKind.FlutterWave, waves.Lead, signal < 0 || peak >= samples!.Record.SampleCount ? 0 : ValueAt(samples, signal, peak)));
        else
            foreach (var (start, end) in waves.Stretches) marks.Add(new(start, FindingKind.Fibrillation, waves.Lead, EndSample: end));
        return (flutter ? "F " : "f ") + waves.RatePerMinute.ToString("0", CultureInfo.InvariantCulture) + "/min (" + waves.Lead + ")";
    }

    // A flutter or fibrillation wave the delineator took for a P wave is no P: its waves are marked instead.
    private static bool FlutterOrFibrillation(ReadingKey key) => key.Atrial.Contains(AtrialKind.Flutter) || key.Atrial.Contains(AtrialKind.Fibrillation);

    private static void Intervals(EcgAnalysis a, ReadingKey key, List<FindingMark> marks, double ms)
    {
        double slur = a.Dominant?.SlurMs ?? 0;
        bool pWaves = !FlutterOrFibrillation(key);
        foreach (var b in a.Beats.Where(b => b.ClassIndex == 0))
        {
            if (pWaves && b.HasP && double.IsFinite(b.PrMs)) marks.Add(new(b.QrsOnset - (int)Math.Round(b.PrMs * ms), FindingKind.POnset));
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
