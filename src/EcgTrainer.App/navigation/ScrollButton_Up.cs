namespace EcgTrainer.Navigation;

/// <summary>Scrolls a list a tenth of its range towards the top per press.</summary>
public sealed class ScrollButton_Up() : ScrollButton(0.1f);
