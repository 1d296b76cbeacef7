using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Navigation;

/// <summary>A button that pushes the swipe panel to its closed position at once.</summary>
public sealed class MenuRight_Button_Swiper : Component
{
    protected override void OnStart() => GetComponent<Button>()?.onClick.Add(SwipeRight);

    private void SwipeRight() => SwiperTest02.instance?.SwipeRight();
}
