using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Quiz;

/// <summary>Opens the landscape information panel on its answer face.</summary>
public sealed class Button_Answer_hor : Component
{
    [SetInScene] public SceneObject? infoObj;
    [SetInScene] public AppModel model = null!;

    /// <summary>The title buttons of the layout's answer list, by ECG (made when the list first shows).</summary>
    [SetInScene] public SceneObject?[] answerButtons = [];

    private PanelSync? sync;
    // Opened by a turn: the title chosen in the other layout is marked once the list has its buttons, laid out.
    private bool markPending;
    // The panel's face this button opens it on.
    private SceneObject? face;
    private Action? close;

    protected override void OnCreate()
    {
        sync = new PanelSync(model, OpenPanel.Answers, landscape: true);
        close = () => infoObj?.SetActive(false);
    }

    protected override void OnStart()
    {
        if (infoObj is not null && infoObj.ActiveInHierarchy) infoObj.SetActive(false);
        GetComponent<Button>()?.onClick.Add(ShowAnswers);
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (infoObj is null || sync is null) return;
        bool open = infoObj.ActiveSelf && (face ??= infoObj.FindChild("AnswerMode")) is { ActiveSelf: true };
        if (sync.Update(open, close!))
        {
            Open();
            markPending = true;
        }
        else if (markPending) markPending = open && !QuizFlow.MarkPending(this, answerButtons);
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
        Open();
    }

    private void Open()
    {
        infoObj!.SetActive(true);
        infoObj.FindChild("InfoMode")?.SetActive(false);
        infoObj.FindChild("AnswerMode")?.SetActive(true);
    }
}
