/*
 * Keeps the top bar picture in step with the current section. OnStart caches the Image on this
 * object and subscribes to section changes; each raise then reads the section from AppManager, so
 * currentSection must be set before the event is raised.
 */
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Core;

/// <summary>The section icon beside the top bar title; sections without an icon keep the last one.</summary>
public sealed class Icon_TopBar : Component
{
    [SetInScene] public Picture? homeSprite, ecgSprite, trainingSprite, infarctionSprite, languageSprite;
    public Image? imageComp;

    protected override void OnStart()
    {
        imageComp = GetComponent<Image>();
        EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);
    }

    private void OnSectionChanged()
    {
        if (imageComp is null) return;
        // Section.about, for example, reaches the last arm and gets its own picture back, while a
        // listed section whose picture is unset assigns null.
        var sprite = AppManager.instance.currentSection switch
        {
            Section.home => homeSprite,
            Section.ecg_text or Section.ecg_image => ecgSprite,
            Section.training => trainingSprite,
            Section.infarction => infarctionSprite,
            Section.language => languageSprite,
            _ => imageComp.Picture,
        };
        imageComp.Picture = sprite;
    }
}
