using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;

namespace EcgTrainer.Core;

/// <summary>Marker of the home section: it finds the empty right-hand panel and otherwise keeps out of the way.</summary>
public sealed class Section_Home : Component
{
    public SceneObject? rightMenu_empty;

    protected override void OnStart()
    {
        rightMenu_empty = Find("menu_right_hor_empty");
        EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);
    }

    private void OnSectionChanged() { }
}
