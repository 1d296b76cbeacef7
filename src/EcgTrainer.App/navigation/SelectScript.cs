using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Input;

namespace EcgTrainer.Navigation;

/// <summary>Logs when its object gains and loses the focus.</summary>
public sealed class SelectScript : Component, ISelectHandler, IDeselectHandler
{
    public void OnSelect() => Log.Info("selected");

    public void OnDeselect() => Log.Info("deselected");
}
