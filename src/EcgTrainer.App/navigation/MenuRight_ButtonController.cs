namespace EcgTrainer.Navigation;

/// <summary>A right-hand menu entry whose label colour shows whether it has the focus.</summary>
public sealed class MenuRight_ButtonController : FocusTextColor;
