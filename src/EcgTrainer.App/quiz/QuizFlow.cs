using System.Globalization;
using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Services;
using EcgTrainer.Progress;

namespace EcgTrainer.Quiz;

/// <summary>The steps both quiz flows take alike on the held quiz.</summary>
internal static class QuizFlow
{
    /// <summary>The question word, a blank, the current question's number and "/10"; practice says it is practice.</summary>
    public static string Caption()
    {
        var loc = LocalizationManager.instance;
        string number = (Quizz_Data_Manager.instance.GetCurrentQuestionIndex() + 1).ToString(CultureInfo.InvariantCulture);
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
    /// After a practice answer: its feedback beside the answered ECG, which stays on screen until the student closes
    /// the feedback or opens the answers again; then <paramref name="showNext"/> (null after the last question).
    /// </summary>
    public static void HoldForFeedback(Question answered, Action? showNext)
    {
        var model = Quizz_Data_Manager.instance.model;
        model.Quiz.HeldQuestion = showNext;
        // After the last question the results are on screen: nothing to hold, and the card may lie anywhere free.
        PracticeFeedback.Show(answered, model.Messages, showNext is null ? null : MoveOn);
    }

    /// <summary>Shows the question the quiz has moved on to, if the answered one is still held; the feedback goes.</summary>
    public static void MoveOn()
    {
        var model = Quizz_Data_Manager.instance.model;
        var show = model.Quiz.HeldQuestion;
        model.Quiz.HeldQuestion = null;
        if (show is null) return;
        if (model.Messages?.Shown is "ui_practice_right" or "ui_practice_wrong") model.Messages.Dismiss();
        show();
    }

    /// <summary>The clip the question at <paramref name="position"/> plays: its practice variant, or null for the library's.</summary>
    public static VideoClip? VariantClip(int position) =>
        Quizz_Data_Manager.instance.currentQuizz?.questions[position].variant?.Clip;

    /// <summary>Whether the quiz stands at its last question.</summary>
    public static bool AtLastQuestion => Quizz_Data_Manager.instance.GetCurrentQuestionIndex() == Quizz.QuestionCount - 1;
}
