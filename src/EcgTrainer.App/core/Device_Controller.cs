using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.Services;

namespace EcgTrainer.Core;

/// <summary>Shows the layout that fits the screen orientation and makes everything redraw when it changes.</summary>
public sealed class Device_Controller : Component
{
    public SceneObject? canvas_hor, canvas_vert;

    /// <summary>The orientation last acted on; none at first, so the first frame always switches.</summary>
    public ScreenOrientation? currentOrientation;

    protected override void OnCreate()
    {
        canvas_hor = Find("Canvas_Horizontal");
        canvas_vert = Find("Canvas_Vertical");
    }

    protected override void OnStart()
    {
        canvas_hor?.SetActive(true);
        canvas_vert?.SetActive(false);
    }

    protected override void OnUpdate(float deltaTime)
    {
        var orientation = Services.Screen.Orientation;
        if (orientation == currentOrientation) return;
        currentOrientation = orientation;
        switch (orientation)
        {
            case ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight:
                canvas_hor?.SetActive(true);
                canvas_vert?.SetActive(false);
                break;
            case ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown:
                canvas_hor?.SetActive(false);
                canvas_vert?.SetActive(true);
                break;
        }
        // A layout shown for the first time starts its components now, so they add their handlers before
        // this raise and draw the current section instead of waiting for the next change.
        Engine.FlushStarts();
        EcgApp_Events.current.SectionChanged();
    }
}
