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
        var data = Quizz_Data_Manager.instance;
        data.AnswerQuestion(answerIndex);
        if (data.IsPractice) PracticeFeedback.Show(data.GetCurrrentQuestion(), messages);
        return true;
    }

    /// <summary>The clip the question at <paramref name="position"/> plays: its practice variant, or null for the library's.</summary>
    public static VideoClip? VariantClip(int position) =>
        Quizz_Data_Manager.instance.currentQuizz?.questions[position].variant?.Clip;

    /// <summary>Whether the quiz stands at its last question.</summary>
    public static bool AtLastQuestion => Quizz_Data_Manager.instance.GetCurrentQuestionIndex() == Quizz.QuestionCount - 1;
}
