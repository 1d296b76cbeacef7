using EcgTrainer.Core;
using EcgTrainer.Platform.Input;
using EcgTrainer.Quiz;
using EcgTrainer.Tests.Harness;
using EcgTrainer.Tests.Quiz;
using static EcgTrainer.Tests.Keyboard.KeyboardDriver;

namespace EcgTrainer.Tests.Progress;

/// <summary>
/// A practice answer's feedback beside the answered ECG, which stays on screen until the student goes on with the
/// answer button, which says "Next" meanwhile and has the focus.
/// </summary>
public class PracticeFeedbackPlaceTests
{
    [Theory]
    [InlineData(1280, 720, "tap")]
    [InlineData(1024, 768, "keys")]
    [InlineData(1280, 720, "turn")]
    [InlineData(1080, 1920, "tap")]
    [InlineData(405, 720, "keys")]
    [InlineData(405, 720, "turn")]
    public void TheAnsweredEcgStaysWithItsFeedbackBesideItUntilTheStudentGoesOn(int width, int height, string how)
    {
        using var app = AppHarness.Ready(width, height);
        QuizDriver.Enter(app, Section.training);
        app.Tap("Button_Practice" + (width >= height ? "_hor" : "_ver"));
        var answered = QuizDriver.Player(app).Clip;
        var variant = Quizz_Data_Manager.instance.GetCurrrentQuestion().variant!;
        _ = variant.Clip.Content;
        Assert.True(SpinWait.SpinUntil(() => variant.Marks is not null, TimeSpan.FromSeconds(10)));
        string caption = QuizDriver.Caption(app);
        int ecg = Quizz_Data_Manager.instance.GetCurrrentQuestion().questionIndex;
        string answerButton = width < height ? QuizDriver.VerFlow + "/Button_Answer_ver" : "Button_Answer_hor";
        if (how == "keys")
        {
            // As a keyboard user answers: the answer button, the title by the arrows, the confirm button.
            TabTo(app, app.Obj(answerButton));
            Enter(app);
            ArrowTo(app, app.Obj(width < height ? "AnswerList_ver" : "AnswerList_hor").Children.First(c => c.ActiveSelf && c.Name.EndsWith("_" + (ecg + 1), StringComparison.Ordinal)));
            Enter(app);
            TabTo(app, app.Obj(width < height ? "Button_Confirm_ver" : "Button_Confirm_hor"));
            Enter(app);
        }
        else QuizDriver.Answer(app, ecg);
        app.Advance(11);
        if (how == "turn") app.Turn().Settle();
        bool portrait = QuizDriver.Portrait(app);

        // Still there after the old ten seconds, over no part of the trace, and the answered ECG plays on.
        var trace = QuizDriver.Player(app).Owner.Rect.ScreenRect;
        var feedback = app.Obj(portrait ? "Feedback_ver" : "Feedback_hor");
        Assert.True(feedback.ActiveInHierarchy);
        Assert.Null(app.Message());
        var card = feedback.Rect.ScreenRect;
        Assert.False(card.Intersect(trace) is { Width: > 0, Height: > 0 }, $"the feedback {card} lies over the trace {trace}");
        Assert.Same(answered, QuizDriver.Player(app).Clip);
        Assert.Equal(caption, QuizDriver.Caption(app));
        Assert.Contains(QuizDriver.Title(Quizz_Data_Manager.instance.GetContentIndex(0)), app.Text(portrait ? "FeedbackText_ver" : "FeedbackText_hor"));
        // Its findings are marked on its trace meanwhile.
        Assert.Same(variant.Marks, Examiner(app).View.Findings);

        // The answer button goes on instead of opening the answers; it has the focus, so Enter does it too.
        if (how == "turn") answerButton = portrait ? QuizDriver.VerFlow + "/Button_Answer_ver" : "Button_Answer_hor";
        string label = app.Obj(answerButton).FindChild(portrait ? "Label" : "Text")!.GetComponent<EcgTrainer.Platform.UI.TextLabel>()!.Text;
        Assert.Equal(EcgTrainer.Localization.LocalizationManager.instance.GetLocalizedValue("ui_next"), label);
        if (how != "turn") Assert.Same(app.Obj(answerButton), app.Engine.Focus.Focused);
        void GoOn()
        {
            if (how == "keys") app.Press(Key.Enter);
            else app.Tap(answerButton);
            app.Frames(2);
        }
        GoOn();
        // A case answers its next step in its feedback first; the next "Next" goes on.
        if (app.Model.Quiz.HeldQuestion is not null)
        {
            Assert.NotNull(EcgTrainer.Progress.PracticeFeedback.NextStep(ecg));
            GoOn();
        }
        Assert.False(app.Shown("Feedback_hor") || app.Shown("Feedback_ver"));
        Assert.Equal(1, QuizDriver.Position);
        Assert.Same(Quizz_Data_Manager.instance.GetCurrrentQuestion().variant!.Clip, QuizDriver.Player(app).Clip);
        Assert.NotEqual(caption, QuizDriver.Caption(app));
        Assert.False(app.Shown(portrait ? "AnswerObj" : "AnswerMode"));
        Assert.Null(Examiner(app).View.Findings);

        // Then it opens the answers for the next question again.
        if (how == "keys")
        {
            Assert.Same(app.Obj(answerButton), app.Engine.Focus.Focused);
            app.Press(Key.Enter);
        }
        else QuizDriver.OpenAnswers(app);
        Assert.True(app.Shown(portrait ? "AnswerObj" : "AnswerMode"));
        Assert.Empty(app.Errors);
    }

    private static EcgTrainer.Ecg.TraceExaminer Examiner(AppHarness app) => QuizDriver.Player(app).Owner.GetComponent<EcgTrainer.Ecg.TraceExaminer>()!;
}
