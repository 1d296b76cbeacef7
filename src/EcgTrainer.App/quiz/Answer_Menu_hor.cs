using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;

namespace EcgTrainer.Quiz;

/// <summary>The landscape answer list; its labels follow every language change, shown or not.</summary>
public sealed class Answer_Menu_hor : Component
{
    [SetInScene] public SceneObject? buttonTemplate;

    public readonly SceneObject?[] buttons = new SceneObject?[Ecg_Text_Data.Count];

    /// <summary>The case library's answers, shown in a practice quiz only.</summary>
    public readonly List<(int Ecg, SceneObject Button)> caseButtons = [];
    private bool? shownPractice;

    protected override void OnStart()
    {
        AnswerMenuBuilder.Build(this, buttonTemplate, buttons, caseButtons, AnswerQuestion);
        EcgApp_Events.current.onLanguageChanged.Add(OnLanguageChanged);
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

    public void AnswerQuestion(int answerIndex) => Quizz_Manager_hor.instance.SetTempAnswer(answerIndex);

    public void OnLanguageChanged()
    {
        TitleButtons.Relabel(buttons);
        ShowCases();
    }
}
