using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Navigation;

/// <summary>Scrolls its list a tenth of its range per press of the up or down arrow key.</summary>
public sealed class ScrollTest : Component
{
    public ScrollView? scroll;

    protected override void OnStart() => scroll = GetComponent<ScrollView>();

    protected override void OnUpdate(float deltaTime)
    {
        if (scroll is null) return;
        if (Engine.Input.WasPressed(Key.Up)) scroll.VerticalNormalizedPosition += 0.1f;
        if (Engine.Input.WasPressed(Key.Down)) scroll.VerticalNormalizedPosition -= 0.1f;
    }
}
