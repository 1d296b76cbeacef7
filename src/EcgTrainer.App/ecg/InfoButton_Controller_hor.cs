/*
 * Shows one of two child buttons at a time: callers reach the component through its static
 * instance, and each Activate method hides one button as it shows the other.
 */
using EcgTrainer.Core;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;

namespace EcgTrainer.Ecg;

/// <summary>Switches the landscape information button and the quiz's answer button, which share one place.</summary>
public sealed class InfoButton_Controller_hor : Component
{
    public static InfoButton_Controller_hor instance { get => Single.Value!; private set => Single.Value = value; }
    private static readonly SingleInstance<InfoButton_Controller_hor> Single = new();

    /// <summary>
    /// Null until OnStart finds the child by name, or if there is none; the Activate methods then
    /// skip that button without an error.
    /// </summary>
    public SceneObject? buttonInfoGo;
    public SceneObject? buttonAnswerGo;

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        buttonInfoGo = Owner.FindChild("Button_Info_hor");
        buttonAnswerGo = Owner.FindChild("Button_Answer_hor");
        buttonInfoGo?.SetActive(false);
        EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);
    }

    public void ActivateInfoButton()
    {
        buttonInfoGo?.SetActive(true);
        buttonAnswerGo?.SetActive(false);
    }

    public void ActivateAnswerButton()
    {
        buttonInfoGo?.SetActive(false);
        buttonAnswerGo?.SetActive(true);
    }

    private void OnSectionChanged()
    {
        // Entering the infarction section hides only the information button; the answer button
        // keeps its state, and other sections change neither.
        if (AppManager.instance.currentSection == Section.infarction && buttonInfoGo is not null && buttonInfoGo.ActiveInHierarchy)
            buttonInfoGo.SetActive(false);
    }
}
