using EcgTrainer.Core;
using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>
/// The recent recordings under the teaching ECGs of a title list: a heading, then one "Recording: &lt;name&gt;" entry
/// per recent record, newest first; a tap opens it. Sits on the list after the list's own menu, so its entries
/// come after the titles. The entry of the watched recording is marked as a chosen title is.
/// </summary>
public sealed class RecordingEntries : Component
{
    [SetInScene] public SceneObject? headingTemplate;
    [SetInScene] public SceneObject? entryTemplate;
    [SetInScene] public AppModel model = null!;
    /// <summary>Draws an entry as marked (true) or not.</summary>
    [SetInScene] public Action<SceneObject, bool>? mark;

    private SceneObject? heading;
    private readonly List<SceneObject> entries = [];
    private readonly List<string> paths = [];
    private VideoClip? markedClip;
    private int marked = -1;

    protected override void OnStart()
    {
        model.Recordings.onRecentChanged.Add(Refresh);
        EcgApp_Events.current.onLanguageChanged.Add(Refresh);
        Refresh();
    }

    private void Refresh()
    {
        var recent = model.Recordings.RecentPaths;
        if (recent.Count > 0 && heading is null && headingTemplate is not null)
        {
            heading = Engine.Instantiate(headingTemplate, Owner);
            heading.SetActive(true);
        }
        heading?.SetActive(recent.Count > 0);
        while (entries.Count < recent.Count && entryTemplate is not null)
        {
            var entry = Engine.Instantiate(entryTemplate, Owner);
            int slot = entries.Count;
            entry.GetComponent<Button>()?.onClick.Add(() => Open(slot));
            entries.Add(entry);
        }
        paths.Clear();
        paths.AddRange(recent);
        string prefix = model.Recordings.TitlePrefix;
        for (int i = 0; i < entries.Count; i++)
        {
            entries[i].SetActive(i < recent.Count);
            if (i < recent.Count) TitleButtons.SetLabel(entries[i], Recording.TitleOf(prefix, Recording.NameOf(recent[i])));
        }
        Remark();
    }

    // Any way an ECG comes to be watched (a title, a picture, a recording, the other layout) is seen on the next frame.
    protected override void OnUpdate(float deltaTime)
    {
        if (model.Ecg.Clip != markedClip) Remark();
    }

    private void Remark()
    {
        markedClip = model.Ecg.Clip;
        int now = model.Recordings.Current is { } current && current.Clip == markedClip ? paths.IndexOf(current.Path) : -1;
        if (now == marked) return;
        if (marked >= 0 && marked < entries.Count) mark?.Invoke(entries[marked], false);
        if (now >= 0) mark?.Invoke(entries[now], true);
        marked = now;
        // One entry of the list is the chosen one: a title chosen before the recording is no longer.
        if (now >= 0) GetComponent<TextMenu_hor>()?.ClearSelection();
    }

    private void Open(int slot)
    {
        if (slot < paths.Count) _ = model.Recordings.Open(paths[slot]);
    }
}
