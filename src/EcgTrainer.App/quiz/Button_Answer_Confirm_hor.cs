/*
 * Runs a confirm click through the landscape flow: a refused confirmation changes nothing here, a
 * finished quiz opens its results, and otherwise practice holds the answer for feedback while
 * other quizzes go straight on.
 */
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Quiz;

/// <summary>Confirms the pending landscape answer, closes the panel and moves on, or shows the results.</summary>
public sealed class Button_Answer_Confirm_hor : Component
{
    [SetInScene] public Finished_Quizz_Menu? rightMenu;

    protected override void OnStart() => GetComponent<Button>()?.onClick.Add(ConfirmAnswer);

    public void ConfirmAnswer()
    {
        var flow = Quizz_Manager_hor.instance;
        var data = Quizz_Data_Manager.instance;
        if (!flow.ConfirmAnswer()) return;
        Find("InfoObj_hor")?.SetActive(false);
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
            // Reads the current index, so it follows the advance: at index 1 it marks buttons[1]
            // as current and colours the label of buttons[0] as answered.
            rightMenu?.UpdateRightMenu();
            QuizFlow.HoldForFeedback(answered, flow.ShowQuestion, Find("Button_Answer_hor"));
            return;
        }
        flow.NextQuestion();
        rightMenu?.UpdateRightMenu();
    }
}
