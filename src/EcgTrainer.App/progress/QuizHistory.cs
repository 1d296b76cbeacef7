using System.Globalization;
using EcgTrainer.Platform.Services;
using EcgTrainer.Reading;
using Microsoft.Data.Sqlite;

namespace EcgTrainer.Progress;

/// <summary>How a quiz was started.</summary>
public enum QuizMode
{
    Standard = 0,
    Practice = 1,
}

/// <summary>One question of a finished quiz: the ECG asked, the ECG index answered and whether that counted as right.</summary>
public readonly record struct AnsweredQuestion(int Ecg, int Answer, bool Correct);

/// <summary>A finished quiz or reading waiting to go into the history.</summary>
public interface IFinishedWork
{
    /// <summary>Stores it, all or nothing; false when it could not be stored.</summary>
    bool StoreIn(QuizHistory history);

    /// <summary>The text key of the message that says it could not be saved.</summary>
    string SaveFailedKey { get; }
}

/// <summary>A finished quiz as it is stored.</summary>
public sealed record FinishedQuiz(DateTime FinishedUtc, QuizMode Mode, IReadOnlyList<AnsweredQuestion> Questions) : IFinishedWork
{
    public int Score => Questions.Count(q => q.Correct);

    public bool StoreIn(QuizHistory history) => history.Record(this);

    public string SaveFailedKey => Quiz.Quizz_Data_Manager.SaveFailedKey;
}

/// <summary>One stored quiz's score, in the order they finished.</summary>
public readonly record struct QuizScore(long Id, DateTime FinishedUtc, QuizMode Mode, int Score, int Questions);

/// <summary>How often an ECG was asked and answered right, over every stored quiz.</summary>
public readonly record struct EcgAccuracy(int Ecg, int Asked, int Right)
{
    public int Missed => Asked - Right;
    public double Share => Asked == 0 ? 0 : (double)Right / Asked;
}

/// <summary>What a reading was made of.</summary>
public enum ReadingSource
{
    Teaching = 0,
    Practice = 1,
    Recording = 2,
}

/// <summary>A finished reading as it is stored: the ECG read (-1 for a recording, named by <paramref name="Record"/>) and each step's grade.</summary>
public sealed record FinishedReading(DateTime FinishedUtc, ReadingSource Source, int Ecg, string Record, IReadOnlyList<(ReadingStep Step, StepGrade Grade)> Steps) : IFinishedWork
{
    public bool StoreIn(QuizHistory history) => history.Record(this);

    public string SaveFailedKey => Quiz.Quizz_Data_Manager.ReadingSaveFailedKey;
}

/// <summary>A step's grades over the latest readings that graded it, and over those before them.</summary>
public readonly record struct StepAccuracy(ReadingStep Step, int RecentGraded, int RecentRight, int RecentNear, int EarlierGraded, int EarlierRight)
{
    public double RecentShare => RecentGraded == 0 ? 0 : (double)RecentRight / RecentGraded;
    public double EarlierShare => EarlierGraded == 0 ? 0 : (double)EarlierRight / EarlierGraded;
}

/// <summary>An ECG's Leitner box (1 to <see cref="QuizHistory.TopBox"/>) and the number of the last quiz that asked it.</summary>
public readonly record struct LeitnerCard(int Ecg, int Box, long LastQuiz);

/// <summary>
/// Every finished quiz in an SQLite database in the data folder, one transaction each, so a crash mid-write loses
/// nothing stored before. Per-ECG figures are queries over the stored answers; each ECG's Leitner box moves in the
/// same transaction (up one for a right answer, back to the first for a wrong one). A database that cannot be opened
/// or read as one is moved aside with one error line and a fresh one started, so no history is silently lost. One
/// written by a newer version of the app is read but never changed (going back a version must not look like a lost
/// history), rows with values this version cannot take are skipped with one line, and a database another process holds
/// locked is waited for a second at most: the write fails, and its caller may try again.
/// </summary>
public sealed class QuizHistory
{
    public const string FileName = "quiz_history.db";
    public const int TopBox = 5;
    // 2 added the readings; a version 1 file gains their tables and keeps its quizzes.
    private const int SchemaVersion = 2;

    // Seconds a command waits for a lock another process holds; the default 30 froze the quiz that waited.
    private const int BusySeconds = 1;

    private readonly string file;
    private readonly ILog log;
    private bool usable = true;

    public QuizHistory(string dataFolder, ILog log)
    {
        file = Path.Combine(dataFolder, FileName);
        this.log = log;
        // SQLite would wait forever on a pipe under the name, and read a device as a file: a name that reports no
        // length is moved aside before it is opened. An empty regular file is what SQLite starts a new database in.
        if ((File.Exists(file) || new FileInfo(file).LinkTarget is not null) && ReportsNoLength(file) && !BoundedFile.IsEmptyRegularFile(file))
            MoveAside(new SqliteException("it is empty or no regular file", 26));
        Run(c =>
        {
            long version = Scalar(c, null, "PRAGMA user_version");
            if (version > SchemaVersion)
            {
                CheckSound(c);
                NewerVersion = true;
                log.Error($"Quiz history {file} was written by a newer version of this app (schema {version}, this one knows {SchemaVersion}); it is shown but not changed");
                return;
            }
            Create(c);
        }, "opened", retryOnDamage: true);
    }

    public string FilePath => file;

    /// <summary>Whether the database comes from a newer version of the app: it is read, and nothing is written to it.</summary>
    public bool NewerVersion { get; private set; }

    /// <summary>
    /// Stores a finished quiz with its answers and moves the Leitner boxes, all or nothing; false (with an error line)
    /// if it could not be stored, as when another process holds the database or it is a newer version's.
    /// </summary>
    public bool Record(FinishedQuiz quiz) => !NewerVersion && Run(c =>
    {
        using var tx = c.BeginTransaction();
        long id = Scalar(c, tx, "INSERT INTO quiz (finished_utc, mode, score, questions) VALUES ($t, $m, $s, $n); SELECT last_insert_rowid();",
            ("$t", quiz.FinishedUtc.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture)), ("$m", (int)quiz.Mode), ("$s", quiz.Score), ("$n", quiz.Questions.Count));
        for (int p = 0; p < quiz.Questions.Count; p++)
        {
            var q = quiz.Questions[p];
            Execute(c, tx, "INSERT INTO answer (quiz_id, position, ecg, answer, correct) VALUES ($q, $p, $e, $a, $c)",
                ("$q", id), ("$p", p), ("$e", q.Ecg), ("$a", q.Answer), ("$c", q.Correct ? 1 : 0));
            // An ECG asked twice in one quiz moves by each answer in turn.
            Execute(c, tx, """
                INSERT INTO leitner (ecg, box, last_quiz) VALUES ($e, CASE WHEN $c = 1 THEN 2 ELSE 1 END, $q)
                ON CONFLICT (ecg) DO UPDATE SET box = CASE WHEN $c = 1 THEN min(box + 1, $top) ELSE 1 END, last_quiz = $q
                """, ("$e", q.Ecg), ("$c", q.Correct ? 1 : 0), ("$q", id), ("$top", TopBox));
        }
        tx.Commit();
    }, "written", retryOnDamage: true);

    /// <summary>Every stored quiz's score, oldest first.</summary>
    public IReadOnlyList<QuizScore> Scores()
    {
        var list = new List<QuizScore>();
        Run(c => ReadScores(c, list), "read");
        return list;
    }

    private void ReadScores(SqliteConnection c, List<QuizScore> list) =>
        Read(c, "SELECT id, finished_utc, mode, score, questions FROM quiz ORDER BY id", r =>
        {
            var score = new QuizScore(r.GetInt64(0), ParseTime(r.GetString(1)), (QuizMode)r.GetInt32(2), r.GetInt32(3), r.GetInt32(4));
            if (!Enum.IsDefined(score.Mode) || score.Questions <= 0 || score.Score < 0 || score.Score > score.Questions)
                throw new InvalidDataException("a score outside its quiz");
            list.Add(score);
        });

    /// <summary>
    /// What the progress view shows (<see cref="Scores"/>, <see cref="Accuracy"/>, <see cref="StepAccuracy"/>) in one piece of
    /// work: a history another process holds is waited for once, not once for each part. All empty if it cannot be read.
    /// </summary>
    public (IReadOnlyList<QuizScore> Scores, IReadOnlyList<EcgAccuracy> Accuracy, IReadOnlyList<StepAccuracy> Steps) Progress(int recentReadings)
    {
        List<QuizScore> scores = [];
        List<EcgAccuracy> accuracy = [];
        List<StepAccuracy> steps = [];
        if (Run(c =>
        {
            ReadScores(c, scores);
            ReadAccuracy(c, accuracy);
            ReadStepAccuracy(c, recentReadings, steps);
        }, "read")) return (scores, accuracy, steps);
        return ([], [], []);
    }

    /// <summary>Every answer of every quiz, oldest first: the quiz, its time, mode and score, and the question's ECG, answer and result.</summary>
    public IReadOnlyList<(QuizScore Quiz, int Position, AnsweredQuestion Question)> Answers()
    {
        var list = new List<(QuizScore, int, AnsweredQuestion)>();
        Run(c => Read(c, """
            SELECT q.id, q.finished_utc, q.mode, q.score, q.questions, a.position, a.ecg, a.answer, a.correct
            FROM quiz q JOIN answer a ON a.quiz_id = q.id ORDER BY q.id, a.position
            """, r => list.Add((new QuizScore(r.GetInt64(0), ParseTime(r.GetString(1)), (QuizMode)r.GetInt32(2), r.GetInt32(3), r.GetInt32(4)),
                r.GetInt32(5), new AnsweredQuestion(r.GetInt32(6), r.GetInt32(7), r.GetInt32(8) != 0)))), "read");
        return list;
    }

    /// <summary>Every graded step of every reading, oldest first.</summary>
    public IReadOnlyList<(long Id, DateTime FinishedUtc, ReadingSource Source, int Ecg, string Record, ReadingStep Step, StepGrade Grade)> ReadingSteps()
    {
        var list = new List<(long, DateTime, ReadingSource, int, string, ReadingStep, StepGrade)>();
        Run(c => Read(c, """
            SELECT r.id, r.finished_utc, r.source, r.ecg, r.record, s.step, s.grade
            FROM reading r JOIN reading_step s ON s.reading_id = r.id ORDER BY r.id, s.step
            """, r => list.Add((r.GetInt64(0), ParseTime(r.GetString(1)), (ReadingSource)r.GetInt32(2), r.GetInt32(3), r.GetString(4),
                (ReadingStep)r.GetInt32(5), (StepGrade)r.GetInt32(6)))), "read");
        return list;
    }

    /// <summary>Accuracy per ECG asked at least once: the most often missed first, then the lowest share right, then by index.</summary>
    public IReadOnlyList<EcgAccuracy> Accuracy()
    {
        var list = new List<EcgAccuracy>();
        Run(c => ReadAccuracy(c, list), "read");
        return list;
    }

    private void ReadAccuracy(SqliteConnection c, List<EcgAccuracy> list) =>
        Read(c, """
            SELECT ecg, count(*) AS asked, sum(correct) AS right FROM answer GROUP BY ecg
            ORDER BY asked - right DESC, CAST(right AS REAL) / asked ASC, ecg ASC
            """, r =>
        {
            var a = new EcgAccuracy(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2));
            if (a.Asked <= 0 || a.Right < 0 || a.Right > a.Asked) throw new InvalidDataException("answers outside their count");
            list.Add(a);
        });

    /// <summary>The Leitner card of every ECG asked so far, and the number of the newest quiz (0 with none).</summary>
    public (IReadOnlyDictionary<int, LeitnerCard> Cards, long LastQuiz) Leitner()
    {
        var cards = new Dictionary<int, LeitnerCard>();
        long last = 0;
        Run(c =>
        {
            Read(c, "SELECT ecg, box, last_quiz FROM leitner", r => cards[r.GetInt32(0)] = new LeitnerCard(r.GetInt32(0), Math.Clamp(r.GetInt32(1), 1, TopBox), r.GetInt64(2)));
            last = Scalar(c, null, "SELECT coalesce(max(id), 0) FROM quiz");
        }, "read");
        return (cards, last);
    }

    /// <summary>
    /// Stores a finished reading with each step's grade, all or nothing. A library ECG's reading box moves up one when no
    /// step was wrong and back to the first when its diagnosis was; otherwise it stays.
    /// </summary>
    public bool Record(FinishedReading reading) => !NewerVersion && Run(c =>
    {
        using var tx = c.BeginTransaction();
        long id = Scalar(c, tx, "INSERT INTO reading (finished_utc, source, ecg, record) VALUES ($t, $s, $e, $r); SELECT last_insert_rowid();",
            ("$t", reading.FinishedUtc.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture)), ("$s", (int)reading.Source), ("$e", reading.Ecg), ("$r", reading.Record));
        foreach (var (step, grade) in reading.Steps)
            Execute(c, tx, "INSERT OR REPLACE INTO reading_step (reading_id, step, grade) VALUES ($i, $s, $g)", ("$i", id), ("$s", (int)step), ("$g", (int)grade));
        if (reading.Ecg >= 0)
        {
            bool anyWrong = reading.Steps.Any(s => s.Grade == StepGrade.Wrong);
            bool diagnosisWrong = reading.Steps.Any(s => s.Step == ReadingStep.Diagnosis && s.Grade == StepGrade.Wrong);
            int move = diagnosisWrong ? -1 : anyWrong ? 0 : 1;
            Execute(c, tx, """
                INSERT INTO reading_leitner (ecg, box, last_reading) VALUES ($e, CASE WHEN $m = 1 THEN 2 ELSE 1 END, $i)
                ON CONFLICT (ecg) DO UPDATE SET box = CASE $m WHEN 1 THEN min(box + 1, $top) WHEN -1 THEN 1 ELSE box END, last_reading = $i
                """, ("$e", reading.Ecg), ("$m", move), ("$i", id), ("$top", TopBox));
        }
        tx.Commit();
    }, "written", retryOnDamage: true);

    /// <summary>The number of stored readings.</summary>
    public long ReadingCount()
    {
        long n = 0;
        Run(c => n = Scalar(c, null, "SELECT count(*) FROM reading"), "read");
        return n;
    }

    /// <summary>Per step, in step order, its grades over the <paramref name="recent"/> latest readings that graded it and over all before them.</summary>
    public IReadOnlyList<StepAccuracy> StepAccuracy(int recent)
    {
        var list = new List<StepAccuracy>();
        Run(c => ReadStepAccuracy(c, recent, list), "read");
        return list;
    }

    private void ReadStepAccuracy(SqliteConnection c, int recent, List<StepAccuracy> list) =>
        Read(c, """
            SELECT step,
                sum(rank <= $n), sum(rank <= $n AND grade = 2), sum(rank <= $n AND grade = 1),
                sum(rank > $n), sum(rank > $n AND grade = 2)
            FROM (SELECT step, grade, row_number() OVER (PARTITION BY step ORDER BY reading_id DESC) AS rank
                  FROM reading_step WHERE grade <> 3)
            GROUP BY step ORDER BY step
            """, r => list.Add(new StepAccuracy((ReadingStep)r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5))),
            ("$n", recent));

    /// <summary>The reading box of every library ECG read so far, and the number of the newest reading (0 with none).</summary>
    public (IReadOnlyDictionary<int, LeitnerCard> Cards, long LastReading) ReadingLeitner()
    {
        var cards = new Dictionary<int, LeitnerCard>();
        long last = 0;
        Run(c =>
        {
            Read(c, "SELECT ecg, box, last_reading FROM reading_leitner", r => cards[r.GetInt32(0)] = new LeitnerCard(r.GetInt32(0), r.GetInt32(1), r.GetInt64(2)));
            last = Scalar(c, null, "SELECT coalesce(max(id), 0) FROM reading");
        }, "read");
        return (cards, last);
    }

    // A file that is no database, or a damaged one, fails here rather than at the first quiz.
    private static void CheckSound(SqliteConnection c)
    {
        if (Scalar(c, null, "SELECT count(*) FROM pragma_quick_check WHERE quick_check <> 'ok'") != 0)
            throw new SqliteException("the integrity check failed", 11);
    }

    private static void Create(SqliteConnection c)
    {
        CheckSound(c);
        using var tx = c.BeginTransaction();
        Execute(c, tx, """
            CREATE TABLE IF NOT EXISTS quiz (id INTEGER PRIMARY KEY, finished_utc TEXT NOT NULL, mode INTEGER NOT NULL,
                score INTEGER NOT NULL, questions INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS answer (quiz_id INTEGER NOT NULL REFERENCES quiz (id), position INTEGER NOT NULL,
                ecg INTEGER NOT NULL, answer INTEGER NOT NULL, correct INTEGER NOT NULL, PRIMARY KEY (quiz_id, position));
            CREATE TABLE IF NOT EXISTS leitner (ecg INTEGER PRIMARY KEY, box INTEGER NOT NULL, last_quiz INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS reading (id INTEGER PRIMARY KEY, finished_utc TEXT NOT NULL, source INTEGER NOT NULL,
                ecg INTEGER NOT NULL, record TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS reading_step (reading_id INTEGER NOT NULL REFERENCES reading (id), step INTEGER NOT NULL,
                grade INTEGER NOT NULL, PRIMARY KEY (reading_id, step));
            CREATE TABLE IF NOT EXISTS reading_leitner (ecg INTEGER PRIMARY KEY, box INTEGER NOT NULL, last_reading INTEGER NOT NULL);
            PRAGMA user_version = 2;
            """);
        tx.Commit();
    }

    /// <summary>
    /// Runs one piece of work on its own connection. A damaged database (or one that is no database) is moved aside and
    /// a fresh one made, and a write is then made again on it; any other fault is one error line and the work is skipped.
    /// </summary>
    private bool Run(Action<SqliteConnection> work, string what, bool retryOnDamage = false)
    {
        if (!usable) return false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            using var c = Open();
            work(c);
            return true;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            MoveAside(e);
            if (!retryOnDamage) return false;
            try
            {
                using var c = Open();
                Create(c);
                work(c);
                return true;
            }
            catch (Exception again) when (again is SqliteException or IOException or UnauthorizedAccessException)
            {
                usable = false;
                log.Error($"Quiz history {file} cannot be {what} ({again.Message}); quizzes are not kept in this run");
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            log.Error($"Quiz history {file} cannot be {what} ({e.Message})");
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException)
        {
            // No SQLite library on this system: the app runs on without a history.
            usable = false;
            log.Error($"Quiz history {file} cannot be {what}: SQLite is not available ({e.Message}); quizzes are not kept in this run");
        }
        return false;
    }

    private SqliteConnection Open()
    {
        // No pooling: each piece of work closes the file, so a damaged one can be moved aside at once.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = file, Pooling = false, DefaultTimeout = BusySeconds,
            Mode = NewerVersion ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
        }.ToString());
        c.Open();
        return c;
    }

    // SQLITE_CORRUPT, SQLITE_NOTADB, and the schema or integrity faults raised above.
    private static bool IsDamage(SqliteException e) => e.SqliteErrorCode is 11 or 26;

    private static bool ReportsNoLength(string path)
    {
        try
        {
            return BoundedFile.LengthOf(path) == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    private void MoveAside(SqliteException e)
    {
        string aside = file + ".damaged";
        for (int n = 2; File.Exists(aside); n++) aside = file + ".damaged" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(file, aside);
            foreach (var suffix in new[] { "-journal", "-wal", "-shm" })
                if (File.Exists(file + suffix)) File.Move(file + suffix, aside + suffix);
            log.Error($"Quiz history {file} is damaged ({e.Message}); moved to {aside}, starting a new history");
        }
        catch (Exception m) when (m is IOException or UnauthorizedAccessException)
        {
            usable = false;
            log.Error($"Quiz history {file} is damaged ({e.Message}) and cannot be moved aside ({m.Message}); quizzes are not kept in this run");
        }
    }

    private static DateTime ParseTime(string s) =>
        DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : DateTime.MinValue;

    private static SqliteCommand Command(SqliteConnection c, SqliteTransaction? tx, string sql, (string Name, object Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }

    private static void Execute(SqliteConnection c, SqliteTransaction? tx, string sql, params (string, object)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        cmd.ExecuteNonQuery();
    }

    private static long Scalar(SqliteConnection c, SqliteTransaction? tx, string sql, params (string, object)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        return Convert.ToInt64(cmd.ExecuteScalar() ?? 0L, CultureInfo.InvariantCulture);
    }

    // A row with a NULL or a value out of range (written by hand, or by a newer version) is skipped, not the whole read.
    private void Read(SqliteConnection c, string sql, Action<SqliteDataReader> row, params (string, object)[] args)
    {
        using var cmd = Command(c, null, sql, args);
        using var r = cmd.ExecuteReader();
        int skipped = 0;
        string? reason = null;
        while (r.Read())
        {
            try
            {
                row(r);
            }
            catch (Exception e) when (e is InvalidCastException or OverflowException or FormatException or InvalidOperationException or InvalidDataException)
            {
                skipped++;
                reason ??= e.Message;
            }
        }
        if (skipped > 0) log.Error($"Quiz history {file}: {skipped} rows with values this app cannot use skipped ({reason})");
    }
}
