/*
 * Links one menu entry to one section. A tap only asks AppManager to change the section; the look
 * follows from the section event, so the entry also reacts when something else changes the
 * section. The hover icons are a separate pair, driven by the pointer alone and independent of the
 * selection.
 */
using EcgTrainer.Core;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Navigation;

/// <summary>
/// A menu entry: a tap opens its section; it shows its "Selected" child while the section is current, and
/// swaps its two icons while the pointer is over it.
/// </summary>
public sealed class MenuButton_Controller : Component, IPointerEnterHandler, IPointerExitHandler
{
    [SetInScene] public Section mySection;
    public SceneObject? default_visuals;
    public SceneObject? selected_visuals;
    [SetInScene] public SceneObject? icon_default;
    [SetInScene] public SceneObject? icon_hover;

    protected override void OnStart()
    {
        default_visuals = Owner.FindChild("Default");
        selected_visuals = Owner.FindChild("Selected");
        // A missing child is only logged; the tap and section handlers are still registered below.
        if (default_visuals is null || selected_visuals is null)
            Log.Error($"MenuButton_Controller on {Owner.Path}: needs children \"Default\" and \"Selected\"");
        selected_visuals?.SetActive(false);
        GetComponent<Button>()?.onClick.Add(ChangeSection);
        EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);
    }

    public void ChangeSection() => AppManager.instance.changeSection(mySection);

    /// <summary>
    /// The event carries no section, so each entry compares the current one with its own: the entry
    /// now current shows Selected, and the one left behind puts Default back.
    /// </summary>
    public void OnSectionChanged()
    {
        if (AppManager.instance.currentSection == mySection)
        {
            selected_visuals?.SetActive(true);
            default_visuals?.SetActive(false);
        }
        else if (selected_visuals is not null && selected_visuals.ActiveInHierarchy)
        {
            selected_visuals.SetActive(false);
            default_visuals?.SetActive(true);
        }
    }

    public void OnPointerEnter(PointerEvent e)
    {
        icon_hover?.SetActive(true);
        icon_default?.SetActive(false);
    }

    public void OnPointerExit(PointerEvent e)
    {
        icon_default?.SetActive(true);
        icon_hover?.SetActive(false);
    }
}
