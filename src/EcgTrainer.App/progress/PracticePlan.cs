using EcgTrainer.Platform.Services;
using EcgTrainer.Quiz;

namespace EcgTrainer.Progress;

/// <summary>
/// Draws a practice quiz: ten different ECGs, each drawn with a weight that doubles for every Leitner box below the
/// top and grows with the quizzes since it was last asked, so missed and long-unseen ECGs come up first. An ECG never
/// asked counts as below the first box and as unseen since before the first quiz.
/// </summary>
public static class PracticePlan
{
    /// <summary>ECG index pairs where one record shows both findings (Mobitz II with RBBB, torsades with long QT).</summary>
    private static readonly (int Ecg, int AlsoRight)[] TwoFindings = [(11, 13), (18, 28)];

    public static int[] AlsoRight(int ecg) => [.. TwoFindings.Where(p => p.Ecg == ecg).Select(p => p.AlsoRight)];

    public static long Weight(LeitnerCard? card, long lastQuiz) => card is { } c
        ? (1L << (QuizHistory.TopBox - Math.Clamp(c.Box, 1, QuizHistory.TopBox))) * (1 + Math.Max(0, lastQuiz - c.LastQuiz))
        : (1L << QuizHistory.TopBox) * (2 + lastQuiz);

    /// <summary>The ten ECG indexes of a practice quiz, without repeats.</summary>
    public static List<int> Draw(IReadOnlyDictionary<int, LeitnerCard> cards, long lastQuiz, IRandomSource random)
    {
        var pool = Ecg.CaseLibrary.AllEcgs.ToList();
        var chosen = new List<int>(Quizz.QuestionCount);
        while (chosen.Count < Quizz.QuestionCount)
        {
            var weights = pool.Select(e => Weight(cards.TryGetValue(e, out var c) ? c : null, lastQuiz)).ToList();
            long total = weights.Sum();
            // Two draws make a 62-bit pick, so heavy weights are not cut short by the 31-bit range.
            long pick = (((long)random.Range(0, int.MaxValue) << 31) | (uint)random.Range(0, int.MaxValue)) % total;
            int i = 0;
            for (; pick >= weights[i]; i++) pick -= weights[i];
            chosen.Add(pool[i]);
            pool.RemoveAt(i);
        }
        return chosen;
    }

    /// <summary>The questions of a practice quiz, each with its fresh variant and the findings its record also shows.</summary>
    public static List<Question> Questions(IReadOnlyDictionary<int, LeitnerCard> cards, long lastQuiz, IRandomSource random, ILog log) =>
        [.. Draw(cards, lastQuiz, random).Select(e => new Question(e)
        {
            alsoRight = AlsoRight(e),
            variant = new PracticeVariant(e, ((ulong)(uint)random.Range(0, int.MaxValue) << 32) | (uint)random.Range(0, int.MaxValue), log),
        })];
}
