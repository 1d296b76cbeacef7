namespace EcgTrainer.Localization;

/// <summary>A language entry of the portrait language menu (<see cref="LanguageMenuEntry"/>).</summary>
public sealed class LanguageMenu_ver : LanguageMenuEntry;
