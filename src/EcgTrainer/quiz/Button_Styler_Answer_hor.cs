/*
 * Recolours the label of the "Text" child when its button gains or loses the selection. The label
 * is looked up once at start; without one, both handlers do nothing.
 */
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Quiz;

/// <summary>Shows which title button holds the focus by its label colour.</summary>
public sealed class Button_Styler_Answer_hor : Component, ISelectHandler, IDeselectHandler
{
    [SetInScene] public Color defaultTextColor;
    [SetInScene] public Color selectedTextColor;
    public TextLabel? text;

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
