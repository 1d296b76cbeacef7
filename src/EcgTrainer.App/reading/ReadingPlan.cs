using EcgTrainer.Platform.Services;
using EcgTrainer.Progress;
using EcgTrainer.Quiz;

namespace EcgTrainer.Reading;

/// <summary>
/// Picks the ECG a reading practice shows next: the practice quiz's Leitner weight of its reading box (missed and
/// long-unread ECGs first), raised for an ECG whose finding is read in a step the student gets wrong often, so weak
/// steps come round sooner. The ECG just read is never drawn again at once.
/// </summary>
public static class ReadingPlan
{
    /// <summary>How much a step read wrong every time multiplies its ECGs' weight (a step always right: 1).</summary>
    public const double WeakStepFactor = 4;

    /// <summary>A step not yet graded counts as read right half the time.</summary>
    private const double UnknownShare = 0.5;

    public static double Weight(int ecg, LeitnerCard? card, long lastReading, IReadOnlyList<StepAccuracy> steps)
    {
        double weakest = 1;
        foreach (var step in (Ecg.CaseLibrary.RhythmOf(ecg)?.KeySteps ?? []).Append(ReadingStep.Diagnosis))
            weakest = Math.Min(weakest, ShareRight(step, steps));
        return PracticePlan.Weight(card, lastReading) * (1 + (WeakStepFactor - 1) * (1 - weakest));
    }

    /// <summary>The share of the recent readings that got <paramref name="step"/> right.</summary>
    public static double ShareRight(ReadingStep step, IReadOnlyList<StepAccuracy> steps)
    {
        foreach (var s in steps)
            if (s.Step == step && s.RecentGraded > 0) return s.RecentShare;
        return UnknownShare;
    }

    public static int Next(IReadOnlyDictionary<int, LeitnerCard> cards, long lastReading, IReadOnlyList<StepAccuracy> steps, int previous, IRandomSource random)
    {
        // Indexes no ECG holds (cases still to come) weigh nothing.
        var weights = new double[Ecg.CaseLibrary.IndexCount];
        double total = 0;
        foreach (int e in Ecg.CaseLibrary.AllEcgs)
        {
            weights[e] = e == previous ? 0 : Weight(e, cards.TryGetValue(e, out var c) ? c : null, lastReading, steps);
            total += weights[e];
        }
        // Two draws make a 62-bit fraction, so a light weight beside heavy ones keeps its chance.
        double pick = ((((long)random.Range(0, int.MaxValue) << 31) | (uint)random.Range(0, int.MaxValue)) / (double)(1L << 62)) * total;
        for (int e = 0; e < weights.Length; e++)
        {
            if (pick < weights[e]) return e;
            pick -= weights[e];
        }
        return Array.FindLastIndex(weights, w => w > 0);
    }
}
