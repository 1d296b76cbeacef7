namespace EcgTrainer.Navigation;

/// <summary>Scrolls a list a tenth of its range towards the bottom per press.</summary>
public sealed class ScrollButton_Down() : ScrollButton(-0.1f);
