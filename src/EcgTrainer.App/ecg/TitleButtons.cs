using EcgTrainer.Localization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>What the lists of ECG titles share: a cloned button per title, labelled on its child "Text".</summary>
internal static class TitleButtons
{
    /// <summary>
    /// Clones the template once per title under the menu's object, labels each clone and stores it by ECG
    /// index; <paramref name="bind"/> gets each clone's button and the ECG index found by its title.
    /// </summary>
    public static void Build(Component menu, SceneObject? template, SceneObject?[] buttons, Action<Button, int> bind)
    {
        var titles = Ecg_Text_Data.instance.ecg_titles;
        for (int i = 0; i < titles.Length && i < buttons.Length && template is not null; i++)
        {
            string title = titles[i];
            var clone = menu.Engine.Instantiate(template, menu.Owner);
            SetLabel(clone, title);
            buttons[i] = clone;
            // Found by title, so equal titles all lead to the first of them.
            int index = Array.IndexOf(titles, title);
            if (clone.GetComponent<Button>() is { } button) bind(button, index);
        }
    }

    /// <summary>Gives every built button the title of its slot in the current language.</summary>
    public static void Relabel(SceneObject?[] buttons)
    {
        if (Ecg_Text_Data.instance is null) return;
        var titles = Ecg_Text_Data.instance.ecg_titles;
        for (int i = 0; i < titles.Length && i < buttons.Length; i++)
            if (buttons[i] is { } b) SetLabel(b, titles[i]);
    }

    public static void SetLabel(SceneObject button, string title)
    {
        var label = button.FindChild("Text")?.GetComponent<TextLabel>();
        if (label is not null) label.Text = title;
    }
}
