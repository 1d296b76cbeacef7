using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Localization;

/// <summary>The text size the user chose (100, 125 or 150 %), kept in the settings and applied at start.</summary>
public sealed class TextSizeSetting : Component
{
    public const string SettingsKey = "text_size";
    public static readonly int[] Sizes = [100, 125, 150];

    protected override void OnCreate()
    {
        int percent = Services.Settings.GetInt(SettingsKey);
        // Absent, damaged or any other number: the normal size.
        Engine.TextScale = Array.IndexOf(Sizes, percent) >= 0 ? percent / 100f : 1;
    }

    public static void Choose(Component from, int percent)
    {
        from.Engine.TextScale = percent / 100f;
        from.Services.Settings.SetInt(SettingsKey, percent);
    }
}

/// <summary>One text size choice: a tap applies and keeps it; the choice in force is filled with the accent.</summary>
public sealed class TextSizeButton : Component
{
    [SetInScene] public int percent = 100;
    [SetInScene] public Color selectedColor;
    [SetInScene] public Color defaultColor;
    [SetInScene] public Color selectedTextColor;
    [SetInScene] public Color defaultTextColor;
    private bool? shownSelected;

    protected override void OnStart() => GetComponent<Button>()?.onClick.Add(() => TextSizeSetting.Choose(this, percent));

    protected override void OnUpdate(float deltaTime)
    {
        bool selected = MathF.Abs(Engine.TextScale * 100 - percent) < 0.5f;
        if (shownSelected == selected) return;
        shownSelected = selected;
        if (GetComponent<Image>() is { } bg) bg.Color = selected ? selectedColor : defaultColor;
        if (Owner.FindChild("Text")?.GetComponent<TextLabel>() is { } label) label.Color = selected ? selectedTextColor : defaultTextColor;
    }
}
