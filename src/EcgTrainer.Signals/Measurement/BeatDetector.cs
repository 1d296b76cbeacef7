namespace EcgTrainer.Signals.Measurement;

/// <summary>
/// QRS detector after Pan and Tompkins, run offline at any sampling rate: 5-15 Hz band-pass, derivative,
/// squaring and a 150 ms integrator (summed over leads), adaptive signal and noise levels with search-back
/// and T-wave rejection, then the fiducial at the largest deflection of the complex. Being offline, it runs
/// the thresholds twice: the levels learnt over the whole record seed the second pass.
/// </summary>
public static class BeatDetector
{
    private const double Refractory = 0.200;
    // Below this peak-to-peak size (any lead) a complex is noise: asystole has no QRS.
    private const double MinQrsMv = 0.15;

    public static int[] Detect(double[] signalMv, double samplingFrequency) =>
        Analyse([signalMv], samplingFrequency).Peaks;

    public static int[] Detect(IReadOnlyList<double[]> leadsMv, double samplingFrequency) =>
        Analyse(leadsMv, samplingFrequency).Peaks;

    /// <summary>
    /// Detects on the leads that agree: each lead is first read alone, and a lead whose beats the others do not
    /// confirm (artefact, a loose electrode, a lead with hardly any QRS) is left out of the joint detection.
    /// <see cref="BeatDetection.Leads"/> names the leads used.
    /// </summary>
    /// <param name="pulses">Pulsatile channels of the record (arterial pressure, pleth), or none: where every lead is
    /// unreadable, their pulses stand in for the beats they follow.</param>
    public static BeatDetection Analyse(IReadOnlyList<double[]> leadsMv, double fs, IReadOnlyList<double[]>? pulses = null)
    {
        if (fs <= 0) throw new ArgumentOutOfRangeException(nameof(fs));
        BeatDetection joint;
        if (leadsMv.Count < 2) joint = Joint(leadsMv, fs) with { Leads = [.. Enumerable.Range(0, leadsMv.Count)] };
        else
        {
            var alone = leadsMv.Select(l => Joint([l], fs).Candidates).ToArray();
            var used = Agreeing(alone, leadsMv, fs);
            joint = Joint([.. used.Select(i => leadsMv[i])], fs) with { Leads = used };
        }
        IReadOnlyList<double[]> detectedOn = [.. joint.Leads.Select(i => leadsMv[i])];
        joint = ReadThroughArtefact(joint, detectedOn, fs);
        return pulses is { Count: > 0 } ? WithPulses(joint, detectedOn, pulses, fs) : joint;
    }

    /// <summary>
    /// Looks again inside the stretches no lead could be read in: motion artefact is slow, and a QRS often still stands
    /// out of it above 15 Hz. From the last beat before such a stretch, each next beat is looked for where the rhythm
    /// puts it: the sharpest moment there that is about as sharp as the beats outside (a saturated amplifier's edges are
    /// far sharper) and stands well clear of the artefact around it.
    /// </summary>
    private static BeatDetection ReadThroughArtefact(BeatDetection detection, IReadOnlyList<double[]> leadsMv, double fs)
    {
        var beats = detection.Peaks;
        if (detection.Verdict != RhythmVerdict.Organised || beats.Length < 4 || leadsMv.Count == 0) return detection;
        var blind = Unreadable(leadsMv, fs);
        if (!blind.Any(b => b)) return detection;
        int n = blind.Length, h = Dsp.Samples(0.05, fs);
        var sharp = new double[n];
        foreach (var x in leadsMv)
        {
            var d = Dsp.Derivative(Dsp.BandPass(Sanitise(x, n), fs, 15, Math.Min(40, 0.4 * fs)), fs);
            for (int i = 0; i < n; i++) sharp[i] += d[i] * d[i];
        }
        for (int i = 0; i < n; i++) sharp[i] = Math.Sqrt(sharp[i]);
        var prefix = new int[n + 1];
        for (int i = 0; i < n; i++) prefix[i + 1] = prefix[i] + (blind[i] ? 1 : 0);
        int margin = Dsp.Samples(0.3, fs);
        var clear = beats.Where(b => b - margin >= 0 && b + margin < n && prefix[b + margin] == prefix[b - margin]).ToArray();
        if (clear.Length < 4) return detection;
        double Peak(int b) { double m = 0; for (int i = Math.Max(0, b - h); i <= Math.Min(n - 1, b + h); i++) m = Math.Max(m, sharp[i]); return m; }
        double typicalSharp = Dsp.Median(clear.Select(Peak));
        var rr = clear.Zip(clear.Skip(1), (a, b) => (double)(b - a)).ToList();
        double typicalRr = Dsp.Median(rr.Where(r => r < 2 * Dsp.Median(rr)));

        var added = new List<int>();
        for (int start = 0; start < n; start++)
        {
            if (!blind[start]) continue;
            int end = start;
            while (end + 1 < n && blind[end + 1]) end++;
            double floor = Dsp.Median(sharp[start..(end + 1)]);
            var candidates = Enumerable.Range(start, end - start + 1)
                .Where(i => sharp[i] >= 0.6 * typicalSharp && sharp[i] <= 2 * typicalSharp && sharp[i] >= 2.5 * floor && IsPeak(sharp, i, Dsp.Samples(0.1, fs)))
                .ToList();
            int before = Array.FindLastIndex(beats, b => b < start), after = Array.FindIndex(beats, b => b > end);
            double last = before >= 0 ? beats[before] : double.NaN;
            var found = new List<int>();
            while (!double.IsNaN(last) && last + 0.75 * typicalRr <= end)
            {
                double from = last + 0.75 * typicalRr, to = last + 1.25 * typicalRr;
                var here = candidates.Where(c => c >= from && c <= to).ToList();
                if (here.Count == 0) { last += typicalRr; continue; }
                int best = here.MaxBy(c => sharp[c]);
                found.Add(best);
                last = best;
            }
            // The first beat after the stretch keeps its place: a find too close before it was the artefact.
            if (after >= 0) found.RemoveAll(c => beats[after] - c < 0.7 * typicalRr);
            added.AddRange(found);
            start = end;
        }
        if (added.Count == 0) return detection;
        return detection with { Peaks = [.. beats.Concat(added).Order()] };
    }

    private static bool IsPeak(double[] x, int i, int half)
    {
        for (int j = Math.Max(0, i - half); j <= Math.Min(x.Length - 1, i + half); j++) if (x[j] > x[i]) return false;
        return true;
    }

    /// <summary>Per sample, whether none of the leads can be read there (artefact, saturation, a stuck input; not a flat
    /// line, which a pause or asystole is).</summary>
    public static bool[] Unreadable(IReadOnlyList<double[]> leadsMv, double fs)
    {
        int n = leadsMv.Count == 0 ? 0 : leadsMv.Min(l => l.Length);
        var blind = new bool[n];
        Array.Fill(blind, leadsMv.Count > 0);
        foreach (var lead in leadsMv)
        {
            var usable = SignalQuality.Usable(Sanitise(lead, n), fs, flatIsUnusable: false);
            for (int i = 0; i < n; i++) blind[i] &= !usable[i];
        }
        return blind;
    }

    // A pulse follows its beat after a delay of its own (the pulse transit time): learnt where both are seen.
    private const double MinDelay = 0.03, MaxDelay = 0.6, DelaySpread = 0.04;

    /// <summary>
    /// Adds a beat for each pulse that falls where the leads cannot be read, at the delay the pulses keep after the
    /// beats seen elsewhere. A channel whose pulses do not keep to the beats (a damped line, a pleth off the finger)
    /// adds nothing.
    /// </summary>
    private static BeatDetection WithPulses(BeatDetection detection, IReadOnlyList<double[]> leadsMv, IReadOnlyList<double[]> pulses, double fs)
    {
        var beats = detection.Peaks;
        if (detection.Verdict != RhythmVerdict.Organised || beats.Length < 4 || leadsMv.Count == 0) return detection;
        var blind = Unreadable(leadsMv, fs);
        if (!blind.Any(b => b)) return detection;
        int n = blind.Length, margin = Dsp.Samples(0.5, fs);
        bool NearBlind(int i)
        {
            for (int j = Math.Max(0, i - margin); j <= Math.Min(n - 1, i + margin); j++) if (blind[j]) return true;
            return false;
        }
        var seen = beats.Where(b => !NearBlind(b)).ToArray();
        var rr = new List<double>();
        for (int k = 1; k < seen.Length; k++) rr.Add(seen[k] - seen[k - 1]);
        if (seen.Length < 4) return detection;
        double typicalRr = Dsp.Median(rr.Where(r => r < 2 * Dsp.Median(rr)));

        int[]? bestPulses = null;
        double bestDelay = 0, bestScore = 0;
        foreach (var channel in pulses)
        {
            var up = ChannelReading.Pulses(channel[..Math.Min(n, channel.Length)], fs).Upstrokes;
            if (up.Count < 4) continue;
            var delays = new List<double>();
            foreach (int b in seen)
            {
                int u = up.Find(x => x > b + MinDelay * fs);
                if (u > 0 && u < b + MaxDelay * fs && u - b < 0.8 * typicalRr) delays.Add(u - b);
            }
            if (delays.Count < 4) continue;
            double delay = Dsp.Median(delays);
            // Both ways: most seen beats have their pulse at that delay, and most pulses away from the gaps their beat.
            double keeping = delays.Count(d => Math.Abs(d - delay) <= DelaySpread * fs) / (double)seen.Length;
            var clear = up.Where(u => u - delay >= 0 && !NearBlind((int)(u - delay))).ToList();
            double matched = clear.Count == 0 ? 0 : clear.Count(u => seen.Any(b => Math.Abs(u - delay - b) <= DelaySpread * fs)) / (double)clear.Count;
            double score = Math.Min(keeping, matched);
            if (score > bestScore) { bestScore = score; bestDelay = delay; bestPulses = [.. up]; }
        }
        if (bestPulses is null || bestScore < 0.9) return detection;

        // Beside a stretch the leads cannot show, a "beat" the pulse does not follow is the edge of the artefact.
        var kept = beats.Where(b => !NearBlind(b) || bestPulses.Any(u => Math.Abs(u - b - bestDelay) <= 2 * DelaySpread * fs)).ToList();
        var added = new List<int>();
        foreach (int u in bestPulses)
        {
            int t = (int)Math.Round(u - bestDelay);
            if (t < 0 || t >= n || !NearBlind(t)) continue;
            // Only where the leads found nothing: a beat they did find is placed better than the pulse can.
            if (kept.Any(b => Math.Abs(b - t) < 0.5 * typicalRr) || added.Any(b => Math.Abs(b - t) < 0.5 * typicalRr)) continue;
            added.Add(t);
        }
        if (added.Count == 0 && kept.Count == beats.Length) return detection;
        int[] all = [.. kept.Concat(added).Order()];
        return detection with { Peaks = all, FromPulse = added };
    }

    /// <summary>How well each lead's own beats agree with the other leads', and those good enough to detect on.</summary>
    public static double[] LeadQuality(IReadOnlyList<int[]> beatsPerLead, double fs)
    {
        int m = beatsPerLead.Count;
        var quality = new double[m];
        for (int l = 0; l < m; l++)
        {
            var agreement = new List<double>();
            for (int k = 0; k < m; k++)
                if (k != l) agreement.Add(Agreement(beatsPerLead[l], beatsPerLead[k], fs));
            // With two leads agreement cannot say which one is wrong; the plausibility of its rhythm still can.
            quality[l] = (m >= 3 ? Dsp.Median(agreement) : 1) * Plausibility(beatsPerLead[l], fs);
        }
        return quality;
    }

    private static int[] Agreeing(int[][] alone, IReadOnlyList<double[]> leadsMv, double fs)
    {
        var quality = LeadQuality(alone, fs);
        // Two leads: complexes of one lead look alike, artefact does not.
        if (alone.Length == 2)
            for (int l = 0; l < 2; l++) quality[l] *= Consistency(leadsMv[l], alone[l], fs);
        double best = quality.Max();
        // Where no lead is convincing (fibrillation, asystole, noise everywhere) there is nothing to choose between.
        if (best < 0.8) return [.. Enumerable.Range(0, alone.Length)];
        return [.. Enumerable.Range(0, alone.Length).Where(l => quality[l] >= best - 0.15)];
    }

    /// <summary>F1 score of two beat lists matched within 120 ms (1 for two empty lists).</summary>
    private static double Agreement(int[] a, int[] b, double fs)
    {
        if (a.Length + b.Length == 0) return 1;
        int window = Dsp.Samples(0.120, fs), j = 0, matched = 0;
        foreach (int x in a)
        {
            while (j < b.Length && b[j] < x - window) j++;
            if (j < b.Length && b[j] <= x + window) { matched++; j++; }
        }
        return 2.0 * matched / (a.Length + b.Length);
    }

    /// <summary>Median correlation of a lead's complexes (120 ms about each beat) with their mean.</summary>
    private static double Consistency(double[] lead, int[] beats, double fs)
    {
        int h = Dsp.Samples(0.060, fs);
        var inside = beats.Where(b => b - h >= 0 && b + h < lead.Length).ToArray();
        if (inside.Length < 3) return 1;
        var x = Dsp.BandPass(Sanitise(lead, lead.Length), fs, 0.5, 40);
        var mean = new double[2 * h + 1];
        foreach (int b in inside)
            for (int j = -h; j <= h; j++) mean[j + h] += x[b + j] / inside.Length;
        var r = new List<double>();
        foreach (int b in inside)
        {
            double sxy = 0, sxx = 0, syy = 0, mx = 0, my = mean.Average();
            for (int j = -h; j <= h; j++) mx += x[b + j] / mean.Length;
            for (int j = -h; j <= h; j++)
            {
                double dx = x[b + j] - mx, dy = mean[j + h] - my;
                sxy += dx * dy; sxx += dx * dx; syy += dy * dy;
            }
            r.Add(sxx > 0 && syy > 0 ? sxy / Math.Sqrt(sxx * syy) : 0);
        }
        return Math.Max(0, Dsp.Median(r));
    }

    /// <summary>Share of a lead's RR intervals a ventricle can follow (220 ms and longer): artefact makes shorter ones.</summary>
    private static double Plausibility(int[] beats, double fs)
    {
        if (beats.Length < 3) return 1;
        int shortOnes = 0;
        for (int k = 1; k < beats.Length; k++) if (beats[k] - beats[k - 1] < 0.220 * fs) shortOnes++;
        return Math.Max(0, 1 - 2.0 * shortOnes / (beats.Length - 1));
    }

    private static BeatDetection Joint(IReadOnlyList<double[]> leadsMv, double fs)
    {
        int n = leadsMv.Count == 0 ? 0 : leadsMv.Min(l => l.Length);
        if (n < Dsp.Samples(0.5, fs)) return new([], [], RhythmVerdict.NoBeats, 0, 0);

        var energy = new double[n];
        var slope = new double[n];
        var sharp = new double[n];
        var wide = new double[leadsMv.Count][];
        for (int l = 0; l < leadsMv.Count; l++)
        {
            var x = Sanitise(leadsMv[l], n);
            x = PacingSpikeDetector.Remove(x, fs, PacingSpikeDetector.Detect(x, fs));
            // A stretch of artefact, saturation or no signal says nothing of the beats: it must not teach the thresholds.
            var usable = SignalQuality.Usable(x, fs);
            var d = Dsp.Derivative(Dsp.BandPass(x, fs, 5, 15), fs);
            for (int i = 0; i < n; i++) { double s = usable[i] ? d[i] * d[i] : 0; energy[i] += s; slope[i] += s; }
            wide[l] = Dsp.BandPass(x, fs, 0.5, 40);
            for (int i = 0; i < n; i++) if (!usable[i]) wide[l][i] = 0;
            var h = Dsp.Derivative(Dsp.BandPass(x, fs, 15, Math.Min(40, 0.4 * fs)), fs);
            for (int i = 0; i < n; i++) if (usable[i]) sharp[i] += h[i] * h[i];
        }
        var env = Dsp.MovingAverage(energy, Dsp.Samples(0.150, fs));
        for (int i = 0; i < n; i++) { env[i] = Math.Sqrt(env[i]); slope[i] = Math.Sqrt(slope[i]); }

        for (int i = 0; i < n; i++) sharp[i] = Math.Sqrt(sharp[i]);
        var peaks = DropTWaves(Threshold(env, slope, wide, fs), sharp, fs);
        var fiducials = peaks.Select(p => Fiducial(wide, p, fs)).Distinct().ToArray();
        return Verdict(env, fiducials, peaks, fs);
    }

    private static double[] Sanitise(double[] x, int n)
    {
        var y = new double[n];
        double last = 0;
        for (int i = 0; i < n; i++) y[i] = double.IsFinite(x[i]) ? last = x[i] : last;
        return y;
    }

    private static List<int> Threshold(double[] env, double[] slope, double[][] wide, double fs)
    {
        int n = env.Length;
        int half = Dsp.Samples(0.100, fs), refractory = Dsp.Samples(Refractory, fs);
        var candidates = new List<int>();
        for (int i = 1; i < n - 1; i++)
        {
            if (env[i] <= 0 || env[i] < env[i - 1] || env[i] < env[i + 1]) continue;
            bool isMax = true;
            for (int j = Math.Max(0, i - half); j <= Math.Min(n - 1, i + half) && isMax; j++)
                if (env[j] > env[i] || (env[j] == env[i] && j < i)) isMax = false;
            if (isMax) candidates.Add(i);
        }
        if (candidates.Count == 0) return [];

        int learn = Math.Min(n, Dsp.Samples(2.0, fs));
        double spk0 = 0, npk0 = 0;
        for (int i = 0; i < learn; i++) { spk0 = Math.Max(spk0, env[i]); npk0 += env[i]; }
        spk0 /= 3; npk0 /= 2 * learn;
        // Levels guessed from the first 2 s let through atrial waves as big as the noise level turns out to
        // be (flutter fills the record with them); the second pass starts from the levels the first learnt.
        var (_, spk1, npk1) = Pass(spk0, npk0);
        return DropMinorWaves(Pass(spk1, npk1).Beats, wide, slope, fs);

        (List<int> Beats, double Spk, double Npk) Pass(double spk, double npk)
        {
            var beats = new List<int>();
            var rr = new List<double>();
            var recent = new List<double>();
            int outliers = 0;
            double rrAverage = 0;
            var skipped = new List<int>();
            double lastSlope = 0;

            double Level(int i) => env[i];
            bool BigEnough(int i) => PeakToPeak(wide, i, fs) >= MinQrsMv;
            double MaxSlope(int i)
            {
                double m = 0;
                for (int j = Math.Max(0, i - half); j < Math.Min(n, i + half); j++) m = Math.Max(m, slope[j]);
                return m;
            }
            void Accept(int i, bool searchBack)
            {
                double v = Level(i);
                spk = searchBack ? 0.25 * v + 0.75 * spk : 0.125 * v + 0.875 * spk;
                if (beats.Count > 0)
                {
                    double interval = (i - beats[^1]) / fs;
                    recent.Add(interval);
                    if (recent.Count > 3) recent.RemoveAt(0);
                    // The regular-rhythm average only learns from intervals close to it; when three in a row fall
                    // outside, it was learnt from waves that were not beats (or the rhythm changed): start again.
                    if (rr.Count < 2 || (interval > 0.58 * rrAverage && interval < 1.66 * rrAverage)) { rr.Add(interval); outliers = 0; }
                    else if (++outliers >= 3) { rr = [.. recent]; outliers = 0; }
                    if (rr.Count > 8) rr.RemoveAt(0);
                    rrAverage = rr.Average();
                }
                beats.Add(i);
                lastSlope = MaxSlope(i);
                skipped.Clear();
            }

            foreach (int c in candidates)
            {
                double thr1 = npk + 0.25 * (spk - npk);
                if (beats.Count > 0 && rrAverage > 0 && (c - beats[^1]) / fs > 1.66 * rrAverage)
                {
                    int best = -1;
                    foreach (int s in skipped)
                    {
                        bool tWave = (s - beats[^1]) / fs < 0.36 && MaxSlope(s) < 0.5 * lastSlope;
                        // Half the threshold can lie below the noise level itself, and flutter waves reach it in every gap.
                        bool noise = Level(s) < npk + 0.125 * (spk - npk);
                        if (s - beats[^1] >= refractory && c - s >= refractory && Level(s) > 0.5 * thr1 && BigEnough(s) && !tWave && !noise &&
                            (best < 0 || Level(s) > Level(best))) best = s;
                    }
                    if (best >= 0) { Accept(best, searchBack: true); thr1 = npk + 0.25 * (spk - npk); }
                }
                double v = Level(c);
                if (v > thr1 && BigEnough(c))
                {
                    if (beats.Count > 0 && c - beats[^1] < refractory)
                    {
                        // Two maxima within one refractory period: keep the larger.
                        if (v > Level(beats[^1])) { beats.RemoveAt(beats.Count - 1); beats.Add(c); lastSlope = MaxSlope(c); }
                        continue;
                    }
                    if (beats.Count > 0 && rrAverage > 0)
                    {
                        double interval = (c - beats[^1]) / fs;
                        if (interval < 0.36 && interval < 0.6 * rrAverage && MaxSlope(c) < 0.5 * lastSlope)
                        {
                            npk = 0.125 * v + 0.875 * npk;
                            skipped.Add(c);
                            continue;
                        }
                    }
                    Accept(c, searchBack: false);
                }
                else
                {
                    npk = 0.125 * v + 0.875 * npk;
                    skipped.Add(c);
                }
            }
            return (beats, spk, npk);
        }
    }

    /// <summary>
    /// A P or T wave taken for a beat is a fifth of the size of a nearby complex or less; drop it. The slow
    /// waxing and waning of torsades changes the size far less from one beat to the next.
    /// </summary>
    private static List<int> DropMinorWaves(List<int> beats, double[][] wide, double[] slope, double fs)
    {
        while (beats.Count >= 3)
        {
            var size = beats.Select(b => PeakToPeak(wide, b, fs)).ToArray();
            int h = Dsp.Samples(0.06, fs);
            var steep = beats.Select(b => Enumerable.Range(Math.Max(0, b - h), Math.Min(slope.Length, b + h) - Math.Max(0, b - h)).Max(i => slope[i])).ToArray();
            int worst = -1;
            double worstRatio = 0.2;
            for (int k = 0; k < beats.Count; k++)
            {
                double big = 0, bigSlope = 0;
                for (int j = Math.Max(0, k - 2); j <= Math.Min(beats.Count - 1, k + 2); j++)
                    if (j != k) { big = Math.Max(big, size[j]); bigSlope = Math.Max(bigSlope, steep[j]); }
                double ratio = Math.Min(size[k] / big, steep[k] / bigSlope);
                if (ratio < worstRatio) { worstRatio = ratio; worst = k; }
            }
            if (worst < 0) break;
            beats.RemoveAt(worst);
        }
        return beats;
    }

    /// <summary>
    /// A complex within 360 ms of the one before it with little energy above 15 Hz is that beat's T wave
    /// (tall peaked T waves pass the slope test); successive beats of a fast rhythm are alike and stay.
    /// </summary>
    private static List<int> DropTWaves(List<int> beats, double[] sharp, double fs)
    {
        int h = Dsp.Samples(0.06, fs);
        double Sharpness(int b)
        {
            double m = 0;
            for (int i = Math.Max(0, b - h); i < Math.Min(sharp.Length, b + h); i++) m = Math.Max(m, sharp[i]);
            return m;
        }
        var kept = new List<int>();
        foreach (int b in beats)
        {
            if (kept.Count > 0 && (b - kept[^1]) / fs < 0.36 && Sharpness(b) < 0.3 * Sharpness(kept[^1])) continue;
            kept.Add(b);
        }
        return kept;
    }

    private static double PeakToPeak(double[][] wide, int i, double fs)
    {
        int h = Dsp.Samples(0.080, fs);
        double best = 0;
        foreach (var w in wide)
        {
            double lo = double.MaxValue, hi = double.MinValue;
            for (int j = Math.Max(0, i - h); j < Math.Min(w.Length, i + h); j++) { lo = Math.Min(lo, w[j]); hi = Math.Max(hi, w[j]); }
            best = Math.Max(best, hi - lo);
        }
        return best;
    }

    private static int Fiducial(double[][] wide, int i, double fs)
    {
        int h = Dsp.Samples(0.080, fs);
        int n = wide[0].Length;
        int best = i;
        double bestValue = -1;
        for (int j = Math.Max(0, i - h); j < Math.Min(n, i + h); j++)
        {
            double s = 0;
            foreach (var w in wide) s += w[j] * w[j];
            if (s > bestValue) { bestValue = s; best = j; }
        }
        return best;
    }

    private static BeatDetection Verdict(double[] env, int[] fiducials, List<int> peaks, double fs)
    {
        if (peaks.Count == 0) return new([], [], RhythmVerdict.NoBeats, 0, 0);
        var ratios = new List<double>();
        for (int k = 1; k < peaks.Count; k++)
        {
            double low = double.MaxValue;
            for (int j = peaks[k - 1]; j <= peaks[k]; j++) low = Math.Min(low, env[j]);
            ratios.Add(low / Math.Min(env[peaks[k - 1]], env[peaks[k]]));
        }
        double contrast = ratios.Count == 0 ? 0 : Dsp.Median(ratios);
        var intervals = new List<double>();
        for (int k = 1; k < fiducials.Length; k++) intervals.Add((fiducials[k] - fiducials[k - 1]) / fs);
        double cv = 0;
        if (intervals.Count > 1)
        {
            double mean = intervals.Average();
            cv = Math.Sqrt(intervals.Sum(v => (v - mean) * (v - mean)) / (intervals.Count - 1)) / mean;
        }
        // Fibrillation: the activity never settles between "complexes" and their spacing is chaotic. Torsades,
        // the nearest organised rhythm, stays under a contrast of 0.35.
        bool chaotic = contrast > 0.4 && (cv > 0.12 || (intervals.Count > 0 && Dsp.Median(intervals) < 0.25));
        return chaotic
            ? new([], fiducials, RhythmVerdict.NoOrganisedRhythm, contrast, cv)
            : new(fiducials, fiducials, RhythmVerdict.Organised, contrast, cv);
    }
}
