/*
 * Tests what a finished quiz shows in landscape and portrait: the score, a button per question,
 * and the review a tap on one opens, with caption, clip and the answer given. Each test gets an
 * app from Finished, which plays one scripted quiz through QuizDriver's taps, then taps results,
 * turns the screen or changes section. The quiz itself is held by Quizz_Data_Manager.instance and
 * shared by both layouts, and entering training starts a new one, so the order of turns and
 * section changes decides which quiz is on show.
 */
using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Platform.UI;
using EcgTrainer.Quiz;
using EcgTrainer.Tests.Harness;
using static EcgTrainer.Tests.Quiz.QuizDriver;

namespace EcgTrainer.Tests.Quiz;

public class ResultsMenuTests
{
    // ECG 9 is asked at positions 1 and 6.
    private static readonly int[] Draws = [4, 9, 22, 0, 28, 13, 9, 3, 21, 7];

    /// <summary>Plays a whole quiz with the given draws; even positions right, odd ones answered with ECG 5.</summary>
    private static AppHarness Finished(bool portrait)
    {
        var app = Start(portrait);
        // The draws are queued before training is entered, because entering creates the quiz that
        // consumes them. The odd positions ask ECGs 9, 0, 13, 3 and 7, so answering 5 is wrong at
        // each and the score is 5 right, 5 wrong. The caller disposes the app.
        app.Random.Enqueue(Draws);
        Enter(app, Section.training);
        for (int p = 0; p < 10; p++)
        {
            if (p % 2 == 0) AnswerRight(app);
            else Answer(app, 5);
        }
        return app;
    }

    private static Image ResultImage(AppHarness app, int p) => ResultButton(app, p).FindChild("Image")!.GetComponent<Image>()!;

    private static string YourAnswer(AppHarness app) => app.Text(Portrait(app) ? "UserAnswer_ver" : "UserAnswer_hor");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EachResultCarriesATickOrACrossInItsColour(bool portrait)
    {
        using var app = Finished(portrait);
        Assert.Equal("5 / 5", Summary(app));
        // Position 0 was answered right and position 1 wrong, so these two serve as the patterns
        // for the rest.
        var tick = ResultImage(app, 0);
        var cross = ResultImage(app, 1);
        Assert.NotSame(tick.Picture, cross.Picture);
        Assert.NotEqual(tick.Color, cross.Color);
        for (int p = 0; p < 10; p++)
        {
            Assert.Same(p % 2 == 0 ? tick.Picture : cross.Picture, ResultImage(app, p).Picture);
            Assert.Equal(p % 2 == 0 ? tick.Color : cross.Color, ResultImage(app, p).Color);
        }
    }

    /// <summary>
    /// The two layouts join the number and the title differently, hence the separator. Position 3
    /// is shown as question 4; it asked ECG 0 and was answered with 5.
    /// </summary>
    [Theory]
    [InlineData(false, " / 10: ")]
    [InlineData(true, " / 10:<br>")]
    public void ResultFourReviewsQuestionFour(bool portrait, string separator)
    {
        using var app = Finished(portrait);
        app.Tap(ResultButton(app, 3));
        Assert.Equal(Word + " 4" + separator + Title(0), Caption(app));
        Assert.Equal(Title(5), YourAnswer(app));
        Assert.Equal(0, ShownEcg(app));
        Assert.True(Player(app).IsPlaying);
        Assert.True(app.Shown(portrait ? "YouAnswerPanel_ver" : "YouAnswerPanel_hor"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSameEcgAskedTwiceReplaysTheSameClipWithEachAnswerGiven(bool portrait)
    {
        using var app = Finished(portrait);
        app.Tap(ResultButton(app, 1));
        string caption1 = Caption(app);
        Assert.Equal(9, ShownEcg(app));
        Assert.Equal(Title(5), YourAnswer(app));
        app.Tap(ResultButton(app, 6));
        Assert.Equal(9, ShownEcg(app));
        Assert.Equal(Title(9), YourAnswer(app));
        // Position 1 was answered wrong and position 6 right with the same ECG, so the captions
        // differ only in the number: 2 becomes 7.
        Assert.Equal(caption1.Replace(" 2 ", " 7 ", StringComparison.Ordinal), Caption(app));
        Assert.NotSame(ResultImage(app, 1).Picture, ResultImage(app, 6).Picture);
    }

    [Fact]
    public void ALanguageChangeAfterFinishingShowsAtTheNextTapOnAResult()
    {
        using var app = Finished(portrait: false);
        string before = Caption(app);
        LocalizationManager.instance.changeLanguage(Language.english);
        app.Frames();
        // The caption is rebuilt when a result is tapped, so frames alone leave the old language
        // standing.
        Assert.Equal(before, Caption(app));
        app.Tap(ResultButton(app, 0));
        Assert.Equal("Question 1 / 10: " + Title(4), Caption(app));
        Assert.Equal(Title(4), YourAnswer(app));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ResultButtonsAreBoundOnceHoweverManyQuizzesFinish(bool portrait)
    {
        using var app = Finished(portrait);
        // Taken after the first quiz as the baseline; a menu that bound its buttons at every
        // finish would raise the count with each later quiz.
        int handlers = ResultButton(app, 0).GetComponent<Button>()!.onClick.Count;
        for (int quiz = 0; quiz < 2; quiz++)
        {
            Enter(app, Section.training);
            for (int i = 0; i < 10; i++) AnswerRight(app);
        }
        Assert.All(Enumerable.Range(0, 10), p => Assert.Equal(handlers, ResultButton(app, p).GetComponent<Button>()!.onClick.Count));
        app.LogSink.Clear();
        app.Tap(ResultButton(app, 4));
        // The landscape player logs the clip's name once per start.
        if (!portrait) Assert.Single(app.Infos);
        Assert.Equal("10 / 0", Summary(app));
        Assert.Equal(Quizz_Data_Manager.instance.GetContentIndex(4), ShownEcg(app));
        Assert.Equal(Title(ShownEcg(app)), YourAnswer(app));
    }

    [Fact]
    public void LandscapeYourAnswerCardHidesWithItsMenuAndComesBackWithTheResults()
    {
        using var app = Finished(portrait: false);
        app.Tap(ResultButton(app, 1));
        Assert.True(app.Shown("YouAnswerPanel_hor"));

        Enter(app, Section.home);
        // ActiveSelf is read because the card itself must be off, not merely out of sight under a
        // hidden parent.
        Assert.False(app.Obj("YouAnswerPanel_hor").ActiveSelf);
        Assert.False(app.Shown("menu_right_quizz_hor"));

        // Hidden with the layout on a turn, and given back with the results when the layout returns.
        Enter(app, Section.training);
        for (int i = 0; i < 10; i++) AnswerRight(app);
        app.Turn();
        Assert.False(app.Obj("YouAnswerPanel_hor").ActiveSelf);
        app.Turn();
        Assert.True(app.Shown("YouAnswerPanel_hor"));
        // The results come back on the first question, and every answer was right, so the card
        // reads the title of the ECG asked at position 0.
        Assert.Equal(Title(Quizz_Data_Manager.instance.GetContentIndex(0)), YourAnswer(app));
    }

    [Fact]
    public void PortraitResultsCloseOutsideTrainingAndGiveTheAnswerButtonBack()
    {
        using var app = Finished(portrait: true);
        app.Tap(ResultButton(app, 2));
        // Cleared here so that the disabled message checked below can only come from leaving
        // training.
        app.LogSink.Clear();
        Enter(app, Section.home);
        Assert.False(app.Obj("MenuFinished_ver").ActiveSelf);
        Assert.False(app.Obj("YouAnswerPanel_ver").ActiveSelf);
        Assert.True(app.Obj(VerFlow + "/Button_Answer_ver").ActiveSelf);
        Assert.Contains("Finished Quizz Menu Script disabled", app.Infos);
        Enter(app, Section.training);
        Assert.False(app.Shown("MenuFinished_ver"));
        Assert.Equal(Word + " 1/10", Caption(app));
    }

    [Fact]
    public void PortraitResultsStayUpThroughARaiseInTrainingAndStillDescribeTheHeldQuiz()
    {
        using var app = Finished(portrait: true);
        var finished = Quizz_Data_Manager.instance.currentQuizz;
        // A turn to portrait upside down raises section changed without a change of layout.
        app.Screen.OrientationOverride = EcgTrainer.Platform.Services.ScreenOrientation.PortraitUpsideDown;
        app.Frames(2);

        Assert.True(app.Shown("MenuFinished_ver"));
        // The same quiz object proves that the raise did not start a new quiz, so the scripted
        // draws still apply to the review below.
        Assert.Same(finished, Quizz_Data_Manager.instance.currentQuizz);
        app.Tap(ResultButton(app, 3));
        Assert.Equal(Word + " 4 / 10:<br>" + Title(0), Caption(app));
        Assert.Equal(Title(5), YourAnswer(app));
    }

    [Fact]
    public void PortraitResultsOfAnEarlierQuizGiveWayWhenTheOtherLayoutHasStartedANewOne()
    {
        using var app = Finished(portrait: true);
        app.Turn();
        // Summary now reads the landscape panel, which gives the same score because both layouts
        // show the one held quiz.
        Assert.Equal("5 / 5", Summary(app));
        // Training chosen again in landscape asks for a new quiz.
        Enter(app, Section.training);
        Assert.Equal(Word + " 1/10", Caption(app));
        app.Turn();
        // The held quiz is no longer the one these results described, so the portrait menu must
        // close and offer the new quiz's first question.
        Assert.False(app.Shown("MenuFinished_ver"));
        Assert.True(app.Shown(VerFlow + "/Button_Answer_ver"));
        Assert.Equal(Word + " 1/10", Caption(app));
        for (int i = 0; i < 10; i++) AnswerRight(app);
        Assert.Equal("10 / 0", Summary(app));
    }

    [Fact]
    public void PortraitReviewShowsTheReviewedEcgsMeasurementsAndToolsBehindItsTabAndANewQuizOpensOnTheResults()
    {
        using var app = Finished(portrait: true);
        app.Tap(ResultButton(app, 3));
        Assert.False(app.Shown("Measurements_quiz_ver"));
        app.Tap("Tab_Measures_ver");
        Assert.False(app.Shown("ResultButtons_ver"));
        Assert.True(app.Shown("Tools_quiz_ver"));

        // The figures are those of the clip reviewed (question 4 is ECG 0), from the quiz player.
        var table = app.Get<EcgTrainer.Ecg.MeasurementTable>("Measurements_quiz_ver");
        Assert.Same(Player(app), table.player);
        var summary = Measured(app, table);
        Assert.Contains($"{Math.Round(summary.VentricularRate):0}/min", table.figures!.Text);
        Assert.True(table.content!.ActiveInHierarchy);

        // The tool bar works the quiz player's trace.
        var examiner = Player(app).Owner.GetComponent<EcgTrainer.Ecg.TraceExaminer>()!;
        app.Tap(app.Obj("Tools_quiz_ver").FindChild("PaperSpeed")!);
        Assert.Equal(50, examiner.View.Scale.MmPerSecond);

        app.Tap("Tab_Results_ver");
        Assert.True(app.Shown("ResultButtons_ver"));
        // Leaves the measures tab selected, so the checks at the end fail if the next quiz keeps
        // the last tab used.
        app.Tap("Tab_Measures_ver");
        Enter(app, Section.home);
        Enter(app, Section.training);
        for (int i = 0; i < 10; i++) AnswerRight(app);
        Assert.True(app.Shown("ResultButtons_ver"));
        Assert.False(app.Shown("Tools_quiz_ver"));
    }

    /// <summary>
    /// Waits up to 30 seconds for the clip's measurement, failing the test on a timeout, then runs
    /// two frames so the table can take up the result before its text is read. The table must
    /// already have a player with a clip.
    /// </summary>
    private static EcgTrainer.Signals.Measurement.MeasurementSummary Measured(AppHarness app, EcgTrainer.Ecg.MeasurementTable table)
    {
        var clip = table.player!.Clip!;
        Assert.True(table.measurements!.Request(clip).Wait(TimeSpan.FromSeconds(30)));
        app.Frames(2);
        return table.measurements.Get(clip)!;
    }
}
