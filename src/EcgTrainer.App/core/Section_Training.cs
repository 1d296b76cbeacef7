using EcgTrainer.Ecg;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Quiz;

namespace EcgTrainer.Core;

/// <summary>
/// Starts the landscape quiz when training is chosen, continues the held one when the device turns to
/// landscape in training, and hides the answer button when training closes.
/// </summary>
public sealed class Section_Training : Component
{
    public SceneObject? buttonGo;

    protected override void OnStart() => EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);

    private void OnSectionChanged()
    {
        if (AppManager.instance.currentSection == Section.training)
        {
            // The held quiz must be the one on screen: while the portrait layout is up, its own flow
            // has started the quiz there, and a hidden landscape quiz would replace it.
            if (!Owner.ActiveInHierarchy) return;
            CaptionController.instance.ActivateCaption();
            if (Quizz_Data_Manager.instance.HoldsQuizzOfThisVisit)
            {
                // The answer button first: finished results hide it again.
                InfoButton_Controller_hor.instance.ActivateAnswerButton();
                Quizz_Manager_hor.instance.ContinueQuizz();
                return;
            }
            Quizz_Manager_hor.instance.StartQuizz();
            InfoButton_Controller_hor.instance.ActivateAnswerButton();
            return;
        }
        buttonGo = Find("Button_Answer_hor");
        if (buttonGo is not null && buttonGo.ActiveInHierarchy) buttonGo.SetActive(false);
    }
}
