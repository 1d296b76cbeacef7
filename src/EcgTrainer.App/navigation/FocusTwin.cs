using EcgTrainer.Platform.Components;

namespace EcgTrainer.Navigation;

/// <summary>
/// Names what a control is in both layouts, set by the builder on each of the pair, so that after a turn the keyboard
/// focus goes to the same control of the other layout; a control without one pairs with the one of its own name.
/// </summary>
public sealed class FocusTwin : Component
{
    [SetInScene] public string key = "";
}
