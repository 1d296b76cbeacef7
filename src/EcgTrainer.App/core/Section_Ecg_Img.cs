/*
 * Looks up two landscape objects by name once at start and keeps them in public fields, null where
 * the lookup finds nothing.
 */
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;

namespace EcgTrainer.Core;

/// <summary>Marker of the ECG-by-picture section; its handler changes nothing.</summary>
public sealed class Section_Ecg_Img : Component
{
    public SceneObject? rightMenu_img, vidGo;

    protected override void OnStart()
    {
        rightMenu_img = Find("menu_right_img_hor");
        vidGo = Find("VidGo_hor");
        EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);
    }

    private void OnSectionChanged() { }
}
