/*
 * Keeps the render target to show and asks the owner, if there is one, to redraw when a different
 * target is assigned.
 */
using EcgTrainer.Platform.Media;

namespace EcgTrainer.Platform.UI;

/// <summary>Shows a render target (a video player's output).</summary>
public sealed class TextureView : Graphic
{
    private RenderTarget? texture;

    public RenderTarget? Texture
    {
        get => texture;
        set
        {
            if (texture == value) return;
            texture = value;
            Owner?.Redraw();
        }
    }

    public bool PreserveAspect { get; set; } = true;
}
