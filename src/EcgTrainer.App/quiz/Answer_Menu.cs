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

    /// <summary>The case library's answers, shown in a practice quiz only.</summary>
    public readonly List<(int Ecg, SceneObject Button)> caseButtons = [];
    private bool? shownPractice;

    protected override void OnStart()
    {
        AnswerMenuBuilder.Build(this, buttonTemplate, buttons, caseButtons, AnswerQuestion);
        OnEnabled();
    }

    protected override void OnEnabled()
    {
        TitleButtons.Relabel(buttons);
        ShowCases();
    }

    // A quiz of the other kind may start while the list is shown.
    protected override void OnUpdate(float deltaTime)
    {
        if (shownPractice != (Quizz_Data_Manager.instance?.IsPractice == true)) ShowCases();
    }

    private void ShowCases()
    {
        shownPractice = Quizz_Data_Manager.instance?.IsPractice == true;
        AnswerMenuBuilder.ShowCases(caseButtons, shownPractice.Value);
    }

    public void AnswerQuestion(int answerIndex) => Quizz_Manager.instance.SetTempAnswer(answerIndex);
}
