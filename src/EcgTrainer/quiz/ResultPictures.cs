using System.Globalization;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Quiz;

/// <summary>What the two results menus share: the summary text and the right or wrong picture per question.</summary>
internal static class ResultPictures
{
    /// <summary>"r / w": right answers, then wrong ones.</summary>
    public static string Summary(bool[] results)
    {
        int r = 0;
        foreach (var ok in results)
            if (ok) r++;
        return r.ToString(CultureInfo.InvariantCulture) + " / " + (results.Length - r).ToString(CultureInfo.InvariantCulture);
    }

    public static void Show(SceneObject?[] finishedButtons, bool[] results, Picture? correct, Picture? wrong, Color correctColor, Color wrongColor)
    {
        for (int p = 0; p < finishedButtons.Length && p < results.Length; p++)
        {
            var image = finishedButtons[p]?.FindChild("Image")?.GetComponent<Image>();
            if (image is null) continue;
            image.Picture = results[p] ? correct : wrong;
            image.Color = results[p] ? correctColor : wrongColor;
        }
    }

    /// <summary>The title of an answer; an index outside the catalogue (none given) shows as empty.</summary>
    public static string Title(int ecgIndex)
    {
        var titles = Ecg_Text_Data.instance.ecg_titles;
        return ecgIndex >= 0 && ecgIndex < titles.Length ? titles[ecgIndex] : "";
    }
}
