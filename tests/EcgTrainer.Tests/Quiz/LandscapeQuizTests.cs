/*
 * Checks the quiz mainly in the landscape layout, from entering training through answering and
 * refused confirmations to the review after the tenth answer. The tests act through the driver's
 * taps, then compare captions, progress markers, the clip held by the player, log lines and the
 * quiz position. Tests that name particular ECGs queue their draws before entering training,
 * because entering creates the quiz. Positions and ECG indices count from 0, while captions and
 * button names count from 1.
 */
using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Platform.UI;
using EcgTrainer.Quiz;
using EcgTrainer.Tests.Harness;
using static EcgTrainer.Tests.Quiz.QuizDriver;

namespace EcgTrainer.Tests.Quiz;

public class LandscapeQuizTests
{
    /// <summary>
    /// The ECG index of each question in order: question 1 shows ECG 4, question 2 ECG 17. ECG 4
    /// comes three times, so an ECG index alone does not identify a question.
    /// </summary>
    private static readonly int[] Draws = [4, 17, 4, 0, 28, 9, 12, 3, 21, 4];

    private static Finished_Quizz_Menu Menu(AppHarness app) => app.Get<Finished_Quizz_Menu>("menu_right_quizz_hor");

    private static TextLabel MarkerLabel(AppHarness app, int p) => Menu(app).buttons[p]!.FindChild("Text")!.GetComponent<TextLabel>()!;

    private static EcgTrainer.Platform.Media.Picture? MarkerPicture(AppHarness app, int p) => Menu(app).buttons[p]!.GetComponent<Image>()!.Picture;

    [Fact]
    public void EnteringTrainingShowsQuestionOneItsClipTheFirstMarkerAndTheAnswerButton()
    {
        using var app = Start();
        app.Random.Enqueue(Draws);
        Enter(app, Section.training);

        Assert.Equal(Word + " 1/10", Caption(app));
        Assert.Equal(4, ShownEcg(app));
        Assert.True(Player(app).IsPlaying);
        Assert.True(app.Shown("Button_Answer_hor"));
        Assert.False(app.Shown("Button_Info_hor"));
        Assert.True(app.Shown("MenuInProgress_hor"));
        // The sprite marks the current question, despite its name; the label colour is what tells
        // an answered question, and so it is still the default for all ten here.
        Assert.Same(Menu(app).answeredSprite, MarkerPicture(app, 0));
        Assert.All(Enumerable.Range(0, 10), p => Assert.Equal(Menu(app).defaultColor, MarkerLabel(app, p).Color));
        Assert.Equal(LocalizationManager.instance.GetLocalizedValue("ui_training_ecg") + " 1", MarkerLabel(app, 0).Text);
    }

    [Fact]
    public void AtQuestionFourOnlyItsMarkerIsCurrentAndTheThreeBeforeAreAnswered()
    {
        using var app = Start();
        Enter(app, Section.training);
        for (int i = 0; i < 3; i++) AnswerRight(app);
        var m = Menu(app);
        for (int p = 0; p < 10; p++)
        {
            // Sprite and colour follow different rules: at position 3 only marker 3 has the
            // answered sprite, while markers 0 to 2 have the answered colour.
            Assert.Same(p == 3 ? m.answeredSprite : m.defaultSprite, MarkerPicture(app, p));
            Assert.Equal(p < 3 ? m.answeredColor : m.defaultColor, MarkerLabel(app, p).Color);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ConfirmingTheNextQuestionWithoutATitleIsRefusedAndEachMoveLogsTheNewClip(bool portrait)
    {
        using var app = Start(portrait);
        app.Random.Enqueue(Draws);
        Enter(app, Section.training);
        // Drops what entering training logged, so the exact lists below hold only what the answer
        // and the refused confirmation wrote.
        app.LogSink.Clear();
        Answer(app, 11);
        OpenAnswers(app);
        Confirm(app);

        // A single entry proves that the title chosen for question 1 is not carried over and
        // submitted again for question 2.
        Assert.Equal(["User answer was: 11"], app.Infos.Where(l => l.StartsWith("User answer", StringComparison.Ordinal)));
        Assert.Equal(["No answer was selected"], app.Errors);
        Assert.Equal(LocalizationManager.instance.GetLocalizedValue("ui_no_answer"), app.Message());
        Assert.Equal(1, Position);
        // 17 is the second draw. One entry means that the accepted answer moved on once and the
        // refused confirmation did not move at all.
        if (!portrait) Assert.Equal(["current video Index:17"], app.Infos.Where(l => l.StartsWith("current video", StringComparison.Ordinal)));
    }

    [Fact]
    public void ConfirmBeforeAnyTitleSinceStartUpIsRefused()
    {
        using var app = Start();
        Enter(app, Section.training);
        OpenAnswers(app);
        Confirm(app);
        Assert.Equal(["No answer was selected"], app.Errors);
        Assert.Equal(LocalizationManager.instance.GetLocalizedValue("ui_no_answer"), app.Message());
        // A refusal leaves the panel in its answer mode, so the user can still pick a title for
        // the same question.
        Assert.True(app.Shown("AnswerMode"));
        Assert.False(app.Shown("InfoMode"));
        Assert.Equal(0, Position);
    }

    [Fact]
    public void TheTenthConfirmationClosesThePanelHidesTheAnswerButtonAndReviewsQuestionOne()
    {
        using var app = Start();
        app.Random.Enqueue(Draws);
        Enter(app, Section.training);
        // Question 1 shows ECG 4, so title 6 is wrong; with nine right answers after it the
        // summary must read 9 / 1.
        Answer(app, 6);
        for (int i = 1; i < 10; i++) AnswerRight(app);

        // The position stays on the last question, 9, and does not run on to 10, even though the
        // review shows question 1.
        Assert.Equal(9, Position);
        Assert.False(app.Shown("InfoObj_hor"));
        Assert.False(app.Obj("Button_Answer_hor").ActiveSelf);
        Assert.True(app.Shown("MenuFinished_hor"));
        Assert.False(app.Shown("MenuInProgress_hor"));
        Assert.Equal("9 / 1", Summary(app));
        Assert.Equal(Word + " 1 / 10: " + Title(4), Caption(app));
        Assert.Equal(Title(6), app.Text("UserAnswer_hor"));
        Assert.Equal(4, ShownEcg(app));
        Assert.True(Player(app).IsPlaying);
    }

    [Fact]
    public void ALanguageChangeWhileTheListIsHiddenRelabelsIt()
    {
        using var app = Start();
        Enter(app, Section.training);
        // Answering once opens the list and closes it again, so its entries exist, and are hidden,
        // when the language changes.
        Answer(app, 3);
        LocalizationManager.instance.changeLanguage(Language.english);
        app.Frames();
        OpenAnswers(app);
        // Button names count from 1, so entry 4 belongs to ECG 3. The expected title is looked up
        // after the change of language.
        Assert.Equal(Title(3), app.Obj("AnswerButton_hor_4").FindChild("Text")!.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void SelectingAnotherTitleReturnsTheFormerToItsDefaultColour()
    {
        using var app = Start();
        Enter(app, Section.training);
        OpenAnswers(app);
        TapTitle(app, 1);
        TapTitle(app, 2);
        var first = app.Obj("AnswerButton_hor_2");
        var second = app.Obj("AnswerButton_hor_3");
        var styler = second.GetComponent<Button_Styler_Answer_hor>()!;
        // The colours are read off the second button's styler and serve for both entries: the
        // first must have gone back to the default, the second must show the selected one.
        Assert.Equal(styler.defaultTextColor, first.FindChild("Text")!.GetComponent<TextLabel>()!.Color);
        Assert.Equal(styler.selectedTextColor, second.FindChild("Text")!.GetComponent<TextLabel>()!.Color);
    }

    [Fact]
    public void LeavingTrainingHidesTheAnswerButtonAndReEnteringStartsANewQuiz()
    {
        using var app = Start();
        Enter(app, Section.training);
        AnswerRight(app);
        // The infarction section keeps the video area, and with it the button, on screen.
        Enter(app, Section.infarction);
        Assert.False(app.Obj("Button_Answer_hor").ActiveSelf);
        Enter(app, Section.training);
        Assert.Equal(0, Position);
        Assert.Equal(Word + " 1/10", Caption(app));
        Assert.True(app.Shown("Button_Answer_hor"));
    }
}
