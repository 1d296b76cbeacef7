/*
 * Checks the quiz model without tapping through the screens: which ECGs a quiz asks, how the
 * position moves, and how answers are stored and scored. Two tests build Quizz or Question
 * directly; the others settle an AppHarness and drive Quizz_Data_Manager.instance, which holds the
 * current quiz. Scripted draws must be queued before StartNewQuizz, since the quiz takes its ten
 * questions when it is created.
 */
using EcgTrainer.Quiz;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Quiz;

public class QuizModelTests
{
    /// <summary>
    /// Repeats ECG 4 at positions 0, 2 and 9, so a quiz that refused repeats would not match the
    /// list.
    /// </summary>
    private static readonly int[] Draws = [4, 17, 4, 0, 28, 9, 12, 3, 21, 4];

    [Fact]
    public void NewQuizTakesTenIndependentDrawsInAskingOrderAndStartsBlank()
    {
        var random = new ScriptedRandom();
        random.Enqueue(Draws);
        var quiz = new Quizz(random);

        Assert.Equal(Enumerable.Repeat((0, 29), 10), random.Calls);
        Assert.Equal(Draws, quiz.questions.Select(q => q.questionIndex));
        Assert.Equal(0, quiz.currentQuestionIndex);
        Assert.All(quiz.questions, q =>
        {
            Assert.False(q.answeared);
            Assert.Equal(0, q.userAnswer);
            Assert.False(q.answearIsCorrect);
        });
    }

    [Fact]
    public void NextQuestionSaturatesAtTheLastPosition()
    {
        using var app = new AppHarness().Settle();
        var m = Quizz_Data_Manager.instance;
        m.StartNewQuizz();
        var seen = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            // Nine calls lead from position 0 to 9; the last three must stay there instead of
            // running past the ten questions.
            m.nextQuestion();
            seen.Add(m.GetCurrentQuestionIndex());
        }
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 9, 9, 9], seen);
    }

    [Fact]
    public void AnsweringTwiceKeepsTheSecondAnswerLogsBothAndDoesNotMoveOn()
    {
        using var app = new AppHarness().Settle();
        app.Random.Enqueue(Draws);
        var m = Quizz_Data_Manager.instance;
        m.StartNewQuizz();
        app.LogSink.Clear();

        m.AnswerQuestion(7);
        m.AnswerQuestion(4);

        Assert.Equal(["User answer was: 7", "User answer was: 4"], app.Infos);
        Assert.Equal(4, m.GetUserAnswer(0));
        Assert.True(m.GetCurrrentQuestion().answeared);
        Assert.Equal(0, m.GetCurrentQuestionIndex());
        // Position 0 asks ECG 4, so only the second answer makes this true.
        Assert.True(m.getResultsArray()[0]);
    }

    [Fact]
    public void ResultsFollowTheQuestionTestAloneAtEveryPosition()
    {
        using var app = new AppHarness().Settle();
        // Position 3 asks ECG 0 and is never answered: its user answer 0 still matches.
        app.Random.Enqueue(Draws);
        var m = Quizz_Data_Manager.instance;
        m.StartNewQuizz();
        // -1 leaves a position unanswered. The misses are at 1, 6, 8 and 9 (16 for 17, 11 for 12,
        // 20 for 21, 5 for 4), which leaves six correct.
        int[] answers = [4, 16, 4, -1, 28, 9, 11, 3, 20, 5];
        for (int p = 0; p < 10; p++)
        {
            if (answers[p] >= 0) m.AnswerQuestion(answers[p]);
            m.nextQuestion();
        }

        bool[] expected = [true, false, true, true, true, true, false, true, false, false];
        Assert.Equal(expected, m.getResultsArray());
        Assert.Equal(6, m.currentQuizz!.CorrectAnswers());
        Assert.False(m.currentQuizz.questions[3].answeared);
        Assert.Equal(Enumerable.Range(0, 10).Select(p => Draws[p]), Enumerable.Range(0, 10).Select(m.GetContentIndex));
    }

    [Fact]
    public void CheckAnswearStoresItsOutcomeWhileCheckAnswerChangesNothing()
    {
        var q = new Question(5) { userAnswer = 5 };
        Assert.True(q.CheckAnswer());
        // CheckAnswer compared 5 with 5 yet left the stored flag as it was; checkAnswear writes
        // it, in both directions.
        Assert.False(q.answearIsCorrect);
        Assert.True(q.checkAnswear());
        Assert.True(q.answearIsCorrect);
        q.userAnswer = 6;
        Assert.False(q.checkAnswear());
        Assert.False(q.answearIsCorrect);
    }

    [Fact]
    public void StartingANewQuizMidwayDropsEveryAnswer()
    {
        using var app = new AppHarness().Settle();
        app.Random.Enqueue(Draws);
        var m = Quizz_Data_Manager.instance;
        m.StartNewQuizz();
        var first = m.currentQuizz;
        for (int p = 0; p < 5; p++) { m.AnswerQuestion(Draws[p]); m.nextQuestion(); }

        m.StartNewQuizz();

        Assert.NotSame(first, m.currentQuizz);
        Assert.Equal(0, m.GetCurrentQuestionIndex());
        // Position 3 was answered with 0, which equals a blank answer, so the answeared flags are
        // checked too.
        Assert.All(Enumerable.Range(0, 10), p => Assert.Equal(0, m.GetUserAnswer(p)));
        Assert.All(m.currentQuizz!.questions, q => Assert.False(q.answeared));
    }
}
