using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>
/// The time since the onset of pain over the infarction trace, in the current language: shown while its player
/// holds the staged clip, following the frame (seeking included), hidden for every other clip.
/// </summary>
public sealed class ClipStageLabel : Component
{
    [SetInScene] public VideoPlayer? player;
    [SetInScene] public VideoClip? clip;
    [SetInScene] public IReadOnlyList<ClipStage> stages = [];
    [SetInScene] public SceneObject? badge;
    [SetInScene] public TextLabel? text;

    private string? shownKey;
    private bool stale = true;

    protected override void OnStart()
    {
        EcgApp_Events.current.onLanguageChanged.Add(() => stale = true);
        Refresh();
    }

    protected override void OnUpdate(float deltaTime) => Refresh();

    /// <summary>The stage running at <paramref name="seconds"/> into the clip, or null before the first.</summary>
    public static ClipStage? StageAt(IReadOnlyList<ClipStage> stages, double seconds)
    {
        ClipStage? current = null;
        foreach (var s in stages)
        {
            if (s.StartSeconds > seconds + 1e-9) break;
            current = s;
        }
        return current;
    }

    private void Refresh()
    {
        string? key = null;
        if (player is { } p && clip is not null && ReferenceEquals(p.Clip, clip) && clip.FrameRate > 0)
            key = StageAt(stages, Math.Max(0, p.Frame) / clip.FrameRate)?.TextKey;
        if (key == shownKey && !stale) return;
        shownKey = key;
        stale = false;
        if (text is not null) text.Text = key is null ? "" : LocalizationManager.instance.GetLocalizedValue(key);
        badge?.SetActive(key is not null);
    }
}
