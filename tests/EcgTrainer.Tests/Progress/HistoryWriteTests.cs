using EcgTrainer.Core;
using EcgTrainer.Progress;
using EcgTrainer.Quiz;
using EcgTrainer.Tests.Harness;
using EcgTrainer.Tests.Quiz;
using Microsoft.Data.Sqlite;

namespace EcgTrainer.Tests.Progress;

/// <summary>A finished quiz is never dropped without a word: a locked history holds up nothing, says so, and is written later.</summary>
public sealed class HistoryWriteTests
{
    [Fact]
    public void AQuizFinishedWhileAnotherProcessHoldsTheHistoryIsStoredOnceItIsFree()
    {
        string data = Path.Combine(Path.GetTempPath(), "ecgtrainer-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using var app = AppHarness.Ready(dataFolder: data);
            Assert.NotNull(Quizz_Data_Manager.instance.history);
            var holder = new SqliteConnection($"Data Source={Path.Combine(data, QuizHistory.FileName)};Pooling=False");
            holder.Open();
            using (var cmd = holder.CreateCommand())
            {
                cmd.CommandText = "BEGIN EXCLUSIVE";
                cmd.ExecuteNonQuery();
            }
            QuizDriver.Enter(app, Section.training);
            for (int p = 0; p < Quizz.QuestionCount - 1; p++) QuizDriver.AnswerRight(app);
            // The last answer does not wait for the lock (it froze the window for 35 s).
            var watch = System.Diagnostics.Stopwatch.StartNew();
            QuizDriver.AnswerRight(app);
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"the last answer took {watch.Elapsed}");
            Assert.True(SpinWait.SpinUntil(() => { app.Frames(); return app.Messages.Shown == Quizz_Data_Manager.SaveFailedKey; }, TimeSpan.FromSeconds(20)));
            Assert.Equal(1, Quizz_Data_Manager.instance.UnsavedCount);
            Assert.Contains(app.Errors, e => e.Contains("locked", StringComparison.Ordinal));

            holder.Dispose();
            app.Advance(31);
            Assert.True(SpinWait.SpinUntil(() => { app.Frames(); return Quizz_Data_Manager.instance.UnsavedCount == 0; }, TimeSpan.FromSeconds(20)));
            Assert.Equal([10], Quizz_Data_Manager.instance.history!.Scores().Select(s => s.Score));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(data, recursive: true);
        }
    }
}
