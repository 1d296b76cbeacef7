using System.Globalization;
using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Services;

namespace EcgTrainer.Quiz;

/// <summary>The steps both quiz flows take alike on the held quiz.</summary>
internal static class QuizFlow
{
    /// <summary>The question word, a blank, the current question's number and "/10".</summary>
    public static string Caption() =>
        LocalizationManager.instance.GetLocalizedValue("ui_question") + " "
        + (Quizz_Data_Manager.instance.GetCurrentQuestionIndex() + 1).ToString(CultureInfo.InvariantCulture) + "/10";

    /// <summary>
    /// Records the pending answer at the current question; with none (-1) writes the error line and records
    /// nothing, and tells the user on screen. Returns whether it was recorded.
    /// </summary>
    public static bool Record(int answerIndex, ILog log)
    {
        if (answerIndex == -1)
        {
            log.Error("No answer was selected");
            ScreenMessage.instance?.Show("ui_no_answer");
            return false;
        }
        Quizz_Data_Manager.instance.AnswerQuestion(answerIndex);
        return true;
    }

    /// <summary>Whether the quiz stands at its last question.</summary>
    public static bool AtLastQuestion => Quizz_Data_Manager.instance.GetCurrentQuestionIndex() == Quizz.QuestionCount - 1;
}
