using System.Numerics;
using EcgTrainer.Ecg;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;

namespace EcgTrainer.Core;

/// <summary>Opening the infarction section shrinks the landscape video to 0.9 and starts the infarction clip in it.</summary>
public sealed class Section_Infarction : Component
{
    [SetInScene] public VideoClip? infarctionClip;
    [SetInScene] public RectTransform? videoTransform;
    public SceneObject? rightMenu_empty;

    protected override void OnStart()
    {
        rightMenu_empty = Find("menu_right_hor_empty");
        EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);
    }

    private void OnSectionChanged()
    {
        switch (AppManager.instance.currentSection)
        {
            case Section.infarction:
                if (videoTransform is not null) videoTransform.LocalScale = new Vector3(0.9f, 0.9f, 1);
                VideoController_hor.instance.changeClip(infarctionClip);
                VideoController_hor.instance.playVideo();
                break;
            default:
                // Every other section gets the full-size video back, whatever the right-hand panel shows and
                // whichever handler of this raise ran first.
                if (videoTransform is not null) videoTransform.LocalScale = Vector3.One;
                break;
        }
    }
}
