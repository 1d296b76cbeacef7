using EcgTrainer.Ecg;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Quiz;

/// <summary>The portrait answer list: one button per ECG title, relabelled each time the panel is shown.</summary>
public sealed class Answer_Menu : Component
{
    [SetInScene] public SceneObject? buttonTemplate;

    public readonly SceneObject?[] buttons = new SceneObject?[Ecg_Text_Data.Count];

    protected override void OnStart() => AnswerMenuBuilder.Build(this, buttonTemplate, buttons, AnswerQuestion);

    protected override void OnEnabled() => TitleButtons.Relabel(buttons);

    public void AnswerQuestion(int answerIndex) => Quizz_Manager.instance.SetTempAnswer(answerIndex);
}
