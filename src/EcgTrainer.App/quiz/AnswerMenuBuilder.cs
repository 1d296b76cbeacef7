using EcgTrainer.Ecg;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Quiz;

/// <summary>
/// What the two answer lists share: a named, shown title button per ECG that sets the pending answer, and after the
/// library's titles one per case of the case library, shown only while a practice quiz (which asks the cases too) runs.
/// </summary>
internal static class AnswerMenuBuilder
{
    public static void Build(Component menu, SceneObject? template, SceneObject?[] buttons, Action<int> answer) =>
        Build(menu, template, buttons, null, answer);

    public static void Build(Component menu, SceneObject? template, SceneObject?[] buttons, List<(int Ecg, SceneObject Button)>? cases, Action<int> answer)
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
            var clone = Clone(menu, template, i, t);
            buttons[i] = clone;
            // Equal titles share the index of the first, as the user cannot tell them apart.
            int answerIndex = Array.IndexOf(titles, t);
            clone.GetComponent<Button>()?.onClick.Add(() => answer(answerIndex));
        }
        if (cases is null) return;
        foreach (var c in CaseLibrary.Entries)
        {
            var clone = Clone(menu, template, c.Index, titles[c.Index]);
            clone.SetActive(false);
            int answerIndex = c.Index;
            clone.GetComponent<Button>()?.onClick.Add(() => answer(answerIndex));
            cases.Add((c.Index, clone));
        }
    }

    private static SceneObject Clone(Component menu, SceneObject template, int ecg, string title)
    {
        var clone = menu.Engine.Instantiate(template, menu.Owner, keepWorldLayout: false);
        clone.Name = template.Name + "_" + (ecg + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        clone.SetActive(true);
        TitleButtons.SetLabel(clone, title);
        return clone;
    }

    /// <summary>Shows the cases' answers while a practice quiz is held, and gives them the titles of the current language.</summary>
    public static void ShowCases(List<(int Ecg, SceneObject Button)> cases, bool practice)
    {
        var titles = Ecg_Text_Data.instance?.ecg_titles;
        foreach (var (ecg, button) in cases)
        {
            button.SetActive(practice);
            if (titles is not null) TitleButtons.SetLabel(button, titles[ecg]);
        }
    }
}
