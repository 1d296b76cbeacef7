using System.Numerics;

namespace EcgTrainer.Platform.Input;

/// <summary>The input state the backend reads once per frame and hands to the loop.</summary>
public sealed class FrameInput
{
    /// <summary>Pointer position in screen pixels.</summary>
    public Vector2 Pointer { get; set; }
    /// <summary>Primary button held down.</summary>
    public bool PointerDown { get; set; }
    /// <summary>Whether the pointer is over the window at all.</summary>
    public bool PointerInside { get; set; } = true;
    /// <summary>Wheel movement this frame in notches (positive: away from the user, scrolls up).</summary>
    public float Wheel { get; set; }
    public bool Control { get; set; }
    public bool Shift { get; set; }

    private readonly HashSet<Key> pressed = [];

    /// <summary>Keys that went down in this frame.</summary>
    public IReadOnlySet<Key> KeysPressed => pressed;

    internal HashSet<Key> PressedSet => pressed;

    public void Press(Key key) => pressed.Add(key);

    /// <summary>Forgets the per-frame parts (keys, wheel) once a frame has used them.</summary>
    public void EndFrame()
    {
        pressed.Clear();
        Wheel = 0;
    }
}
