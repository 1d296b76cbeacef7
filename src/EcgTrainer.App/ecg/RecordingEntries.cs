using EcgTrainer.Core;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>
/// The recent recordings under the teaching ECGs of a title list: a heading, then one "Recording: &lt;name&gt;" entry
/// per recent record, newest first; a tap opens it. Sits on the list after the list's own menu, so its entries
/// come after the titles. The entry of the recording the layout's player holds is marked as a chosen title is.
/// </summary>
public sealed class RecordingEntries : Component
{
    [SetInScene] public SceneObject? headingTemplate;
    [SetInScene] public SceneObject? entryTemplate;
    /// <summary>Whether the list is the portrait layout's: its player's clip says which entry is marked.</summary>
    [SetInScene] public bool portrait;
    /// <summary>Draws an entry as marked (true) or not.</summary>
    [SetInScene] public Action<SceneObject, bool>? mark;

    private SceneObject? heading;
    private readonly List<SceneObject> entries = [];
    private readonly List<string> paths = [];
    private VideoPlayer? player;
    private VideoClip? markedClip;
    private int marked = -1;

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
        Remark();
    }

    // Any way a clip comes into the player (a title, a picture, a recording, a quiz) is seen on the next frame.
    protected override void OnUpdate(float deltaTime)
    {
        player ??= PlayerOf(portrait ? VideoController.instance : VideoController_hor.instance);
        if (player?.Clip != markedClip) Remark();
    }

    // The single-instance controllers keep their last instance across scenes; only this scene's counts.
    private VideoPlayer? PlayerOf(Component? controller) =>
        controller is { IsCreated: true } && controller.Owner.Scene == Owner.Scene ? controller.GetComponent<VideoPlayer>() : null;

    private void Remark()
    {
        markedClip = player?.Clip;
        int now = RecordingShelf.instance.Current is { } current && current.Clip == markedClip ? paths.IndexOf(current.Path) : -1;
        if (now == marked) return;
        if (marked >= 0 && marked < entries.Count) mark?.Invoke(entries[marked], false);
        if (now >= 0) mark?.Invoke(entries[now], true);
        marked = now;
        // One entry of the list is the chosen one: a title chosen before the recording is no longer.
        if (now >= 0) GetComponent<TextMenu_hor>()?.ClearSelection();
    }

    private void Open(int slot)
    {
        if (slot < paths.Count) RecordingShelf.instance.Open(paths[slot]);
    }
}
