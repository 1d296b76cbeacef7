using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>Closes the landscape information panel "InfoObj_hor", if it is showing.</summary>
public sealed class Button_Info_Close_hor : Component
{
    protected override void OnStart() => GetComponent<Button>()?.onClick.Add(OnClick);

    private void OnClick() => Find("InfoObj_hor")?.SetActive(false);
}
