using EcgTrainer.Localization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Core;

/// <summary>
/// A short name over its object while the pointer is on it or it has the focus: a picture's ECG title, a tool's
/// purpose. The name is its child "Title" (hidden otherwise) with a label "Text", written in the current language
/// each time it shows.
/// </summary>
public sealed class HoverTitle : Component, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>The text key of the name; unused where <see cref="titleIndex"/> names an ECG.</summary>
    [SetInScene(Optional = true)] public string key = "";

    /// <summary>The ECG whose title is the name (its index in the catalogue), or -1.</summary>
    public int titleIndex = -1;

    private SceneObject? tag;
    private TextLabel? label;
    private bool hovered, selected, focused;

    protected override void OnStart()
    {
        tag = Owner.FindChild("Title");
        label = tag?.FindChild("Text")?.GetComponent<TextLabel>();
        tag?.SetActive(false);
    }

    /// <summary>The name shown now, or null while it is hidden.</summary>
    public string? Shown => tag is { ActiveSelf: true } && label is not null ? label.Text : null;

    // The keyboard's focus ring is on it: a name for what the ring marks.
    protected override void OnUpdate(float deltaTime)
    {
        var focus = Engine.Focus;
        bool now = focus.RingVisible && focus.Focused == Owner;
        if (now == focused) return;
        focused = now;
        Refresh();
    }

    public void OnPointerEnter(PointerEvent e) { hovered = true; Refresh(); }
    public void OnPointerExit(PointerEvent e) { hovered = false; Refresh(); }
    public void OnSelect() { selected = true; Refresh(); }
    public void OnDeselect() { selected = false; Refresh(); }

    private void Refresh()
    {
        if (tag is null) return;
        bool show = hovered || selected || focused;
        if (show && label is not null) label.Text = Text();
        tag.SetActive(show);
    }

    private string Text()
    {
        if (titleIndex >= 0)
        {
            var titles = Ecg_Text_Data.instance.ecg_titles;
            return titleIndex < titles.Length ? titles[titleIndex] : "";
        }
        return LocalizationManager.instance.GetLocalizedValue(key);
    }
}
