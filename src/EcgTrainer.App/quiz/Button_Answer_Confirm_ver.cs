/*
 * Turns a confirm click into the portrait quiz's next step: results after the last question, a
 * feedback hold in practice, or the next question at once.
 */
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Quiz;

/// <summary>Confirms the pending portrait answer and moves on, or shows the results after the last question.</summary>
public sealed class Button_Answer_Confirm_ver : Component
{
    [SetInScene] public Finished_Quizz_Menu_ver? rightMenu;

    protected override void OnStart() => GetComponent<Button>()?.onClick.Add(ConfirmAnswer);

    public void ConfirmAnswer()
    {
        var flow = Quizz_Manager.instance;
        var data = Quizz_Data_Manager.instance;
        if (!flow.ConfirmAnswer()) return;
        Find("AnswerObj")?.SetActive(false);
        // Taken before AdvanceQuestion, so the feedback concerns the question just answered, not
        // the one after it.
        var answered = data.GetCurrrentQuestion();
        if (flow.IsQuizzFinished())
        {
            rightMenu?.SetFinishedMenu();
            if (data.IsPractice) QuizFlow.HoldForFeedback(answered, null, null);
            return;
        }
        if (data.IsPractice)
        {
            flow.AdvanceQuestion();
            // ShowQuestion is handed over uncalled, so the next question waits until the hold is
            // moved on.
            QuizFlow.HoldForFeedback(answered, flow.ShowQuestion, Find("Button_Answer_ver"));
            return;
        }
        flow.NextQuestion();
    }
}
