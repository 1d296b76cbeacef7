using System.Globalization;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Quiz;

/// <summary>
/// What the two results menus share: the summary, the right or wrong picture per question, the binding of
/// the result buttons and the review texts. The menus differ in layout names, the caption's line break and
/// the player that replays.
/// </summary>
internal static class ResultReview
{
    /// <summary>Shows the summary panel with "r / w" (right answers, then wrong ones) on its "Text" label.</summary>
    public static void ShowSummary(SceneObject? summaryPanel, bool[] results)
    {
        summaryPanel?.SetActive(true);
        var label = summaryPanel?.FindChild("Text")?.GetComponent<TextLabel>();
        if (label is not null) label.Text = Summary(results);
    }

    public static string Summary(bool[] results)
    {
        int r = 0;
        foreach (var ok in results)
            if (ok) r++;
        return r.ToString(CultureInfo.InvariantCulture) + " / " + (results.Length - r).ToString(CultureInfo.InvariantCulture);
    }

    public static void ShowPictures(SceneObject?[] finishedButtons, bool[] results, Picture? correct, Picture? wrong, Color correctColor, Color wrongColor)
    {
        for (int p = 0; p < finishedButtons.Length && p < results.Length; p++)
        {
            var image = finishedButtons[p]?.FindChild("Image")?.GetComponent<Image>();
            if (image is null) continue;
            image.Picture = results[p] ? correct : wrong;
            image.Color = results[p] ? correctColor : wrongColor;
        }
    }

    /// <summary>
    /// Gives each result button three handlers, run in this order: caption, chosen title, replay. A button's
    /// position is the first slot holding it. The handlers read the held quiz when tapped.
    /// </summary>
    public static void BindReplayButtons(SceneObject?[] finishedButtons, Action<int> caption, Action<int> answer, Action<int> replay)
    {
        for (int p = 0; p < finishedButtons.Length; p++)
        {
            var button = finishedButtons[p]?.GetComponent<Button>();
            if (button is null) continue;
            int position = Array.IndexOf(finishedButtons, finishedButtons[p]);
            button.onClick.Add(() => caption(position));
            button.onClick.Add(() => answer(position));
            button.onClick.Add(() => replay(position));
        }
    }

    /// <summary>The question word, its number and " / 10:", then the separator and the question's ECG title.</summary>
    public static string Caption(int questionIndex, string separator)
    {
        int e = Quizz_Data_Manager.instance.GetContentIndex(questionIndex);
        return LocalizationManager.instance.GetLocalizedValue("ui_question") + " "
            + (questionIndex + 1).ToString(CultureInfo.InvariantCulture) + " / 10:" + separator + Ecg_Text_Data.instance.ecg_titles[e];
    }

    /// <summary>Shows the answer panel with the title chosen for the question on its label.</summary>
    public static void ShowAnswer(SceneObject? youAnswerPanel, string labelName, int questionIndex)
    {
        int a = Quizz_Data_Manager.instance.GetUserAnswer(questionIndex);
        youAnswerPanel?.SetActive(true);
        var label = youAnswerPanel?.FindChild(labelName)?.GetComponent<TextLabel>();
        if (label is not null) label.Text = Title(a);
    }

    /// <summary>The title of an answer; an index outside the catalogue (none given) shows as empty.</summary>
    private static string Title(int ecgIndex)
    {
        var titles = Ecg_Text_Data.instance.ecg_titles;
        return ecgIndex >= 0 && ecgIndex < titles.Length ? titles[ecgIndex] : "";
    }
}
