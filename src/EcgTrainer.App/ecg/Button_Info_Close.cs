using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>Closes the portrait information panel "InfoObj", if it is showing.</summary>
public sealed class Button_Info_Close : Component
{
    protected override void OnStart() => GetComponent<Button>()?.onClick.Add(OnClick);

    private void OnClick() => Find("InfoObj")?.SetActive(false);
}
