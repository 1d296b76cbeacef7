namespace EcgTrainer.Platform.Input;

public enum Key { None, Up, Down, Left, Right, Enter, Escape, Space, F11, F12, R, Tab, Plus, Minus }
