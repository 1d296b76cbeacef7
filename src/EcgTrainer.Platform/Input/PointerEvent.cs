using System.Numerics;

namespace EcgTrainer.Platform.Input;

/// <summary>A pointer event: where the pointer went down and where it is now, in screen pixels.</summary>
public sealed class PointerEvent
{
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>True for the first drag event of a drag.</summary>
    public bool FirstDrag { get; internal set; }
    /// <summary>Set by a drag handler to stop the click of the button that was pressed.</summary>
    public bool ClickCancelled { get; set; }
}
