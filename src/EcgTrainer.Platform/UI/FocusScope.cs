using EcgTrainer.Platform.Scene;

namespace EcgTrainer.Platform.UI;

/// <summary>
/// An overlay or panel that keeps the focus inside it while shown: Tab goes round its controls only, and Esc calls
/// <see cref="Close"/> (an overlay without one, such as a notice that must be answered, ignores Esc). When it shows,
/// <see cref="InitialFocus"/> (or its first control) takes the focus; when it goes, the focus returns to where it was.
/// The scope drawn last (the one on top) is the one in force.
/// </summary>
public sealed class FocusScope : Components.Component
{
    public Action? Close { get; set; }
    public SceneObject? InitialFocus { get; set; }
}

/// <summary>
/// Controls under this object form one list or grid: the arrows move the focus among them by position, Home and End
/// go to the first and last, Page Up and Page Down a viewport's worth. A scroll view's content is a group of its own.
/// </summary>
public sealed class FocusGroup : Components.Component { }

/// <summary>
/// Makes an object without a button reachable by Tab; Enter and Space call <see cref="Activate"/>. On a scroll view
/// over text (no controls inside) it is a stop while there is something to scroll, and the arrows, Home, End, Page Up
/// and Page Down scroll it.
/// </summary>
public sealed class Focusable : Components.Component
{
    public Action? Activate { get; set; }
}

/// <summary>
/// The focus ring goes round <see cref="Area"/> rather than the control: a small mark whose touch area is a whole
/// row is shown as the target one can press.
/// </summary>
public sealed class FocusRingArea : Components.Component
{
    public SceneObject? Area { get; set; }
}

/// <summary>
/// A second control for what <see cref="Of"/> does (the shop entry of a menu beside a card that has one): no Tab stop
/// while that one is shown, so Tab does not pass the same thing twice.
/// </summary>
public sealed class FocusAlias : Components.Component
{
    public SceneObject? Of { get; set; }
}

/// <summary>
/// Where an area comes in the Tab order when the draw order is not the reading order (a tab column drawn after the
/// content it stands left of): lower ranks first, areas of equal rank in tree order; an area without one takes its
/// parent's rank.
/// </summary>
public sealed class FocusOrder : Components.Component
{
    public int Rank { get; set; }
}
