using EcgTrainer.Localization;
using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Quiz;

/// <summary>The answer button's face: "Next" with an arrow while a practice answer is held with its feedback, else "Answer".</summary>
public sealed class AnswerButtonFace : Component
{
    [SetInScene] public AppModel model = null!;
    [SetInScene] public Picture? answerIcon;
    [SetInScene] public Picture? nextIcon;

    private LocalizedText_Default? label;
    private Image? icon;
    private bool? shownHeld;

    // The two layouts' buttons are built apart; each has one icon and one localized label among its children.
    protected override void OnStart()
    {
        foreach (var child in Owner.Children)
        {
            label ??= child.GetComponent<LocalizedText_Default>();
            icon ??= child.GetComponent<Image>();
        }
    }

    protected override void OnUpdate(float deltaTime)
    {
        bool held = model.Quiz.HeldQuestion is not null;
        if (shownHeld == held) return;
        shownHeld = held;
        label?.Show(held ? "ui_next" : "ui_answer");
        if (icon is not null) icon.Picture = held ? nextIcon : answerIcon;
    }
}
