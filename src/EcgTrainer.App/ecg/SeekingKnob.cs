using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Input;

namespace EcgTrainer.Ecg;

/// <summary>
/// Lets the user seek with a progress knob: a press on the bar puts the knob and the player there, a drag
/// moves both with the pointer, and while held the player stays at the chosen frame on every frame, as the
/// seeking slider does. Sits on the bar, which takes the pointer; the knob keeps following the player.
/// </summary>
public sealed class SeekingKnob : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    [SetInScene] public ProgressKnob? knob;
    public bool isDragged;

    // The held position along the knob's travel, 0 at its start and 1 at its end.
    private float held;

    public void OnPointerDown(PointerEvent e)
    {
        isDragged = true;
        Hold(e.Position.X);
    }

    public void OnDrag(PointerEvent e)
    {
        if (isDragged) Hold(e.Position.X);
    }

    public void OnPointerUp(PointerEvent e) => Let();

    protected override void OnUpdate(float deltaTime)
    {
        if (isDragged) Seek();
    }

    protected override void OnDisabled() => Let();

    private void Let()
    {
        if (isDragged) knob?.Release();
        isDragged = false;
    }

    private void Hold(float pointerX)
    {
        if (knob?.slider?.Owner.Parent is not { } travel) return;
        // The knob's positions are in its parent's units; the pointer is in screen pixels.
        var screen = travel.Rect.ScreenRect;
        float width = travel.Rect.Width;
        if (width <= 0 || screen.Width <= 0) return;
        float pixelsPerUnit = screen.Width / width;
        float start = screen.X + knob.slider_startPos.X * pixelsPerUnit;
        float end = screen.X + knob.slider_endPos.X * pixelsPerUnit;
        if (end <= start) return;
        held = Math.Clamp((pointerX - start) / (end - start), 0, 1);
        Seek();
    }

    private void Seek()
    {
        var video = knob?.video;
        if (knob is null || video is null || video.FrameCount == 0) return;
        // The last frame, not one past it: a looping player would take that for the first.
        long last = (long)video.FrameCount - 1;
        video.Frame = Math.Min(last, (long)MathF.Round(held * video.FrameCount, MidpointRounding.ToEven));
        knob.HoldAt(held);
    }
}
