using EcgTrainer.Platform.Components;

namespace EcgTrainer.Platform.UI;

/// <summary>
/// Makes its object a layout root with a reference size scaled to the screen, matching height: the canvas is
/// <see cref="ReferenceHeight"/> units high and as wide as the screen's shape allows. A screen too narrow for
/// <see cref="MinWidth"/> units at that height matches width instead, so the whole canvas scales down evenly
/// (and grows taller) rather than squeezing its layout.
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth { get; set; } = 1280;
    public float ReferenceHeight { get; set; } = 720;

    /// <summary>The narrowest canvas, in units; 0 for none.</summary>
    public float MinWidth { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = Owner.Scene?.Engine?.Services.Screen;
            return screen is null ? 1 : Scale(screen.Width, screen.Height);
        }
    }

    public RectF CanvasRect
    {
        get
        {
            var screen = Owner.Scene?.Engine?.Services.Screen;
            if (screen is null) return new RectF(0, 0, ReferenceWidth, ReferenceHeight);
            float s = Scale(screen.Width, screen.Height);
            return new RectF(0, 0, screen.Width / s, screen.Height / s);
        }
    }

    private float Scale(float width, float height)
    {
        float s = height / ReferenceHeight;
        if (MinWidth > 0 && width / s < MinWidth) s = width / MinWidth;
        return s;
    }
}
