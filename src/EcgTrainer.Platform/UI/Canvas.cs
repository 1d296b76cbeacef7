using EcgTrainer.Platform.Components;

namespace EcgTrainer.Platform.UI;

/// <summary>
/// Makes its object a layout root with a reference size scaled to the screen, matching height:
/// the canvas is always <see cref="ReferenceHeight"/> units high and as wide as the screen's shape allows.
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth { get; set; } = 1280;
    public float ReferenceHeight { get; set; } = 720;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = Owner.Scene?.Engine?.Services.Screen;
            return screen is null ? 1 : screen.Height / ReferenceHeight;
        }
    }

    public RectF CanvasRect
    {
        get
        {
            var screen = Owner.Scene?.Engine?.Services.Screen;
            if (screen is null) return new RectF(0, 0, ReferenceWidth, ReferenceHeight);
            return new RectF(0, 0, screen.Width / ScaleFactor, ReferenceHeight);
        }
    }
}
