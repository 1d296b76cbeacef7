using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Navigation;

/// <summary>A button that hides the right-hand menu (where its panel stands is left alone).</summary>
public sealed class MenuRight_Closer : Component
{
    public SceneObject? rightMenu;

    protected override void OnStart()
    {
        rightMenu = Find("menu_right");
        GetComponent<Button>()?.onClick.Add(CloseMenu);
    }

    public void CloseMenu() => rightMenu?.SetActive(false);
}
