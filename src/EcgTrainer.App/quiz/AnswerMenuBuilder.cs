using EcgTrainer.Ecg;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Quiz;

/// <summary>What the two answer lists share: a named, shown title button per ECG that sets the pending answer.</summary>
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
            TitleButtons.SetLabel(clone, t);
            buttons[i] = clone;
            // Equal titles share the index of the first, as the user cannot tell them apart.
            int answerIndex = Array.IndexOf(titles, t);
            clone.GetComponent<Button>()?.onClick.Add(() => answer(answerIndex));
        }
    }
}
