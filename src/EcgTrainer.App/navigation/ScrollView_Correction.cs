using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Navigation;

/// <summary>Puts its list back at the top whenever it is shown again.</summary>
public sealed class ScrollView_Correction : Component
{
    protected override void OnEnabled()
    {
        var scroll = GetComponent<ScrollView>();
        if (scroll is not null) scroll.VerticalNormalizedPosition = 1;
    }
}
