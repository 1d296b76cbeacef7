/*
 * Checks QuizHistory against real SQLite files: the figures it works out from stored quizzes, and
 * how it treats a file that is damaged, newer, locked or no ordinary file at all. Each test class
 * makes its own temporary folder, hands it to the QuizHistory constructor and deletes it in
 * Dispose. Several tests record quizzes or prepare the file by hand, then open another QuizHistory
 * on the same folder, so that the results come from disk and not from the first object's memory.
 * Failures show as false from Record and as lines in the MemoryLogSink, which the tests count so
 * that a fault is reported just once.
 */
using EcgTrainer.Platform.Services;
using EcgTrainer.Progress;

namespace EcgTrainer.Tests.Progress;

public sealed class QuizHistoryTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ecgtrainer-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Shared by the histories one test opens, so error lines add up over reopenings and a single
    /// assert covers them together.
    /// </summary>
    private readonly MemoryLogSink sink = new();

    public QuizHistoryTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private QuizHistory Open() => new(folder, new Log(sink));

    /// <summary>
    /// A right answer is stored as the ECG's own number and a wrong one as 0, so pass ECG 0 only as
    /// right. The month is March: a day outside 1 to 31 makes the DateTime constructor throw.
    /// </summary>
    private static FinishedQuiz Quiz(int day, QuizMode mode, params (int Ecg, bool Right)[] questions) =>
        new(new DateTime(2026, 3, day, 10, 0, 0, DateTimeKind.Utc), mode, [.. questions.Select(q => new AnsweredQuestion(q.Ecg, q.Right ? q.Ecg : 0, q.Right))]);

    [Fact]
    public void StoredQuizzesComeBackAfterReopeningWithPerEcgFiguresAndBoxes()
    {
        var h = Open();
        h.Record(Quiz(1, QuizMode.Standard, (3, true), (5, false), (3, true)));
        // ECG 3 was right twice in the quiz before and is right four times here, which gives the 6
        // of 6 below and enough rises to reach the top box.
        h.Record(Quiz(2, QuizMode.Practice, (5, false), (7, true), (3, true), (3, true), (3, true), (3, true)));
        h.Record(Quiz(3, QuizMode.Practice, (7, false), (9, true)));

        var again = Open();
        var scores = again.Scores();
        Assert.Equal([2, 5, 1], scores.Select(s => s.Score));
        Assert.Equal([QuizMode.Standard, QuizMode.Practice, QuizMode.Practice], scores.Select(s => s.Mode));
        Assert.Equal(new DateTime(2026, 3, 2, 10, 0, 0, DateTimeKind.Utc), scores[1].FinishedUtc);

        // Most missed first; equal misses by the lower share right.
        Assert.Equal([(5, 2, 0), (7, 2, 1), (3, 6, 6), (9, 1, 1)], again.Accuracy().Select(a => (a.Ecg, a.Asked, a.Right)));

        // A first right answer puts a card in box 2 (ECG 9) and a first wrong one in box 1 (ECG
        // 5); ECG 7 goes to 2 and back to 1.
        var (cards, last) = again.Leitner();
        Assert.Equal(scores[^1].Id, last);
        Assert.Equal(QuizHistory.TopBox, cards[3].Box); // six right answers, capped
        Assert.Equal(1, cards[5].Box);
        Assert.Equal(1, cards[7].Box);                   // right, then wrong
        Assert.Equal(2, cards[9].Box);
        // LastQuiz is the id of the latest quiz that asked the ECG. The third quiz did not ask ECG
        // 3, so the second one's id stays.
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
        // Empty content is the sign to build the damage here: a real history is filled, read back
        // as bytes and then spoiled.
        if (content.Length == 0)
        {
            var h = Open();
            // Forty quizzes of ten answers make the file longer than the 4096 bytes spared below.
            // The day runs from 1 to 28 and starts over, so it is valid in March.
            for (int i = 0; i < 40; i++) h.Record(Quiz(1 + i % 28, QuizMode.Standard, [.. Enumerable.Range(0, 10).Select(e => (e, e % 2 == 0))]));
            content = File.ReadAllBytes(file);
            // The first 4096 bytes stay, SQLite's header among them, so the file still looks like
            // a database and the damage lies behind that.
            for (int k = 4096; k < content.Length; k++) content[k] = 0x5A;
        }
        File.WriteAllBytes(file, content);

        var fresh = Open();
        var error = Assert.Single(sink.Errors);
        Assert.Contains("damaged", error);
        // The file moved aside must hold the damaged bytes unchanged, so that the student's old
        // data is not lost.
        Assert.Equal(content, File.ReadAllBytes(file + ".damaged"));
        fresh.Record(Quiz(4, QuizMode.Practice, (1, true)));
        Assert.Equal([1], Open().Scores().Select(s => s.Score));
        // Still one line after a further opening: the fresh database must not be taken for a
        // damaged one too.
        Assert.True(sink.Errors.Count() == 1, what);
    }
}

/// <summary>A history this version cannot fully use is kept as it is and read as far as it goes; a locked one never holds up the window.</summary>
public sealed class QuizHistoryKeptTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ecgtrainer-tests", Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink sink = new();

    public QuizHistoryKeptTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // Pooled connections keep the file open after they are disposed, and Windows refuses to
        // delete an open file.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Hides the File class inside this type, which is why the tests here write System.IO.File in
    /// full.
    /// </summary>
    private string File => Path.Combine(folder, QuizHistory.FileName);

    /// <summary>
    /// The ECG number is the position in the list; 99 serves as the wrong answer because it equals
    /// no position in these short lists.
    /// </summary>
    private static FinishedQuiz Quiz(params bool[] right) =>
        new(new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc), QuizMode.Standard, [.. right.Select((r, i) => new AnsweredQuestion(i, r ? i : 99, r))]);

    /// <summary>
    /// Without pooling, disposing the connection really closes it and gives up its locks, so a
    /// change made by hand does not get in the way of the history opened next.
    /// </summary>
    private Microsoft.Data.Sqlite.SqliteConnection Connect()
    {
        var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={File};Pooling=False");
        c.Open();
        return c;
    }

    private void Sql(string sql)
    {
        using var c = Connect();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    // Going back to an older version must not look like a lost history.
    [Fact]
    public void ANewerSchemaIsReadButNeverChangedOrMovedAside()
    {
        Assert.True(new QuizHistory(folder, new Log(sink)).Record(Quiz(true, false, true)));
        Sql("PRAGMA user_version = 99");
        // Read after the version was raised, so the comparison covers just the opening, the
        // reading and the refused write.
        byte[] before = System.IO.File.ReadAllBytes(File);

        var h = new QuizHistory(folder, new Log(sink));
        Assert.True(h.NewerVersion);
        Assert.Contains("newer version", Assert.Single(sink.Errors));
        Assert.Equal([2], h.Scores().Select(s => s.Score));
        Assert.False(h.Record(Quiz(true)));
        Assert.Equal(before, System.IO.File.ReadAllBytes(File));
        Assert.False(System.IO.File.Exists(File + ".damaged"));
    }

    // Rows written by hand or another program: NULLs and numbers past 32 bits are skipped with one line, the rest is read.
    [Fact]
    public void BadRowsAreSkippedWithOneLineAndTheRestIsRead()
    {
        // The columns lack NOT NULL so that the bad rows can go in. Quiz 2 has no time, quiz 3 a
        // score of 2 to the power of 40, and quiz 4 has 12 points from 10 questions, which leaves
        // quizzes 1 and 5 with scores 7 and 6.
        Sql("""
            CREATE TABLE quiz (id INTEGER PRIMARY KEY, finished_utc TEXT, mode INTEGER, score INTEGER, questions INTEGER);
            CREATE TABLE answer (quiz_id INTEGER, position INTEGER, ecg INTEGER, answer INTEGER, correct INTEGER, PRIMARY KEY (quiz_id, position));
            CREATE TABLE leitner (ecg INTEGER PRIMARY KEY, box INTEGER, last_quiz INTEGER);
            PRAGMA user_version = 1;
            INSERT INTO quiz VALUES (1, '2026-03-01T10:00:00Z', 0, 7, 10), (2, NULL, 0, 5, 10), (3, '2026-03-02T10:00:00Z', 0, 1099511627776, 10),
                (4, '2026-03-03T10:00:00Z', 0, 12, 10), (5, '2026-03-04T10:00:00Z', 1, 6, 10);
            INSERT INTO answer VALUES (1, 0, 3, 3, 1), (1, 1, NULL, 4, 0), (5, 0, 3, 1, 0);
            """);
        var h = new QuizHistory(folder, new Log(sink));
        // Opening alone reports nothing; the line comes with the read that skips the rows.
        Assert.Empty(sink.Errors);
        Assert.Equal([7, 6], h.Scores().Select(s => s.Score));
        Assert.Contains("3 rows", Assert.Single(sink.Errors));
        // The answer without an ECG number drops out, so ECG 3 is asked twice and right once. This
        // read adds a line of its own, the second.
        Assert.Equal([(3, 2, 1)], h.Accuracy().Select(a => (a.Ecg, a.Asked, a.Right)));
        Assert.Equal(2, sink.Errors.Count());
        Assert.True(h.Record(Quiz(true)));
    }

    // Another process holds the database: the write gives up after a second, not after half a minute, and says so.
    [Fact]
    public void ALockedDatabaseFailsTheWriteSoonWithALine()
    {
        // Opened before the lock is taken, so that only the write meets it.
        var h = new QuizHistory(folder, new Log(sink));
        using var holder = Connect();
        using (var cmd = holder.CreateCommand())
        {
            cmd.CommandText = "BEGIN EXCLUSIVE";
            cmd.ExecuteNonQuery();
        }
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Assert.False(h.Record(Quiz(true)));
        // Ten seconds give a slow machine room beyond the one-second wait and still catch a wait
        // of half a minute.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), $"the write waited {watch.Elapsed}");
        Assert.Contains("locked", Assert.Single(sink.Errors));
    }
}

/// <summary>
/// Covers paths that hold something other than a filled database file. It needs no constructor, as
/// CreateTempSubdirectory creates the uniquely named folder at once.
/// </summary>
public sealed class QuizHistoryFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("ecgtrainer-history-file-").FullName;

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    // What lies under the history's name is never opened if it reports no length: a pipe held the first quiz for ever.
    [Theory]
    [InlineData("pipe")]
    [InlineData("link to /dev/zero")]
    [InlineData("link to nothing")]
    public async Task ANameThatIsNoFileIsMovedAsideAndAFreshHistoryStarted(string kind)
    {
        string file = Path.Combine(folder, QuizHistory.FileName);
        // Opening a pipe for reading blocks until a writer comes, /dev/zero delivers bytes without
        // end, and the last link points to a name that is never created.
        switch (kind)
        {
            case "pipe": EcgTrainer.Tests.Platform.Pipes.Make(file); break;
            case "link to /dev/zero": File.CreateSymbolicLink(file, "/dev/zero"); break;
            default: File.CreateSymbolicLink(file, Path.Combine(folder, "gone")); break;
        }
        var sink = new MemoryLogSink();
        // A hang is a time-out here, not a test run that never ends.
        var h = await Task.Run(() => new QuizHistory(folder, new Log(sink))).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Contains("moved to " + file + ".damaged", Assert.Single(sink.Errors));
        Assert.True(h.Record(new FinishedQuiz(DateTime.UnixEpoch, QuizMode.Standard, [new AnsweredQuestion(1, 1, true)])));
        Assert.Equal([1], h.Scores().Select(s => s.Score));
    }

    // An empty file (as a lock taken before the first quiz leaves one) is what SQLite makes a new database of: no damage.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEmptyFileIsANewHistoryNotADamagedOne(bool link)
    {
        string file = Path.Combine(folder, QuizHistory.FileName);
        // With a link, the empty file is its target: a link to an ordinary file must be followed,
        // not moved aside like those in the test above.
        File.WriteAllBytes(link ? file + ".target" : file, []);
        if (link) File.CreateSymbolicLink(file, file + ".target");
        var sink = new MemoryLogSink();
        var h = new QuizHistory(folder, new Log(sink));
        Assert.True(h.Record(new FinishedQuiz(DateTime.UnixEpoch, QuizMode.Standard, [new AnsweredQuestion(1, 1, true)])));
        Assert.Equal([1], new QuizHistory(folder, new Log(sink)).Scores().Select(s => s.Score));
        Assert.Empty(sink.Errors);
        Assert.False(File.Exists(file + ".damaged"));
    }
}
