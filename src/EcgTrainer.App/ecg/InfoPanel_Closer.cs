using EcgTrainer.Core;
using EcgTrainer.Platform.Components;

namespace EcgTrainer.Ecg;

/// <summary>Closes its panel on every section change.</summary>
public sealed class InfoPanel_Closer : Component
{
    protected override void OnStart() => EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);

    private void OnSectionChanged() => Owner.SetActive(false);
}
