using EcgTrainer.Core;
using EcgTrainer.Quiz;
using static EcgTrainer.Tests.Quiz.QuizDriver;

namespace EcgTrainer.Tests.Quiz;

/// <summary>
/// Whole quizzes in which every answer is the title of the clip the shown player holds: the summary must
/// read 10 / 0 however the quiz was reached, so the scored quiz is always the one on screen. A turn goes on
/// with the quiz at the same question; choosing training again starts a new one.
/// </summary>
public class WholeQuizTests
{
    public static TheoryData<bool, string> Runs()
    {
        var runs = new TheoryData<bool, string>();
        foreach (bool portrait in new[] { false, true })
            foreach (var run in new[] { "from the start", "turned, then training", "turned mid-quiz", "turned twice mid-quiz", "training tab again mid-quiz", "left and re-entered mid-quiz" })
                runs.Add(portrait, run);
        return runs;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void EveryRightTitleScoresTenOutOfTen(bool startPortrait, string run)
    {
        using var app = Start(startPortrait);
        if (run == "turned, then training") app.Turn();
        Enter(app, Section.training);
        int from = 0;
        if (run.EndsWith("mid-quiz", StringComparison.Ordinal))
        {
            for (int i = 0; i < 4; i++) AnswerRight(app);
            var held = Quizz_Data_Manager.instance.currentQuizz;
            switch (run)
            {
                case "turned mid-quiz": app.Turn(); from = 4; break;
                case "turned twice mid-quiz": app.Turn().Turn(); from = 4; break;
                case "training tab again mid-quiz": Enter(app, Section.training); break;
                default: Enter(app, Section.home); Enter(app, Section.training); break;
            }
            Assert.Equal(from, Position);
            Assert.Equal(from > 0, held == Quizz_Data_Manager.instance.currentQuizz);
        }

        for (int i = from; i < 10; i++)
        {
            Assert.Equal(Word + " " + (i + 1) + "/10", Caption(app));
            AnswerRight(app);
        }

        Assert.Equal("10 / 0", Summary(app));
        Assert.All(app.Errors, e => Assert.Fail(e));
    }

    [Fact]
    public void EveryWrongTitleScoresNoneInEitherLayout()
    {
        foreach (bool portrait in new[] { false, true })
        {
            using var app = Start(portrait);
            Enter(app, Section.training);
            for (int i = 0; i < 10; i++) AnswerWrong(app);
            Assert.Equal("0 / 10", Summary(app));
        }
    }
}
