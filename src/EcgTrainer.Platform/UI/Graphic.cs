using EcgTrainer.Platform.Components;

namespace EcgTrainer.Platform.UI;

/// <summary>Something drawn in the object's rectangle with a colour.</summary>
public abstract class Graphic : Component
{
    private Color color = Color.White;


    public Color Color
    {
        get => color;
        set
        {
            if (color == value) return;
            color = value;
            Owner?.Redraw();
        }
    }

    /// <summary>Whether pointer hits on this graphic count (hit testing skips it otherwise).</summary>
    public bool RaycastTarget { get; set; } = true;
}
