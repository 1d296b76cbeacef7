using System.Globalization;
using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.Services;
using EcgTrainer.Progress;

namespace EcgTrainer.Quiz;

/// <summary>The steps both quiz flows take alike on the held quiz.</summary>
internal static class QuizFlow
{
    /// <summary>The question word, a blank, the current question's number and "/10"; practice says it is practice.</summary>
    public static string Caption() => Caption(Quizz_Data_Manager.instance.GetCurrentQuestionIndex());

    /// <summary>The caption of the question at <paramref name="position"/>.</summary>
    public static string Caption(int position)
    {
        var loc = LocalizationManager.instance;
        string number = (position + 1).ToString(CultureInfo.InvariantCulture);
        return Quizz_Data_Manager.instance.IsPractice ? loc.Fill("ui_practice_question", number, "10")
            : loc.GetLocalizedValue("ui_question") + " " + number + "/10";
    }

    /// <summary>
    /// Records the pending answer at the current question; with none (-1) writes the error line and records
    /// nothing, and tells the user on screen. Returns whether it was recorded.
    /// </summary>
    public static bool Record(int answerIndex, ILog log, ScreenMessage? messages)
    {
        if (answerIndex == -1)
        {
            log.Error("No answer was selected");
            messages?.Show("ui_no_answer");
            return false;
        }
        Quizz_Data_Manager.instance.AnswerQuestion(answerIndex);
        return true;
    }

    /// <summary>
    /// After a practice answer: its feedback beside the answered ECG, which stays on screen until the student goes on
    /// with the answer button, which says "Next" meanwhile and has the focus; then <paramref name="showNext"/> (null
    /// after the last question, when the results are on screen and nothing is held).
    /// </summary>
    public static void HoldForFeedback(Question answered, Action? showNext, SceneObject? answerButton)
    {
        var model = Quizz_Data_Manager.instance.model;
        if (showNext is null)
        {
            model.Quiz.Release();
            // The card may lie anywhere free.
            PracticeFeedback.Show(answered, model.Messages);
            return;
        }
        model.Quiz.Hold(answered, showNext);
        ShowHeldFeedback(model);
        if (answerButton is not null) answerButton.Scene?.Engine?.Focus.Focus(answerButton);
    }

    /// <summary>The held answer's feedback is each layout's own card; a message left from the last answer goes.</summary>
    public static void ShowHeldFeedback(Model.AppModel model)
    {
        if (model.Quiz.HeldAnswer is not null) DismissFeedback(model);
    }

    public static void DismissFeedback(Model.AppModel model)
    {
        if (model.Messages?.Shown is "ui_practice_right" or "ui_practice_wrong") model.Messages.Dismiss();
    }

    /// <summary>Whether a practice answer is held on screen with its feedback.</summary>
    public static bool Held => Quizz_Data_Manager.instance.model.Quiz.HeldQuestion is not null;

    /// <summary>
    /// Shows the question the quiz has moved on to, if the answered one is still held; the feedback goes. A held case
    /// whose next step is still unanswered answers it first, in its feedback, and stays.
    /// </summary>
    public static void MoveOn()
    {
        var model = Quizz_Data_Manager.instance.model;
        if (model.Quiz is { HeldAnswer: { } held, HeldQuestion: not null, NextStepAnswered: false } && PracticeFeedback.NextStep(held.questionIndex) is not null)
        {
            model.Quiz.AnswerNextStep();
            return;
        }
        var show = model.Quiz.HeldQuestion;
        model.Quiz.Release();
        if (show is null) return;
        DismissFeedback(model);
        show();
    }

    /// <summary>The caption of the question held with its feedback, else of the current question.</summary>
    public static string ShownCaption(Model.AppModel model) =>
        model.Quiz.HeldAnswer is { } held && Quizz_Data_Manager.instance.currentQuizz is { } quiz && Array.IndexOf(quiz.questions, held) is >= 0 and var at
            ? Caption(at)
            : Caption();

    /// <summary>
    /// Marks the pending answer in an answer list as a tap marks it (selected, with the focus, scrolled into view);
    /// false while the list has no buttons yet. With none pending there is nothing to mark.
    /// </summary>
    public static bool MarkPending(Component list, SceneObject?[] buttons)
    {
        int pending = Quizz_Data_Manager.instance.model.Quiz.PendingAnswer;
        if (pending < 0 || pending >= buttons.Length) return true;
        if (buttons[pending] is not { } button) return false;
        list.Engine.Focus.Focus(button);
        list.Engine.Input.Select(button);
        return true;
    }

    /// <summary>The clip the question at <paramref name="position"/> plays: its practice variant, or null for the library's.</summary>
    public static VideoClip? VariantClip(int position) =>
        Quizz_Data_Manager.instance.currentQuizz?.questions[position].variant?.Clip;

    /// <summary>Whether the quiz stands at its last question.</summary>
    public static bool AtLastQuestion => Quizz_Data_Manager.instance.GetCurrentQuestionIndex() == Quizz.QuestionCount - 1;
}
