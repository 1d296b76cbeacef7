using EcgTrainer.Model;
using EcgTrainer.Core;
using EcgTrainer.Platform.Components;
using EcgTrainer.Scenes;

namespace EcgTrainer.Localization;

/// <summary>The colour theme the user chose (normal or high contrast), kept in the settings and applied at start.</summary>
public sealed class ColorThemeSetting : Component
{
    public const string SettingsKey = "theme";
    public const int Normal = 0, HighContrast = 1;
    public static readonly int[] Themes = [Normal, HighContrast];

    protected override void OnCreate() => Apply(this, Services.Settings.GetInt(SettingsKey));

    public static void Choose(Component from, int theme, ScreenMessage? messages)
    {
        Apply(from, theme);
        KeptSetting.Set(from, SettingsKey, theme, messages);
    }

    // Absent, damaged or any other number: the normal theme.
    private static void Apply(Component from, int theme) =>
        from.Engine.Palette = theme == HighContrast ? Theme.HighContrast : Platform.UI.Palette.Identity;

    public static int Current(Component of) => of.Engine.Palette == Theme.HighContrast ? HighContrast : Normal;
}

/// <summary>One colour theme choice.</summary>
public sealed class ColorThemeButton : SettingChoiceButton
{
    [SetInScene] public int theme;

    protected override bool Chosen => ColorThemeSetting.Current(this) == theme;

    protected override void Choose() => ColorThemeSetting.Choose(this, theme, model.Messages);
}
