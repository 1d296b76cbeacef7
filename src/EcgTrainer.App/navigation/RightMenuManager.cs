using EcgTrainer.Core;
using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Navigation;

/// <summary>
/// The menu button: it opens the right-hand menu in the ECG sections and is dimmed elsewhere, where the menu
/// is hidden on every section change. Dimmed, it takes neither the focus nor a press.
/// </summary>
public sealed class RightMenuManager : Component
{
    public SceneObject? rightMenu;
    [SetInScene] public AppModel model = null!;
    private int seenTurns = -1;

    protected override void OnStart()
    {
        rightMenu = Find("menu_right");
        EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);
        if (GetComponent<Button>() is { } button)
        {
            button.onClick.Add(ActivateLeftMenu);
            // The dimming is its own: a disabled tint would fade it further.
            button.DisabledTint = Color.White;
        }
        OnSectionChanged();
        InitCheck();
    }

    private static bool InEcgSection => AppManager.instance.currentSection is Section.ecg_text or Section.ecg_image;

    public void OnSectionChanged()
    {
        // The landscape layout has no such menu open: after a turn the ECG watched shows, not a menu over it.
        if (model.Turns != seenTurns)
        {
            seenTurns = model.Turns;
            if (model.Ecg.Clip is not null) rightMenu?.SetActive(false);
        }
        var image = GetComponent<Image>();
        if (GetComponent<Button>() is { } button) button.Interactable = InEcgSection;
        if (InEcgSection)
        {
            if (image is not null) image.Color = image.Color.WithAlpha(1);
        }
        else
        {
            if (image is not null) image.Color = image.Color.WithAlpha(0.2f);
            rightMenu?.SetActive(false);
        }
    }

    public void InitCheck()
    {
        if (!InEcgSection) rightMenu?.SetActive(false);
    }

    public void ActivateLeftMenu()
    {
        if (!InEcgSection) return;
        rightMenu?.SetActive(true);
        SwiperTest02.instance?.SwipeLeft();
    }
}
