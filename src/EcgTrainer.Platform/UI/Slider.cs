using System.Numerics;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Scene;

namespace EcgTrainer.Platform.UI;

/// <summary>A horizontal slider with a value in 0..1; pressing or dragging along it sets the value.</summary>
public sealed class Slider : Components.Component, IPointerDownHandler, IDragHandler, ILayoutParticipant
{
    void ILayoutParticipant.AfterArrange(RectF rect, Services.ITextMeasurer measurer) => Arrange();

    private float value;

    public float Value
    {
        get => value;
        set
        {
            float v = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            if (this.value == v) return;
            this.value = v;
            Owner?.Invalidate();
        }
    }

    public bool Interactable { get; set; } = true;

    /// <summary>Stretched from the left to the value.</summary>
    public SceneObject? Fill { get; set; }

    /// <summary>Placed at the value.</summary>
    public SceneObject? Handle { get; set; }

    public void OnPointerDown(PointerEvent e) => SetFromPointer(e.Position);

    public void OnDrag(PointerEvent e) => SetFromPointer(e.Position);

    private void SetFromPointer(Vector2 p)
    {
        if (!Interactable) return;
        var r = Rect.ScreenRect;
        if (r.Width <= 0) return;
        Value = (p.X - r.X) / r.Width;
    }

    /// <summary>Places fill and handle; run by the layout pass.</summary>
    internal void Arrange()
    {
        if (Fill is not null)
        {
            Fill.Rect.AnchorMin = Vector2.Zero;
            Fill.Rect.AnchorMax = new Vector2(value, 1);
            Fill.Rect.SizeDelta = Vector2.Zero;
            Fill.Rect.AnchoredPosition = Vector2.Zero;
        }
        if (Handle is not null)
        {
            Handle.Rect.AnchorMin = new Vector2(value, 0.5f);
            Handle.Rect.AnchorMax = new Vector2(value, 0.5f);
            Handle.Rect.AnchoredPosition = Vector2.Zero;
        }
    }
}
