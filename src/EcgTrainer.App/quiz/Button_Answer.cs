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

    /// <summary>The title buttons of the layout's answer list, by ECG (made when the list first shows).</summary>
    [SetInScene] public SceneObject?[] answerButtons = [];

    private PanelSync? sync;
    // Opened by a turn: the title chosen in the other layout is marked once the list has its buttons, laid out.
    private bool markPending;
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
        if (answerObj is null || sync is null) return;
        if (sync.Update(answerObj.ActiveSelf, close!))
        {
            answerObj.SetActive(true);
            markPending = true;
        }
        else if (markPending) markPending = answerObj.ActiveSelf && !QuizFlow.MarkPending(this, answerButtons);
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
