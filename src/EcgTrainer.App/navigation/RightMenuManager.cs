using EcgTrainer.Core;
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
