using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;
using EcgTrainer.Reading;

namespace EcgTrainer.Ecg;

/// <summary>
/// The case library under the library's titles of a title list: a heading, a filter field, then the cases by group,
/// each group under its name and each case with its difficulty (1 to 3 of three dots filled); a tap plays the case. What the
/// field holds is the model's, so both layouts list the same cases; Enter in the field plays the first one listed.
/// Sits on the list after the list's own menu and before the recordings, so its entries come between the two.
/// </summary>
public sealed class CaseEntries : Component
{
    public const string HeadingKey = "ui_cases", NoneKey = "ui_case_none", StoryFirstKey = "ui_case_story_first";

    [SetInScene] public SceneObject? headingTemplate;
    [SetInScene] public SceneObject? filterTemplate;
    /// <summary>The "story first" switch: a button with an "Icon" image and a "Text" label.</summary>
    [SetInScene] public SceneObject? storyTemplate;
    [SetInScene] public Picture? storyOn, storyOff;
    /// <summary>An entry with a "Text" label and the dots "Level_1" to "Level_3", each with an <see cref="Image"/>.</summary>
    [SetInScene] public SceneObject? entryTemplate;
    [SetInScene] public Color levelOn, levelOff;
    [SetInScene] public AppModel model = null!;
    /// <summary>Draws an entry as marked (true) or not.</summary>
    [SetInScene] public Action<SceneObject, bool>? mark;
    /// <summary>The landscape information panel, closed when a case is chosen as when a title is.</summary>
    [SetInScene(Optional = true)] public SceneObject? infoObj;

    private TextEntry? filter;
    private SceneObject? heading, none, story;
    private readonly List<(CaseKind Kind, SceneObject Heading)> headings = [];
    private readonly List<(CaseEntry Case, SceneObject Entry)> entries = [];
    private int shownVersion = -1;
    private VideoClip? markedClip;
    private int marked = -1;

    /// <summary>The filter field (null before the list starts).</summary>
    public TextEntry? Filter => filter;

    /// <summary>The cases listed now, in list order.</summary>
    public IEnumerable<CaseEntry> Listed => entries.Where(e => e.Entry.ActiveSelf).Select(e => e.Case);

    protected override void OnStart()
    {
        if (CaseLibrary.Entries.Count == 0 || headingTemplate is null || filterTemplate is null || entryTemplate is null || storyTemplate is null) return;
        heading = Clone(headingTemplate, "CasesHeading");
        var field = Clone(filterTemplate, "CaseFilter");
        filter = field.GetComponent<TextEntry>();
        filter?.onChanged.Add(() =>
        {
            model.Cases.SetFilter(filter.Text);
            Apply();
        });
        filter?.onSubmit.Add(PlayFirst);
        story = Clone(storyTemplate, "CaseStoryFirst");
        story.GetComponent<Button>()?.onClick.Add(() => model.Cases.SetStoryFirst(!model.Cases.StoryFirst));
        foreach (var kind in Enum.GetValues<CaseKind>())
        {
            var cases = CaseLibrary.Entries.Where(c => c.Kind == kind).ToList();
            if (cases.Count == 0) continue;
            headings.Add((kind, Clone(headingTemplate, "CaseGroup")));
            foreach (var c in cases)
            {
                var entry = Clone(entryTemplate, entryTemplate.Name);
                for (int level = 1; level <= 3; level++)
                    if (entry.FindChild("Level_" + level)?.GetComponent<Image>() is { } dot)
                    {
                        // Filled or a ring: the level reads by shape too, not by colour alone.
                        bool on = level <= c.Difficulty;
                        dot.Color = on ? levelOn : levelOff;
                        dot.Outline = on ? 0 : 1.5f;
                    }
                var chosen = c;
                entry.GetComponent<Button>()?.onClick.Add(() => Choose(chosen));
                entries.Add((c, entry));
            }
        }
        none = Clone(headingTemplate, "CasesNone");
        EcgApp_Events.current.onLanguageChanged.Add(Relabel);
        Relabel();
    }

    private SceneObject Clone(SceneObject template, string name)
    {
        var clone = Engine.Instantiate(template, Owner);
        clone.Name = name;
        clone.SetActive(true);
        // Only the library's own heading names the difficulty column.
        if (template == headingTemplate) clone.FindChild("Legend")?.SetActive(name == "CasesHeading");
        return clone;
    }

    private void Relabel()
    {
        var texts = LocalizationManager.instance;
        if (heading is not null) TitleButtons.SetLabel(heading, texts.GetLocalizedValue(HeadingKey));
        if (none is not null) TitleButtons.SetLabel(none, texts.GetLocalizedValue(NoneKey));
        if (story is not null) TitleButtons.SetLabel(story, texts.GetLocalizedValue(StoryFirstKey));
        foreach (var (kind, group) in headings) TitleButtons.SetLabel(group, texts.GetLocalizedValue(KindKey(kind)));
        foreach (var (c, entry) in entries) TitleButtons.SetLabel(entry, Ecg_Text_Data.instance.TitleOf(c.Index));
        // Titles and synonyms are the language's: what the filter matches changes with it.
        shownVersion = -1;
        Apply();
    }

    public static string KindKey(CaseKind kind) => "ui_case_kind_" + kind.ToString().ToLowerInvariant();

    protected override void OnUpdate(float deltaTime)
    {
        if (model.Cases.Version != shownVersion) Apply();
        if (model.Ecg.Clip != markedClip) Remark();
    }

    // Draws the model's filter: the field's text (typed in the other layout too) and the cases it leaves.
    private void Apply()
    {
        if (filter is null) return;
        shownVersion = model.Cases.Version;
        string typed = model.Cases.Filter;
        if (filter.Text != typed) filter.Text = typed;
        if (story?.FindChild("Icon")?.GetComponent<Image>() is { } box) box.Picture = model.Cases.StoryFirst ? storyOn : storyOff;
        var texts = Ecg_Text_Data.instance;
        var loc = LocalizationManager.instance;
        int listed = 0;
        foreach (var (kind, group) in headings)
        {
            string kindName = loc.GetLocalizedValue(KindKey(kind));
            bool any = false;
            foreach (var (c, entry) in entries)
            {
                if (c.Kind != kind) continue;
                bool on = CaseFilter.Matches(typed, texts.TitleOf(c.Index), texts.ecg_terms[c.Index], kindName);
                entry.SetActive(on);
                if (on) { any = true; listed++; }
            }
            group.SetActive(any);
        }
        none?.SetActive(listed == 0);
    }

    private void Remark()
    {
        markedClip = model.Ecg.Clip;
        int now = VideoData.instance?.IndexOf(markedClip) ?? -1;
        int at = entries.FindIndex(e => e.Case.Index == now);
        if (at == marked) return;
        if (marked >= 0) mark?.Invoke(entries[marked].Entry, false);
        if (at >= 0) mark?.Invoke(entries[at].Entry, true);
        marked = at;
    }

    private void PlayFirst()
    {
        foreach (var (c, entry) in entries)
            if (entry.ActiveSelf)
            {
                Choose(c);
                Engine.Focus.Focus(entry);
                return;
            }
    }

    /// <summary>Plays case <paramref name="c"/> in the library's view of the layout shown.</summary>
    public void Choose(CaseEntry c)
    {
        if (VideoData.instance?.ClipOf(c.Index) is not { } clip) return;
        if (infoObj is { ActiveInHierarchy: true }) infoObj.SetActive(false);
        bool storyFirst = model.Cases.StoryFirst && Ecg_Text_Data.instance.ecg_vignettes[c.Index].Length > 0;
        // With its story first the ECG waits at its start under the story.
        model.Ecg.Choose(clip, playing: !storyFirst, open: true);
        if (storyFirst) model.Cases.BeginStory(c.Index);
        else model.Cases.EndStory();
    }
}
