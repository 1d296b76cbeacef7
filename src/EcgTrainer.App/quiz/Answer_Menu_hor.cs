/*
 * Builds the title buttons once at start; a tap stores that title's index as the landscape quiz's
 * pending answer, which counts only once confirmed.
 */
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

    protected override void OnStart()
    {
        AnswerMenuBuilder.Build(this, buttonTemplate, buttons, AnswerQuestion);
        // Added after the build, so a language change finds the array filled; without a template
        // its slots stay null.
        EcgApp_Events.current.onLanguageChanged.Add(OnLanguageChanged);
    }

    public void AnswerQuestion(int answerIndex) => Quizz_Manager_hor.instance.SetTempAnswer(answerIndex);

    public void OnLanguageChanged() => TitleButtons.Relabel(buttons);
}
