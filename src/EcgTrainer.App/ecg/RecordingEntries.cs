using EcgTrainer.Core;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>
/// The recent recordings under the teaching ECGs of a title list: a heading, then one "Recording: &lt;name&gt;" entry
/// per recent record, newest first; a tap opens it. Sits on the list after the list's own menu, so its entries
/// come after the titles.
/// </summary>
public sealed class RecordingEntries : Component
{
    [SetInScene] public SceneObject? headingTemplate;
    [SetInScene] public SceneObject? entryTemplate;

    private SceneObject? heading;
    private readonly List<SceneObject> entries = [];
    private readonly List<string> paths = [];

    protected override void OnStart()
    {
        RecordingShelf.instance.onRecentChanged.Add(Refresh);
        EcgApp_Events.current.onLanguageChanged.Add(Refresh);
        Refresh();
    }

    private void Refresh()
    {
        var recent = RecordingShelf.instance.RecentPaths;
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
        string prefix = RecordingShelf.instance.TitlePrefix;
        for (int i = 0; i < entries.Count; i++)
        {
            entries[i].SetActive(i < recent.Count);
            if (i < recent.Count) TitleButtons.SetLabel(entries[i], Recording.TitleOf(prefix, Path.GetFileName(recent[i])));
        }
    }

    private void Open(int slot)
    {
        if (slot < paths.Count) RecordingShelf.instance.Open(paths[slot]);
    }
}
