using System.Numerics;

namespace EcgTrainer.Platform.Input;

/// <summary>A pointer change as it happened: where the pointer was and whether the button was down after it.</summary>
public readonly record struct PointerSample(Vector2 Position, bool Down);

/// <summary>
/// What the backend hands to the loop for one frame: the pointer's and the keys' state, and the changes that led to
/// it in the order they happened (<see cref="QueuePointer"/>), so a press and a release between two frames still
/// make a click.
/// </summary>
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
    private readonly HashSet<Key> pressedWithControl = [];
    private readonly HashSet<Key> pressedWithShift = [];
    private readonly List<PointerSample> samples = [];
    private bool downBefore;

    /// <summary>Keys that went down in this frame.</summary>
    public IReadOnlySet<Key> KeysPressed => pressed;

    /// <summary>Keys that went down in this frame while Control was held (whatever Control does by the frame's end).</summary>
    public IReadOnlySet<Key> KeysPressedWithControl => pressedWithControl;

    /// <summary>Keys that went down in this frame while Shift was held.</summary>
    public IReadOnlySet<Key> KeysPressedWithShift => pressedWithShift;

    /// <summary>The pointer's changes since the last frame, oldest first; the state properties hold the last of them.</summary>
    public IReadOnlyList<PointerSample> PointerSamples => samples;

    internal HashSet<Key> PressedSet => pressed;

    private readonly System.Text.StringBuilder text = new();

    /// <summary>The characters typed in this frame, in order (the keyboard layout's, not the keys').</summary>
    public string Text => text.Length == 0 ? "" : text.ToString();

    public void AppendText(string typed) => text.Append(typed);

    public void Press(Key key, bool control = false, bool shift = false)
    {
        pressed.Add(key);
        if (control) pressedWithControl.Add(key);
        if (shift) pressedWithShift.Add(key);
    }

    /// <summary>
    /// Records a move, press or release of the pointer in the order it happened. Moves between two button changes
    /// are only where the pointer went, so the last of them stands for them all.
    /// </summary>
    public void QueuePointer(Vector2 position, bool down)
    {
        if (samples.Count == 0) downBefore = PointerDown;
        bool lastWasMove = samples.Count > 0 && samples[^1].Down == (samples.Count == 1 ? downBefore : samples[^2].Down);
        if (lastWasMove && samples[^1].Down == down) samples[^1] = new PointerSample(position, down);
        else samples.Add(new PointerSample(position, down));
        Pointer = position;
        PointerDown = down;
    }

    /// <summary>Forgets the per-frame parts (keys, wheel, pointer changes) once a frame has used them.</summary>
    public void EndFrame()
    {
        pressed.Clear();
        pressedWithControl.Clear();
        pressedWithShift.Clear();
        samples.Clear();
        text.Clear();
        Wheel = 0;
    }
}
