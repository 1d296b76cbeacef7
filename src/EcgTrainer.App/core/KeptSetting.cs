using EcgTrainer.Platform.Components;

namespace EcgTrainer.Core;

/// <summary>
/// Keeps a choice in the settings. A write that fails (a full disk, a read-only folder) is said in the window: the
/// choice holds for this run, and the user would otherwise learn only at the next start that it was not kept.
/// </summary>
public static class KeptSetting
{
    public const string FailedKey = "ui_settings_failed";
    private const float MessageSeconds = 10;

    public static void Set(Component from, string key, int value, ScreenMessage? messages)
    {
        ArgumentNullException.ThrowIfNull(from);
        if (!from.Services.Settings.SetInt(key, value)) messages?.Show(FailedKey, from.Services.DataFolder, MessageSeconds);
    }
}
