using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>
/// A caption label of the ECG sections (the portrait one and the landscape bar's): names the watched ECG, in the
/// current language, whichever way it came to be watched, so it never names another ECG than the one that plays.
/// Outside the library the landscape label is the quiz's, and is left alone.
/// </summary>
public sealed class VideoCaption_Setter : Component
{
    /// <summary>The teaching ECG the caption names, or -1 (none, or a recording).</summary>
    [SetInScene] public int currentVideoIndex;
    [SetInScene] public AppModel model = null!;

    private TextLabel? label;
    private VideoClip? shownClip;
    private int shownVersion = -1;
    private string? shownText;
    private Reading.ReadingSession? shownReading;
    private bool? shownFinished;

    protected override void OnCreate() => label = GetComponent<TextLabel>();

    protected override void OnEnabled() => Refresh();

    protected override void OnStart() => EcgApp_Events.current.onLanguageChanged.Add(Refresh);

    protected override void OnUpdate(float deltaTime)
    {
        var watched = model.Ecg;
        // Also when another component wrote the label (the quiz's question number before the library came back).
        if (watched.Clip != shownClip || watched.Version != shownVersion || label is not null && label.Text != shownText
            || !ReferenceEquals(model.Reading, shownReading) || model.Reading?.Finished != shownFinished) Refresh();
    }

    /// <summary>Names the watched ECG now.</summary>
    public void Refresh()
    {
        if (label is null || AppManager.instance?.currentSection is not (Section.ecg_text or Section.ecg_image) || Ecg_Text_Data.instance is null) return;
        var watched = model.Ecg;
        var clip = watched.Clip;
        shownClip = clip;
        shownVersion = watched.Version;
        int index = clip is null ? -1 : VideoData.instance.IndexOf(clip);
        var titles = Ecg_Text_Data.instance.ecg_titles;
        currentVideoIndex = index < titles.Length ? index : -1;
        shownReading = model.Reading;
        shownFinished = model.Reading?.Finished;
        // A practice reading's variant is named only once it has been read.
        shownText = model.Reading?.CaptionOf(clip, LocalizationManager.instance) ?? model.Recordings?.CaptionOf(clip) ?? (currentVideoIndex >= 0 ? titles[currentVideoIndex] : "");
        label.Text = shownText;
    }
}
