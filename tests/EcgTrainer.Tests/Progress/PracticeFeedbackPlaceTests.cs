using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Platform.Input;
using EcgTrainer.Quiz;
using EcgTrainer.Tests.Harness;
using EcgTrainer.Tests.Quiz;

namespace EcgTrainer.Tests.Progress;

/// <summary>A practice answer's feedback beside the answered ECG, which stays on screen until the student moves on.</summary>
public class PracticeFeedbackPlaceTests
{
    [Theory]
    [InlineData(1080, 1920, false)]
    [InlineData(1280, 720, true)]
    [InlineData(405, 720, false)]
    public void TheAnsweredEcgStaysWithItsFeedbackBesideItUntilTheStudentGoesOn(int width, int height, bool byClosing)
    {
        using var app = AppHarness.Ready(width, height);
        QuizDriver.Enter(app, Section.training);
        app.Tap("Button_Practice" + (width >= height ? "_hor" : "_ver"));
        var answered = QuizDriver.Player(app).Clip;
        string caption = QuizDriver.Caption(app);
        QuizDriver.Answer(app, Quizz_Data_Manager.instance.GetCurrrentQuestion().questionIndex);
        app.Advance(11);

        // Still there after the old ten seconds, over no part of the trace, and the answered ECG plays on.
        Assert.NotNull(app.Message());
        var card = app.Obj("Canvas_Overlay/Messages/MessageCard").Rect.ScreenRect;
        var trace = QuizDriver.Player(app).Owner.Rect.ScreenRect;
        Assert.False(card.Intersect(trace) is { Width: > 0, Height: > 0 }, $"the feedback {card} lies over the trace {trace}");
        Assert.Same(answered, QuizDriver.Player(app).Clip);
        Assert.Equal(caption, QuizDriver.Caption(app));

        // Closing the feedback or opening the answers brings the next question.
        if (byClosing) app.Press(Key.Escape);
        else QuizDriver.OpenAnswers(app);
        Assert.Null(app.Message());
        Assert.Equal(1, QuizDriver.Position);
        Assert.Same(Quizz_Data_Manager.instance.GetCurrrentQuestion().variant!.Clip, QuizDriver.Player(app).Clip);
        Assert.NotEqual(caption, QuizDriver.Caption(app));
        Assert.Empty(app.Errors);
    }
}
