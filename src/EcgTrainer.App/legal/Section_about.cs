/*
 * Swaps two text objects so that showing one hides the other. OnStart registers the handlers: the
 * buttons swap on a click, and the section event restores the first text on entry.
 */
using EcgTrainer.Core;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Legal;

/// <summary>Switches the about screen between its about text and its terms text; every visit begins with the about text.</summary>
public sealed class Section_about : Component
{
    [SetInScene] public Button? aboutBtn;
    [SetInScene] public Button? termsBtn;
    [SetInScene] public SceneObject? aboutTextGo;
    [SetInScene] public SceneObject? termsTextGo;

    protected override void OnStart()
    {
        EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);
        aboutBtn?.onClick.Add(ShowAbout);
        termsBtn?.onClick.Add(ShowTerms);
    }

    private void OnSectionChanged()
    {
        // The event passes no section, so the current one is read here; a change to another
        // section leaves both texts as they are.
        if (AppManager.instance.currentSection != Section.about) return;
        // Hidden without the visibility test of the click handlers, so the reset also holds while
        // a parent is inactive.
        termsTextGo?.SetActive(false);
        aboutTextGo?.SetActive(true);
    }

    private void ShowAbout()
    {
        if (termsTextGo is not null && termsTextGo.ActiveInHierarchy) termsTextGo.SetActive(false);
        aboutTextGo?.SetActive(true);
    }

    private void ShowTerms()
    {
        if (aboutTextGo is not null && aboutTextGo.ActiveInHierarchy) aboutTextGo.SetActive(false);
        termsTextGo?.SetActive(true);
    }
}
