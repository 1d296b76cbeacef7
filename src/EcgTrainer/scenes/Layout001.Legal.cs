/*
 * Leaves the legal, overlay and camera steps empty; the bodies must remain, since a private
 * partial method without an implementation does not compile.
 */
using EcgTrainer.Platform.Scene;

namespace EcgTrainer.Scenes;

public sealed partial class Layout001
{
    private partial void BuildLegalHor(LandscapeFrame hor) { }

    private partial void BuildLegalVer(PortraitFrame ver) { }

    private partial void BuildOverlay(SceneObject overlay) { }

    private partial void BuildCamera(SceneObject camera) { }
}
