/*
 * Adds nothing to the scene: the three steps have empty bodies, which C# requires because partial
 * methods declared private need an implementation.
 */
using EcgTrainer.Platform.Scene;

namespace EcgTrainer.Scenes;

public sealed partial class Layout001
{
    private partial void BuildEcgManagers(SceneObject managers) { }

    private partial void BuildEcgHor(LandscapeFrame hor) { }

    private partial void BuildEcgVer(PortraitFrame ver) { }
}
