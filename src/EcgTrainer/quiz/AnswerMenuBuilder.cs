/*
 * Fills an answer menu with one clone of a template button per ECG title and renames those clones
 * later. Build stores the clones in the caller's array, and Relabel takes the same array to find
 * them again. Both stop at the shorter of the array and the title list.
 */
using EcgTrainer.Localization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Quiz;

/// <summary>What the two answer lists share: cloning a title button per ECG and relabelling them.</summary>
internal static class AnswerMenuBuilder
{
    public static void Build(Component menu, SceneObject? template, SceneObject?[] buttons, Action<int> answer)
    {
        if (template is null)
        {
            menu.Log.Error($"{menu.GetType().Name} on {menu.Owner.Path}: no button template is set");
            return;
        }
        var titles = Ecg_Text_Data.instance.ecg_titles;
        for (int i = 0; i < buttons.Length && i < titles.Length; i++)
        {
            string t = titles[i];
            var clone = menu.Engine.Instantiate(template, menu.Owner, keepWorldLayout: false);
            clone.Name = template.Name + "_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            clone.SetActive(true);
            SetLabel(clone, t);
            buttons[i] = clone;
            // Equal titles share the index of the first, as the user cannot tell them apart.
            int answerIndex = Array.IndexOf(titles, t);
            // answerIndex is declared inside the loop, so each handler keeps its own value.
            clone.GetComponent<Button>()?.onClick.AddListener(() => answer(answerIndex));
        }
    }

    /// <summary>
    /// Only the text changes: the handlers keep the indexes Build gave them, so the titles must
    /// keep their order between the two calls.
    /// </summary>
    public static void Relabel(SceneObject?[] buttons)
    {
        if (Ecg_Text_Data.instance is null) return;
        var titles = Ecg_Text_Data.instance.ecg_titles;
        for (int i = 0; i < buttons.Length && i < titles.Length; i++)
            if (buttons[i] is { } b) SetLabel(b, titles[i]);
    }

    private static void SetLabel(SceneObject button, string text)
    {
        var label = button.FindChild("Text")?.GetComponent<TextLabel>();
        if (label is not null) label.Text = text;
    }
}
