using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>
/// A progress slider that also seeks: it follows the player until held, and while held sets the player to
/// the frame under the value on every frame (half-way frames round to even).
/// </summary>
public abstract class SeekingSlider : Component, IPointerDownHandler, IPointerUpHandler
{
    [SetInScene] public VideoPlayer? vid;
    public Slider? slider;
    public bool isDragged;

    private protected SeekingSlider() { }

    protected override void OnStart() => slider = GetComponent<Slider>();

    protected override void OnUpdate(float deltaTime)
    {
        if (vid is null || slider is null) return;
        long frame = vid.Frame;
        ulong count = vid.FrameCount;
        if (!isDragged)
        {
            slider.Value = (float)((double)frame / (double)count);
            return;
        }
        float target = slider.Value * (float)count;
        vid.Frame = (long)MathF.Round(target, MidpointRounding.ToEven);
    }

    public virtual void OnPointerDown(PointerEvent e) => isDragged = true;

    public void OnPointerUp(PointerEvent e) => isDragged = false;
}
