/*
 * Checks that QuizHistory keeps finished quizzes in its folder, derives scores, accuracy per ECG
 * and Leitner boxes from them, and recovers from a damaged file. The test framework builds a new
 * instance for each test case, and with it an empty folder that Dispose deletes. Open creates
 * another QuizHistory on that folder, which stands for a restart, and the shared log sink gathers
 * the errors of every opening.
 */
using EcgTrainer.Platform.Services;
using EcgTrainer.Progress;

namespace EcgTrainer.Tests.Progress;

public sealed class QuizHistoryTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ecgtrainer-tests", Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink sink = new();

    public QuizHistoryTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private QuizHistory Open() => new(folder, new Log(sink));

    /// <summary>
    /// A wrong answer is stored as ECG 0, so a question marked wrong should be about some other
    /// ECG. The day has to exist in the month, or DateTime throws.
    /// </summary>
    private static FinishedQuiz Quiz(int day, QuizMode mode, params (int Ecg, bool Right)[] questions) =>
        new(new DateTime(2026, 3, day, 10, 0, 0, DateTimeKind.Utc), mode, [.. questions.Select(q => new AnsweredQuestion(q.Ecg, q.Right ? q.Ecg : 0, q.Right))]);

    [Fact]
    public void StoredQuizzesComeBackAfterReopeningWithPerEcgFiguresAndBoxes()
    {
        var h = Open();
        h.Record(Quiz(1, QuizMode.Standard, (3, true), (5, false), (3, true)));
        h.Record(Quiz(2, QuizMode.Practice, (5, false), (7, true), (3, true), (3, true), (3, true), (3, true)));
        h.Record(Quiz(3, QuizMode.Practice, (7, false), (9, true)));

        var again = Open();
        var scores = again.Scores();
        Assert.Equal([2, 5, 1], scores.Select(s => s.Score));
        Assert.Equal([QuizMode.Standard, QuizMode.Practice, QuizMode.Practice], scores.Select(s => s.Mode));
        Assert.Equal(new DateTime(2026, 3, 2, 10, 0, 0, DateTimeKind.Utc), scores[1].FinishedUtc);

        // Most missed first; equal misses by the lower share right.
        Assert.Equal([(5, 2, 0), (7, 2, 1), (3, 6, 6), (9, 1, 1)], again.Accuracy().Select(a => (a.Ecg, a.Asked, a.Right)));

        // One right answer puts ECG 9 in box 2, while ECG 7 is back in box 1 after a right and a
        // wrong one.
        var (cards, last) = again.Leitner();
        Assert.Equal(scores[^1].Id, last);
        Assert.Equal(QuizHistory.TopBox, cards[3].Box); // six right answers, capped
        Assert.Equal(1, cards[5].Box);
        Assert.Equal(1, cards[7].Box);                   // right, then wrong
        Assert.Equal(2, cards[9].Box);
        Assert.Equal(scores[1].Id, cards[3].LastQuiz);
        Assert.Empty(sink.Errors);
    }

    public static TheoryData<string, byte[]> Damage => new()
    {
        { "not a database", "settings, not a database\n"u8.ToArray() },
        { "a database whose pages were overwritten", [] },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedDatabaseIsMovedAsideWithOneErrorLineAndAFreshOneStarted(string what, byte[] content)
    {
        string file = Path.Combine(folder, QuizHistory.FileName);
        // Empty content marks the second case, whose bytes are built here: a real history is
        // written, then overwritten from byte 4096 on, leaving its start intact. It needs enough
        // quizzes to be longer than that. The days wrap after 28 to stay valid dates.
        if (content.Length == 0)
        {
            var h = Open();
            for (int i = 0; i < 40; i++) h.Record(Quiz(1 + i % 28, QuizMode.Standard, [.. Enumerable.Range(0, 10).Select(e => (e, e % 2 == 0))]));
            content = File.ReadAllBytes(file);
            for (int k = 4096; k < content.Length; k++) content[k] = 0x5A;
        }
        File.WriteAllBytes(file, content);

        var fresh = Open();
        var error = Assert.Single(sink.Errors);
        Assert.Contains("damaged", error);
        Assert.Equal(content, File.ReadAllBytes(file + ".damaged"));
        fresh.Record(Quiz(4, QuizMode.Practice, (1, true)));
        // Opening once more finds the new quiz and logs nothing further, so the sink still holds
        // one error below.
        Assert.Equal([1], Open().Scores().Select(s => s.Score));
        Assert.True(sink.Errors.Count() == 1, what);
    }
}
