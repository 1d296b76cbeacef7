using EcgTrainer.Platform.Input;
using Microsoft.Xna.Framework.Input;
using Vector2 = System.Numerics.Vector2;

namespace EcgTrainer.Desktop;

/// <summary>Reads mouse and keyboard once per update into the loop's <see cref="FrameInput"/>.</summary>
internal sealed class InputReader
{
    private static readonly (Keys Key, Key To)[] KeyMap =
    [
        (Keys.Up, Key.Up), (Keys.Down, Key.Down), (Keys.Left, Key.Left), (Keys.Right, Key.Right),
        (Keys.Enter, Key.Enter), (Keys.Escape, Key.Escape), (Keys.Space, Key.Space), (Keys.Tab, Key.Tab),
        (Keys.F11, Key.F11), (Keys.F12, Key.F12), (Keys.R, Key.R),
    ];

    private readonly bool[] wasDown = new bool[KeyMap.Length];
    private int lastWheel;
    private bool first = true;

    public FrameInput Input { get; } = new();

    public FrameInput Read(int clientWidth, int clientHeight, bool windowActive)
    {
        var m = Mouse.GetState();
        Input.Pointer = new Vector2(m.X, m.Y);
        Input.PointerDown = windowActive && m.LeftButton == ButtonState.Pressed;
        // While the button is held the pointer keeps its drag even outside the window.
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
            if (down && !wasDown[i]) Input.Press(KeyMap[i].To);
            wasDown[i] = down;
        }
        return Input;
    }
}
