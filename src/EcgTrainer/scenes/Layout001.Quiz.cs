using EcgTrainer.Platform.Scene;

namespace EcgTrainer.Scenes;

public sealed partial class Layout001
{
    private partial void BuildQuizManagers(SceneObject managers) { }

    private partial void BuildQuizHor(LandscapeFrame hor) { }

    private partial void BuildQuizVer(PortraitFrame ver) { }
}
