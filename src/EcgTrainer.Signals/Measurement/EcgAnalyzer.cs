using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Measurement;

/// <summary>
/// Measures a multi-lead ECG from its samples alone: beats, morphology classes and their median beats,
/// intervals, axis, ST levels, amplitudes, P waves (found once the QRS-T complexes are subtracted),
/// atrial activity, pacing stimuli and the spectral content of the trace.
/// </summary>
public static class EcgAnalyzer
{
    /// <summary>
    /// Canonical returns these exact spellings, and lookups such as the one for "II" compare
    /// against them case-sensitively.
    /// </summary>
    public static readonly string[] StandardLeads = ["I", "II", "III", "aVR", "aVL", "aVF", "V1", "V2", "V3", "V4", "V5", "V6"];

    public static EcgAnalysis Analyze(WfdbRecord record) => Analyze(record, 0, record.SampleCount);

    /// <summary>Analyses <paramref name="count"/> samples from <paramref name="start"/>; sample indices in the result are relative to it.</summary>
    /// <exception cref="ArgumentException">The record has no ECG signal.</exception>
    public static EcgAnalysis Analyze(WfdbRecord record, int start, int count)
    {
        ArgumentNullException.ThrowIfNull(record);
        var names = new List<string>();
        var leads = new List<double[]>();
        foreach (var (index, name) in MeasuredSignals(record))
        {
            var all = record.Signals[index].Physical();
            int a = Math.Clamp(start, 0, all.Length), b = Math.Clamp(start + count, a, all.Length);
            names.Add(name);
            leads.Add(all[a..b]);
        }
        if (leads.Count == 0) throw new ArgumentException("the record has no ECG signal", nameof(record));
        var pulses = new List<double[]>();
        foreach (var s in record.Signals)
        {
            if (!SignalKind.IsPulsatile(s) || SignalKind.IsEcg(s)) continue;
            var all = s.Physical();
            int a = Math.Clamp(start, 0, all.Length), b = Math.Clamp(start + count, a, all.Length);
            if (b - a == leads[0].Length) pulses.Add(all[a..b]);
        }
        return Analyze(names, leads, record.SamplingFrequency, pulses);
    }

    /// <summary>
    /// The signals a record is measured on, each name once: its standard leads where it has any, else every signal
    /// that is an ECG lead (a monitoring lead such as MCL1 or "ECG 1"). Pressure, pleth and respiration never are:
    /// measured with the leads they would widen every complex.
    /// </summary>
    public static IReadOnlyList<(int Index, string Name)> MeasuredSignals(WfdbRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var signals = record.Signals;
        bool standard = signals.Any(s => SignalKind.IsEcg(s) && Canonical(s.Description) is not null);
        var chosen = new List<(int, string)>();
        for (int i = 0; i < signals.Count; i++)
        {
            if (!SignalKind.IsEcg(signals[i])) continue;
            string? c = Canonical(signals[i].Description);
            if (standard && c is null) continue;
            string name = c ?? signals[i].Description;
            if (chosen.Exists(x => x.Item2 == name)) continue;
            chosen.Add((i, name));
        }
        return chosen;
    }

    public static string? Canonical(string description) => SignalKind.StandardLead(description);

    /// <param name="pulses">The record's pulsatile channels (arterial pressure, pleth), which bridge stretches no lead can show.</param>
    public static EcgAnalysis Analyze(IReadOnlyList<string> leadNames, IReadOnlyList<double[]> leadsMv, double fs, IReadOnlyList<double[]>? pulses = null)
    {
        if (leadNames.Count != leadsMv.Count || leadsMv.Count == 0) throw new ArgumentException("one name per lead, at least one lead");
        int n = leadsMv.Min(l => l.Length);
        string[] names = [.. leadNames];
        int L = names.Length;

        // Artefact, saturation and lead-off stretches: nothing is read in them, and no beat near them is averaged.
        var usable = leadsMv.Select(x => SignalQuality.Usable(x[..n], fs, flatIsUnusable: false)).ToArray();
        var bad = new bool[n];
        foreach (var u in usable) for (int i = 0; i < n; i++) bad[i] |= !u[i];
        var spikes = MergeSpikes(leadsMv.SelectMany(x => PacingSpikeDetector.Detect(x[..n], fs)), Dsp.Samples(0.01, fs)).Where(i => !bad[i]).ToArray();
        var clean = leadsMv.Select(x => PacingSpikeDetector.Remove(x[..n], fs, spikes)).ToArray();
        var lp = clean.Select(x => Dsp.LowPass(x, fs, 100)).ToArray();
        var wide = lp.Select(x => Dsp.HighPass(x, fs, 0.5)).ToArray();
        var (spikeWidth, spikeAmp) = SpikeSize(leadsMv, spikes, fs);

        var detection = BeatDetector.Analyse(clean, fs, pulses);
        int[] fid = detection.Peaks;
        var blind = BeatDetector.Unreadable([.. detection.Leads.Select(i => clean[i])], fs);
        int main = Math.Max(0, Array.IndexOf(names, "II"));
        double dominantFrequency = Spectrum.DominantFrequency(wide[main], fs, 1, 15);
        var windows = WindowPeakToPeak(wide[main], fs);

        var rrBefore = RrBefore(fid, blind, fs);
        var rr = rrBefore.Where(double.IsFinite).ToList();
        var basic = new EcgAnalysis
        {
            SamplingFrequency = fs,
            DurationSeconds = n / fs,
            LeadNames = names,
            Verdict = detection.Verdict,
            RrMs = rr,
            Rr = RrStatistics.Of(rr),
            MeanRate = rr.Count > 0 ? 60000 / rr.Average() : 0,
            PacingSpikes = spikes,
            PacingSpikeWidthMs = spikeWidth,
            PacingSpikeAmplitudeMv = spikeAmp,
            DominantFrequencyHz = dominantFrequency,
            WindowPeakToPeakMv = windows,
            AtrialRate = double.NaN,
        };
        if (fid.Length < 2)
        {
            var residual = Masked(wide, bad);
            var pw = FindPWaves(residual, names, fs, [], [], bad);
            return Copy(basic, [], [], pw, [], AtrialActivities(residual, names, fs, [], bad), false, 0, Noise(residual, fs, [], bad));
        }

        int pre = Dsp.Samples(0.40, fs), post = Dsp.Samples(0.90, fs);
        var obscured = Obscured(fid, bad, fs);
        var classOf = Classify(lp, fid, obscured, fs);
        int classCount = classOf.Max() + 1;

        // First pass on the raw trace finds each class's QRS onset; the second pass references every beat to its own PR baseline.
        var onsetOffset = new int[classCount];
        for (int c = 0; c < classCount; c++)
        {
            var members = Members(classOf, c, obscured);
            var t0 = Template(lp, null, fid, members, pre, post);
            var m0 = ComplexDelineator.Delineate(c, members.Length, names, t0, pre, fs, RrMedian(fid, members, -1, fs), RrMedian(fid, members, +1, fs));
            onsetOffset[c] = m0.OnsetOffset;
        }
        var bridged = new bool[fid.Length];
        var (measures, dominant, ordered, residualSignal, onsets, pWaves) =
            Pass(lp, names, fid, classOf, onsetOffset, bridged, obscured, bad, pre, post, fs);
        // Atrial activity dissociated from the QRS can put a P wave on a beat's PR-segment level, which then bends the
        // baseline of that whole stretch; such knots take their level from their neighbours and the beats are measured again.
        if (RegularTrain(pWaves) is { } train && PrVaries(pWaves, onsets, train.Period, fs))
        {
            // Where the P falls: as found, or where the train puts it inside a QRS or T that hides it.
            var seen = pWaves.Select(w => (double)w.Peak).ToList();
            int n0 = lp[0].Length;
            for (double t = train.Phase - train.Period * Math.Floor(train.Phase / train.Period); t < n0; t += train.Period)
                if (!seen.Any(p => Math.Abs(p - t) < 0.1 * train.Period)) seen.Add(t);
            int h = Dsp.Samples(0.008, fs) + Dsp.Samples(0.01, fs) + (int)Dsp.Median(pWaves.Select(w => (double)(w.Peak - w.Onset)).ToList());
            for (int k = 0; k < fid.Length; k++)
            {
                int knot = Knot(fid[k], onsetOffset[classOf[k]], fs);
                bridged[k] = seen.Any(p => Math.Abs(knot - p) < h);
            }
            if (bridged.Any(b => b) && !bridged.All(b => b))
                (measures, dominant, ordered, residualSignal, onsets, pWaves) =
                    Pass(lp, names, fid, classOf, onsetOffset, bridged, obscured, bad, pre, post, fs);
        }

        var beats = new List<BeatMeasurement>();
        var withP = new List<double>();
        for (int k = 0; k < fid.Length; k++)
        {
            var m = measures[classOf[k]];
            int on = fid[k] + m.OnsetOffset, off = fid[k] + m.OffsetOffset;
            var p = pWaves.LastOrDefault(w => w.ConductedBeat == k);
            double p2p = 0;
            var byLead = new Dictionary<string, double>();
            for (int l = 0; l < L; l++)
            {
                var x = lp[l];
                double lo = double.MaxValue, hi = double.MinValue;
                for (int i = Math.Max(0, on); i <= Math.Min(n - 1, off); i++) { lo = Math.Min(lo, x[i]); hi = Math.Max(hi, x[i]); }
                p2p = Math.Max(p2p, hi - lo);
                byLead[names[l]] = hi - lo;
            }
            beats.Add(new BeatMeasurement
            {
                Fiducial = fid[k],
                QrsOnset = on,
                QrsOffset = off,
                ClassIndex = ordered.IndexOf(m),
                RrBeforeMs = rrBefore[k],
                RrAfterMs = k < fid.Length - 1 ? rrBefore[k + 1] : double.NaN,
                HasP = p != null,
                PrMs = p != null ? (on - p.Onset) * 1000 / fs : double.NaN,
                PAmplitudes = p?.Amplitudes ?? new Dictionary<string, double>(),
                QrsPeakToPeak = p2p,
                QrsPeakToPeakByLead = byLead,
                TEnd = fid[k] + m.TEndOffset,
                Paced = spikes.Any(s => s >= on - Dsp.Samples(0.05, fs) && s <= on + Dsp.Samples(0.01, fs)),
            });
            if (p != null) withP.Add(beats[^1].PrMs);
        }
        double fraction = (double)withP.Count / fid.Length;
        double prSd = withP.Count > 1 ? RrStatistics.Of(withP).SdMs : double.NaN;
        bool sinusP = dominant.HasP && fraction >= 0.7 && prSd < 25;

        var renumbered = ordered.Select((m, i) => Renumber(m, i)).ToList();
        var a = Copy(basic, beats, renumbered, pWaves, PpIntervals(pWaves, fs), AtrialActivities(residualSignal, names, fs, beats, bad), sinusP, fraction, Noise(residualSignal, fs, beats, bad));
        return a;
    }

    /// <summary>
    /// Measures and Onsets follow the numbering of Classify and of the beats; Ordered holds the
    /// same measurement objects with Dominant first.
    /// </summary>
    private readonly record struct PassResult(ComplexMeasurement[] Measures, ComplexMeasurement Dominant, List<ComplexMeasurement> Ordered, double[][] Residual, int[] Onsets, List<PWave> PWaves);

    /// <summary>Baseline, median beats and their measurements, the residual and the P waves found in it.</summary>
    private static PassResult Pass(double[][] lp, string[] names, int[] fid, int[] classOf, int[] onsetOffset, bool[] bridged,
        bool[] obscured, bool[] bad, int pre, int post, double fs)
    {
        int classCount = onsetOffset.Length;
        var baseline = BaselineCurves(lp, fid, classOf, onsetOffset, [.. bridged.Zip(obscured, (a, b) => a || b)], fs);
        var measures = new ComplexMeasurement[classCount];
        var templates = new double[classCount][][];
        for (int c = 0; c < classCount; c++)
        {
            var members = Members(classOf, c, obscured);
            templates[c] = Template(lp, baseline, fid, members, pre, post);
            measures[c] = ComplexDelineator.Delineate(c, Members(classOf, c, null).Length, names, templates[c], pre, fs,
                RrMedian(fid, members, -1, fs), RrMedian(fid, members, +1, fs), NextOnset(fid, classOf, onsetOffset, members, fs),
                BeatNoise(lp, baseline, fid, members, templates[c], pre, fs));
        }

        // Dominant: the most frequent class; among near-equals (bigeminy) the narrowest.
        int maxCount = measures.Max(m => m.BeatCount);
        var dominant = measures.Where(m => m.BeatCount >= 0.8 * maxCount).OrderBy(m => m.QrsDurationMs).First();
        var ordered = new List<ComplexMeasurement> { dominant };
        ordered.AddRange(measures.Where(m => m != dominant).OrderByDescending(m => m.BeatCount));

        var residual = Masked(Residual(lp, baseline, fid, classOf, templates, measures, pre, fs), bad);
        var onsets = fid.Select((f, k) => f + measures[classOf[k]].OnsetOffset).ToArray();
        var pWaves = ConsistentP(FindPWaves(residual, names, fs, onsets, fid, bad), names);
        return new(measures, dominant, ordered, residual, onsets, pWaves);
    }

    /// <summary>
    /// Both in samples; wave number k of the train is expected at Phase + k * Period.
    /// </summary>
    private sealed record AtrialTrain(double Phase, double Period);

    /// <summary>
    /// The regular train the P waves keep to, if they keep to one: period and phase (samples) fitted to the peaks, with
    /// gaps where a P is hidden counted as whole cycles; null unless at least four waves and 80 % of them lie within
    /// 8 % of a cycle of it.
    /// </summary>
    private static AtrialTrain? RegularTrain(List<PWave> waves)
    {
        if (waves.Count < 4) return null;
        var peaks = waves.Select(w => (double)w.Peak).Order().ToArray();
        // Gaps between successive peaks; four waves give the three gaps needed below.
        var d = peaks.Zip(peaks.Skip(1), (a, b) => b - a).Where(x => x > 0).ToList();
        if (d.Count < 3) return null;
        // A low percentile stands for one cycle, since gaps over a hidden P are multiples of it.
        // Dividing each gap by its whole number of cycles makes them comparable: 200, 400 and 205
        // become 200, 200 and 205, with median 200.
        double shortest = d.Order().ElementAt((int)(0.2 * (d.Count - 1)));
        double period = Dsp.Median(d.Select(x => x / Math.Max(1, Math.Round(x / shortest))).ToList());
        var on = peaks.ToList();
        double phase = peaks[0];
        // Each round numbers the peaks by cycle, fits a straight line of position against number,
        // and then picks again from all peaks those within 8 % of a cycle of the line. A peak left
        // out in one round can therefore return in the next.
        for (int round = 0; round < 3 && on.Count >= 2; round++)
        {
            var k = on.Select(p => Math.Round((p - phase) / period)).ToArray();
            double km = k.Average(), pm = on.Average(), skk = k.Sum(x => (x - km) * (x - km));
            // Zero means all peaks got the same cycle number, so no slope can be fitted.
            if (skk <= 0) return null;
            // Least-squares slope, which is the period; peaks at 100, 300 and 700 are numbered 0,
            // 1 and 3 and give 200.
            period = k.Zip(on, (x, p) => (x - km) * (p - pm)).Sum() / skk;
            if (period <= 0) return null;
            phase = pm - period * km;
            double p0 = phase, t0 = period;
            on = peaks.Where(p => Math.Abs(p - (p0 + t0 * Math.Round((p - p0) / t0))) < 0.08 * t0).ToList();
        }
        return on.Count >= 4 && on.Count >= 0.8 * peaks.Length ? new AtrialTrain(phase, period) : null;
    }

    /// <summary>Whether the interval from the last P wave found to each QRS changes by more than 100 ms over the record.</summary>
    private static bool PrVaries(List<PWave> waves, int[] onsets, double period, double fs)
    {
        // Looks back less than one atrial period from each QRS onset, so a beat with no P in that
        // reach is skipped rather than paired with an older wave. Distances run from the P peak,
        // and at least two are needed for a verdict.
        var pr = new List<double>();
        foreach (int o in onsets)
            if (waves.LastOrDefault(w => w.Peak <= o && w.Peak > o - period) is { } p) pr.Add(o - p.Peak);
        return pr.Count >= 2 && (pr.Max() - pr.Min()) / fs > 0.1;
    }

    /// <summary>
    /// Properties are init-only, so a new object is built from the basic one plus the later
    /// results. A property added to EcgAnalysis must be copied here too, or it falls back to its
    /// default. Two P-P intervals are the minimum for an atrial rate; a median of 800 ms gives 75
    /// per minute.
    /// </summary>
    private static EcgAnalysis Copy(EcgAnalysis b, List<BeatMeasurement> beats, List<ComplexMeasurement> classes, List<PWave> pWaves,
        List<double> pp, List<AtrialActivity> atrial, bool pPresent, double fraction, double noise) => new()
        {
            NoiseMv = noise,
            SamplingFrequency = b.SamplingFrequency,
            DurationSeconds = b.DurationSeconds,
            LeadNames = b.LeadNames,
            Verdict = b.Verdict,
            Beats = beats,
            RrMs = b.RrMs,
            Rr = b.Rr,
            MeanRate = b.MeanRate,
            Classes = classes,
            PWaves = pWaves,
            PpMs = pp,
            AtrialRate = pp.Count >= 2 ? 60000 / Dsp.Median(pp) : double.NaN,
            PWavesPresent = pPresent,
            FractionOfBeatsWithP = fraction,
            Atrial = atrial,
            PacingSpikes = b.PacingSpikes,
            PacingSpikeWidthMs = b.PacingSpikeWidthMs,
            PacingSpikeAmplitudeMv = b.PacingSpikeAmplitudeMv,
            DominantFrequencyHz = b.DominantFrequencyHz,
            WindowPeakToPeakMv = b.WindowPeakToPeakMv,
        };

    /// <summary>
    /// Copies every property by hand except the class number; one added to ComplexMeasurement has
    /// to be added here as well or its value is lost.
    /// </summary>
    private static ComplexMeasurement Renumber(ComplexMeasurement m, int index) => new()
    {
        ClassIndex = index, BeatCount = m.BeatCount, QrsDurationMs = m.QrsDurationMs, PrMs = m.PrMs, HasP = m.HasP,
        PDurationMs = m.PDurationMs, QtMs = m.QtMs, QuMs = m.QuMs, AxisDegrees = m.AxisDegrees, SlurMs = m.SlurMs,
        Leads = m.Leads, OnsetOffset = m.OnsetOffset, OffsetOffset = m.OffsetOffset, TEndOffset = m.TEndOffset,
        POnsetOffset = m.POnsetOffset,
    };

    /// <summary>The beats of class <paramref name="c"/>, leaving out those <paramref name="obscured"/> marks.</summary>
    private static int[] Members(int[] classOf, int c, bool[]? obscured) =>
        Enumerable.Range(0, classOf.Length).Where(k => classOf[k] == c && obscured?[k] != true).ToArray();

    /// <summary>
    /// Beats with unreadable samples within 300 ms before or 600 ms after them: their median beat would take in the
    /// artefact. Where that leaves too few beats, none is set aside (a lead noisy throughout must still be measured).
    /// </summary>
    private static bool[] Obscured(int[] fid, bool[] bad, double fs)
    {
        int n = bad.Length, before = Dsp.Samples(0.3, fs), after = Dsp.Samples(0.6, fs);
        var prefix = new int[n + 1];
        for (int i = 0; i < n; i++) prefix[i + 1] = prefix[i] + (bad[i] ? 1 : 0);
        var obscured = fid.Select(f => prefix[Math.Clamp(f + after + 1, 0, n)] - prefix[Math.Clamp(f - before, 0, n)] > 0).ToArray();
        int clear = obscured.Count(o => !o);
        if (clear < Math.Max(3, 0.3 * fid.Length)) Array.Fill(obscured, false);
        return obscured;
    }

    /// <summary>
    /// The interval before each beat (ms; NaN for the first) and NaN where it spans a stretch no lead could show and is
    /// far longer than the usual interval: beats may be hidden there, and a rate over it would be too low.
    /// </summary>
    private static double[] RrBefore(int[] fid, bool[] blind, double fs)
    {
        var rr = new double[fid.Length];
        if (fid.Length == 0) return rr;
        rr[0] = double.NaN;
        var all = new List<double>();
        for (int k = 1; k < fid.Length; k++) all.Add(fid[k] - fid[k - 1]);
        double typical = Dsp.Median(all);
        var prefix = new int[blind.Length + 1];
        for (int i = 0; i < blind.Length; i++) prefix[i + 1] = prefix[i] + (blind[i] ? 1 : 0);
        for (int k = 1; k < fid.Length; k++)
        {
            int a = Math.Clamp(fid[k - 1], 0, blind.Length), b = Math.Clamp(fid[k], 0, blind.Length);
            bool unseen = fid[k] - fid[k - 1] > 1.5 * typical && prefix[b] - prefix[a] > 0;
            rr[k] = unseen ? double.NaN : (fid[k] - fid[k - 1]) * 1000 / fs;
        }
        return rr;
    }

    /// <summary>
    /// Each lead's noise in the single beats of a median beat: how far they stray from it (robust RMS) over the 60-300 ms
    /// before the fiducial, where the P wave and the PR segment lie.
    /// </summary>
    private static double[] BeatNoise(double[][] lp, double[][] baseline, int[] fid, int[] members, double[][] template, int pre, double fs)
    {
        int n = lp[0].Length, from = Math.Max(0, pre - Dsp.Samples(0.30, fs)), to = Math.Max(from, pre - Dsp.Samples(0.06, fs));
        var noise = new double[lp.Length];
        var d = new List<double>();
        for (int l = 0; l < lp.Length; l++)
        {
            d.Clear();
            foreach (int m in members)
                for (int j = from; j < to; j++)
                {
                    int i = fid[m] - pre + j;
                    if (i >= 0 && i < n) d.Add(Math.Abs(lp[l][i] - baseline[l][i] - template[l][j]));
                }
            noise[l] = d.Count == 0 ? 0 : 1.4826 * Dsp.Median(d);
        }
        return noise;
    }

    /// <summary>Per sample, whether a marked sample lies within <paramref name="margin"/> samples of it.</summary>
    private static bool[] Near(bool[] marked, int margin)
    {
        int n = marked.Length;
        var near = new bool[n];
        int last = int.MinValue / 2;
        for (int i = 0; i < n; i++) { if (marked[i]) last = i; near[i] = i - last <= margin; }
        last = int.MaxValue / 2;
        for (int i = n - 1; i >= 0; i--) { if (marked[i]) last = i; near[i] |= last - i <= margin; }
        return near;
    }

    /// <summary>The signals with their unreadable samples set to zero, so nothing is found or measured there.</summary>
    private static double[][] Masked(double[][] x, bool[] bad)
    {
        if (!bad.Any(b => b)) return x;
        return [.. x.Select(l =>
        {
            var y = (double[])l.Clone();
            for (int i = 0; i < y.Length && i < bad.Length; i++) if (bad[i]) y[i] = 0;
            return y;
        })];
    }

    /// <summary>
    /// Median time from the members' fiducials to the next beat's QRS onset (s): a T runs until the next complex starts,
    /// and a premature wide one starts well before its fiducial.
    /// </summary>
    private static double NextOnset(int[] fid, int[] classOf, int[] onsetOffset, int[] members, double fs)
    {
        var v = members.Where(k => k + 1 < fid.Length).Select(k => (fid[k + 1] + onsetOffset[classOf[k + 1]] - fid[k]) / fs).ToList();
        return v.Count == 0 ? double.NaN : Dsp.Median(v);
    }

    /// <summary>
    /// Median interval in seconds from the member beats to the beat before (dir -1) or after (dir
    /// +1), whatever class that neighbour has.
    /// </summary>
    private static double RrMedian(int[] fid, int[] members, int dir, double fs)
    {
        var v = new List<double>();
        foreach (int k in members)
        {
            int j = k + dir;
            if (j >= 0 && j < fid.Length) v.Add(Math.Abs(fid[j] - fid[k]) / fs);
        }
        // A class made up of just the first beat has no interval before it, and one of just the
        // last beat none after it. Then the median over all beats stands in, or 1 s if there is
        // only one beat.
        if (v.Count == 0) for (int k = 1; k < fid.Length; k++) v.Add((fid[k] - fid[k - 1]) / fs);
        return v.Count == 0 ? 1.0 : Dsp.Median(v);
    }

    /// <summary>
    /// Keeps the earliest index of a group and compares with the last one kept, not the last one
    /// seen: with gap 5, 100, 104 and 107 become 100 and 107.
    /// </summary>
    private static int[] MergeSpikes(IEnumerable<int> all, int gap)
    {
        var sorted = all.OrderBy(i => i).ToList();
        var result = new List<int>();
        foreach (int s in sorted) if (result.Count == 0 || s - result[^1] > gap) result.Add(s);
        return [.. result];
    }

    /// <summary>
    /// Widest stimulus and its largest size over the leads. Each stimulus is measured in the lead where it is largest:
    /// in a lead that sees it only faintly, noise next to the apex can pass for half its height.
    /// </summary>
    private static (double width, double amp) SpikeSize(IReadOnlyList<double[]> leads, int[] spikes, double fs)
    {
        double width = 0, amp = 0;
        // Background is read two steps of about 2 ms either side of the apex, outside the stimulus
        // flanks. A lead where these points fall off the record is passed over for that spike.
        int k = Math.Max(1, (int)Math.Ceiling(0.002 * fs));
        foreach (int s in spikes)
        {
            double[]? best = null;
            double bestBg = 0, bestD = 0;
            foreach (var x in leads)
            {
                if (s - 2 * k < 0 || s + 2 * k >= x.Length) continue;
                double bg = (x[s - 2 * k] + x[s + 2 * k]) / 2, d = x[s] - bg;
                if (Math.Abs(d) > Math.Abs(bestD)) { best = x; bestBg = bg; bestD = d; }
            }
            if (best == null) continue;
            amp = Math.Max(amp, Math.Abs(bestD));
            int w = 0;
            // Counts samples on the spike's side of the background with at least half its height.
            // The search covers k samples each way, so the width is capped: at 500 Hz k is 1,
            // which allows 3 samples or 6 ms. Width and size are maximised separately and may come
            // from different spikes.
            for (int i = s - k; i <= s + k; i++)
                if (Math.Abs(best[i] - bestBg) >= Math.Abs(bestD) / 2 && Math.Sign(best[i] - bestBg) == Math.Sign(bestD)) w++;
            width = Math.Max(width, w * 1000 / fs);
        }
        return (width, amp);
    }

    /// <summary>
    /// Windows follow each other without overlap. An incomplete last second is dropped, and a trace
    /// shorter than 1 s gives an empty list.
    /// </summary>
    private static List<double> WindowPeakToPeak(double[] x, double fs)
    {
        int w = Dsp.Samples(1.0, fs);
        var result = new List<double>();
        for (int a = 0; a + w <= x.Length; a += w)
        {
            double lo = double.MaxValue, hi = double.MinValue;
            for (int i = a; i < a + w; i++) { lo = Math.Min(lo, x[i]); hi = Math.Max(hi, x[i]); }
            result.Add(hi - lo);
        }
        return result;
    }

    /// <summary>
    /// Greedy clustering of QRS shapes (all leads, ±80 ms) by correlation and size; an obscured beat, whose shape the
    /// artefact makes, joins the commonest class.
    /// </summary>
    private static int[] Classify(double[][] lp, int[] fid, bool[] obscured, double fs)
    {
        var clear = Enumerable.Range(0, fid.Length).Where(k => !obscured[k]).ToArray();
        var classOf = new int[fid.Length];
        if (clear.Length == 0) return classOf;
        var sub = Classify(lp, [.. clear.Select(k => fid[k])], fs);
        int common = sub.GroupBy(c => c).MaxBy(g => g.Count())!.Key;
        Array.Fill(classOf, common);
        for (int j = 0; j < clear.Length; j++) classOf[clear[j]] = sub[j];
        return classOf;
    }

    /// <summary>Greedy clustering of QRS shapes (all leads, ±80 ms) by correlation and size.</summary>
    private static int[] Classify(double[][] lp, int[] fid, double fs)
    {
        int h = Dsp.Samples(0.08, fs);
        int n = lp[0].Length;
        double[] Feature(int f)
        {
            // Lead segments are laid end to end, each minus its own mean, so a baseline offset
            // does not affect the comparison while size and polarity still do. Near the record's
            // ends the edge sample is repeated.
            var v = new double[lp.Length * (2 * h + 1)];
            int p = 0;
            foreach (var x in lp)
            {
                double mean = 0;
                for (int j = -h; j <= h; j++) mean += x[Math.Clamp(f + j, 0, n - 1)];
                mean /= 2 * h + 1;
                for (int j = -h; j <= h; j++) v[p++] = x[Math.Clamp(f + j, 0, n - 1)] - mean;
            }
            return v;
        }
        // Classes are kept as running sums. Correlation does not depend on scale, so only the size
        // comparison divides by the count.
        var sums = new List<double[]>();
        var counts = new List<int>();
        var classOf = new int[fid.Length];
        for (int k = 0; k < fid.Length; k++)
        {
            var v = Feature(fid[k]);
            double nv = Math.Sqrt(v.Sum(a => a * a));
            int best = -1;
            double bestCorr = 0;
            for (int c = 0; c < sums.Count; c++)
            {
                var s = sums[c];
                double dot = 0, ns = 0;
                for (int i = 0; i < v.Length; i++) { dot += v[i] * s[i]; ns += s[i] * s[i]; }
                ns = Math.Sqrt(ns);
                // The small constant avoids dividing by zero; a flat beat gets correlation 0 and
                // so opens a class of its own.
                double corr = dot / (nv * ns + 1e-12);
                // Size relative to the class mean, accepted from 0.6 to about its reciprocal. Four
                // beats whose sum has norm 8 average 2, so a beat of norm 3.5 gives 1.75 and is
                // refused even if its shape fits.
                double ratio = nv / (ns / counts[c] + 1e-12);
                if (corr >= 0.85 && ratio > 0.6 && ratio < 1.67 && corr > bestCorr) { bestCorr = corr; best = c; }
            }
            // Numbers are given out in order of first appearance, so they have no gaps and no
            // class is empty. The grouping depends on beat order, as earlier beats are never
            // reassigned.
            if (best < 0) { sums.Add(new double[v.Length]); counts.Add(0); best = sums.Count - 1; }
            for (int i = 0; i < v.Length; i++) sums[best][i] += v[i];
            counts[best]++;
            classOf[k] = best;
        }
        return classOf;
    }

    /// <summary>
    /// Takes the median over the member beats sample by sample, so a neighbouring beat or artefact
    /// in a few of them has little effect. A null baseline means the samples are used as they are.
    /// </summary>
    private static double[][] Template(double[][] x, double[][]? baseline, int[] fid, int[] members, int pre, int post)
    {
        int n = x[0].Length, len = pre + post + 1;
        var t = new double[x.Length][];
        var buf = new List<double>(members.Length);
        for (int l = 0; l < x.Length; l++)
        {
            t[l] = new double[len];
            for (int k = 0; k < len; k++)
            {
                buf.Clear();
                foreach (int m in members)
                {
                    int i = fid[m] - pre + k;
                    // Beats near the record's ends supply only the samples they have. Where none
                    // has one, the previous template value is held, or 0 at the very start.
                    if (i >= 0 && i < n) buf.Add(x[l][i] - (baseline?[l][i] ?? 0));
                }
                t[l][k] = buf.Count > 0 ? Dsp.Median(buf) : (k > 0 ? t[l][k - 1] : 0);
            }
        }
        return t;
    }

    /// <summary>Where a beat's PR-segment level is read: just before its QRS onset.</summary>
    private static int Knot(int fiducial, int onsetOffset, double fs) => fiducial + onsetOffset - Dsp.Samples(0.012, fs);

    /// <summary>Per lead, a straight line between the PR-segment levels of successive beats (bridged beats left out).</summary>
    private static double[][] BaselineCurves(double[][] lp, int[] fid, int[] classOf, int[] onsetOffset, bool[] bridged, double fs)
    {
        int n = lp[0].Length;
        var knots = new List<int>();
        // At least one beat must be unbridged, since the first and last knots are read below. The
        // knots must also ascend, as the search index j only moves forward.
        for (int k = 0; k < fid.Length; k++) if (!bridged[k]) knots.Add(Knot(fid[k], onsetOffset[classOf[k]], fs));
        var result = new double[lp.Length][];
        for (int l = 0; l < lp.Length; l++)
        {
            var x = lp[l];
            // Averaging 8 ms either side of the knot keeps single-sample noise out of the level;
            // the + 1 includes the last sample, as Mean excludes its upper bound.
            var level = knots.Select(t => Dsp.Mean(x, t - Dsp.Samples(0.008, fs), t + Dsp.Samples(0.008, fs) + 1)).ToArray();
            var b = new double[n];
            int j = 0;
            for (int i = 0; i < n; i++)
            {
                while (j < knots.Count - 1 && knots[j + 1] <= i) j++;
                // Outside the knots the nearest level is held. Between them it is interpolated:
                // levels 0.10 and 0.20 at samples 1000 and 1400 give 0.125 at 1100.
                if (i <= knots[0]) b[i] = level[0];
                else if (j >= knots.Count - 1) b[i] = level[^1];
                else b[i] = level[j] + (level[j + 1] - level[j]) * (i - knots[j]) / (double)(knots[j + 1] - knots[j]);
            }
            result[l] = b;
        }
        return result;
    }

    /// <summary>The trace with each beat's QRS-T (its class's median beat) taken away: what is left is atrial activity and noise.</summary>
    private static double[][] Residual(double[][] lp, double[][] baseline, int[] fid, int[] classOf, double[][][] templates,
        ComplexMeasurement[] measures, int pre, double fs)
    {
        int n = lp[0].Length;
        int taper = Dsp.Samples(0.01, fs);
        var r = new double[lp.Length][];
        for (int l = 0; l < lp.Length; l++)
        {
            r[l] = new double[n];
            for (int i = 0; i < n; i++) r[l][i] = lp[l][i] - baseline[l][i];
        }
        for (int k = 0; k < fid.Length; k++)
        {
            var m = measures[classOf[k]];
            var t = templates[classOf[k]];
            int from = m.OnsetOffset - Dsp.Samples(0.01, fs), to = m.TEndOffset + Dsp.Samples(0.04, fs);
            // A T that runs up to the next complex must not be taken away twice where that complex's own part begins.
            if (k + 1 < fid.Length) to = Math.Min(to, fid[k + 1] + measures[classOf[k + 1]].OnsetOffset - Dsp.Samples(0.01, fs) - fid[k] - 1);
            for (int o = from; o <= to; o++)
            {
                int i = fid[k] + o, ti = pre + o;
                if (i < 0 || i >= n || ti < 0 || ti >= t[0].Length) continue;
                double w = Math.Min(1, Math.Min(o - from, to - o) / (double)taper);
                w = 0.5 - 0.5 * Math.Cos(Math.PI * w);
                for (int l = 0; l < lp.Length; l++) r[l][i] -= w * t[l][ti];
            }
        }
        return r;
    }

    /// <summary>Atrial waves: peaks of the residual's spatial magnitude, at least 180 ms apart and clear of the noise.</summary>
    private static List<PWave> FindPWaves(double[][] residual, string[] names, double fs, int[] onsets, int[] fid, bool[] bad)
    {
        int n = residual[0].Length;
        var smooth = residual.Select(x => Dsp.LowPass(x, fs, 15)).ToArray();
        var mag = new double[n];
        foreach (var x in smooth) for (int i = 0; i < n; i++) mag[i] += x[i] * x[i];
        for (int i = 0; i < n; i++) mag[i] = Math.Sqrt(mag[i]);
        mag = Dsp.MovingAverage(mag, Dsp.Samples(0.03, fs));
        int half = Dsp.Samples(0.09, fs);
        var cands = new List<int>();
        for (int i = 1; i < n - 1; i++)
        {
            if (mag[i] < mag[i - 1] || mag[i] < mag[i + 1]) continue;
            bool isMax = true;
            for (int j = Math.Max(0, i - half); j <= Math.Min(n - 1, i + half) && isMax; j++)
                if (mag[j] > mag[i] || (mag[j] == mag[i] && j < i)) isMax = false;
            if (isMax) cands.Add(i);
        }
        // Nor next to an unreadable stretch, whose edge the filters turn into a hump.
        var near = Near(bad, Dsp.Samples(0.1, fs));
        cands.RemoveAll(c => near[c]);
        var result = new List<PWave>();
        if (cands.Count == 0) return result;
        double noise = Dsp.Median(mag.Where((_, i) => !near[i]));
        var heights = cands.Select(c => mag[c]).OrderBy(h => h).ToArray();
        double typical = heights[(int)(0.8 * (heights.Length - 1))];
        double thr = Math.Max(0.015, Math.Max(3 * noise, 0.35 * typical));
        int margin = Dsp.Samples(0.06, fs);
        foreach (int c in cands)
        {
            if (mag[c] < thr || c < margin || c > n - margin) continue;
            var amps = new Dictionary<string, double>();
            double biggest = 0;
            int lead = 0;
            for (int l = 0; l < names.Length; l++)
            {
                amps[names[l]] = smooth[l][c];
                if (Math.Abs(smooth[l][c]) > biggest) { biggest = Math.Abs(smooth[l][c]); lead = l; }
            }
            if (biggest < 0.025) continue;
            int a = c;
            double peak = smooth[lead][c];
            // The P rises from the level before it, which a raised TP or a T's tail holds above the baseline.
            double before = Math.Abs(peak);
            for (int j = Math.Max(0, c - Dsp.Samples(0.12, fs)); j < c; j++)
                before = Math.Min(before, smooth[lead][j] * peak > 0 ? Math.Abs(smooth[lead][j]) : 0);
            double foot = before + ComplexDelineator.POnsetFraction * (Math.Abs(peak) - before);
            while (a > 0 && c - a < Dsp.Samples(0.12, fs) && Math.Abs(smooth[lead][a]) > foot && Math.Sign(smooth[lead][a]) == Math.Sign(peak)) a--;
            int beat = -1;
            for (int k = 0; k < onsets.Length; k++)
            {
                double pr = (onsets[k] - a) / fs;
                if (pr >= 0.06 && pr <= 0.42) { beat = k; break; }
            }
            result.Add(new PWave(c, a, amps, beat));
        }
        // Only the P nearest a QRS leads it.
        for (int i = 0; i < result.Count - 1; i++)
            if (result[i].ConductedBeat >= 0 && result[i + 1].ConductedBeat == result[i].ConductedBeat)
                result[i] = result[i] with { ConductedBeat = -1 };
        return result;
    }

    private static double Noise(double[][] residual, double fs, List<BeatMeasurement> beats, bool[] bad)
    {
        int n = residual[0].Length;
        var usable = new bool[n];
        for (int i = 0; i < n; i++) usable[i] = !bad[i];
        foreach (var b in beats)
            for (int i = Math.Max(0, b.QrsOnset - Dsp.Samples(0.03, fs)); i <= Math.Min(n - 1, b.QrsOffset + Dsp.Samples(0.03, fs)); i++) usable[i] = false;
        var perLead = new List<double>();
        foreach (var x in residual)
        {
            var smooth = Dsp.MovingAverage(x, Dsp.Samples(0.04, fs));
            double sum = 0;
            int count = 0;
            for (int i = 0; i < n; i++) if (usable[i]) { sum += (x[i] - smooth[i]) * (x[i] - smooth[i]); count++; }
            if (count > 0) perLead.Add(Math.Sqrt(sum / count));
        }
        return perLead.Count == 0 ? double.NaN : Dsp.Median(perLead);
    }

    /// <summary>
    /// Keeps the atrial waves whose shape over the leads matches the most common one: what is left of a T wave that
    /// moved with the rate has another direction or size. The typical shape comes from the waves themselves, not from
    /// the median beat: with a changing PR (Wenckebach, dissociation) the median beat's "P" is smeared into the T before.
    /// </summary>
    private static List<PWave> ConsistentP(List<PWave> waves, string[] names)
    {
        if (waves.Count < 3) return waves;
        double[] Vec(PWave w) => names.Select(n => w.Amplitudes[n]).ToArray();
        static double Cos(double[] a, double[] b)
        {
            double d = 0, na = 0, nb = 0;
            for (int i = 0; i < a.Length; i++) { d += a[i] * b[i]; na += a[i] * a[i]; nb += b[i] * b[i]; }
            return d / Math.Sqrt(na * nb + 1e-18);
        }
        static double Norm(double[] a) => Math.Sqrt(a.Sum(v => v * v));
        var vecs = waves.Select(Vec).ToList();
        bool Alike(double[] a, double[] b) => Cos(a, b) > 0.9 && Norm(a) < 1.5 * Norm(b) && Norm(b) < 1.5 * Norm(a);
        var seed = vecs.OrderByDescending(v => vecs.Count(o => Alike(v, o))).First();
        var family = vecs.Where(o => Alike(seed, o)).ToList();
        // Amplitudes that overflowed (an absurd gain) leave no wave alike to any other, not even to itself.
        if (family.Count == 0) return [];
        var typical = Enumerable.Range(0, names.Length).Select(i => family.Average(v => v[i])).ToArray();
        double size = Norm(typical);
        var kept = new List<PWave>();
        for (int i = 0; i < waves.Count; i++)
        {
            double m = Norm(vecs[i]);
            if (Cos(vecs[i], typical) >= 0.85 && m > 0.5 * size && m < 2 * size) kept.Add(waves[i]);
        }
        // Fewer than half matching: no single P shape (fibrillation, flutter); leave the list alone.
        return kept.Count >= waves.Count / 2 ? kept : waves;
    }

    /// <summary>
    /// Taken between neighbouring waves in the list, so a hidden or rejected P shows as one long
    /// interval; the rate in Copy uses the median for that reason.
    /// </summary>
    private static List<double> PpIntervals(List<PWave> p, double fs)
    {
        var pp = new List<double>();
        for (int i = 1; i < p.Count; i++) pp.Add((p[i].Peak - p[i - 1].Peak) * 1000 / fs);
        return pp;
    }

    private static List<AtrialActivity> AtrialActivities(double[][] residual, string[] names, double fs, List<BeatMeasurement> beats, bool[] bad)
    {
        var list = new List<AtrialActivity>();
        int n = residual[0].Length;
        // Samples close to a QRS are left out: cancellation is least exact there; so are the unreadable stretches.
        var usable = Near(bad, Dsp.Samples(0.1, fs));
        for (int i = 0; i < n; i++) usable[i] = !usable[i];
        foreach (var b in beats)
            for (int i = Math.Max(0, b.QrsOnset - Dsp.Samples(0.02, fs)); i <= Math.Min(n - 1, b.QrsOffset + Dsp.Samples(0.02, fs)); i++) usable[i] = false;
        var tq = (bool[])usable.Clone();
        foreach (var b in beats)
            for (int i = Math.Max(0, b.QrsOffset); i <= Math.Min(n - 1, b.TEnd + Dsp.Samples(0.04, fs)); i++) tq[i] = false;
        int w = Dsp.Samples(0.2, fs), w40 = Dsp.Samples(0.04, fs);
        // A fast rhythm leaves few TQ stretches a window long (AF at 150/min leaves about 60 ms): its waves are then
        // sized over the T too, where the median beat has been taken away, between the first and the last beat (a
        // complex cut by the record's end is no beat), and no flat baseline is claimed for it.
        bool tqTooShort = beats.Count >= 2 && Stretches(tq, w).Count < 3;
        var sized = tqTooShort ? Between(usable, beats[0].QrsOnset, beats[^1].TEnd) : tq;
        foreach (var lead in new[] { "V1", "II", "III", "aVF" })
        {
            int l = Array.IndexOf(names, lead);
            if (l < 0) continue;
            var x = Dsp.BandPass(residual[l], fs, 1, 30);
            double f = Spectrum.DominantFrequency(x, fs, 3, 10);
            var p2p = new List<double>();
            var up = new List<double>();
            var down = new List<double>();
            int step = Math.Max(1, Dsp.Samples(0.02, fs));
            for (int a = 0; a + w <= n; a += step)
            {
                bool ok = true;
                for (int i = a; i < a + w && ok; i++) ok = sized[i];
                if (!ok) continue;
                double lo = double.MaxValue, hi = double.MinValue, mean = Dsp.Mean(x, a, a + w);
                for (int i = a; i < a + w; i++) { lo = Math.Min(lo, x[i]); hi = Math.Max(hi, x[i]); }
                p2p.Add(hi - lo);
                up.Add(hi - mean);
                down.Add(mean - lo);
            }
            if (p2p.Count == 0) continue;
            double typical = Dsp.Median(p2p);
            // Flat stretches are looked for between T end and the next QRS only: inside QRS-T the median beat is taken
            // away, and with waves locked to the QRS (flutter with fixed conduction) that takes the waves with it.
            int flat = 0, total = 0;
            for (int a = 0; a + w40 <= n; a += w40)
            {
                bool ok = true;
                for (int i = a; i < a + w40 && ok; i++) ok = tq[i];
                if (!ok) continue;
                double lo = double.MaxValue, hi = double.MinValue;
                for (int i = a; i < a + w40; i++) { lo = Math.Min(lo, x[i]); hi = Math.Max(hi, x[i]); }
                total++;
                if (hi - lo < 0.2 * typical) flat++;
            }
            int polarity = Dsp.Median(up) >= Dsp.Median(down) ? 1 : -1;
            var stretches = Stretches(sized, w);
            list.Add(new AtrialActivity(lead, f, typical, polarity, tqTooShort ? double.NaN : total == 0 ? 0 : (double)flat / total)
            {
                Stretches = stretches,
                Peaks = WavePeaks(x, stretches, polarity, 0.2 * typical, f > 0 ? (int)(0.6 * fs / f) : w),
            });
        }
        return list;
    }

    // Runs of at least minLength usable samples.
    private static List<(int Start, int End)> Stretches(bool[] usable, int minLength)
    {
        var runs = new List<(int, int)>();
        int start = -1;
        for (int i = 0; i <= usable.Length; i++)
        {
            bool ok = i < usable.Length && usable[i];
            if (ok && start < 0) start = i;
            else if (!ok && start >= 0)
            {
                if (i - start >= minLength) runs.Add((start, i));
                start = -1;
            }
        }
        return runs;
    }

    // The largest turning point on the waves' side within each stretch of a wave's length, clear of the noise floor.
    private static List<int> WavePeaks(double[] x, List<(int Start, int End)> stretches, int polarity, double floor, int gap)
    {
        var peaks = new List<int>();
        foreach (var (start, end) in stretches)
        {
            int last = int.MinValue / 2;
            for (int i = start + 1; i < end - 1; i++)
            {
                double v = polarity * x[i];
                if (v < floor || v <= polarity * x[i - 1] || v < polarity * x[i + 1]) continue;
                if (i - last >= gap) peaks.Add(i);
                else if (v > polarity * x[last]) peaks[^1] = i;
                else continue;
                last = i;
            }
        }
        return peaks;
    }

    private static bool[] Between(bool[] mask, int from, int to)
    {
        var inner = new bool[mask.Length];
        for (int i = Math.Max(0, from); i <= Math.Min(mask.Length - 1, to); i++) inner[i] = mask[i];
        return inner;
    }
}
