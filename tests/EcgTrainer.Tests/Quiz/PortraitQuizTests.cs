/*
 * Plays the standard quiz in the portrait layout through QuizDriver and checks captions, panels,
 * log lines and recorded answers. Moving on to the next question discards the chosen title, so
 * each question needs its own tap before it can be confirmed. The tenth confirmation opens the
 * results but keeps the last caption until a result is tapped. A tapped title is turned into an
 * ECG index by its text, so equal titles give the first index. Tests that change the language let
 * frames run before they look at the screen.
 */
using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Quiz;
using static EcgTrainer.Tests.Quiz.QuizDriver;

namespace EcgTrainer.Tests.Quiz;

public class PortraitQuizTests
{
    private static readonly int[] Draws = [4, 17, 4, 0, 28, 9, 12, 3, 21, 4];

    [Fact]
    public void CaptionCountsTheQuestionsAndTheTenthConfirmationShowsResultsWithoutMovingOn()
    {
        using var app = Start(portrait: true);
        app.Random.Enqueue(Draws);
        Enter(app, Section.training);
        Assert.Equal(Word + " 1/10", Caption(app));
        Assert.Equal(4, ShownEcg(app));
        Assert.True(Player(app).IsPlaying);

        // Nine right answers lead to question 10, whose draw is ECG 4 like that of question 1; the
        // results must not show yet.
        for (int i = 0; i < 9; i++) AnswerRight(app);
        Assert.Equal(Word + " 10/10", Caption(app));
        Assert.Equal(4, ShownEcg(app));
        Assert.False(app.Shown("MenuFinished_ver"));

        // Kept for the last check: the confirmation must leave the clip running on, and a restart
        // could put the frame below this number.
        long frameBefore = Player(app).Frame;
        AnswerRight(app);
        Assert.Equal(9, Position);
        Assert.True(Quizz_Manager.instance.IsQuizzFinished());
        Assert.True(app.Shown("MenuFinished_ver"));
        Assert.False(app.Shown("AnswerObj"));
        Assert.False(app.Shown(VerFlow + "/Button_Answer_ver"));
        // Nothing is reviewed until a result is tapped.
        Assert.Equal(Word + " 10/10", Caption(app));
        Assert.False(app.Shown("YouAnswerPanel_ver"));
        Assert.True(Player(app).Frame >= frameBefore);
    }

    [Fact]
    public void ConfirmBeforeAnyTitleAfterMovingOnIsRefusedAndKeepsThePanelOpen()
    {
        using var app = Start(portrait: true);
        Enter(app, Section.training);
        AnswerRight(app);
        // The first answer logged its own "User answer was" line, which would break the check
        // below that the refused confirmation logs none.
        app.LogSink.Clear();
        string german = LocalizationManager.instance.GetLocalizedValue("ui_no_answer");
        LocalizationManager.instance.changeLanguage(Language.french);
        app.Frames();

        OpenAnswers(app);
        Confirm(app);

        Assert.Equal(["No answer was selected"], app.Errors);
        // Said on screen too, in the language chosen.
        Assert.Equal(LocalizationManager.instance.GetLocalizedValue("ui_no_answer"), app.Message());
        // Proves the French text differs from the German one, without which the check above could
        // pass in either language.
        Assert.NotEqual(german, app.Message());
        Assert.DoesNotContain(app.Infos, l => l.StartsWith("User answer was: ", StringComparison.Ordinal));
        Assert.Equal(1, Position);
        Assert.True(app.Shown("AnswerObj"));
    }

    [Fact]
    public void TwoTitlesThenConfirmRecordsTheSecond()
    {
        using var app = Start(portrait: true);
        Enter(app, Section.training);
        OpenAnswers(app);
        TapTitle(app, 20);
        TapTitle(app, 2);
        Confirm(app);
        Assert.Equal(2, Quizz_Data_Manager.instance.GetUserAnswer(0));
        Assert.Contains("User answer was: 2", app.Infos);
    }

    [Fact]
    public void LeavingWithThePanelOpenClosesItAndComingBackStartsAtQuestionOne()
    {
        using var app = Start(portrait: true);
        Enter(app, Section.training);
        AnswerRight(app);
        AnswerRight(app);
        OpenAnswers(app);
        var before = Quizz_Data_Manager.instance.currentQuizz;

        Enter(app, Section.home);
        // Reads the panel's own flag: a hidden parent would make Shown false even if the panel had
        // been left open.
        Assert.False(app.Obj("AnswerObj").ActiveSelf);
        Enter(app, Section.training);

        Assert.NotSame(before, Quizz_Data_Manager.instance.currentQuizz);
        Assert.Equal(0, Position);
        Assert.Equal(Word + " 1/10", Caption(app));
        Assert.False(app.Shown("AnswerObj"));
    }

    [Fact]
    public void EqualTitlesBothAnswerWithTheFirstOfThem()
    {
        using var app = Start(portrait: true);
        // Replaced before the answer list is opened, so that the buttons of ECG 2 and ECG 7 carry
        // the same text.
        Ecg_Text_Data.instance.ecg_titles[7] = Ecg_Text_Data.instance.ecg_titles[2];
        Enter(app, Section.training);
        OpenAnswers(app);
        TapTitle(app, 7);
        Confirm(app);
        Assert.Equal(2, Quizz_Data_Manager.instance.GetUserAnswer(0));
    }

    [Fact]
    public void TheListShowsTheTitlesOfTheLanguageChosenBeforeItOpens()
    {
        using var app = Start(portrait: true);
        Enter(app, Section.training);
        OpenAnswers(app);
        string german = TitleLabel(app, 5);
        Assert.Equal(Title(5), german);
        TapTitle(app, 5);
        Confirm(app);

        LocalizationManager.instance.changeLanguage(Language.english);
        app.Frames();
        // Guards the comparison that follows, which would prove nothing if ECG 5 had the same
        // title in both languages.
        Assert.NotEqual(german, Title(5));
        OpenAnswers(app);
        Assert.Equal(Title(5), TitleLabel(app, 5));
        // The caption keeps its language until the next question.
        Assert.StartsWith("Frage 2/10", Caption(app));
    }

    private static string TitleLabel(Harness.AppHarness app, int ecg) =>
        app.Obj("AnswerButton_ver_" + (ecg + 1)).FindChild("Text")!.GetComponent<EcgTrainer.Platform.UI.TextLabel>()!.Text;
}
