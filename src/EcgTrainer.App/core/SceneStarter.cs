using EcgTrainer.Platform.Components;

namespace EcgTrainer.Core;

/// <summary>The start scene's only component: brings up the layout scene.</summary>
public sealed class SceneStarter : Component
{
    public const string LayoutScene = "Layout_001";

    protected override void OnCreate() => Engine.LoadScene(LayoutScene);
}
