using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Measurement;

/// <summary>
/// The figures a student reads off one record: rates, regularity, intervals, axis and ST per lead. Any figure
/// the analyser could not measure is NaN; a record without organised beats (fibrillation, asystole) has
/// <see cref="Measurable"/> false and every figure NaN.
/// </summary>
public sealed class MeasurementSummary
{
    /// <summary>RR intervals may spread by this fraction of their median and the rhythm still counts as regular.</summary>
    public const double RegularSpread = 0.12;

    /// <summary>An atrial rate this far (as a fraction) from the ventricular rate means not every P is conducted.</summary>
    public const double AtrialRateDifference = 0.1;

    /// <summary>PR of the dominant beats spreading wider than this (ms) is reported as variable.</summary>
    public const double PrSpreadMs = 40;

    /// <summary>Fewest successive beats unlike the dominant ones that make a run (three ventricular beats make a tachycardia).</summary>
    public const int RunBeats = 3;

    /// <summary>A run's beats follow one another faster than this (per minute) ...</summary>
    public const double RunRate = 100;

    /// <summary>... and their median interval is at most this fraction of the one between the dominant beats.</summary>
    public const double RunIntervalFraction = 0.8;

    public static readonly IReadOnlyList<string> Leads = EcgAnalyzer.StandardLeads;

    public bool Measurable { get; init; }
    /// <summary>Why the record is not measurable at all (<see cref="MissingReason.None"/> when it is).</summary>
    public MissingReason Reason { get; init; }
    /// <summary>Why PR is not given; None where it is (or reads variable).</summary>
    public MissingReason PrReason { get; init; }
    /// <summary>Why QTc is not given; None where it is.</summary>
    public MissingReason QtcReason { get; init; }
    /// <summary>A U wave follows the T: QT is the T's, the longer QU interval is given apart.</summary>
    public bool UWave { get; init; }
    /// <summary>QRS onset to the end of the U wave where there is one, else NaN.</summary>
    public double QuMs { get; init; } = double.NaN;
    /// <summary>The analysis the figures come from (beats, waves, per-lead amplitudes), also where they are not measurable; null only for <see cref="NotMeasurable"/>.</summary>
    public EcgAnalysis? Analysis { get; init; }
    /// <summary>
    /// Beats per minute; where a <see cref="Run"/> interrupts the dominant rhythm, the rate of the beats outside it
    /// (one mean over both would belong to neither rhythm).
    /// </summary>
    public double VentricularRate { get; init; } = double.NaN;
    /// <summary>The longest run of fast beats unlike the dominant ones (a salvo of ventricular tachycardia), or null.</summary>
    public BeatRun? Run { get; init; }
    /// <summary>Rate of the atrial waves, given only where they are not all conducted (else NaN).</summary>
    public double AtrialRate { get; init; } = double.NaN;
    public bool Regular { get; init; }
    public double PrMs { get; init; } = double.NaN;
    /// <summary>The PR of the dominant beats changes from beat to beat (Wenckebach, dissociation): one figure would mislead.</summary>
    public bool PrVariable { get; init; }
    public double QrsMs { get; init; } = double.NaN;
    public double QtMs { get; init; } = double.NaN;
    public double QtcBazettMs { get; init; } = double.NaN;
    public double QtcFridericiaMs { get; init; } = double.NaN;
    public double AxisDegrees { get; init; } = double.NaN;
    /// <summary>ST deviation at J+60 ms in mV, in the order of <see cref="Leads"/>; NaN for a lead the record lacks.</summary>
    public IReadOnlyList<double> StMv { get; init; } = NaNs();

    /// <summary>Pressures and pulsatile channels beside the ECG: their range and pulse rate.</summary>
    public IReadOnlyList<ChannelReading> Channels { get; private set; } = [];

    /// <summary>This summary with the readings of the record's other channels.</summary>
    public MeasurementSummary WithChannels(IReadOnlyList<ChannelReading> channels)
    {
        ArgumentNullException.ThrowIfNull(channels);
        if (channels.Count == 0) return this;
        var copy = (MeasurementSummary)MemberwiseClone();
        copy.Channels = channels;
        return copy;
    }

    public static readonly MeasurementSummary NotMeasurable = new();

    public static readonly MeasurementSummary NoEcgSignal = new() { Reason = MissingReason.NoEcgSignal };

    public static readonly MeasurementSummary Failed = new() { Reason = MissingReason.MeasurementFailed };

    /// <summary>A dominant rhythm this fast with wide complexes and no P waves is ventricular.</summary>
    public const double VentricularTachycardiaRate = 100;

    /// <summary>QRS from this width (ms) counts as wide.</summary>
    public const double WideQrsMs = 120;

    /// <summary>How much of a record is analysed: a long recording would take minutes.</summary>
    public const double MeasuredSeconds = 60;

    /// <summary>
    /// Analyses the record's first <paramref name="maxSeconds"/> of samples (a long recording would take minutes);
    /// slow even so (a few hundred ms), so callers run it off the UI thread.
    /// </summary>
    public static MeasurementSummary Of(WfdbRecord record, double maxSeconds = MeasuredSeconds)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record.Signals.Count == 0 || record.SampleCount == 0 || !(record.SamplingFrequency > 0)) return NotMeasurable;
        int count = (int)Math.Min(record.SampleCount, maxSeconds * record.SamplingFrequency);
        var channels = ChannelReading.Of(record, count);
        if (EcgAnalyzer.MeasuredSignals(record).Count == 0) return NoEcgSignal.WithChannels(channels);
        return Of(EcgAnalyzer.Analyze(record, 0, count)).WithChannels(channels);
    }

    public static MeasurementSummary Of(EcgAnalysis a)
    {
        ArgumentNullException.ThrowIfNull(a);
        if (a.Verdict == RhythmVerdict.NoOrganisedRhythm) return new MeasurementSummary { Reason = MissingReason.NoOrganisedRhythm, Analysis = a };
        if (a.Verdict != RhythmVerdict.Organised || a.Dominant is null || a.Beats.Count < 2) return new MeasurementSummary { Reason = MissingReason.NoQrs, Analysis = a };
        var (run, outside) = RunOf(a);
        double rate = run is null ? a.MeanRate : outside;
        var (atrial, flutter) = AtrialRateOf(a);
        bool shown = !double.IsNaN(atrial) && Math.Abs(atrial - rate) > AtrialRateDifference * rate;
        double rrS = a.QtRrMs / 1000;
        double qt = a.Qt;
        var st = NaNs();
        for (int i = 0; i < Leads.Count; i++) st[i] = a.St(Leads[i]);
        var dominantBeats = a.Beats.Where(b => b.ClassIndex == 0).ToList();
        bool paced = dominantBeats.Count > 0 && 2 * dominantBeats.Count(b => b.Paced) >= dominantBeats.Count;
        bool ventricular = !paced && !a.PWavesPresent && a.QrsDuration >= WideQrsMs && rate >= VentricularTachycardiaRate;
        var rhythmReason = paced ? MissingReason.PacedRhythm : ventricular ? MissingReason.VentricularRhythm : MissingReason.None;
        double pr = flutter || rhythmReason != MissingReason.None ? double.NaN : a.Pr;
        bool prVariable = !double.IsNaN(pr) && PrSpread(a) > PrSpreadMs;
        bool qtc = rhythmReason == MissingReason.None;
        return new MeasurementSummary
        {
            Measurable = true,
            Analysis = a,
            VentricularRate = rate,
            Run = run,
            AtrialRate = shown ? atrial : double.NaN,
            Regular = IsRegular(a.RrMs),
            // Flutter waves are not P waves: there is no PR to speak of.
            PrMs = pr,
            PrVariable = prVariable,
            PrReason = !double.IsNaN(pr) ? MissingReason.None : flutter ? MissingReason.FlutterWaves : rhythmReason != MissingReason.None ? rhythmReason : MissingReason.NoPWaves,
            QrsMs = a.QrsDuration,
            // At the rate of a ventricular tachycardia its T runs into the next complex: there is no end to read.
            QtMs = ventricular ? double.NaN : qt,
            QtcBazettMs = qtc ? a.Qtc : double.NaN,
            QtcFridericiaMs = qtc && rrS > 0 ? qt / Math.Cbrt(rrS) : double.NaN,
            QtcReason = rhythmReason,
            UWave = !double.IsNaN(a.Dominant.QuMs),
            QuMs = a.Dominant.QuMs,
            AxisDegrees = a.Axis,
            StMv = st,
        };
    }

    // Regular P waves outnumbering the beats (AV block) give the atrial rate; failing that, a sawtooth with no flat
    // baseline in the inferior leads (flutter) does. Irregular "P waves" are T waves or fibrillation taken for P.
    private static (double Rate, bool Flutter) AtrialRateOf(EcgAnalysis a)
    {
        if (a.PWaves.Count >= 3 && a.PWaves.Count >= 1.15 * a.Beats.Count && RrStatistics.Of(a.PpMs).Cv < 0.1) return (a.AtrialRate, false);
        double flutter = double.NaN;
        foreach (var lead in new[] { "II", "III", "aVF" })
        {
            if (a.AtrialIn(lead) is not { FlatFraction: <= 0.015, RatePerMinute: >= 240 and <= 360 } w) return (double.NaN, false);
            if (lead == "II") flutter = w.RatePerMinute;
        }
        return (flutter, true);
    }

    // A run is what a reader counts apart: successive beats outside the dominant class, faster than 100/min and clearly
    // faster than the dominant beats, so a fast rhythm whose beats the classes split is not cut into runs.
    private static (BeatRun? Longest, double OutsideRate) RunOf(EcgAnalysis a)
    {
        var beats = a.Beats;
        var runs = new List<(int First, int Last)>();
        for (int k = 0; k < beats.Count; k++)
        {
            if (beats[k].ClassIndex == 0) continue;
            int last = k;
            while (last + 1 < beats.Count && beats[last + 1].ClassIndex != 0 && beats[last + 1].RrBeforeMs < 60000 / RunRate) last++;
            if (last - k + 1 >= RunBeats) runs.Add((k, last));
            k = last;
        }
        if (runs.Count == 0) return (null, double.NaN);
        var inRun = new bool[beats.Count];
        foreach (var (first, last) in runs) for (int k = first; k <= last; k++) inRun[k] = true;
        var outside = new List<double>();
        var dominant = new List<double>();
        for (int k = 1; k < beats.Count; k++)
        {
            if (inRun[k] || inRun[k - 1]) continue;
            outside.Add(beats[k].RrBeforeMs);
            if (beats[k].ClassIndex == 0 && beats[k - 1].ClassIndex == 0) dominant.Add(beats[k].RrBeforeMs);
        }
        if (dominant.Count == 0) return (null, double.NaN);
        double dominantRr = Dsp.Median(dominant);
        BeatRun? longest = null;
        foreach (var (first, last) in runs)
        {
            var rr = beats.Skip(first + 1).Take(last - first).Select(b => b.RrBeforeMs).ToList();
            if (Dsp.Median(rr) > RunIntervalFraction * dominantRr) continue;
            int commonest = beats.Skip(first).Take(last - first + 1).GroupBy(b => b.ClassIndex).Max(g => g.Count());
            var run = new BeatRun(last - first + 1, 60000 / rr.Max(), 60000 / rr.Min(), Polymorphic: 2 * commonest < last - first + 1);
            if (longest is null || run.Beats > longest.Beats) longest = run;
        }
        return longest is null ? (null, double.NaN) : (longest, 60000 / outside.Average());
    }

    // The spread between the 10th and 90th centile: one beat whose P was misread among noise does not make PR variable.
    private static double PrSpread(EcgAnalysis a)
    {
        var pr = a.Beats.Where(b => b.ClassIndex == 0 && b.HasP && !double.IsNaN(b.PrMs)).Select(b => b.PrMs).Order().ToArray();
        if (pr.Length < 2) return 0;
        return pr[(int)Math.Round(0.9 * (pr.Length - 1))] - pr[(int)Math.Round(0.1 * (pr.Length - 1))];
    }

    private static bool IsRegular(IReadOnlyList<double> rr)
    {
        if (rr.Count < 2) return true;
        var sorted = rr.OrderBy(r => r).ToArray();
        double median = sorted[sorted.Length / 2];
        return median > 0 && (sorted[^1] - sorted[0]) / median <= RegularSpread;
    }

    private static double[] NaNs()
    {
        var v = new double[EcgAnalyzer.StandardLeads.Length];
        Array.Fill(v, double.NaN);
        return v;
    }
}
