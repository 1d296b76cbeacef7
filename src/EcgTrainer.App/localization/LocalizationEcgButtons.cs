/*
 * Builds the label at start and again on each language change, looking the word up anew each time.
 */
using System.Globalization;
using EcgTrainer.Core;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Localization;

/// <summary>A numbered quiz button's label: the word of "ui_training_ecg", a space and the number.</summary>
public sealed class LocalizationEcgButtons : Component
{
    [SetInScene] public int numQuestion;
    public TextLabel? text;

    protected override void OnStart()
    {
        text = GetComponent<TextLabel>();
        // If the manager has not loaded its texts yet, this gives "missing text 3" for number 3,
        // until its delayed first event redraws it.
        Draw();
        EcgApp_Events.current.onLanguageChanged.Add(Draw);
    }

    private void Draw()
    {
        if (text is not null)
            text.Text = LocalizationManager.instance.GetLocalizedValue("ui_training_ecg") + " " + numQuestion.ToString(CultureInfo.InvariantCulture);
    }
}
