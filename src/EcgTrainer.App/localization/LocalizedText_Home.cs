using EcgTrainer.Core;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Localization;

/// <summary>A two-line label: the first key's text, a line break, then the second key's text if any.</summary>
public sealed class LocalizedText_Home : Component
{
    [SetInScene] public string key1 = "";
    [SetInScene] public string key2 = "";
    public TextLabel? text;

    protected override void OnStart()
    {
        text = GetComponent<TextLabel>();
        Draw();
        EcgApp_Events.current.onLanguageChanged.Add(Draw);
    }

    private void Draw()
    {
        if (text is null) return;
        var value = LocalizationManager.instance.GetLocalizedValue(key1) + "<br>";
        if (key2 != "") value += LocalizationManager.instance.GetLocalizedValue(key2);
        text.Text = value;
    }
}
