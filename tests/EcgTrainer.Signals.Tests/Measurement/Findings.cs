using System.Globalization;
using EcgTrainer.Signals.Measurement;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Tests.Measurement;

/// <summary>Collects every finding of one record so a failure lists all that are off, each with its measured figure.</summary>
internal sealed class Findings(EcgAnalysis a)
{
    private readonly List<string> failed = [];
    private readonly List<string> passed = [];

    public EcgAnalysis A => a;
    /// <summary>The record measured, for findings read from its samples (a pacing spike in each lead).</summary>
    public WfdbRecord? Record { get; init; }
    public IReadOnlyList<string> Failed => failed;
    public IReadOnlyList<string> Passed => passed;

    private static string F(double v) => double.IsNaN(v) ? "none" : v.ToString("0.###", CultureInfo.InvariantCulture);

    public void Range(string what, double value, double lo, double hi) =>
        Check(value >= lo && value <= hi, $"{what} {F(lo)} to {F(hi)}: measured {F(value)}");

    public void Above(string what, double value, double limit) => Check(value > limit, $"{what} over {F(limit)}: measured {F(value)}");
    public void AtLeast(string what, double value, double limit) => Check(value >= limit, $"{what} at least {F(limit)}: measured {F(value)}");
    public void Below(string what, double value, double limit) => Check(value < limit, $"{what} under {F(limit)}: measured {F(value)}");

    public void Check(bool ok, string finding) => (ok ? passed : failed).Add(finding);

    public LeadMeasurement Lead(string name) => a.Lead(name) ?? throw new InvalidOperationException($"lead {name} missing");

    /// <summary>Largest deviation of one RR interval from the mean, as a fraction of it.</summary>
    public static double RrSpread(IReadOnlyList<double> rr) => rr.Count == 0 ? double.NaN : rr.Max(r => Math.Abs(r - rr.Average())) / rr.Average();

    public void Regular(string what = "regular rhythm: every RR within 5 % of the mean") => Below(what + ", largest deviation", RrSpread(a.RrMs), 0.05);

    public void Rate(double lo, double hi) => Range("rate /min", a.MeanRate, lo, hi);

    /// <summary>Sinus P waves: one P of constant PR before each beat, upright in I, II and aVF, inverted in aVR.</summary>
    public void SinusP()
    {
        // Premature beats (ventricular ones have no P, atrial ones another P) are left out: the sinus beats are the dominant class on time.
        double usual = a.RrMs.Count > 0 ? a.RrMs.OrderBy(r => r).ElementAt(a.RrMs.Count / 2) : double.NaN;
        var sinus = a.Beats.Where(b => b.ClassIndex == 0 && !(b.RrBeforeMs < 0.8 * usual)).ToList();
        var pr = sinus.Where(b => b.HasP).Select(b => b.PrMs).ToList();
        Check(sinus.Count > 0 && pr.Count == sinus.Count && pr.Max() - pr.Min() <= 40,
            $"sinus P before every sinus beat with a constant PR: {pr.Count} of {sinus.Count}, PR {(pr.Count > 0 ? $"{pr.Min():F0}-{pr.Max():F0}" : "none")} ms");
        var d = a.Dominant;
        Check(d?.HasP == true, "a P wave on the median beat");
        foreach (var l in new[] { "I", "II", "aVF" }) Above($"P upright in {l} (mV)", Lead(l).P, 0);
        Below("P inverted in aVR (mV)", Lead("aVR").P, 0);
    }

    /// <summary>The smallest pacing-spike height (mV, the median over the spikes) over the record's leads.</summary>
    public (string Lead, double Mv) SmallestSpike()
    {
        var r = Record ?? throw new InvalidOperationException("the record is needed");
        return r.Signals.Select(sig =>
        {
            var x = sig.Samples;
            var d = a.PacingSpikes.Where(n => n >= 2 && n + 2 < x.Length)
                .Select(n => Math.Abs(x[n] - (x[n - 2] + x[n + 2]) / 2.0) / sig.Gain).Order().ToList();
            return (sig.Description, d.Count > 0 ? d[d.Count / 2] : 0);
        }).MinBy(p => p.Item2);
    }

    public void St(double tolerance, params string[] leads)
    {
        foreach (var l in leads) Range($"ST at J+60 in {l} (mV)", Lead(l).St60, -tolerance, tolerance);
    }

    /// <summary>The preamble's defaults; a line that speaks of a quantity leaves it out.</summary>
    public void Defaults(Default omit = Default.None, string[]? stLeads = null)
    {
        if (!omit.HasFlag(Default.SinusP)) SinusP();
        if (!omit.HasFlag(Default.Pr)) Range("PR ms", a.Pr, 120, 200);
        if (!omit.HasFlag(Default.Qrs)) Below("QRS ms", a.QrsDuration, 110);
        if (!omit.HasFlag(Default.Qtc)) Range("QTc (Bazett) ms", a.Qtc, 360, 450);
        if (!omit.HasFlag(Default.Axis)) Range("axis degrees", a.Axis, -30, 90);
        if (!omit.HasFlag(Default.St)) St(0.05, stLeads ?? EcgAnalyzer.StandardLeads);
        if (!omit.HasFlag(Default.Noise)) Below("baseline noise between waves, RMS mV", Noise(), 0.02);
    }

    /// <summary>Noise: the spread of the trace around its own 40 ms average in the TP segment, across leads.</summary>
    private double Noise() => a.NoiseMv;
}

[Flags]
internal enum Default
{
    None = 0,
    SinusP = 1,
    Pr = 2,
    Qrs = 4,
    Qtc = 8,
    Axis = 16,
    St = 32,
    Noise = 64,
    Rhythm = SinusP | Pr,
    All = SinusP | Pr | Qrs | Qtc | Axis | St | Noise,
}
