using System.Runtime.CompilerServices;
using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Loop;

namespace EcgTrainer.Legal;

/// <summary>
/// Opens the shop's web page in the system browser when its object is clicked, at most once a second whichever of
/// the shop entries is clicked: a dozen fast clicks opened a dozen browser windows. When no browser takes it the
/// user is told on screen; the browser service has logged why.
/// </summary>
public sealed class ShopUrl : Component, IPointerClickHandler
{
    public const double MinSecondsBetweenOpens = 1;

    // By engine, so that every shop entry of an app shares it and one app's clicks never hold up another's.
    private static readonly ConditionalWeakTable<Engine, StrongBox<double>> LastOpened = [];

    [SetInScene] public AppModel model = null!;

    public void OnPointerClick(PointerEvent e)
    {
        var last = LastOpened.GetValue(Engine, _ => new StrongBox<double>(double.NegativeInfinity));
        if (Engine.Time - last.Value < MinSecondsBetweenOpens) return;
        last.Value = Engine.Time;
        if (!Services.Browser.OpenUrl(ShopSettings.ShopAddress)) model.Messages?.Show("ui_shop_failed");
    }
}
