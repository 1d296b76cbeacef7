namespace EcgTrainer.Model;

/// <summary>The panel open over the screen: an ECG's information or the quiz's answer list.</summary>
public enum OpenPanel { None, Information, Answers }

/// <summary>
/// Keeps one layout's panel and the model's <see cref="AppModel.Panel"/> in step, for the component that opens it:
/// while the layout is shown it writes whether its panel is open; after a turn to the layout it opens or closes the
/// panel as the model has it, so the panel the other layout had open stays open.
/// </summary>
internal sealed class PanelSync(AppModel model, OpenPanel panel, bool landscape)
{
    private int seenTurns = -1;

    /// <summary>
    /// A frame of the opener while it is active: true when the panel must be opened (<paramref name="open"/> is
    /// whether it is now) and <paramref name="close"/> run when it must close.
    /// </summary>
    public bool Update(bool open, Action close)
    {
        if (model.Landscape != landscape) return false;
        if (model.Turns != seenTurns)
        {
            seenTurns = model.Turns;
            bool wanted = model.Panel == panel;
            if (open && !wanted) close();
            return wanted && !open;
        }
        if (open) model.Panel = panel;
        else if (model.Panel == panel) model.Panel = OpenPanel.None;
        return false;
    }
}
