using System.Globalization;
using EcgTrainer.Core;
using EcgTrainer.Platform.Components;

namespace EcgTrainer.Localization;

/// <summary>
/// The 29 ECG titles and explanations in the current language, overwritten in place by the localization manager
/// before it raises a language change, so every language handler reads the new texts whatever its place in the list.
/// </summary>
public sealed class Ecg_Text_Data : Component
{
    public const int Count = 29;

    public static Ecg_Text_Data instance { get => Single.Value!; private set => Single.Value = value; }

    private static readonly SingleInstance<Ecg_Text_Data> Single = new();

    public readonly string[] ecg_titles = Enumerable.Repeat("", Count).ToArray();
    public readonly string[] ecg_content = Enumerable.Repeat("", Count).ToArray();

    private static readonly string[] TitleKeys = Enumerable.Range(1, Count).Select(n => "ecg_" + Number(n) + "_title").ToArray();
    private static readonly string[] ContentKeys = Enumerable.Range(1, Count).Select(n => "ecg_" + Number(n) + "_content").ToArray();

    protected override void OnCreate() => instance = this;

    protected override void OnStart() => Refresh();

    public void Refresh()
    {
        initTitles();
        initContent();
    }

    public void initTitles()
    {
        for (int i = 0; i < Count; i++) ecg_titles[i] = LocalizationManager.instance.GetLocalizedValue(TitleKeys[i]);
    }

    public void initContent()
    {
        for (int i = 0; i < Count; i++) ecg_content[i] = LocalizationManager.instance.GetLocalizedValue(ContentKeys[i]);
    }

    private static string Number(int n)
    {
        var s = n.ToString(CultureInfo.InvariantCulture);
        return s.Length == 1 ? "0" + s : s;
    }
}
