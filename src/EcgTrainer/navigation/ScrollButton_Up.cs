using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Navigation;

/// <summary>Scrolls a list a tenth of its range towards the top per press.</summary>
public sealed class ScrollButton_Up : Component, IPointerDownHandler
{
    [SetInScene] public SceneObject? scrollobj;
    public ScrollView? scroll;

    protected override void OnStart() => scroll = scrollobj?.GetComponent<ScrollView>();

    public void OnPointerDown(PointerEvent e)
    {
        if (scroll is not null) scroll.VerticalNormalizedPosition += 0.1f;
    }
}
