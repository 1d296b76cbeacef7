namespace EcgTrainer.Localization;

/// <summary>A language entry of the landscape language menu (<see cref="LanguageMenuEntry"/>).</summary>
public sealed class LanguageMenu_hor : LanguageMenuEntry;
