using EcgTrainer.Model;
using EcgTrainer.Core;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Legal;

/// <summary>
/// Sits on the disclaimer's accept button. The panel is shown as the scene sets it up, so it stays until
/// the user accepts once; the acceptance is stored and hides the panel on every later start.
/// </summary>
public sealed class Button_AcceptDisclaimer : Component
{
    public const string SettingsKey = "disclaimer_confirmed";

    /// <summary>The disclaimer panel.</summary>
    [SetInScene] public SceneObject? discGo;
    [SetInScene] public AppModel model = null!;

    protected override void OnStart()
    {
        // Only exactly 1 counts: absent (0), another value or a damaged settings file shows the disclaimer.
        if (Services.Settings.GetInt(SettingsKey) == 1) discGo?.SetActive(false);
        var button = GetComponent<Button>();
        if (button is null)
        {
            Log.Error($"Button_AcceptDisclaimer: no button on {Owner.Path}");
            return;
        }
        button.onClick.Add(Accept);
    }

    private void Accept()
    {
        discGo?.SetActive(false);
        KeptSetting.Set(this, SettingsKey, 1, model.Messages);
    }
}
