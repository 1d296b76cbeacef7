using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Navigation;

/// <summary>A step button that moves a list's vertical normalised position by a fixed step per press.</summary>
public abstract class ScrollButton(float step) : Component, IPointerDownHandler
{
    [SetInScene] public SceneObject? scrollobj;
    public ScrollView? scroll;

    protected override void OnStart() => scroll = scrollobj?.GetComponent<ScrollView>();

    public void OnPointerDown(PointerEvent e)
    {
        if (scroll is not null) scroll.VerticalNormalizedPosition += step;
    }
}
