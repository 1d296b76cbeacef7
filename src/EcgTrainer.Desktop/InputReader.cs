using System.Runtime.InteropServices;
using EcgTrainer.Platform.Input;
using Microsoft.Xna.Framework.Input;
using Vector2 = System.Numerics.Vector2;

namespace EcgTrainer.Desktop;

/// <summary>
/// Mouse and keyboard as queued events: SDL's event watch collects every press, release, move, wheel turn and key
/// as it happens, and each update hands them to the loop's <see cref="FrameInput"/> in order, so a click or a key
/// shorter than a frame still counts, once. A second press of a key already pressed this frame waits, with all
/// that came after it, for the next frame (<see cref="Drain"/> then reports events left). Without SDL's watch the
/// devices are read once per update instead.
/// </summary>
internal sealed class InputReader
{
    private const int CtrlMask = 0x0040 | 0x0080, ShiftMask = 0x0001 | 0x0002;
    private const byte WindowExposed = 3, WindowResized = 5, WindowSizeChanged = 6, WindowMaximized = 8, WindowRestored = 9;
    private const byte WindowEnter = 10, WindowLeave = 11;

    private static readonly (int Sym, Key To)[] KeyCodes =
    [
        (0x40000052, Key.Up), (0x40000051, Key.Down), (0x40000050, Key.Left), (0x4000004F, Key.Right),
        (13, Key.Enter), (0x40000058, Key.Enter), (27, Key.Escape), (32, Key.Space), (9, Key.Tab),
        (0x40000044, Key.F11), (0x40000045, Key.F12), ('r', Key.R), ('p', Key.P),
        // Plus is Shift and '=' on some keyboards, a key of its own on others.
        ('+', Key.Plus), ('=', Key.Plus), (0x40000057, Key.Plus), ('-', Key.Minus), (0x40000056, Key.Minus),
        (0x4000004A, Key.Home), (0x4000004D, Key.End), (0x4000004B, Key.PageUp), (0x4000004E, Key.PageDown), (0x4000003A, Key.F1), (0x4000003B, Key.F2), (8, Key.Backspace),
        ('1', Key.D1), ('2', Key.D2), ('3', Key.D3), ('4', Key.D4), ('5', Key.D5), ('6', Key.D6),
        (0x40000059, Key.D1), (0x4000005A, Key.D2), (0x4000005B, Key.D3), (0x4000005C, Key.D4), (0x4000005D, Key.D5), (0x4000005E, Key.D6),
    ];

    private static readonly (Keys Key, Key To)[] KeyMap =
    [
        (Keys.Up, Key.Up), (Keys.Down, Key.Down), (Keys.Left, Key.Left), (Keys.Right, Key.Right),
        (Keys.Enter, Key.Enter), (Keys.Escape, Key.Escape), (Keys.Space, Key.Space), (Keys.Tab, Key.Tab),
        (Keys.F11, Key.F11), (Keys.F12, Key.F12), (Keys.R, Key.R), (Keys.P, Key.P),
        (Keys.OemPlus, Key.Plus), (Keys.Add, Key.Plus), (Keys.OemMinus, Key.Minus), (Keys.Subtract, Key.Minus),
        (Keys.Home, Key.Home), (Keys.End, Key.End), (Keys.PageUp, Key.PageUp), (Keys.PageDown, Key.PageDown), (Keys.F1, Key.F1), (Keys.F2, Key.F2), (Keys.Back, Key.Backspace),
        (Keys.D1, Key.D1), (Keys.D2, Key.D2), (Keys.D3, Key.D3), (Keys.D4, Key.D4), (Keys.D5, Key.D5), (Keys.D6, Key.D6),
    ];

    /// <summary>The fields of an SDL event that matter here: kind, then up to four numbers by kind.</summary>
    private readonly record struct RawEvent(uint Type, int A, int B, int C, int D, string? Text = null);

    // SDL_TEXTINPUT: the text typed, UTF-8 and zero-ended in 32 bytes from offset 12.
    private const uint TextInputEvent = 0x303;

    private readonly Queue<RawEvent> queue = new();
    private readonly Lock gate = new();
    private readonly SdlEvents.EventFilter watch;
    private readonly bool[] wasDown = new bool[KeyMap.Length];
    private bool pointerDown, pointerInside = true, redrawAsked;
    private Vector2 pointer;
    private int lastWheel;
    private bool first = true;

    public InputReader()
    {
        watch = OnEvent;
        Watching = SdlEvents.AddWatch(watch);
    }

    /// <summary>Whether SDL's events are watched (otherwise <see cref="Read"/> polls the devices).</summary>
    public bool Watching { get; }

    public FrameInput Input { get; } = new();

    /// <summary>The window was uncovered or its real size landed since the last call: draw it again.</summary>
    public bool TakeRedrawRequest()
    {
        lock (gate)
        {
            bool asked = redrawAsked;
            redrawAsked = false;
            return asked;
        }
    }

    /// <summary>True while events wait to be read.</summary>
    public bool HasQueued
    {
        get
        {
            lock (gate) return queue.Count > 0;
        }
    }

    /// <summary>This frame's input for the window: its queued events, or the devices' states without the watch.</summary>
    public FrameInput Read(int clientWidth, int clientHeight, bool windowActive, out bool eventsLeft)
    {
        eventsLeft = false;
        if (Watching) eventsLeft = Drain(Input);
        else Poll(clientWidth, clientHeight, windowActive);
        return Input;
    }

    /// <summary>Hands the queued events to <paramref name="input"/> in order; true when some wait for the next frame.</summary>
    public bool Drain(FrameInput input)
    {
        lock (gate)
        {
            while (queue.TryPeek(out var e))
            {
                if (e.Type == SdlEvents.KeyDown && e.C == 0 && Map(e.A) is { } key && input.KeysPressed.Contains(key)) break;
                queue.Dequeue();
                Apply(input, e);
            }
            input.PointerInside = pointerInside;
            return queue.Count > 0;
        }
    }

    private void Apply(FrameInput input, RawEvent e)
    {
        switch (e.Type)
        {
            case SdlEvents.MouseMotion:
                pointer = new Vector2(e.A, e.B);
                pointerInside = true;
                input.QueuePointer(pointer, pointerDown);
                break;
            case SdlEvents.MouseButtonDown or SdlEvents.MouseButtonUp when e.C == 1:
                pointer = new Vector2(e.A, e.B);
                pointerDown = e.Type == SdlEvents.MouseButtonDown;
                input.QueuePointer(pointer, pointerDown);
                break;
            case SdlEvents.MouseWheel:
                // Direction 1: the platform reports it flipped ("natural" scrolling).
                input.Wheel += e.D == 1 ? -e.B : e.B;
                break;
            case SdlEvents.KeyDown or SdlEvents.KeyUp:
                input.Control = (e.B & CtrlMask) != 0;
                input.Shift = (e.B & ShiftMask) != 0;
                // Held keys repeat; only the press itself counts.
                if (e.Type == SdlEvents.KeyDown && e.C == 0 && Map(e.A) is { } key) input.Press(key, input.Control, input.Shift);
                break;
            case TextInputEvent when e.Text is { Length: > 0 } typed:
                input.AppendText(typed);
                break;
            case SdlEvents.WindowEvent:
                if (e.A == WindowEnter) pointerInside = true;
                // While the button is held the pointer keeps its drag outside the window.
                else if (e.A == WindowLeave) pointerInside = pointerDown;
                break;
        }
    }

    private int OnEvent(nint userdata, nint e)
    {
        uint type = (uint)Marshal.ReadInt32(e, 0);
        RawEvent? raw = type switch
        {
            // SDL_MouseMotionEvent: x at 20, y at 24.
            SdlEvents.MouseMotion => new RawEvent(type, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24), 0, 0),
            // SDL_MouseButtonEvent: button at 16, x at 20, y at 24.
            SdlEvents.MouseButtonDown or SdlEvents.MouseButtonUp =>
                new RawEvent(type, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24), Marshal.ReadByte(e, 16), 0),
            // SDL_MouseWheelEvent: x at 16, y at 20, direction at 24.
            SdlEvents.MouseWheel => new RawEvent(type, Marshal.ReadInt32(e, 16), Marshal.ReadInt32(e, 20), 0, Marshal.ReadInt32(e, 24)),
            // SDL_KeyboardEvent: repeat at 13, keysym.sym at 20, keysym.mod at 24.
            SdlEvents.KeyDown or SdlEvents.KeyUp => new RawEvent(type, Marshal.ReadInt32(e, 20), Marshal.ReadInt16(e, 24), Marshal.ReadByte(e, 13), 0),
            // SDL_WindowEvent: event at 12.
            SdlEvents.WindowEvent => new RawEvent(type, Marshal.ReadByte(e, 12), 0, 0, 0),
            TextInputEvent => new RawEvent(type, 0, 0, 0, 0, Marshal.PtrToStringUTF8(e + 12)),
            _ => null,
        };
        if (raw is { } r)
        {
            lock (gate)
            {
                if (r.Type == SdlEvents.WindowEvent && r.A is WindowExposed or WindowResized or WindowSizeChanged or WindowMaximized or WindowRestored)
                    redrawAsked = true;
                queue.Enqueue(r);
            }
        }
        return 1;
    }

    private static Key? Map(int sym)
    {
        foreach (var (code, key) in KeyCodes)
            if (code == sym) return key;
        return null;
    }

    private void Poll(int clientWidth, int clientHeight, bool windowActive)
    {
        var m = Mouse.GetState();
        Input.Pointer = new Vector2(m.X, m.Y);
        Input.PointerDown = windowActive && m.LeftButton == ButtonState.Pressed;
        Input.PointerInside = Input.PointerDown || (windowActive && m.X >= 0 && m.Y >= 0 && m.X < clientWidth && m.Y < clientHeight);
        if (!first) Input.Wheel += (m.ScrollWheelValue - lastWheel) / 120f;
        lastWheel = m.ScrollWheelValue;
        first = false;

        var k = Keyboard.GetState();
        Input.Control = k.IsKeyDown(Keys.LeftControl) || k.IsKeyDown(Keys.RightControl);
        Input.Shift = k.IsKeyDown(Keys.LeftShift) || k.IsKeyDown(Keys.RightShift);
        for (int i = 0; i < KeyMap.Length; i++)
        {
            bool down = windowActive && k.IsKeyDown(KeyMap[i].Key);
            if (down && !wasDown[i]) Input.Press(KeyMap[i].To, Input.Control, Input.Shift);
            wasDown[i] = down;
        }
    }
}
