using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Input;

namespace EcgTrainer.Platform.UI;

/// <summary>A tappable object: ordered click listeners, a hover and pressed tint, a disabled state.</summary>
public sealed class Button : Components.Component, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public HandlerList onClick { get; private set; } = new();

    public bool Interactable { get; set; } = true;
    public bool IsHovered { get; private set; }
    public bool IsPressed { get; private set; }

    public Color HoverTint { get; set; } = new(0.94f, 0.94f, 0.94f, 1);
    public Color PressedTint { get; set; } = new(0.85f, 0.85f, 0.85f, 1);
    public Color DisabledTint { get; set; } = new(1, 1, 1, 0.5f);

    /// <summary>The tint the renderer multiplies into this object's graphic.</summary>
    public Color CurrentTint => !Interactable ? DisabledTint : IsPressed ? PressedTint : IsHovered ? HoverTint : Color.White;

    public void OnPointerClick(PointerEvent e)
    {
        if (!Interactable) return;
        Click();
    }

    /// <summary>Runs the listeners as a tap would.</summary>
    public void Click() => onClick.Raise(this, "click listener ");

    public void OnPointerEnter(PointerEvent e) { IsHovered = true; Owner.Redraw(); }
    public void OnPointerExit(PointerEvent e) { IsHovered = false; IsPressed = false; Owner.Redraw(); }
    public void OnPointerDown(PointerEvent e) { IsPressed = true; Owner.Redraw(); }
    public void OnPointerUp(PointerEvent e) { IsPressed = false; Owner.Redraw(); }

    protected internal override void OnCloned(IReadOnlyDictionary<object, object> map)
    {
        // Listeners belong to the original; a clone starts with none, like a freshly built button.
        onClick = new HandlerList();
        IsHovered = IsPressed = false;
    }
}
