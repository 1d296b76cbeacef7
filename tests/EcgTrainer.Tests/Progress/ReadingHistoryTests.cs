/*
 * Checks how QuizHistory keeps ECG readings beside the quizzes, and how ReadingPlan draws the next
 * ECG from them. The history tests record graded readings into an SQLite file in a temporary
 * folder and compare the step figures and Leitner boxes that come out. The last test needs no
 * file: it gives ReadingPlan made-up step figures and compares weights and draws. Reading cards
 * are separate from quiz cards, and a reading of a recording counts as a reading but gets no card.
 */
using EcgTrainer.Platform.Services;
using EcgTrainer.Progress;
using EcgTrainer.Reading;
using EcgTrainer.Tests.Harness;
using Microsoft.Data.Sqlite;

namespace EcgTrainer.Tests.Progress;

public sealed class ReadingHistoryTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ecgtrainer-tests", Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink sink = new();

    public ReadingHistoryTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    private QuizHistory Open() => new(folder, new Log(sink));

    /// <summary>
    /// Grades go by position to the ReadingStep of the same number, so their order matters: rate
    /// first, axis third, diagnosis sixth. A negative ECG number makes it a recording, which
    /// carries a name instead.
    /// </summary>
    private static FinishedReading Reading(int ecg, params StepGrade[] grades) =>
        new(new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc), ecg < 0 ? ReadingSource.Recording : ReadingSource.Practice, ecg, ecg < 0 ? "100" : "",
            [.. grades.Select((g, i) => ((ReadingStep)i, g))]);

    /// <summary>
    /// One letter per grade lets the calls below be read as a table, with a reading in each row and
    /// a step in each column.
    /// </summary>
    private const StepGrade R = StepGrade.Right, N = StepGrade.Near, W = StepGrade.Wrong, X = StepGrade.NotGraded;

    [Fact]
    public void AHistoryOfTheFirstVersionKeepsItsQuizzesAndTakesReadings()
    {
        string file = Path.Combine(folder, QuizHistory.FileName);
        using (var c = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The tables of schema version 1, with none for readings, so the history has to add
            // what it lacks when it is opened or first records one.
            cmd.CommandText = """
                CREATE TABLE quiz (id INTEGER PRIMARY KEY, finished_utc TEXT NOT NULL, mode INTEGER NOT NULL, score INTEGER NOT NULL, questions INTEGER NOT NULL);
                CREATE TABLE answer (quiz_id INTEGER NOT NULL REFERENCES quiz (id), position INTEGER NOT NULL, ecg INTEGER NOT NULL, answer INTEGER NOT NULL,
                    correct INTEGER NOT NULL, PRIMARY KEY (quiz_id, position));
                CREATE TABLE leitner (ecg INTEGER PRIMARY KEY, box INTEGER NOT NULL, last_quiz INTEGER NOT NULL);
                INSERT INTO quiz VALUES (1, '2026-01-02T10:00:00.0000000Z', 1, 7, 10);
                INSERT INTO answer VALUES (1, 0, 4, 4, 1);
                INSERT INTO leitner VALUES (4, 3, 1);
                PRAGMA user_version = 1;
                """;
            cmd.ExecuteNonQuery();
        }

        var h = Open();
        h.Record(Reading(4, R, R, R, R, R, R));

        var again = Open();
        Assert.Equal([7], again.Scores().Select(s => s.Score));
        Assert.Equal(3, again.Leitner().Cards[4].Box);
        Assert.Equal(1, again.ReadingCount());
        // The faultless reading lifts ECG 4 to box 2 among the readings, while its quiz card stays
        // in box 3.
        Assert.Equal(2, again.ReadingLeitner().Cards[4].Box);
        Assert.Empty(sink.Errors);
    }

    [Fact]
    public void StepAccuracySplitsTheLatestReadingsFromThoseBeforeAndLeavesUngradedStepsOut()
    {
        var h = Open();
        // Oldest first: three readings, then two newer ones.
        h.Record(Reading(1, W, W, W, W, W, W));
        h.Record(Reading(2, W, R, W, R, W, R));
        h.Record(Reading(-1, R, R, X, N, R, X));
        h.Record(Reading(3, R, N, R, R, R, R));
        h.Record(Reading(3, R, R, R, W, R, R));

        // The last two readings are the recent ones, the first three the earlier ones. For
        // intervals that is right and wrong against wrong, right and near: 1 of 2 recently, 1 of 3
        // before, as a near grade counts as graded but not as right.
        var steps = h.StepAccuracy(recent: 2).ToDictionary(s => s.Step);
        Assert.Equal((2, 2, 0, 3, 1), Figures(steps[ReadingStep.Rate]));
        Assert.Equal((2, 1, 1, 3, 2), Figures(steps[ReadingStep.Rhythm]));
        Assert.Equal((2, 2, 0, 2, 0), Figures(steps[ReadingStep.Axis]));        // the recording's axis was not graded
        Assert.Equal((2, 1, 0, 3, 1), Figures(steps[ReadingStep.Intervals]));
        Assert.Equal((2, 2, 0, 2, 1), Figures(steps[ReadingStep.Diagnosis]));   // nor its diagnosis
    }

    private static (int, int, int, int, int) Figures(StepAccuracy s) => (s.RecentGraded, s.RecentRight, s.RecentNear, s.EarlierGraded, s.EarlierRight);

    [Fact]
    public void AReadingBoxRisesWithAFaultlessReadingStaysWithAWrongStepAndFallsWithAWrongDiagnosis()
    {
        var h = Open();
        h.Record(Reading(7, R, R, R, R, R, R));
        h.Record(Reading(7, R, R, R, R, R, N));
        h.Record(Reading(7, R, W, R, R, R, R));
        // The first reading leads to box 2 and the second to 3, since a diagnosis that is only
        // near does not stop the rise; the wrong rhythm then leaves the box at 3.
        Assert.Equal(3, h.ReadingLeitner().Cards[7].Box);
        h.Record(Reading(7, R, R, R, R, R, W));
        // The recording is the fifth reading and raises the last number to 5, but makes no card,
        // so the card of ECG 7 keeps 4.
        h.Record(Reading(-1, W, W, W, W, W, W));
        var (cards, last) = h.ReadingLeitner();
        Assert.Equal(1, cards[7].Box);
        Assert.Equal(4, cards[7].LastQuiz);
        Assert.Equal(5, last);
        Assert.Single(cards);
    }

    [Fact]
    public void AWeakStepWeighsTheEcgsWhoseFindingItReadsAndTheEcgJustReadIsNotDrawnAgain()
    {
        var cards = new Dictionary<int, LeitnerCard>();
        StepAccuracy Steps(ReadingStep s, int right) => new(s, 10, right, 0, 0, 0);
        // ST is right in 0 of 10 recent readings and the other steps in 10 of 10, so just one step
        // is weak.
        var stWeak = Enum.GetValues<ReadingStep>().Select(s => Steps(s, s == ReadingStep.St ? 0 : 10)).ToList();
        // Anterior STEMI is read in the ST step, sinus bradycardia in the rate.
        Assert.Equal(ReadingPlan.WeakStepFactor * ReadingPlan.Weight(1, null, 5, stWeak), ReadingPlan.Weight(22, null, 5, stWeak));
        // With no weak step the two ECGs weigh the same, so the factor above comes from the weak
        // step and not from the ECGs themselves.
        var allRight = Enum.GetValues<ReadingStep>().Select(s => Steps(s, 10)).ToList();
        Assert.Equal(ReadingPlan.Weight(1, null, 5, allRight), ReadingPlan.Weight(22, null, 5, allRight));

        var random = new ScriptedRandom();
        var drawn = Enumerable.Range(0, 400).Select(_ => ReadingPlan.Next(cards, 5, stWeak, previous: 22, random)).ToList();
        Assert.DoesNotContain(22, drawn);
        // Three ECGs stand on either side, so the counts compare their weights fairly. ECG 22 is
        // left out because, as the previous one, it cannot be drawn.
        int stEcgs = drawn.Count(e => e is 23 or 24 or 25);
        int rateEcgs = drawn.Count(e => e is 0 or 1 or 2);
        Assert.True(stEcgs > 2 * rateEcgs, $"{stEcgs} ST against {rateEcgs} rate ECGs");
    }
}
