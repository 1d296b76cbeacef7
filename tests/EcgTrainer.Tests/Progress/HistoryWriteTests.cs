/*
 * Checks what the app does when its SQLite history is locked by someone else. A second connection
 * in the test takes an exclusive lock on the history file in a fresh data folder, and the app then
 * finishes a quiz or a reading, or opens the progress view. Saving is followed by running frames
 * until the message or the unsaved count changes, under a limit of real time, while Advance moves
 * the app's own clock on to the next retry. The app's state is read through the static
 * Quizz_Data_Manager.instance, so the harness must be started first.
 */
using EcgTrainer.Core;
using EcgTrainer.Platform.Input;
using EcgTrainer.Progress;
using EcgTrainer.Quiz;
using EcgTrainer.Reading;
using EcgTrainer.Tests.Ecg;
using EcgTrainer.Tests.Harness;
using EcgTrainer.Tests.Quiz;
using Microsoft.Data.Sqlite;

namespace EcgTrainer.Tests.Progress;

/// <summary>A finished quiz or reading is never dropped without a word: a locked history holds up nothing, says so, and is written later.</summary>
public sealed class HistoryWriteTests
{
    [Theory]
    [InlineData("quiz")]
    [InlineData("reading")]
    public void WorkFinishedWhileAnotherProcessHoldsTheHistoryIsStoredOnceItIsFree(string work)
    {
        string data = Path.Combine(Path.GetTempPath(), "ecgtrainer-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using var app = AppHarness.Ready(dataFolder: data);
            Assert.NotNull(Quizz_Data_Manager.instance.history);
            // Without pooling, Dispose really closes the connection, and SQLite then drops its
            // transaction and the lock.
            var holder = new SqliteConnection($"Data Source={Path.Combine(data, QuizHistory.FileName)};Pooling=False");
            holder.Open();
            using (var cmd = holder.CreateCommand())
            {
                // EXCLUSIVE takes the lock at once instead of at the first write. It outlasts the
                // command and is held until the connection closes.
                cmd.CommandText = "BEGIN EXCLUSIVE";
                cmd.ExecuteNonQuery();
            }
            // The last answer, or step, does not wait for the lock (it froze the window for 35 s).
            var watch = work == "quiz" ? FinishQuiz(app) : FinishReading(app);
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"the last step took {watch.Elapsed}");
            string failed = work == "quiz" ? Quizz_Data_Manager.SaveFailedKey : Quizz_Data_Manager.ReadingSaveFailedKey;
            // Frames run inside the condition because the failed save is only reported while the
            // app keeps running; waiting without them would see no message.
            Assert.True(SpinWait.SpinUntil(() => { app.Frames(); return app.Messages.Shown == failed; }, TimeSpan.FromSeconds(20)));
            Assert.Equal(1, Quizz_Data_Manager.instance.UnsavedCount);
            Assert.Contains(app.Errors, e => e.Contains("locked", StringComparison.Ordinal));

            // Still locked at the first retry: kept, and said again.
            app.Advance(11);
            // The first message has to be gone before the next wait, or that wait would be met by
            // the old one. The two advances, 11 and 20, add up to 31, the same stretch as is
            // allowed for the retry after the lock is freed.
            Assert.Null(app.Messages.Shown);
            app.Advance(20);
            Assert.True(SpinWait.SpinUntil(() => { app.Frames(); return app.Messages.Shown == failed; }, TimeSpan.FromSeconds(20)));
            Assert.Equal(1, Quizz_Data_Manager.instance.UnsavedCount);

            holder.Dispose();
            app.Advance(31);
            Assert.True(SpinWait.SpinUntil(() => { app.Frames(); return Quizz_Data_Manager.instance.UnsavedCount == 0; }, TimeSpan.FromSeconds(20)));
            var history = Quizz_Data_Manager.instance.history!;
            // All answers were right, hence the score of 10. Exactly one entry also shows that the
            // repeated attempts did not store the work twice.
            if (work == "quiz") Assert.Equal([10], history.Scores().Select(s => s.Score));
            else Assert.Equal(1, history.ReadingCount());
        }
        finally
        {
            // The app is already disposed here, but pooled connections can still hold the database
            // file open, which can make deleting the folder fail.
            SqliteConnection.ClearAllPools();
            Directory.Delete(data, recursive: true);
        }
    }

    // It read the history six times over (each read waiting its second on the lock) and said so six times.
    [Fact]
    public void TheProgressViewOpenedWhileAnotherProcessHoldsTheHistoryWaitsForItOnceAndSaysSoOnce()
    {
        string data = Path.Combine(Path.GetTempPath(), "ecgtrainer-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using var app = AppHarness.Ready(dataFolder: data);
            QuizDriver.Enter(app, Section.training);
            Assert.NotNull(Quizz_Data_Manager.instance.history);
            // Declared after the app, so it is disposed before it and the app shuts down with the
            // history free again.
            using var holder = new SqliteConnection($"Data Source={Path.Combine(data, QuizHistory.FileName)};Pooling=False");
            holder.Open();
            using (var cmd = holder.CreateCommand())
            {
                cmd.CommandText = "BEGIN EXCLUSIVE";
                cmd.ExecuteNonQuery();
            }
            // Only lines logged from the tap onwards may count towards the single error expected
            // below.
            app.LogSink.Clear();
            app.Tap("Button_Progress_hor");
            Assert.True(app.Shown("Progress_hor"));
            Assert.Contains("locked", Assert.Single(app.Errors));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Answers all questions but the last untimed, so the watch covers only the answer that
    /// completes the quiz and triggers the save.
    /// </summary>
    private static System.Diagnostics.Stopwatch FinishQuiz(AppHarness app)
    {
        QuizDriver.Enter(app, Section.training);
        for (int p = 0; p < Quizz.QuestionCount - 1; p++) QuizDriver.AnswerRight(app);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        QuizDriver.AnswerRight(app);
        return watch;
    }

    private static System.Diagnostics.Stopwatch FinishReading(AppHarness app)
    {
        EcgDriver.Enter(app, Section.ecg_text);
        EcgDriver.TapEntry(app, EcgDriver.TitleList, 0);
        app.Frames(2);
        app.Press(Key.F2);
        var s = app.Model.Readings.Current!;
        // The reading's key is not there straight after F2, so frames run until it arrives, before
        // any step is checked.
        Assert.True(SpinWait.SpinUntil(() => { app.Frames(); return s.Key is not null; }, TimeSpan.FromSeconds(20)));
        // Each step checked as left empty: the grades do not matter here.
        for (int step = 0; step < ReadingSession.StepCount - 1; step++)
        {
            app.Model.Readings.Check(null);
            app.Model.Readings.Next();
        }
        app.Model.Readings.Check(null);
        // The last step is checked before the watch starts; only the Next that finishes the
        // reading, and the frame after it, are timed.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        app.Model.Readings.Next();
        app.Frames();
        Assert.True(s.Finished);
        return watch;
    }
}
