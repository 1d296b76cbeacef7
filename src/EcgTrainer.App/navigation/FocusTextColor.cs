using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Navigation;

/// <summary>A button whose "Text" child takes the selected colour while the button has the focus.</summary>
public abstract class FocusTextColor : Component, ISelectHandler, IDeselectHandler
{
    [SetInScene] public Color defaultTextColor;
    [SetInScene] public Color selectedTextColor;
    public TextLabel? text;

    private protected FocusTextColor() { }

    protected override void OnStart() => text = Owner.FindChild("Text")?.GetComponent<TextLabel>();

    public void OnSelect()
    {
        if (text is not null) text.Color = selectedTextColor;
    }

    public void OnDeselect()
    {
        if (text is not null) text.Color = defaultTextColor;
    }
}
