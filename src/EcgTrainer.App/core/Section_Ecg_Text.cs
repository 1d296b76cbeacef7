/*
 * Resolves the title menu and the landscape video object by name at start, leaving a field null
 * when no such object is found.
 */
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;

namespace EcgTrainer.Core;

/// <summary>Marker of the ECG-by-title section; its handler changes nothing.</summary>
public sealed class Section_Ecg_Text : Component
{
    public SceneObject? rightMenu_text, vidGo;

    protected override void OnStart()
    {
        rightMenu_text = Find("menu_right_text_hor");
        vidGo = Find("VidGo_hor");
        EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);
    }

    private void OnSectionChanged() { }
}
