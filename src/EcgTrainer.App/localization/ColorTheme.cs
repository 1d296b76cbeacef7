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

    [SetInScene] public AppModel model = null!;

    protected override void OnCreate() => Apply(this, model, Services.Settings.GetInt(SettingsKey));

    public static void Choose(Component from, AppModel model, int theme)
    {
        Apply(from, model, theme);
        KeptSetting.Set(from, SettingsKey, theme, model.Messages);
    }

    // Absent, damaged or any other number: the normal theme.
    private static void Apply(Component from, AppModel model, int theme)
    {
        model.Appearance.Theme = theme == HighContrast ? HighContrast : Normal;
        from.Engine.Palette = theme == HighContrast ? Theme.HighContrast : Platform.UI.Palette.Identity;
    }
}

/// <summary>One colour theme choice.</summary>
public sealed class ColorThemeButton : SettingChoiceButton
{
    [SetInScene] public int theme;

    protected override bool Chosen => model.Appearance.Theme == theme;

    protected override void Choose() => ColorThemeSetting.Choose(this, model, theme);
}
