using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Platform.Loop;

/// <summary>Draws the shown layout roots through a camera (to the screen or its target).</summary>
public interface IRenderer
{
    void Render(SceneGraph scene, Camera? camera);
}

/// <summary>Draws nothing; counts frames so tests can tell an idle app from a busy one.</summary>
public sealed class NullRenderer : IRenderer
{
    public int Frames { get; private set; }

    public void Render(SceneGraph scene, Camera? camera) => Frames++;
}
