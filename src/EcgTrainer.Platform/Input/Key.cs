/*
 * Identifies keys from frame input through to key handlers.
 */
namespace EcgTrainer.Platform.Input;

/// <summary>
/// None is zero, so default(Key) yields it.
/// </summary>
public enum Key { None, Up, Down, Left, Right, Enter, Escape, Space, F11, F12, R, P, Tab, Plus, Minus, Home, End, PageUp, PageDown, F1, F2, Backspace, D1, D2, D3, D4, D5, D6 }
