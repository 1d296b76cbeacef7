using EcgTrainer.Model;
using EcgTrainer.Core;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Localization;

/// <summary>The text size the user chose (100, 125 or 150 %), kept in the settings and applied at start.</summary>
public sealed class TextSizeSetting : Component
{
    public const string SettingsKey = "text_size";
    public static readonly int[] Sizes = [100, 125, 150];

    [SetInScene] public AppModel model = null!;

    protected override void OnCreate()
    {
        int percent = Services.Settings.GetInt(SettingsKey);
        // Absent, damaged or any other number: the normal size.
        Apply(this, model, Array.IndexOf(Sizes, percent) >= 0 ? percent : 100);
    }

    public static void Choose(Component from, AppModel model, int percent)
    {
        Apply(from, model, percent);
        KeptSetting.Set(from, SettingsKey, percent, model.Messages);
    }

    private static void Apply(Component from, AppModel model, int percent)
    {
        model.Appearance.TextSize = percent;
        from.Engine.TextScale = percent / 100f;
    }
}

/// <summary>One choice of a setting shown as a row of buttons: a tap applies and keeps it; the choice in force is filled with the accent.</summary>
public abstract class SettingChoiceButton : Component
{
    [SetInScene] public Color selectedColor;
    [SetInScene] public Color defaultColor;
    [SetInScene] public Color selectedTextColor;
    [SetInScene] public Color defaultTextColor;
    [SetInScene] public AppModel model = null!;
    private bool? shownSelected;

    protected abstract bool Chosen { get; }

    protected abstract void Choose();

    protected override void OnStart() => GetComponent<Button>()?.onClick.Add(Choose);

    protected override void OnUpdate(float deltaTime)
    {
        bool selected = Chosen;
        if (shownSelected == selected) return;
        shownSelected = selected;
        if (GetComponent<Image>() is { } bg) bg.Color = selected ? selectedColor : defaultColor;
        if (Owner.FindChild("Text")?.GetComponent<TextLabel>() is { } label) label.Color = selected ? selectedTextColor : defaultTextColor;
    }
}

/// <summary>One text size choice.</summary>
public sealed class TextSizeButton : SettingChoiceButton
{
    [SetInScene] public int percent = 100;

    protected override bool Chosen => model.Appearance.TextSize == percent;

    protected override void Choose() => TextSizeSetting.Choose(this, model, percent);
}
