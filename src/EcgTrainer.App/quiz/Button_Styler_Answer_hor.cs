using EcgTrainer.Navigation;

namespace EcgTrainer.Quiz;

/// <summary>Shows which title button holds the focus by its label colour.</summary>
public sealed class Button_Styler_Answer_hor : FocusTextColor;
