namespace EcgTrainer.Signals.Measurement;

/// <summary>
/// Delineates a median beat. QRS onset and offset come from the spatial velocity (all leads together):
/// the QRS spans where it exceeds 5 % of its peak. T end is the tangent at the steepest T downslope
/// meeting the PR baseline; P onset is where the P falls to a tenth of its peak.
/// </summary>
internal static class ComplexDelineator
{
    public const double QrsVelocityFraction = 0.05;
    public const double POnsetFraction = 0.10;
    public const double PFootFraction = 0.075;

    /// <param name="tpl">Per lead median beat (mV, PR-baseline referenced), fiducial at index <paramref name="f"/>.</param>
    /// <param name="rrBefore">Median interval before the class's beats (s).</param>
    /// <param name="rrAfter">Median interval after them (s).</param>
    /// <param name="nextOnset">Median time from their fiducial to the next beat's QRS onset (s), NaN where not known yet.</param>
    /// <param name="noise">Each lead's noise (mV RMS) in the single beats the median beat was made of.</param>
    public static ComplexMeasurement Delineate(int classIndex, int beatCount, string[] names, double[][] tpl, int f, double fs,
        double rrBefore, double rrAfter, double nextOnset = double.NaN, double[]? noise = null)
    {
        int n = tpl[0].Length;
        int ms8 = Dsp.Samples(0.008, fs);
        var v = new double[n];
        foreach (var x in tpl)
        {
            var d = Dsp.Derivative(x, fs);
            for (int i = 0; i < n; i++) v[i] += d[i] * d[i];
        }
        for (int i = 0; i < n; i++) v[i] = Math.Sqrt(v[i]);

        int around = Dsp.Samples(0.06, fs);
        double vmax = 0;
        for (int i = Math.Max(0, f - around); i < Math.Min(n, f + around); i++) vmax = Math.Max(vmax, v[i]);
        double floor = 2 * Dsp.Median(v);
        double thr = Math.Max(QrsVelocityFraction * vmax, floor);

        // The QRS core starts at the earliest steep part joined to the fiducial by gaps of at most 24 ms (a T wave before an early beat stays out).
        int first = f, last = f, gap = 0, maxGap = Dsp.Samples(0.024, fs);
        for (int i = f; i >= Math.Max(1, f - Dsp.Samples(0.15, fs)); i--)
        {
            if (v[i] >= 0.25 * vmax) { first = i; gap = 0; }
            else if (++gap > maxGap) break;
        }
        for (int i = Math.Min(n - 2, f + Dsp.Samples(0.13, fs)); i >= f; i--) if (v[i] >= 0.25 * vmax) { last = i; break; }

        // Atrial waves locked to the QRS (flutter) must not pass for its start: stay above their slopes.
        double before = 0;
        for (int i = Math.Max(0, first - Dsp.Samples(0.2, fs)); i < Math.Max(0, first - Dsp.Samples(0.1, fs)); i++) before = Math.Max(before, v[i]);
        double thrOn = Math.Min(Math.Max(thr, 1.2 * before), 0.2 * vmax);
        // With one or two leads a Q or S wave's nadir is a moment of stillness too: only a longer one is the baseline,
        // and a dip of the velocity where a lead turns is no boundary. With more leads the spatial velocity never stops there.
        int still = tpl.Length <= 2 ? Dsp.Samples(0.02, fs) : ms8;
        bool Turning(int i)
        {
            if (tpl.Length > 2) return false;
            int h = Math.Max(1, Dsp.Samples(0.004, fs));
            if (i - h < 0 || i + h >= n) return false;
            foreach (var x in tpl)
                if (Math.Sign(x[i] - x[i - h]) * Math.Sign(x[i + h] - x[i]) < 0 && Math.Abs(x[i] - x[Math.Max(0, i - 4 * h)]) > 0.05) return true;
            return false;
        }
        int onset = first, run = 0;
        int onsetLimit = Math.Max(1, first - Dsp.Samples(0.12, fs));
        int back = Dsp.Samples(0.02, fs);
        for (int i = first; i >= onsetLimit; i--)
        {
            run = v[i] < thrOn ? run + 1 : 0;
            if (run >= still) { onset = i + run - 1; break; }
            onset = i;
            // A wave running into the QRS (a T before an early beat): stop in the valley between them.
            if (v[i] < 0.15 * vmax && i - back >= 0 && IsLocalMin(v, i, ms8) && !Turning(i))
            {
                double earlier = 0;
                for (int j = i - back; j < i; j++) earlier = Math.Max(earlier, v[j]);
                if (earlier > 2 * v[i]) break;
            }
        }
        int offset = last;
        int offsetLimit = Math.Min(n - 2, last + Dsp.Samples(0.10, fs));
        run = 0;
        for (int i = last; i <= offsetLimit; i++)
        {
            offset = i;
            run = v[i] < thr ? run + 1 : 0;
            if (run >= still) { offset = i - run + 1; break; }
            // The J point of a raised ST that runs straight into the T: the velocity dips to a local minimum.
            if (v[i] < 0.15 * vmax && i > 0 && v[i] <= v[i - 1] && v[i] <= v[i + 1] && IsLocalMin(v, i, ms8) && !Turning(i)) break;
        }

        var baseline = new double[tpl.Length];
        for (int l = 0; l < tpl.Length; l++)
            baseline[l] = Dsp.Mean(tpl[l], onset - Dsp.Samples(0.020, fs), onset - Dsp.Samples(0.004, fs) + 1);

        int slur = onset;
        while (slur < offset && v[slur] < 0.35 * vmax) slur++;

        // Repolarisation runs until the next beat's QRS.
        // The next beat may be premature and wide, so allow it a QRS start up to 100 ms before its fiducial.
        int limit = double.IsNaN(nextOnset)
            ? Math.Min(n - 1, f + (int)(rrAfter * fs) - Math.Max(f - onset, Dsp.Samples(0.1, fs)) - Dsp.Samples(0.02, fs))
            : Math.Min(n - 1, f + (int)(nextOnset * fs) - Dsp.Samples(0.02, fs));
        if (limit <= offset + Dsp.Samples(0.06, fs)) limit = Math.Min(n - 1, offset + Dsp.Samples(0.06, fs) + 1);

        var tPeak = new int[tpl.Length];
        var tAmp = new double[tpl.Length];
        var uPeak = new int[tpl.Length];
        var uAmp = new double[tpl.Length];
        for (int l = 0; l < tpl.Length; l++)
            (tPeak[l], tAmp[l], uPeak[l], uAmp[l]) = FindTu(tpl[l], baseline[l], offset + Dsp.Samples(0.06, fs), limit, fs);

        // The earliest T end of the leads with the clearest T bounds the search for this beat's P (a lead whose flat T
        // is lost next to its U would put it at the U's end, over the P).
        double tMax0 = tAmp.Where(double.IsFinite).Select(Math.Abs).DefaultIfEmpty(0).Max();
        var ends0 = Enumerable.Range(0, tpl.Length).Where(l => Math.Abs(tAmp[l]) >= Math.Max(0.02, 0.5 * tMax0))
            .Select(l => (double)TangentEnd(tpl[l], baseline[l], tPeak[l], limit, fs)).ToList();
        int tEnd = ends0.Count > 0 ? (int)Math.Round(ends0.Min()) : offset;

        // P: an interior peak of the spatial magnitude after the previous T and before this QRS.
        int prevTEnd = f - (int)(rrBefore * fs) + (tEnd - f);
        int pFrom = Math.Max(1, Math.Max(onset - Dsp.Samples(0.30, fs), prevTEnd + Dsp.Samples(0.01, fs)));
        int pTo = onset - Dsp.Samples(0.008, fs);
        int pPeak = -1;
        double pMag = 0;
        var mag = new double[Math.Max(0, pTo - pFrom)];
        for (int i = pFrom; i < pTo; i++)
        {
            double m = 0;
            for (int l = 0; l < tpl.Length; l++) m += (tpl[l][i] - baseline[l]) * (tpl[l][i] - baseline[l]);
            mag[i - pFrom] = Math.Sqrt(m);
        }
        // The largest hump inside the window: it may open on the tail of the previous T, which only falls.
        int side = Dsp.Samples(0.02, fs);
        for (int i = side; i < mag.Length; i++)
        {
            if (mag[i] <= pMag) continue;
            bool hump = true;
            for (int j = i - side; j <= Math.Min(mag.Length - 1, i + side) && hump; j++) hump = mag[j] <= mag[i];
            if (hump) { pMag = mag[i]; pPeak = pFrom + i; }
        }
        bool hasP = false;
        int pOnset = -1;
        double pDuration = double.NaN;
        var pAmp = new double[tpl.Length];
        if (pPeak > pFrom + Dsp.Samples(0.01, fs) && pMag >= 0.02)
        {
            int pl = Enumerable.Range(0, tpl.Length).OrderByDescending(l => Math.Abs(tpl[l][pPeak] - baseline[l])).First();
            // The P stands on the level before it: the PR segment after it may sit lower (the atria's own repolarisation).
            double level = baseline[pl];
            int quietTo = pPeak - Dsp.Samples(0.04, fs);
            if (quietTo - pFrom >= Dsp.Samples(0.02, fs))
            {
                // Only a flat stretch is a level: one still falling from the T is not.
                var quiet = tpl[pl][pFrom..quietTo];
                if (quiet.Max() - quiet.Min() < 0.3 * Math.Abs(tpl[pl][pPeak] - baseline[pl])) level = Dsp.Median(quiet);
            }
            double peak = tpl[pl][pPeak] - level;
            // A median beat has no noise, so a tenth of the peak reaches into a toe that no single beat shows: the P
            // starts where it leaves the noise of the beats it was made of.
            double visible = noise is null ? 0 : 1.5 * noise[pl];
            int a = pPeak;
            while (a > pFrom - Dsp.Samples(0.08, fs) && a > 0 && Math.Abs(tpl[pl][a] - level) > POnsetFraction * Math.Abs(peak) &&
                   Math.Sign(tpl[pl][a] - level) == Math.Sign(peak)) a--;
            int b = pPeak;
            while (b < onset && Math.Abs(tpl[pl][b] - baseline[pl]) > POnsetFraction * Math.Abs(tpl[pl][pPeak] - baseline[pl])) b++;
            // A wave that is still high where the window opens is the tail of the previous T, not a P.
            bool interior = a > pFrom - Dsp.Samples(0.03, fs) && a > 0;
            if (interior)
            {
                // Its foot: a tenth of the peak tells the P from the T before it, but the P starts a little earlier.
                int foot = a, floorAt = Math.Max(0, pFrom - Dsp.Samples(0.08, fs));
                while (foot > floorAt && Math.Abs(tpl[pl][foot] - level) > PFootFraction * Math.Abs(peak) &&
                       Math.Sign(tpl[pl][foot] - level) == Math.Sign(peak)) foot--;
                if (foot > floorAt && a - foot <= Dsp.Samples(0.01, fs)) a = foot;
                while (a < pPeak && Math.Abs(tpl[pl][a] - level) < visible) a++;
                hasP = true;
                pOnset = a;
                pDuration = (b - a) * 1000 / fs;
                for (int l = 0; l < tpl.Length; l++) pAmp[l] = tpl[l][pPeak] - baseline[l];
            }
        }

        // A U wave is one hump in the same place in several leads, and ends before the next P: what peaks later is that P.
        int nextP = hasP ? f + (int)(rrAfter * fs) + (pOnset - f) - Dsp.Samples(0.04, fs) : int.MaxValue;
        // Nor does it crowd the T: a hump within 120 ms of the T's peak rides on the T (a flutter wave does).
        int apart = Dsp.Samples(0.12, fs);
        for (int l = 0; l < tpl.Length; l++) if (uPeak[l] >= nextP || uPeak[l] - tPeak[l] < apart) uAmp[l] = 0;
        // Where some leads show T and U apart, a lead whose one wave peaks at the U's time shows the U alone (its T is
        // too flat to stand out): its T is read at the T's time, so the U is never taken for the T.
        // A "T" hard on the J point with a wave after it is an atrial wave over the ST (flutter): the wave after it is the T.
        for (int l = 0; l < tpl.Length; l++)
            if (uAmp[l] > 0.02 && tPeak[l] - offset < Dsp.Samples(0.08, fs))
            {
                (tPeak[l], tAmp[l]) = (uPeak[l], uAmp[l]);
                uAmp[l] = 0;
            }
        var withU = Enumerable.Range(0, tpl.Length).Where(l => uAmp[l] > 0.02).ToList();
        if (withU.Count < Math.Min(2, tpl.Length)) withU.Clear();
        int tTime = -1, uTime = -1;
        if (withU.Count > 0)
        {
            tTime = (int)Dsp.Median(withU.Select(l => (double)tPeak[l]));
            uTime = (int)Dsp.Median(withU.Select(l => (double)uPeak[l]));
            for (int l = 0; l < tpl.Length; l++)
            {
                if (uAmp[l] > 0.02 || Math.Abs(tPeak[l] - uTime) >= Math.Abs(tPeak[l] - tTime)) continue;
                (uPeak[l], uAmp[l]) = (tPeak[l], tAmp[l]);
                (tPeak[l], tAmp[l]) = (tTime, tpl[l][tTime] - baseline[l]);
            }
        }
        // T end by the tangent on the leads whose T is clear (at least half the largest), each stopping short of its U.
        // A "T" at or after the next P is that P, in a lead whose own T is flat.
        for (int l = 0; l < tpl.Length; l++) if (tPeak[l] >= nextP) tAmp[l] = 0;
        double tMax = tAmp.Where(double.IsFinite).Select(Math.Abs).DefaultIfEmpty(0).Max();
        var ends = new List<double>();
        // The clear Ts peak together: one far from the largest is a flutter wave or an ST shift, not this T.
        int anchor = tPeak[Enumerable.Range(0, tpl.Length).Where(l => double.IsFinite(tAmp[l])).DefaultIfEmpty(0).MaxBy(l => Math.Abs(tAmp[l]))];
        for (int l = 0; l < tpl.Length; l++)
        {
            if (!(Math.Abs(tAmp[l]) >= Math.Max(0.02, 0.5 * tMax)) || Math.Abs(tPeak[l] - anchor) > Dsp.Samples(0.08, fs)) continue;
            int tLimit = limit;
            if (uTime > tPeak[l])
            {
                double sign = Math.Sign(tAmp[l]);
                for (int i = tPeak[l], best = i; i <= uTime; i++)
                    if (sign * (tpl[l][i] - tpl[l][best]) < 0) { best = i; tLimit = i; }
            }
            ends.Add(TangentEnd(tpl[l], baseline[l], tPeak[l], tLimit, fs));
        }
        // The QT runs to the latest T end of those leads, as a reader takes it over all twelve; a tangent that runs out
        // along a sloping ST far past the others is no T end.
        if (ends.Count > 0)
        {
            double mid = Dsp.Median(ends);
            tEnd = (int)Math.Round(ends.Where(e => e <= mid + Dsp.Samples(0.03, fs)).Max());
        }
        var uLeads = Enumerable.Range(0, tpl.Length).Where(l => uAmp[l] > 0.02).ToList();
        if (uLeads.Count > 0)
        {
            double at = Dsp.Median(uLeads.Select(l => (double)uPeak[l]));
            uLeads = uLeads.Where(l => Math.Abs(uPeak[l] - at) <= Dsp.Samples(0.04, fs)).ToList();
        }
        if (uLeads.Count < Math.Min(2, tpl.Length)) uLeads.Clear();
        // An atrial wave after the T (flutter, or a P whose distance from the QRS changes) points where the P does.
        if (uLeads.Count > 0 && hasP && tpl.Length >= 3)
        {
            int at = (int)Dsp.Median(uLeads.Select(l => (double)uPeak[l]));
            double dot = 0, nu = 0, np = 0;
            for (int l = 0; l < tpl.Length; l++)
            {
                double u = tpl[l][at] - baseline[l];
                dot += u * pAmp[l]; nu += u * u; np += pAmp[l] * pAmp[l];
            }
            // Flutter's crest points opposite its trough, so either sign counts.
            if (Math.Abs(dot) > 0.95 * Math.Sqrt(nu * np)) uLeads.Clear();
        }
        for (int l = 0; l < tpl.Length; l++) if (!uLeads.Contains(l)) uAmp[l] = 0;
        double qu = double.NaN;
        if (uLeads.Count > 0)
        {
            int uLead = uLeads.OrderByDescending(l => uAmp[l]).First();
            qu = (TangentEnd(tpl[uLead], baseline[uLead], uPeak[uLead], Math.Min(limit, nextP), fs) - onset) * 1000 / fs;
        }

        var leads = new Dictionary<string, LeadMeasurement>();
        for (int l = 0; l < tpl.Length; l++)
            leads[names[l]] = LeadShape(names[l], tpl[l], baseline[l], onset, offset, fs, pAmp[l], tAmp[l], tPeak[l], uAmp[l]);

        double axis = Axis(leads);
        return new ComplexMeasurement
        {
            ClassIndex = classIndex,
            BeatCount = beatCount,
            QrsDurationMs = (offset - onset) * 1000 / fs,
            PrMs = hasP ? (onset - pOnset) * 1000 / fs : double.NaN,
            HasP = hasP,
            PDurationMs = pDuration,
            QtMs = (tEnd - onset) * 1000 / fs,
            QuMs = qu,
            AxisDegrees = axis,
            SlurMs = (slur - onset) * 1000 / fs,
            Leads = leads,
            OnsetOffset = onset - f,
            OffsetOffset = offset - f,
            TEndOffset = tEnd - f,
            POnsetOffset = hasP ? pOnset - f : int.MinValue,
        };
    }

    private static bool IsLocalMin(double[] v, int i, int half)
    {
        for (int j = Math.Max(0, i - half); j <= Math.Min(v.Length - 1, i + half); j++) if (v[j] < v[i]) return false;
        return true;
    }

    /// <summary>T: the first clear extremum at least 30 % of the largest one; U: a later positive wave after a dip.</summary>
    private static (int tPeak, double t, int uPeak, double u) FindTu(double[] x, double b, int from, int to, double fs)
    {
        if (to <= from + 2) return (from, 0, from, 0);
        var s = Dsp.MovingAverage(x, Dsp.Samples(0.02, fs));
        double biggest = 0;
        for (int i = from; i <= to; i++) biggest = Math.Max(biggest, Math.Abs(s[i] - b));
        int tPeak = from;
        int half = Dsp.Samples(0.03, fs), side = Dsp.Samples(0.06, fs);
        for (int i = from + 1; i < to; i++)
        {
            double d = Math.Abs(s[i] - b);
            if (d < 0.3 * biggest || d < 0.03 || d < Math.Abs(s[i - 1] - b) || d < Math.Abs(s[i + 1] - b)) continue;
            bool isMax = true;
            for (int j = Math.Max(from, i - half); j <= Math.Min(to, i + half) && isMax; j++) if (Math.Abs(s[j] - b) > d) isMax = false;
            // A wave, not a wobble of a flat segment: it stands clear of the trace 60 ms either side (a wave of the
            // other sign there, as a raised TP after a low negative T, stands clear of it anyway).
            double sign = s[i] - b > 0 ? 1 : -1;
            double around = Math.Max(0, Math.Max(sign * (s[Math.Max(0, i - side)] - b), sign * (s[Math.Min(s.Length - 1, i + side)] - b)));
            if (isMax && d - around >= 0.15 * d) { tPeak = i; break; }
        }
        if (tPeak == from)
            for (int i = from; i <= to; i++) if (Math.Abs(s[i] - b) >= Math.Abs(s[tPeak] - b)) tPeak = i;
        double t = x[tPeak] - b;

        int uPeak = tPeak;
        double u = 0;
        int uFrom = tPeak + Dsp.Samples(0.08, fs), uTo = Math.Min(to, tPeak + Dsp.Samples(0.32, fs));
        for (int i = uFrom; i <= uTo; i++) if (s[i] - b > u) { u = s[i] - b; uPeak = i; }
        if (u > 0)
        {
            double dip = double.MaxValue;
            for (int i = tPeak; i <= uPeak; i++) dip = Math.Min(dip, s[i] - b);
            // A U wave is a separate hump: the trace dips between T and U and falls again after U.
            double after = double.MaxValue;
            for (int i = uPeak; i <= Math.Min(to, uPeak + Dsp.Samples(0.12, fs)); i++) after = Math.Min(after, s[i] - b);
            if (uPeak >= uTo - 1 || u - dip < 0.02 || u - after < 0.02 || (t > 0 && dip > 0.8 * t)) { u = 0; uPeak = tPeak; }
            else u = x[uPeak] - b;
        }
        return (tPeak, t, uPeak, u);
    }

    private static int TangentEnd(double[] x, double b, int peak, int limit, double fs)
    {
        // A lead read with an absurd gain holds no finite T to draw a tangent to.
        if (!double.IsFinite(x[peak] - b)) return peak;
        double sign = Math.Sign(x[peak] - b);
        if (sign == 0) return peak;
        var d = Dsp.Derivative(Dsp.MovingAverage(x, Dsp.Samples(0.01, fs)), fs);
        int steepest = peak;
        double best = 0;
        int to = Math.Min(limit, peak + Dsp.Samples(0.25, fs));
        for (int i = peak; i <= to; i++)
            if (-sign * d[i] > best) { best = -sign * d[i]; steepest = i; }
        if (best <= 0) return peak;
        double end = steepest + (x[steepest] - b) * sign / best * fs;
        return (int)Math.Round(Math.Clamp(end, peak, limit));
    }

    private static LeadMeasurement LeadShape(string name, double[] x, double b, int onset, int offset, double fs,
        double p, double t, int tPeak, double u)
    {
        // R: the largest interior peak, so a raised J point at the end of a QS complex is not taken for an R.
        int rIdx = onset;
        double r = 0;
        int edge = Dsp.Samples(0.006, fs);
        for (int i = onset + 1; i < offset; i++)
        {
            double h = x[i] - b;
            if (h > r && x[i] >= x[i - 1] && x[i] >= x[i + 1] && i - onset > 0 && offset - i > edge && h - (x[offset] - b) > 0.02) { r = h; rIdx = i; }
        }
        double q = 0, sDepth = 0, area = 0;
        // The net area over a line from the level at QRS onset to that at its end: an ST shift that starts inside the QRS,
        // or a flutter wave under it, tilts the complex's own baseline and is no ventricular force.
        double atOn = x[onset] - b, atOff = x[offset] - b;
        for (int i = onset; i <= offset; i++) area += (x[i] - b - (atOn + (atOff - atOn) * (i - onset) / Math.Max(1, offset - onset))) / fs;
        if (r < 0.05)
        {
            r = Math.Max(0, r);
            for (int i = onset; i <= offset; i++) q = Math.Max(q, b - x[i]);
            sDepth = q;
        }
        else
        {
            for (int i = onset; i < rIdx; i++) q = Math.Max(q, b - x[i]);
            for (int i = rIdx; i <= offset; i++) sDepth = Math.Max(sDepth, b - x[i]);
        }
        // Durations below the baseline, with a small dead band against noise.
        const double band = 0.02;
        double qDur = 0, sDur = 0;
        if (q > band) { int i = onset; while (i < rIdx && x[i] - b > -band) i++; int a = i; while (i < rIdx && x[i] - b <= 0) i++; qDur = (i - a) * 1000 / fs; }
        if (sDepth > band && r >= 0.05)
        {
            int i = rIdx; while (i < offset && x[i] - b > 0) i++;
            int a = i; while (i < offset + Dsp.Samples(0.02, fs) && i < x.Length && x[i] - b <= 0) i++;
            sDur = (i - a) * 1000 / fs;
        }

        // Positive humps inside the QRS, for rSR' and notched R.
        var humps = new List<(int idx, double h)>();
        int half = Dsp.Samples(0.006, fs);
        for (int i = onset + 1; i < offset; i++)
        {
            double h = x[i] - b;
            if (h < 0.03 || h < x[i - 1] - b || h < x[i + 1] - b) continue;
            bool isMax = true;
            for (int j = Math.Max(onset, i - half); j <= Math.Min(offset, i + half) && isMax; j++) if (x[j] > x[i]) isMax = false;
            if (!isMax) continue;
            if (humps.Count > 0 && i - humps[^1].idx < half) continue;
            humps.Add((i, h));
        }
        // Keep humps separated by a real dip (at least 0.05 mV or a fifth of the smaller).
        var kept = new List<(int idx, double h)>();
        foreach (var hp in humps)
        {
            if (kept.Count == 0) { kept.Add(hp); continue; }
            var prev = kept[^1];
            double dip = double.MaxValue;
            for (int i = prev.idx; i <= hp.idx; i++) dip = Math.Min(dip, x[i] - b);
            double need = Math.Max(0.05, 0.2 * Math.Min(prev.h, hp.h));
            if (Math.Min(prev.h, hp.h) - dip >= need) kept.Add(hp);
            else if (hp.h > prev.h) kept[^1] = hp;
        }
        double firstR = 0, rPrime = 0;
        int notches = Math.Max(0, kept.Count - 1);
        if (kept.Count >= 2)
        {
            double dip = double.MaxValue;
            for (int i = kept[0].idx; i <= kept[^1].idx; i++) dip = Math.Min(dip, x[i] - b);
            if (dip < -band) { firstR = kept[0].h; rPrime = kept[^1].h; }
        }

        double st(int at) => Dsp.Mean(x, at - Dsp.Samples(0.004, fs), at + Dsp.Samples(0.004, fs) + 1) - b;
        int j60 = Math.Min(x.Length - 1, offset + Dsp.Samples(0.06, fs));
        double slope = (st(Math.Min(x.Length - 1, offset + Dsp.Samples(0.08, fs))) - st(Math.Min(x.Length - 1, offset + Dsp.Samples(0.04, fs)))) / 0.04;

        // T asymmetry: time from half height to the peak, over time from the peak back to half height.
        double asym = double.NaN;
        if (Math.Abs(t) > 0.03)
        {
            int a = tPeak, c = tPeak;
            while (a > offset && Math.Abs(x[a] - b) > Math.Abs(t) / 2) a--;
            while (c < x.Length - 1 && Math.Abs(x[c] - b) > Math.Abs(t) / 2) c++;
            if (c > tPeak) asym = (double)(tPeak - a) / (c - tPeak);
        }

        return new LeadMeasurement(name, p, q, qDur, r, sDepth, sDur, rPrime, firstR, t, u, st(offset), st(j60), slope,
            r - Math.Max(q, sDepth), area, asym, notches, st(Math.Min(offset, onset + Dsp.Samples(0.02, fs))));
    }

    private static double Axis(Dictionary<string, LeadMeasurement> leads)
    {
        double? i = leads.TryGetValue("I", out var li) ? li.QrsArea : null;
        double? avf = leads.TryGetValue("aVF", out var lf) ? lf.QrsArea : null;
        if ((i == null || avf == null) && leads.TryGetValue("II", out var l2) && leads.TryGetValue("III", out var l3))
        {
            i ??= l2.QrsArea - l3.QrsArea;
            avf ??= (l2.QrsArea + l3.QrsArea) / 2;
        }
        if (i == null || avf == null) return double.NaN;
        return Math.Atan2(avf.Value, i.Value) * 180 / Math.PI;
    }
}
