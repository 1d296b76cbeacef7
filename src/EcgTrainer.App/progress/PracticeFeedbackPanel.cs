using EcgTrainer.Core;
using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;
using EcgTrainer.Quiz;

namespace EcgTrainer.Progress;

/// <summary>
/// The landscape quiz column's face for a practice answer held with its feedback: over the question markers, beside
/// the answered ECG, until the student goes on. Portrait has no column beside its trace and shows the message card under it.
/// </summary>
public sealed class PracticeFeedbackPanel : Component
{
    [SetInScene] public AppModel model = null!;
    [SetInScene] public SceneObject? panel;
    [SetInScene] public TextLabel? label;
    [SetInScene] public ScrollView? scroll;

    private Question? shown;
    private bool relabel;

    protected override void OnStart()
    {
        panel?.SetActive(false);
        EcgApp_Events.current.onLanguageChanged.Add(() => relabel = true);
    }

    protected override void OnUpdate(float deltaTime)
    {
        var held = model.Landscape ? model.Quiz.HeldAnswer : null;
        if (held == shown && !relabel) return;
        relabel = false;
        bool fresh = held != shown;
        shown = held;
        panel?.SetActive(held is not null);
        if (held is null || label is null) return;
        label.Text = PracticeFeedback.PanelText(held);
        if (fresh && scroll is not null) scroll.VerticalNormalizedPosition = 1;
    }
}
