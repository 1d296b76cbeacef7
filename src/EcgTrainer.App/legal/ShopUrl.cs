using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Input;

namespace EcgTrainer.Legal;

/// <summary>Opens the shop's web page in the system browser when its object is clicked; nothing else changes.</summary>
public sealed class ShopUrl : Component, IPointerClickHandler
{
    // The browser service returns at once and logs a refusal or a missing browser itself.
    public void OnPointerClick(PointerEvent e) => Services.Browser.OpenUrl(ShopSettings.ShopAddress);
}
