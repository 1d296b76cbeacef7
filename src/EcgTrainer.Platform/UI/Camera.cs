using EcgTrainer.Platform.Media;

namespace EcgTrainer.Platform.UI;

/// <summary>Draws the shown layout root to the screen, or into <see cref="Target"/> when one is set.</summary>
public sealed class Camera : Components.Component
{
    public RenderTarget? Target { get; set; }
    public Color Background { get; set; } = Color.White;

    protected internal override void OnCreate() => Engine.RegisterCamera(this);
}
