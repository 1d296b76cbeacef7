using EcgTrainer.Core;
using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;
using EcgTrainer.Quiz;

namespace EcgTrainer.Progress;

/// <summary>
/// A practice answer's feedback while it is held, beside the answered ECG until the student goes on: in landscape the
/// quiz column over the question markers, in portrait a card under the trace and its "Next" button. The text keeps
/// its size and scrolls where the card is short.
/// </summary>
public sealed class PracticeFeedbackPanel : Component
{
    [SetInScene] public AppModel model = null!;
    [SetInScene] public SceneObject? panel;
    [SetInScene] public TextLabel? label;
    [SetInScene] public ScrollView? scroll;
    /// <summary>The layout this panel belongs to.</summary>
    [SetInScene] public bool landscape;

    private Question? shown;
    private bool relabel, shownNextStep;

    protected override void OnStart()
    {
        panel?.SetActive(false);
        EcgApp_Events.current.onLanguageChanged.Add(() => relabel = true);
    }

    protected override void OnUpdate(float deltaTime)
    {
        var held = model.Landscape == landscape ? model.Quiz.HeldAnswer : null;
        if (held == shown && !relabel && shownNextStep == model.Quiz.NextStepAnswered) return;
        relabel = false;
        shownNextStep = model.Quiz.NextStepAnswered;
        bool fresh = held != shown;
        shown = held;
        panel?.SetActive(held is not null);
        if (held is null || label is null) return;
        label.Text = PracticeFeedback.PanelText(held, model.Quiz.NextStepAnswered);
        if (fresh && scroll is not null) scroll.VerticalNormalizedPosition = 1;
    }
}
