using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Signals.Printing;

namespace EcgTrainer.Ecg;

/// <summary>
/// The paper a print is laid out for, A4 or Letter, chosen on the language screen and kept in the settings. Until
/// one is chosen it follows the system's country: Letter where that is the paper in use (the Americas' letter
/// countries and the Philippines), A4 elsewhere.
/// </summary>
public static class PaperSetting
{
    public const string SettingsKey = "paper";
    // Kept as 1 and 2, so that an absent or damaged value (0) means "not chosen".
    public const int A4 = 1, Letter = 2;
    public static readonly int[] Choices = [A4, Letter];

    private static readonly HashSet<string> LetterCountries = ["US", "CA", "MX", "PH", "CL", "CO", "VE", "PR", "GT", "CR", "PA", "SV", "NI", "DO"];

    /// <summary>The paper in force.</summary>
    public static int Current(Component of) => of.Services.Settings.GetInt(SettingsKey) switch
    {
        A4 => A4,
        Letter => Letter,
        _ => LetterCountries.Contains(of.Services.System.SystemCountry) ? Letter : A4,
    };

    public static PaperSize SizeOf(int paper) => paper == Letter ? PaperSize.Letter : PaperSize.A4;

    public static void Choose(Component from, int paper, ScreenMessage? messages) => KeptSetting.Set(from, SettingsKey, paper, messages);
}

/// <summary>One paper choice.</summary>
public sealed class PaperButton : SettingChoiceButton
{
    [SetInScene] public int paper;

    protected override bool Chosen => PaperSetting.Current(this) == paper;

    protected override void Choose() => PaperSetting.Choose(this, paper, model.Messages);
}
