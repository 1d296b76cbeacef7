using EcgTrainer.Platform.Input;

namespace EcgTrainer.Ecg;

/// <summary>The seeking progress slider that also logs each press.</summary>
public sealed class SliderTest : SeekingSlider
{
    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        Log.Info("Pointer down on slider");
    }
}
