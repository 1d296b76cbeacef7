using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;

namespace EcgTrainer.Core;

/// <summary>Keeps its three picture backgrounds hidden from the first section change on.</summary>
public sealed class Background_Image_Controller_hor : Component
{
    [SetInScene] public SceneObject? labledBgs, shopBg, aboutBg;

    protected override void OnStart() => EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);

    private void OnSectionChanged()
    {
        labledBgs?.SetActive(false);
        shopBg?.SetActive(false);
        aboutBg?.SetActive(false);
    }
}
