using System.Globalization;
using System.Text;

namespace EcgTrainer.Signals.Measurement;

/// <summary>Everything the analyser measured on one record (or one stretch of it). Times in ms, amplitudes in mV.</summary>
public sealed class EcgAnalysis
{
    public double SamplingFrequency { get; init; }
    public double DurationSeconds { get; init; }
    public IReadOnlyList<string> LeadNames { get; init; } = [];
    public RhythmVerdict Verdict { get; init; }
    public IReadOnlyList<BeatMeasurement> Beats { get; init; } = [];
    public IReadOnlyList<double> RrMs { get; init; } = [];
    public RrStatistics Rr { get; init; } = RrStatistics.Of([]);
    /// <summary>Beats per minute from the mean RR interval; 0 without beats.</summary>
    public double MeanRate { get; init; }
    /// <summary>Median beat of each morphology class; the dominant class first.</summary>
    public IReadOnlyList<ComplexMeasurement> Classes { get; init; } = [];
    public ComplexMeasurement? Dominant => Classes.Count > 0 ? Classes[0] : null;
    public IReadOnlyList<PWave> PWaves { get; init; } = [];
    /// <summary>Atrial rate per minute from the median P-P interval, NaN with fewer than three P waves.</summary>
    public double AtrialRate { get; init; }
    public IReadOnlyList<double> PpMs { get; init; } = [];
    /// <summary>Sinus-type P waves: a P of consistent PR leads most beats.</summary>
    public bool PWavesPresent { get; init; }
    public double FractionOfBeatsWithP { get; init; }
    public IReadOnlyList<AtrialActivity> Atrial { get; init; } = [];
    public IReadOnlyList<int> PacingSpikes { get; init; } = [];
    /// <summary>Widest pacing stimulus (ms) and its largest size over the leads (mV).</summary>
    public double PacingSpikeWidthMs { get; init; }
    public double PacingSpikeAmplitudeMv { get; init; }
    /// <summary>Spectral peak of the ventricular signal (lead II or the first lead) between 1 and 15 Hz.</summary>
    public double DominantFrequencyHz { get; init; }
    /// <summary>Peak-to-peak size of the trace in successive 1 s windows (lead II, or the first lead).</summary>
    public IReadOnlyList<double> WindowPeakToPeakMv { get; init; } = [];
    /// <summary>RMS of the trace about its own 40 ms average once the QRS-T complexes are removed (median over leads).</summary>
    public double NoiseMv { get; init; }

    public double QrsDuration => Dominant?.QrsDurationMs ?? double.NaN;
    public double Pr => Dominant?.PrMs ?? double.NaN;
    public double Qt => Dominant?.QtMs ?? double.NaN;
    /// <summary>
    /// Bazett: QT / sqrt(RR in s). The QT of the median beat follows the interval before its beats, so that interval (the
    /// median over the dominant class) corrects it; the mean RR would mix in pauses and premature beats (bigeminy, dropped beats).
    /// </summary>
    public double Qtc => Dominant == null || double.IsNaN(QtRrMs) ? double.NaN : Dominant.QtMs / Math.Sqrt(QtRrMs / 1000);

    /// <summary>The RR interval QTc is corrected with: median interval before the dominant class's beats, else the mean RR.</summary>
    public double QtRrMs
    {
        get
        {
            var before = Beats.Where(b => b.ClassIndex == 0 && !double.IsNaN(b.RrBeforeMs)).Select(b => b.RrBeforeMs).OrderBy(r => r).ToList();
            return before.Count > 0 ? (before[(before.Count - 1) / 2] + before[before.Count / 2]) / 2 : Rr.MeanMs;
        }
    }
    public double Axis => Dominant?.AxisDegrees ?? double.NaN;

    public LeadMeasurement? Lead(string name) => Dominant?.Lead(name);
    public double St(string lead) => Lead(lead)?.St60 ?? double.NaN;
    public AtrialActivity? AtrialIn(string lead) => Atrial.FirstOrDefault(a => a.Lead == lead);

    public string Summary()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine(string.Format(c, "{0}: {1} beats, rate {2:F1}/min, RR mean {3:F0} sd {4:F0} cv {5:F3} min {6:F0} max {7:F0}",
            Verdict, Beats.Count, MeanRate, Rr.MeanMs, Rr.SdMs, Rr.Cv, Rr.MinMs, Rr.MaxMs));
        sb.AppendLine(string.Format(c, "P present {0} ({1:P0} of beats), atrial rate {2:F1}, PR {3:F0}, QRS {4:F0}, QT {5:F0}, QTc {6:F0}, axis {7:F0}, slur {8:F0}",
            PWavesPresent, FractionOfBeatsWithP, AtrialRate, Pr, QrsDuration, Qt, Qtc, Axis, Dominant?.SlurMs ?? double.NaN));
        foreach (var k in Classes)
            sb.AppendLine(string.Format(c, "class {0}: {1} beats, QRS {2:F0}, PR {3:F0}, QT {4:F0}, axis {5:F0}", k.ClassIndex, k.BeatCount, k.QrsDurationMs, k.PrMs, k.QtMs, k.AxisDegrees));
        if (Dominant != null)
            foreach (var m in Dominant.Leads.Values)
                sb.AppendLine(string.Format(c, "  {0,-4} P {1,6:F3} Q {2,5:F2} R {3,5:F2} S {4,5:F2} r {5,5:F2} R' {6,5:F2} T {7,6:F3} U {8,6:F3} ST60 {9,6:F3} STJ {10,6:F3}",
                    m.Lead, m.P, m.Q, m.R, m.S, m.FirstR, m.RPrime, m.T, m.U, m.St60, m.StJ));
        foreach (var a in Atrial)
            sb.AppendLine(string.Format(c, "atrial {0}: {1:F0}/min, {2:F3} mV p-p, polarity {3}, flat {4:F2}", a.Lead, a.RatePerMinute, a.PeakToPeakMv, a.Polarity, a.FlatFraction));
        if (PacingSpikes.Count > 0)
            sb.AppendLine(string.Format(c, "pacing spikes: {0}, width {1:F1} ms, {2:F2} mV", PacingSpikes.Count, PacingSpikeWidthMs, PacingSpikeAmplitudeMv));
        sb.Append(string.Format(c, "dominant frequency {0:F2} Hz", DominantFrequencyHz));
        return sb.ToString();
    }
}
