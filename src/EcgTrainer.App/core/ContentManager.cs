/*
 * Finds the section panels by name among its owner's children once at start, then shows the one
 * matching AppManager's current section at every section change. A panel the layout lacks stays
 * null and is passed over.
 */
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;

namespace EcgTrainer.Core;

/// <summary>Keeps exactly the content panel of the current section visible.</summary>
public sealed class ContentManager : Component
{
    public SceneObject? homeContent, videoContent, trainingContent, infarctionContent, languageContent, aboutContent, agbContent;
    public readonly List<SceneObject?> content = [];

    protected override void OnStart()
    {
        EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);
        homeContent = Owner.FindChild("HomeSection");
        videoContent = Owner.FindChild("VideoSection");
        trainingContent = Owner.FindChild("TrainingSection");
        infarctionContent = Owner.FindChild("InfarctionSection");
        languageContent = Owner.FindChild("LanguageSection");
        aboutContent = Owner.FindChild("AboutSection");
        agbContent = Owner.FindChild("AgbSection");
        content.AddRange([homeContent, videoContent, trainingContent, infarctionContent, languageContent, aboutContent, agbContent]);
        // Draws the current section at once, since the handler was only just added and would
        // otherwise wait for the next change.
        OnSectionChanged();
    }

    private void OnSectionChanged()
    {
        // Hiding every panel first means the panel shown before need not be remembered.
        foreach (var panel in content) panel?.SetActive(false);
        // Both ECG sections share the video panel; sections without an arm, such as download and
        // close, show no panel.
        var shown = AppManager.instance.currentSection switch
        {
            Section.home => homeContent,
            Section.ecg_text or Section.ecg_image => videoContent,
            Section.training => trainingContent,
            Section.infarction => infarctionContent,
            Section.language => languageContent,
            Section.about => aboutContent,
            Section.agb => agbContent,
            _ => null,
        };
        shown?.SetActive(true);
    }
}
