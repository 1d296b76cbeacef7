using EcgTrainer.Model;
using EcgTrainer.Navigation;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.Services;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Core;

/// <summary>
/// Shows the layout that fits the screen orientation and makes everything redraw when it changes. Both layouts draw
/// the one model, so a turn copies nothing: the layout shown draws what the student was doing. The keyboard focus
/// moves to the same control of the other layout where it has one.
/// </summary>
public sealed class Device_Controller : Component
{
    public SceneObject? canvas_hor, canvas_vert;

    /// <summary>The orientation last acted on; none at first, so the first frame always switches.</summary>
    public ScreenOrientation? currentOrientation;

    [SetInScene] public AppModel model = null!;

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
        var focused = Engine.Focus.Focused;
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
        var shown = canvas_hor is { ActiveSelf: true } ? canvas_hor : canvas_vert;
        // Before the components of the layout shown start or hear of it: they draw the model afresh after a turn.
        model.Turned(shown == canvas_hor);
        // A layout shown for the first time starts its components now, so they add their handlers before
        // this raise and draw the current section instead of waiting for the next change.
        Engine.FlushStarts();
        EcgApp_Events.current.SectionChanged();
        if (focused is { ActiveInHierarchy: false } && shown is not null && Twin(focused, shown) is { } twin) Engine.Focus.Focus(twin);
    }

    // The builder gives a pair of controls that the layouts name apart the same FocusTwin key; others pair by their
    // name. Of same-named entries of a list, the one at the same place in it.
    private static SceneObject? Twin(SceneObject node, SceneObject layout)
    {
        string key = TwinKey(node);
        int index = IndexAmongNamesakes(node);
        SceneObject? first = null;
        foreach (var n in layout.SelfAndDescendants())
        {
            if (!n.ActiveInHierarchy || TwinKey(n) != key) continue;
            if (n.GetComponent<Button>() is not { Interactable: true } && n.GetComponent<Focusable>() is null) continue;
            if (IndexAmongNamesakes(n) == index) return n;
            first ??= n;
        }
        return first;
    }

    private static string TwinKey(SceneObject node) => node.GetComponent<FocusTwin>()?.key ?? node.Name;

    private static int IndexAmongNamesakes(SceneObject node)
    {
        if (node.Parent is not { } parent) return 0;
        int i = 0;
        foreach (var sibling in parent.Children)
        {
            if (sibling == node) return i;
            if (sibling.Name == node.Name) i++;
        }
        return i;
    }
}
