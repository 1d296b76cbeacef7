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
        if (!flow.ConfirmAnswer()) return;
        Find("InfoObj_hor")?.SetActive(false);
        if (flow.IsQuizzFinished())
        {
            rightMenu?.SetFinishedMenu();
            return;
        }
        flow.NextQuestion();
        rightMenu?.UpdateRightMenu();
    }
}
