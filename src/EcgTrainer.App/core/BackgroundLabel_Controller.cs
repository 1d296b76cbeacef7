/*
 * Listens for section changes and, at each one, hides all three labels before showing the one that
 * fits AppManager's current section.
 */
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;

namespace EcgTrainer.Core;

/// <summary>Shows the section label behind the portrait content: home, ECG library or language.</summary>
public sealed class BackgroundLabel_Controller : Component
{
    [SetInScene] public SceneObject? homeLabel, ecgLabel, ecgLanguage;

    protected override void OnStart() => EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);

    private void OnSectionChanged()
    {
        homeLabel?.SetActive(false);
        ecgLabel?.SetActive(false);
        ecgLanguage?.SetActive(false);
        // Sections without a case, such as training or about, leave all the labels hidden. A label
        // not set in the scene is skipped.
        switch (AppManager.instance.currentSection)
        {
            case Section.home: homeLabel?.SetActive(true); break;
            case Section.ecg_text or Section.ecg_image: ecgLabel?.SetActive(true); break;
            case Section.language: ecgLanguage?.SetActive(true); break;
        }
    }
}
