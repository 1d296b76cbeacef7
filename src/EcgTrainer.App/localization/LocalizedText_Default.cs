using EcgTrainer.Core;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Localization;

/// <summary>A label that shows one text key in the current language.</summary>
public sealed class LocalizedText_Default : Component
{
    [SetInScene] public string key = "";
    public TextLabel? text;

    protected override void OnStart()
    {
        text = GetComponent<TextLabel>();
        Draw();
        EcgApp_Events.current.onLanguageChanged.Add(Draw);
    }

    /// <summary>Shows the text of another key from now on, in this and every later language.</summary>
    public void Show(string textKey)
    {
        key = textKey;
        Draw();
    }

    private void Draw()
    {
        if (text is not null) text.Text = LocalizationManager.instance.GetLocalizedValue(key);
    }
}
