using EcgTrainer.Core;
using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Quiz;

/// <summary>Opens the portrait answer panel; any section change closes it again.</summary>
public sealed class Button_Answer : Component
{
    public SceneObject? answerObj;
    [SetInScene] public AppModel model = null!;

    private PanelSync? sync;
    private Action? close;

    protected override void OnCreate()
    {
        sync = new PanelSync(model, OpenPanel.Answers, landscape: false);
        close = () => answerObj?.SetActive(false);
    }

    protected override void OnStart()
    {
        answerObj = Find("AnswerObj");
        answerObj?.SetActive(false);
        GetComponent<Button>()?.onClick.Add(MarkAnswer);
        EcgApp_Events.current.onSectionChanged.Add(onSectionChanged);
    }

    // After a turn the list the other layout had open opens here, on the same question.
    protected override void OnUpdate(float deltaTime)
    {
        if (answerObj is not null && sync is not null && sync.Update(answerObj.ActiveSelf, close!)) answerObj.SetActive(true);
    }

    public void MarkAnswer()
    {
        // While a practice answer is held this is its "Next": the next question comes, the answers after it.
        if (QuizFlow.Held)
        {
            QuizFlow.MoveOn();
            return;
        }
        answerObj?.SetActive(true);
    }

    // Its own flag, not its visibility: the content switch may already have hidden the training panel in
    // this raise, and the panel must not reopen over the next quiz.
    public void onSectionChanged()
    {
        if (answerObj is not null && answerObj.ActiveSelf) answerObj.SetActive(false);
    }
}
