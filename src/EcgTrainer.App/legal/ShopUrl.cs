using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Input;

namespace EcgTrainer.Legal;

/// <summary>
/// Opens the shop's web page in the system browser when its object is clicked. When no browser takes it the
/// user is told on screen; the browser service has logged why.
/// </summary>
public sealed class ShopUrl : Component, IPointerClickHandler
{
    [SetInScene] public AppModel model = null!;

    public void OnPointerClick(PointerEvent e)
    {
        if (!Services.Browser.OpenUrl(ShopSettings.ShopAddress)) model.Messages?.Show("ui_shop_failed");
    }
}
