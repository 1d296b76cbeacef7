using EcgTrainer.Platform.Components;

namespace EcgTrainer.Localization;

/// <summary>Logs the device's system language once.</summary>
public sealed class LanguageTest : Component
{
    protected override void OnStart() => Log.Info(Services.System.SystemLanguage);
}
