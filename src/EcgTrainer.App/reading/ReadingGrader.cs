namespace EcgTrainer.Reading;

/// <summary>
/// Grades each step of a reading against its <see cref="ReadingKey"/>. A figure within its tolerance is right and
/// within twice the tolerance near: rate 10 %; PR, QRS and QT 20 ms or 10 %, whichever is larger; axis 15 degrees (or
/// the right quadrant); ST 0.05 mV about the thresholds of a finding. A step of several parts is right when all are,
/// near while fewer than half are wrong, and wrong otherwise.
/// </summary>
public static class ReadingGrader
{
    public const double RateTolerance = 0.10;
    public const double IntervalToleranceMs = 20;
    public const double IntervalTolerance = 0.10;
    public const double AxisToleranceDegrees = 15;
    public const double StToleranceMv = 0.05;

    /// <summary>A lead shows ST elevation from 0.1 mV, depression from 0.05 mV, an inverted T from -0.1 mV.</summary>
    public const double StElevationMv = 0.10, StDepressionMv = 0.05, TInversionMv = 0.10;

    /// <summary>A rate of a few beats per minute is never graded finer than one beat (asystole's 0 included).</summary>
    private const double MinRateTolerance = 1;

    public static IReadOnlyList<StepResult> GradeAll(ReadingAnswers answers, ReadingKey key) =>
        [.. Enum.GetValues<ReadingStep>().Select(s => Grade(s, answers, key))];

    public static StepResult Grade(ReadingStep step, ReadingAnswers answers, ReadingKey key)
    {
        ArgumentNullException.ThrowIfNull(answers);
        ArgumentNullException.ThrowIfNull(key);
        PartResult[] parts = step switch
        {
            ReadingStep.Rate => [new(ReadingPart.Rate, Figure(answers.RatePerMinute, key.Rate, Math.Max(MinRateTolerance, RateTolerance * key.Rate)))],
            ReadingStep.Rhythm =>
            [
                new(ReadingPart.Regularity, Choice(answers.Regular, key.Regular)),
                new(ReadingPart.PBeforeQrs, Choice(answers.PBeforeEveryQrs, key.PBeforeEveryQrs)),
                new(ReadingPart.Atrial, key.Atrial.Count == 0 ? StepGrade.NotGraded : answers.Atrial is { } k && key.Atrial.Contains(k) ? StepGrade.Right : StepGrade.Wrong),
            ],
            ReadingStep.Axis => [new(ReadingPart.Axis, Axis(answers, key.Axis))],
            ReadingStep.Intervals =>
            [
                new(ReadingPart.Pr, Pr(answers.PrMs, key)),
                new(ReadingPart.Qrs, Interval(answers.QrsMs, key.Qrs, key.Summary.Measurable)),
                new(ReadingPart.Qt, Interval(answers.QtMs, key.Qt, key.Summary.Measurable)),
            ],
            ReadingStep.St => [.. Territory.All.Select((t, i) => new PartResult(t.Part, TerritoryGrade(t, answers.St[i], answers.TInverted[i], key)))],
            ReadingStep.Diagnosis => [new(ReadingPart.Diagnosis, Diagnosis(answers.Diagnoses, key.Diagnoses))],
            _ => throw new ArgumentOutOfRangeException(nameof(step)),
        };
        return new StepResult(step, Combine(parts), parts);
    }

    /// <summary>The tolerance of an interval of <paramref name="ms"/>.</summary>
    public static double IntervalToleranceOf(double ms) => Math.Max(IntervalToleranceMs, IntervalTolerance * ms);

    private static StepGrade Combine(PartResult[] parts)
    {
        int graded = 0, wrong = 0, near = 0;
        foreach (var p in parts)
        {
            if (p.Grade == StepGrade.NotGraded) continue;
            graded++;
            if (p.Grade == StepGrade.Wrong) wrong++;
            if (p.Grade == StepGrade.Near) near++;
        }
        if (graded == 0) return StepGrade.NotGraded;
        if (wrong == 0 && near == 0) return StepGrade.Right;
        return 2 * wrong < graded ? StepGrade.Near : StepGrade.Wrong;
    }

    private static StepGrade Figure(double? answer, double truth, double tolerance)
    {
        if (!double.IsFinite(truth)) return StepGrade.NotGraded;
        if (answer is not { } v || !double.IsFinite(v)) return StepGrade.Wrong;
        double off = Math.Abs(v - truth);
        return off <= tolerance ? StepGrade.Right : off <= 2 * tolerance ? StepGrade.Near : StepGrade.Wrong;
    }

    private static StepGrade Choice(bool? answer, bool? truth) =>
        truth is not { } t ? StepGrade.NotGraded : answer == t ? StepGrade.Right : StepGrade.Wrong;

    // Without a QRS to measure (fibrillation, asystole) "none" is the right answer; a measurable record that still
    // lacks the figure gives nothing to check.
    private static StepGrade Interval(double? answer, double truth, bool measurable)
    {
        if (double.IsFinite(truth)) return Figure(answer, truth, IntervalToleranceOf(truth));
        if (measurable) return StepGrade.NotGraded;
        return answer is null ? StepGrade.Right : StepGrade.Wrong;
    }

    private static StepGrade Pr(double? answer, ReadingKey key)
    {
        // P waves the record should have but whose PR was not measured leave nothing to check.
        if (!double.IsFinite(key.Pr) && key.PBeforeEveryQrs == true && key.Summary.Measurable) return StepGrade.NotGraded;
        if (answer is not { } v) return key.NoPrAccepted || key.PrVariable ? StepGrade.Right : StepGrade.Wrong;
        if (key.PrVariable && key.PrRange is var (lo, hi) && double.IsFinite(lo))
        {
            // A PR that changes beat by beat: any PR the strip shows is a true reading of one beat.
            double tol = IntervalToleranceOf(hi);
            return v >= lo - tol && v <= hi + tol ? StepGrade.Right : v >= lo - 2 * tol && v <= hi + 2 * tol ? StepGrade.Near : StepGrade.Wrong;
        }
        return double.IsFinite(key.Pr) ? Figure(v, key.Pr, IntervalToleranceOf(key.Pr)) : StepGrade.Wrong;
    }

    private static StepGrade Axis(ReadingAnswers answers, double truth)
    {
        if (!double.IsFinite(truth)) return StepGrade.NotGraded;
        if (answers.AxisDegrees is { } degrees && double.IsFinite(degrees))
        {
            double off = AngleBetween(degrees, truth);
            if (off <= AxisToleranceDegrees) return StepGrade.Right;
            return off <= 2 * AxisToleranceDegrees || QuadrantOf(degrees) == QuadrantOf(truth) ? StepGrade.Near : StepGrade.Wrong;
        }
        if (answers.AxisQuadrant is not { } q) return StepGrade.Wrong;
        if (q == QuadrantOf(truth)) return StepGrade.Right;
        // An axis within the tolerance of a quadrant's border is read near from the quadrant beside it.
        return DistanceToQuadrant(truth, q) <= AxisToleranceDegrees ? StepGrade.Near : StepGrade.Wrong;
    }

    /// <summary>The quadrant an axis lies in (a border angle goes to the quadrant anticlockwise of it, as I and aVF's signs of zero do).</summary>
    public static AxisQuadrant QuadrantOf(double degrees)
    {
        double a = Normalise(degrees);
        return a >= 0 ? (a <= 90 ? AxisQuadrant.Normal : AxisQuadrant.Right) : (a >= -90 ? AxisQuadrant.Left : AxisQuadrant.Extreme);
    }

    /// <summary>The quadrant's range of angles, lower bound first.</summary>
    public static (double From, double To) RangeOf(AxisQuadrant q) => q switch
    {
        AxisQuadrant.Normal => (0, 90),
        AxisQuadrant.Left => (-90, 0),
        AxisQuadrant.Right => (90, 180),
        _ => (-180, -90),
    };

    private static double DistanceToQuadrant(double degrees, AxisQuadrant q)
    {
        var (from, to) = RangeOf(q);
        double a = Normalise(degrees);
        if (a >= from && a <= to) return 0;
        return Math.Min(AngleBetween(a, from), AngleBetween(a, to));
    }

    /// <summary>The angle in (-180, 180].</summary>
    private static double Normalise(double degrees)
    {
        double a = degrees % 360;
        if (a > 180) a -= 360;
        if (a <= -180) a += 360;
        return a;
    }

    private static double AngleBetween(double a, double b) => Math.Abs(Normalise(a - b));

    private static StepGrade TerritoryGrade(Territory t, StChange? st, bool tInverted, ReadingKey key)
    {
        var stValues = t.Leads.Where(key.St.ContainsKey).Select(l => key.St[l]).ToArray();
        if (stValues.Length == 0) return StepGrade.NotGraded;
        var stGrade = st is not { } answer ? StepGrade.Wrong
            : answer == Classify(stValues, 0) ? StepGrade.Right
            : WithinTolerance(stValues, answer) ? StepGrade.Near : StepGrade.Wrong;
        var tValues = t.Leads.Where(key.T.ContainsKey).Select(l => key.T[l]).ToArray();
        if (tValues.Length == 0) return stGrade;
        var tGrade = tInverted == Inverted(tValues, 0) ? StepGrade.Right
            : tInverted == Inverted(tValues, -StToleranceMv) || tInverted == Inverted(tValues, StToleranceMv) ? StepGrade.Near : StepGrade.Wrong;
        return (StepGrade)Math.Min((int)stGrade, (int)tGrade);
    }

    /// <summary>The territory's ST finding: what at least two of its leads show (all of them where it has fewer), elevation first.</summary>
    public static StChange Classify(IReadOnlyList<double> st, double shift)
    {
        int needed = Math.Min(2, st.Count), up = 0, down = 0;
        foreach (double v in st)
        {
            if (v + shift >= StElevationMv) up++;
            if (v + shift <= -StDepressionMv) down++;
        }
        return up >= needed ? StChange.Elevated : down >= needed ? StChange.Depressed : StChange.Normal;
    }

    /// <summary>The territory's T waves are inverted: at least two of its leads (all where fewer) at -0.1 mV or lower.</summary>
    public static bool Inverted(IReadOnlyList<double> t, double shift)
    {
        int needed = Math.Min(2, t.Count), n = 0;
        foreach (double v in t)
            if (v + shift <= -TInversionMv) n++;
        return n >= needed;
    }

    // A borderline ST: the answer is the finding once the leads move by less than the tolerance, up or down.
    private static bool WithinTolerance(double[] st, StChange answer)
    {
        const int Steps = 5;
        for (int k = 1; k <= Steps; k++)
        {
            double shift = StToleranceMv * (k - 0.001) / Steps;
            if (Classify(st, shift) == answer || Classify(st, -shift) == answer) return true;
        }
        return false;
    }

    private static StepGrade Diagnosis(IReadOnlyList<int> named, IReadOnlyList<int> truth)
    {
        if (truth.Count == 0) return StepGrade.NotGraded;
        bool hit = named.Any(truth.Contains);
        if (!hit) return StepGrade.Wrong;
        return named.All(truth.Contains) ? StepGrade.Right : StepGrade.Near;
    }
}
