/*
 * Redraws the landscape background at each section change: everything is hidden first, then the
 * background of AppManager's current section is shown, together with a label for home, the ECG
 * sections and language. Nothing carries over from the section before.
 */
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;

namespace EcgTrainer.Core;

/// <summary>Chooses the landscape background of the section: labelled (with its label), shop or about.</summary>
public sealed class Background_Controller_hor : Component
{
    [SetInScene] public SceneObject? labledBgs, shopBg, aboutBg;
    [SetInScene] public SceneObject? homeLabel, ecgLabel, ecgLanguage;

    protected override void OnStart() => EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);

    private void OnSectionChanged()
    {
        homeLabel?.SetActive(false);
        ecgLabel?.SetActive(false);
        ecgLanguage?.SetActive(false);
        labledBgs?.SetActive(false);
        shopBg?.SetActive(false);
        aboutBg?.SetActive(false);
        // Training, infarction and agb have no case here, so they show none of these backgrounds.
        switch (AppManager.instance.currentSection)
        {
            case Section.home:
                labledBgs?.SetActive(true);
                homeLabel?.SetActive(true);
                break;
            // Both ECG lists, titles and pictures, share one background and label.
            case Section.ecg_text or Section.ecg_image:
                labledBgs?.SetActive(true);
                ecgLabel?.SetActive(true);
                break;
            case Section.language:
                labledBgs?.SetActive(true);
                ecgLanguage?.SetActive(true);
                break;
            case Section.download:
                shopBg?.SetActive(true);
                break;
            // The close section keeps the about background.
            case Section.about or Section.close:
                aboutBg?.SetActive(true);
                break;
        }
    }
}
