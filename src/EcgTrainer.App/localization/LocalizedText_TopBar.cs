/*
 * Keeps the top bar label in step with both the section and the language. OnStart fills the map
 * from section to text key, draws the home title and then registers Redraw for both events. Redraw
 * takes the current section from AppManager at that moment, and DrawTitle turns it into a key, a
 * localized value and the label's text.
 */
using EcgTrainer.Core;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Localization;

/// <summary>The top bar title: the text of the current section's key, in bold.</summary>
public sealed class LocalizedText_TopBar : Component
{
    public readonly Dictionary<Section, string> sectionKeys = [];
    public TextLabel? text;

    protected override void OnStart()
    {
        text = GetComponent<TextLabel>();
        sectionKeys[Section.home] = "ui_home";
        sectionKeys[Section.ecg_text] = "ui_ecg_heart";
        // Both ECG modes share one key, so switching between them leaves the title unchanged.
        sectionKeys[Section.ecg_image] = "ui_ecg_heart";
        sectionKeys[Section.training] = "ui_ecg_training";
        sectionKeys[Section.infarction] = "ui_infarction";
        sectionKeys[Section.language] = "ui_language_selection";
        sectionKeys[Section.about] = "ui_about";
        sectionKeys[Section.agb] = "ui_about3";
        DrawTitle(Section.home);
        EcgApp_Events.current.onSectionChanged.Add(Redraw);
        EcgApp_Events.current.onLanguageChanged.Add(Redraw);
    }

    private void Redraw() => DrawTitle(AppManager.instance.currentSection);

    // Sections without a title (download, close) keep the title shown before, quietly.
    private void DrawTitle(Section section)
    {
        if (text is null || !sectionKeys.TryGetValue(section, out var key)) return;
        text.Text = "<b>" + LocalizationManager.instance.GetLocalizedValue(key) + "</b>";
    }
}
