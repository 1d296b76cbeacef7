/*
 * Follows one quiz through turns of the device, reviews and new visits to the training section,
 * starting in either layout. Two helpers build the starting states: a quiz at question five with
 * two wrong answers, and the same quiz finished at 8 / 2. The tests then turn, tap or re-enter,
 * and compare the held quiz object by reference, since a turn must keep it and choosing training
 * must replace it. The name helpers ask for the layout at each call, so the same line addresses
 * the other layout's objects after a turn.
 */
using EcgTrainer.Core;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.UI;
using EcgTrainer.Quiz;
using EcgTrainer.Tests.Harness;
using static EcgTrainer.Tests.Quiz.QuizDriver;

namespace EcgTrainer.Tests.Quiz;

/// <summary>
/// What a turn of the device and a new visit of the training section do to the held quiz: a turn goes on
/// with it in the other layout, answers and position kept; choosing training asks for a new quiz with no
/// answer chosen and nothing of the old one left on screen.
/// </summary>
public class QuizAcrossVisitsTests
{
    // Question 1 and 3 show ECG 4; they are answered wrong (11 and 3), the rest right.
    private static readonly int[] Draws = [4, 17, 4, 0, 28, 9, 12, 3, 21, 4];

    /// <summary>
    /// Answers 11 for ECG 4, 17 right, 3 for ECG 4 and 0 right, which leaves position 4 with ECG 28
    /// on screen. The draws must be queued before training is entered. The caller disposes the
    /// harness.
    /// </summary>
    private static AppHarness AtQuestionFive(bool portrait)
    {
        var app = Start(portrait);
        app.Random.Enqueue(Draws);
        Enter(app, Section.training);
        Answer(app, 11);
        AnswerRight(app);
        Answer(app, 3);
        AnswerRight(app);
        return app;
    }

    /// <summary>
    /// Answers questions 5 to 10 right, so the two wrong answers at positions 0 and 2 make 8 / 2;
    /// the assertion stops a test early if that starting state is not reached.
    /// </summary>
    private static AppHarness Finished(bool portrait)
    {
        var app = AtQuestionFive(portrait);
        for (int p = 4; p < 10; p++) AnswerRight(app);
        Assert.Equal("8 / 2", Summary(app));
        return app;
    }

    private static string Suffix(AppHarness app) => Portrait(app) ? "_ver" : "_hor";

    /// <summary>
    /// Compared by reference only: the tests take the picture of a question known to be right as
    /// the tick and match the others against it.
    /// </summary>
    private static Picture? ResultPicture(AppHarness app, int p) => ResultButton(app, p).FindChild("Image")!.GetComponent<Image>()!.Picture;

    private static string AnswerButton(AppHarness app) => Portrait(app) ? VerFlow + "/Button_Answer_ver" : "Button_Answer_hor";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATurnMidQuizGoesOnAtTheSameQuestionWithTheAnswersGiven(bool startPortrait)
    {
        using var app = AtQuestionFive(startPortrait);
        var quiz = Quizz_Data_Manager.instance.currentQuizz;
        app.Turn();

        Assert.NotEqual(startPortrait, Portrait(app));
        Assert.Same(quiz, Quizz_Data_Manager.instance.currentQuizz);
        Assert.Equal(4, Position);
        Assert.Equal(Word + " 5/10", Caption(app));
        // 28 is the fifth draw, so the other layout's player has taken up the clip of the question
        // in progress.
        Assert.Equal(28, ShownEcg(app));
        Assert.True(Player(app).IsPlaying);
        Assert.True(app.Shown(AnswerButton(app)));
        Assert.False(app.Shown("MenuFinished" + Suffix(app)));
        // The ten progress markers are checked only when the turn ends in landscape.
        if (!Portrait(app))
        {
            var menu = app.Get<Finished_Quizz_Menu>("menu_right_quizz_hor");
            for (int p = 0; p < 10; p++)
            {
                Assert.Same(p == 4 ? menu.answeredSprite : menu.defaultSprite, menu.buttons[p]!.GetComponent<Image>()!.Picture);
                Assert.Equal(p < 4 ? menu.answeredColor : menu.defaultColor, menu.buttons[p]!.FindChild("Text")!.GetComponent<TextLabel>()!.Color);
            }
        }

        // No title is chosen for the question yet.
        app.LogSink.Clear();
        OpenAnswers(app);
        Confirm(app);
        Assert.Equal(["No answer was selected"], app.Errors);
        TapTitle(app, ShownEcg(app));
        Confirm(app);
        // Starts at 5 because question 5 has just been answered by hand; the refused confirmation
        // before it must not have used up a question.
        for (int p = 5; p < 10; p++) AnswerRight(app);
        Assert.Equal("8 / 2", Summary(app));
        // The wrong answers given before the turn are still stored under their positions, not
        // merely counted in the summary.
        Assert.Equal([11, 3], new[] { 0, 2 }.Select(Quizz_Data_Manager.instance.GetUserAnswer));
    }

    private static bool AnswersShown(AppHarness app) =>
        app.Shown(Portrait(app) ? VerFlow + "/AnswerObj" : "Canvas_Horizontal/VideoArea_hor/InfoObj_hor/AnswerMode");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATurnWhileChoosingKeepsTheAnswerListOpenAndTheTitleChosenForTheOtherLayoutToConfirm(bool startPortrait)
    {
        using var app = AtQuestionFive(startPortrait);
        OpenAnswers(app);
        TapTitle(app, 28);
        // The words only name the turns. Three turns end in the layout opposite to the start, so
        // the confirmation below is made where the title was not tapped.
        foreach (var _ in new[] { "there", "back", "there" })
        {
            app.Turn();
            Assert.True(AnswersShown(app));
            // The title chosen shows chosen in this layout's list too (a list shown for the first time makes its
            // buttons a frame later).
            app.Frames(3);
            var chosen = app.Engine.Input.Selected;
            Assert.True(chosen is { ActiveInHierarchy: true }, "no title of the list shown is chosen");
            Assert.Equal(Title(28), chosen!.FindChild("Text")!.GetComponent<TextLabel>()!.Text);
            // The entry's grandparent is the scroll view around the list; its rectangle must hold
            // the entry's centre, so the list has to be scrolled to the chosen title.
            Assert.True(chosen.Parent!.Parent!.Rect.ScreenRect.Contains(chosen.Rect.ScreenRect.Center), "the title chosen is out of view");
        }
        app.LogSink.Clear();
        Confirm(app);
        Assert.Empty(app.Errors);
        Assert.Equal(28, Quizz_Data_Manager.instance.GetUserAnswer(4));
        // Position 5 shows that the confirmation counted once, for question 5 at index 4, however
        // often the layouts changed.
        Assert.Equal(5, Position);

        // A list closed in one layout is closed in the other, which had it open when it was left.
        OpenAnswers(app);
        // The list is opened in one layout and closed in the other, so the last turn returns to a
        // layout that was left with it open.
        app.Turn();
        Assert.True(AnswersShown(app));
        app.Press(EcgTrainer.Platform.Input.Key.Escape);
        Assert.False(AnswersShown(app));
        app.Turn();
        Assert.False(AnswersShown(app));
        Assert.Empty(app.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATurnWhileTheResultsShowShowsTheSameResultsInEitherLayout(bool startPortrait)
    {
        using var app = Finished(startPortrait);
        var quiz = Quizz_Data_Manager.instance.currentQuizz;
        // Puts question 3 under review, which was answered 3 for ECG 4; both layouts must then
        // show that pair.
        app.Tap(ResultButton(app, 2));
        string review = Caption(app);

        foreach (var _ in new[] { "there", "back" })
        {
            app.Turn();
            Assert.Same(quiz, Quizz_Data_Manager.instance.currentQuizz);
            Assert.True(app.Shown("MenuFinished" + Suffix(app)));
            Assert.Equal("8 / 2", Summary(app));
            // Question 2 was answered right, so its picture is the tick. It is read again after
            // each turn, because each layout has its own result buttons.
            var tick = ResultPicture(app, 1);
            Assert.All(new[] { 0, 2 }, p => Assert.NotSame(tick, ResultPicture(app, p)));
            Assert.All(new[] { 3, 4, 5, 6, 7, 8, 9 }, p => Assert.Same(tick, ResultPicture(app, p)));
            Assert.False(app.Obj(AnswerButton(app)).ActiveInHierarchy);
            // Nor is the answer list left open over them, holding the keys (the portrait one never shown before).
            if (Portrait(app)) Assert.False(app.Shown(VerFlow + "/AnswerObj"));
            // Either layout reviews the question under review, not one of its own.
            Assert.Equal(Word + " 3 / 10:" + (Portrait(app) ? "<br>" : " ") + Title(4), Caption(app));
            Assert.Equal(4, ShownEcg(app));
            Assert.Equal(Title(3), app.Text("UserAnswer" + Suffix(app)));
        }

        // Back where it began, still on the question under review.
        Assert.Equal(review, Caption(app));
        app.Tap(ResultButton(app, 0));
        Assert.Equal(Title(11), app.Text("UserAnswer" + Suffix(app)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AQuestionReviewedAfterATurnIsStillTheOneReviewedWhenTurnedBack(bool startPortrait)
    {
        using var app = Finished(startPortrait);
        app.Tap(ResultButton(app, 6));
        app.Turn();
        // The review moves from question 7 to question 1 in the other layout. After turning back,
        // question 1 must show, not the one last tapped in this layout.
        app.Tap(ResultButton(app, 0));
        Assert.Equal(4, ShownEcg(app));
        app.Turn();

        Assert.Equal(startPortrait, Portrait(app));
        Assert.Equal(Word + " 1 / 10:" + (startPortrait ? "<br>" : " ") + Title(4), Caption(app));
        Assert.Equal(4, ShownEcg(app));
        Assert.Equal(Title(11), app.Text("UserAnswer" + Suffix(app)));
        Assert.True(Player(app).IsPlaying);
    }

    /// <summary>
    /// The names steer the test: the start gives the first layout, and the ending "turned back"
    /// adds the two turns.
    /// </summary>
    public static TheoryData<string> NewQuizRuns() =>
        ["landscape, left and back", "portrait, left and back", "landscape, then portrait, turned back", "portrait, then landscape, turned back"];

    [Theory]
    [MemberData(nameof(NewQuizRuns))]
    public void ANewQuizStartsWithNoAnswerChosen(string run)
    {
        bool portrait = run.StartsWith("portrait", StringComparison.Ordinal);
        using var app = Finished(portrait);
        Enter(app, Section.home);
        // The first turn comes before training is entered and the second after it, so the new quiz
        // is created in the other layout and confirmed in the one where the old quiz was finished.
        if (run.EndsWith("turned back", StringComparison.Ordinal)) app.Turn();
        Enter(app, Section.training);
        if (run.EndsWith("turned back", StringComparison.Ordinal)) app.Turn();
        Assert.Equal(portrait, Portrait(app));

        app.LogSink.Clear();
        OpenAnswers(app);
        Confirm(app);

        Assert.Equal(["No answer was selected"], app.Errors);
        Assert.DoesNotContain(app.Infos, l => l.StartsWith("User answer was: ", StringComparison.Ordinal));
        Assert.Equal(0, Position);
        // The refused confirmation must leave no trace in the quiz data either: question 1 still
        // counts as unanswered.
        Assert.False(Quizz_Data_Manager.instance.currentQuizz!.questions[0].answeared);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheTrainingTabWhileTheResultsShowStartsANewQuizWithNothingLeftOver(bool portrait)
    {
        using var app = Finished(portrait);
        var finished = Quizz_Data_Manager.instance.currentQuizz;
        // Opens a review first, so that there is a panel with the user's answer which the new quiz
        // has to take away.
        app.Tap(ResultButton(app, 3));
        app.LogSink.Clear();

        Enter(app, Section.training);

        Assert.NotSame(finished, Quizz_Data_Manager.instance.currentQuizz);
        Assert.Equal(0, Position);
        Assert.Equal(Word + " 1/10", Caption(app));
        // Reads the object's own flag, which a hidden parent could not make false, so the menu
        // itself must have been switched off.
        Assert.False(app.Obj("MenuFinished" + Suffix(app)).ActiveSelf);
        Assert.False(app.Obj("YouAnswerPanel" + Suffix(app)).ActiveSelf);
        Assert.True(app.Shown(AnswerButton(app)));
        // The portrait results say so once, when they really close.
        Assert.Equal(portrait ? 1 : 0, app.Infos.Count(l => l == "Finished Quizz Menu Script disabled"));
        // Right answers are read off the player's clip, so no draws need queuing; 10 / 0 shows
        // that the old quiz's two wrong answers are not counted.
        for (int p = 0; p < 10; p++) AnswerRight(app);
        Assert.Equal("10 / 0", Summary(app));
    }
}
