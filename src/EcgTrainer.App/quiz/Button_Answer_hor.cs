using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Quiz;

/// <summary>Opens the landscape information panel on its answer face.</summary>
public sealed class Button_Answer_hor : Component
{
    [SetInScene] public SceneObject? infoObj;

    protected override void OnStart()
    {
        if (infoObj is not null && infoObj.ActiveInHierarchy) infoObj.SetActive(false);
        GetComponent<Button>()?.onClick.Add(ShowAnswers);
    }

    public void ShowAnswers()
    {
        if (infoObj is null) return;
        // While a practice answer is held this is its "Next": the next question comes, the answers after it.
        if (QuizFlow.Held)
        {
            QuizFlow.MoveOn();
            return;
        }
        infoObj.SetActive(true);
        infoObj.FindChild("InfoMode")?.SetActive(false);
        infoObj.FindChild("AnswerMode")?.SetActive(true);
    }
}
